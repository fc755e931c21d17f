using Core.Gameplay.Obstecle;
using Loopcatch.Actors;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Tools;

namespace Core.Gameplay.Human;

/// <summary>A figure the player must kill. Each death pays its coin flights once.</summary>
public sealed class Enemy : BaseHuman
{
    /// <summary>Blend-shape weight of the squashed body and eyes after a rope death.</summary>
    public const int BlenshepMaxSize = 100;

    /// <summary>Body collider radius after a rope death, world units.</summary>
    public const float SizeRadiusCapsulaColiderMin = 0.08f;

    private Rgba _defoltmaterila;
    private List<MeshRenderer> _skinRenderers = new();
    private List<MeshRenderer> _meshParts = new();
    private MeshRenderer? _blenshepSkin;
    private MeshRenderer? _blenshepEyes;
    private CapsuleCollider _bodyCollider = null!;
    private Collider? _squashedCollider;
    private Rigidbody _body = null!;
    private Animator _animator = null!;
    private CoinsEnemyAnimation? _enemyAnimation;
    private bool _isDeat;

    /// <summary>Wires the figure's parts, as the level template does.</summary>
    public void Setup(HumanParts parts)
    {
        _defoltmaterila = parts.DeathMaterial;
        _skinRenderers = new List<MeshRenderer>(parts.SkinRenderers);
        _meshParts = new List<MeshRenderer>(parts.MeshParts);
        _blenshepSkin = parts.BlendShapeSkin;
        _blenshepEyes = parts.BlendShapeEyes;
        _bodyCollider = parts.BodyCollider;
        _squashedCollider = parts.SquashedCollider;
        _body = parts.Body;
        _animator = parts.Animator;
        _enemyAnimation = parts.EnemyAnimation;
        SetStatusCanvas(parts.Canvas);
    }

    public override TyperHuman Typer => TyperHuman.Enemy;

    public override bool IsDeat => _isDeat;

    /// <summary>The coin flights of this enemy, or null.</summary>
    public CoinsEnemyAnimation? EnemyAnimation => _enemyAnimation;

    public override void Tightening()
    {
        if (_isDeat) return;
        Log.Warning("Обект умер от затяжки == {0}", Typer);
        _isDeat = true;
        if (_bodyCollider is not null) _bodyCollider.Radius = SizeRadiusCapsulaColiderMin;
        // The thin core alone would let other figures come to rest inside the squashed body drawn round it.
        if (_squashedCollider is not null) _squashedCollider.Enabled = true;
        if (_blenshepSkin is not null) _blenshepSkin.BlendShapeWeight = BlenshepMaxSize;
        if (_blenshepEyes is not null) _blenshepEyes.BlendShapeWeight = BlenshepMaxSize;
        MakeKinematic(_body);
        DisableAnimator(_animator);
        _enemyAnimation?.StarMoveCoinst(true);
        DeadLookEnemy();
        ReportDeath(null);
    }

    public override void ApplyingTheObstacleEffect(TypeObsctecale type)
    {
        if (_isDeat) return;
        switch (type)
        {
            case TypeObsctecale.ExplosiveBarrel:
                Log.Warning("Обект убило бомбой  typeObkt == {0}", Typer);
                _isDeat = true;
                // The body stays dynamic so that the blast can throw it.
                DisableAnimator(_animator);
                DeadLookEnemy();
                _enemyAnimation?.StarMoveCoinst(true);
                ReportDeath(type);
                break;
            case TypeObsctecale.Spaceship:
                Log.Warning("Обект убило ракетой  == {0}", Typer);
                _isDeat = true;
                MakeKinematic(_body);
                Invoke("OnCoplittShipEffect", 2.0f);
                ReportDeath(type);
                break;
            case TypeObsctecale.SpikedPole:
                Log.Warning("Обект убило шипами  == {0}", Typer);
                _isDeat = true;
                DisableAnimator(_animator);
                MakeKinematic(_body);
                DeadLookEnemy();
                _enemyAnimation?.StarMoveCoinst(true);
                ReportDeath(type);
                break;
            case TypeObsctecale.ElectricPole:
                MakeKinematic(_body);
                Log.Warning("Обект убило електричеством  == {0}", Typer);
                _isDeat = true;
                _animator?.SetBool("IsElect", true);
                Invoke("EndAnimationDeatHumon", 1.4f);
                ReportDeath(type);
                break;
                // Saw, Wall and Pole do no harm.
        }
    }

    /// <summary>End of a carried-off death: the dead look, and coins that fly unseen.</summary>
    private void OnCoplittShipEffect()
    {
        DeadLookEnemy();
        _enemyAnimation?.StarMoveCoinst(false);
    }

    /// <summary>End of the electrocution: the dead look and the coins.</summary>
    public void EndAnimationDeatHumon()
    {
        DeadLookEnemy();
        _enemyAnimation?.StarMoveCoinst(true);
    }

    private void DeadLookEnemy() => DeadLook.Apply(_defoltmaterila, _meshParts, _skinRenderers);
}
