/*
 * Plays out the death of a figure that must stay alive. Setup has to supply the parts first; after
 * that either Tightening or ApplyingTheObstacleEffect can kill it, and whichever comes first sets
 * _isDeat, which turns later calls away. Every death hides the bubble and reports itself at once,
 * while the dead look comes either in the same call or through a delayed one.
 */
using Core.Gameplay.Obstecle;
using Loopcatch.Actors;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;

namespace Core.Gameplay.Human;

/// <summary>A figure the player must keep alive; it dies like an enemy but pays nothing and loses its bubble.</summary>
public sealed class Hostage : BaseHuman
{
    private Rgba _defoltmaterila;
    private List<MeshRenderer> _skinRenderers = new();
    private List<MeshRenderer> _meshParts = new();
    private CapsuleCollider _bodyCollider = null!;
    private Rigidbody _body = null!;
    private Animator _animator = null!;
    private SceneObject? _babl;
    private bool _isDeat;

    /// <summary>Wires the figure's parts, as the level template does (blend shapes and coins are not used).</summary>
    public void Setup(HumanParts parts)
    {
        _defoltmaterila = parts.DeathMaterial;
        // Copied into a new list, so later changes to the list in parts do not reach this figure.
        _skinRenderers = new List<MeshRenderer>(parts.SkinRenderers);
        _meshParts = new List<MeshRenderer>(parts.MeshParts);
        _bodyCollider = parts.BodyCollider;
        _body = parts.Body;
        _animator = parts.Animator;
        _babl = parts.Bubble;
        SetStatusCanvas(parts.Canvas);
    }

    public override TyperHuman Typer => TyperHuman.Hostage;

    public override bool IsDeat => _isDeat;

    public override void Tightening()
    {
        if (_isDeat) return;
        HideBubble();
        // Set before ReportDeath, so IsDeat already reads true for code reacting to the report.
        _isDeat = true;
        Log.Warning("Обект убило сдавливанием == {0}", Typer);
        MakeKinematic(_body);
        DisableAnimator(_animator);
        DeadLookHostage();
        // Null marks a death with no obstacle behind it; the obstacle deaths pass their type.
        ReportDeath(null);
    }

    public override void ApplyingTheObstacleEffect(TypeObsctecale type)
    {
        if (_isDeat) return;
        switch (type)
        {
            case TypeObsctecale.ExplosiveBarrel:
                Log.Warning("Обект убило бомбой  typeObkt == {0}", Typer);
                // No MakeKinematic in this case: the body stays dynamic, so a blast can still
                // throw it.
                _isDeat = true;
                HideBubble();
                DisableAnimator(_animator);
                DeadLookHostage();
                ReportDeath(type);
                break;
            case TypeObsctecale.Spaceship:
                HideBubble();
                Log.Warning("Обект убило ракетой  == {0}", Typer);
                _isDeat = true;
                MakeKinematic(_body);
                // The callback is named by a string, so renaming the method means changing it here
                // too. The death is reported now, 2 seconds before the look changes.
                Invoke("OnCoplittShipEffect", 2.0f);
                ReportDeath(type);
                break;
            case TypeObsctecale.SpikedPole:
                HideBubble();
                Log.Warning("Обект убило шипами  == {0}", Typer);
                _isDeat = true;
                DisableAnimator(_animator);
                MakeKinematic(_body);
                DeadLookHostage();
                ReportDeath(type);
                break;
            case TypeObsctecale.ElectricPole:
                HideBubble();
                MakeKinematic(_body);
                Log.Warning("Обект убило електричеством  == {0}", Typer);
                _isDeat = true;
                // The animator is left enabled here, since the shock animation needs it; the dead
                // look waits 1.4 seconds.
                _animator?.SetBool("IsElect", true);
                Invoke("EndAnimationDeatHumon", 1.4f);
                ReportDeath(type);
                break;
                // Saw, Wall and Pole do no harm.
        }
    }

    private void OnCoplittShipEffect() => DeadLookHostage();

    public void EndAnimationDeatHumon() => DeadLookHostage();

    private void DeadLookHostage() => DeadLook.Apply(_defoltmaterila, _meshParts, _skinRenderers);

    private void HideBubble() => _babl?.SetActive(false);
}
