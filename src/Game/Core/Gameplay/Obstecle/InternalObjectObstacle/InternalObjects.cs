using System.Numerics;
using Core.Gameplay.Human;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Tweening;

namespace Core.Gameplay.Obstecle.InternalObjectObstacle;

/// <summary>The part of an obstacle that does its effect.</summary>
public interface IInternalObjectObstacle
{
    void Activate();
}

/// <summary>Shared base of the inner objects of obstacles.</summary>
public abstract class BaseInternalObjectObstacle : Component, IInternalObjectObstacle
{
    public abstract void Activate();

    /// <summary>The human a collider belongs to: the nearest one on its object or above it.</summary>
    protected static IHuman? HumanOf(Collider other) => other.SceneObject.GetComponentInParent<IHuman>();
}

/// <summary>Electrocutes every human whose collider starts touching the pole's collider.</summary>
public sealed class ElectricPole : BaseInternalObjectObstacle, ITouchListener
{
    private TypeObsctecale _curentObstacael;

    public void SetCurentObstacle(TypeObsctecale type) => _curentObstacael = type;

    public override void Activate() { }

    public void OnTouchBegin(in Touch touch)
    {
        var human = HumanOf(touch.Other);
        if (human is null) return;
        if (!human.IsDeat) GameAudio.Of(Scene)?.Play(SoundEffect.Electric);
        human.ApplyingTheObstacleEffect(_curentObstacael);
    }
}

/// <summary>Spikes every human whose collider starts touching the pole's collider.</summary>
public sealed class SpikedPole : BaseInternalObjectObstacle, ITouchListener
{
    private TypeObsctecale _curentObstacael;

    public void SetCurentObstacle(TypeObsctecale type) => _curentObstacael = type;

    public override void Activate() => Log.Info("SpikedPole Activ");

    public void OnTouchBegin(in Touch touch) => HumanOf(touch.Other)?.ApplyingTheObstacleEffect(_curentObstacael);
}

/// <summary>
/// Lifts its obstacle's node 20 units in <see cref="SpeedAnimation"/> seconds when activated; a human whose collider
/// starts touching it, at any time, is put under that node (riding along) and dies a carried-off death.
/// </summary>
public sealed class Spaceship : BaseInternalObjectObstacle, ITouchListener
{
    /// <summary>Height gained by the lift-off, world units.</summary>
    public const float LiftHeight = 20f;

    private float _speedAnimation = 2.0f;
    private TypeObsctecale _typeObsctecale;
    private Transform _transform = null!;

    /// <summary>Lift-off time in seconds (default 2).</summary>
    public float SpeedAnimation
    {
        get => _speedAnimation;
        set => _speedAnimation = value;
    }

    public void SetTypeObstacle(TypeObsctecale type, Transform transform)
    {
        _typeObsctecale = type;
        _transform = transform;
    }

    public override void Activate()
    {
        Tweens.MoveY(_transform, _transform.Position.Y + LiftHeight, _speedAnimation).SetEase(Ease.Linear);
        GameAudio.Of(Scene)?.Play(SoundEffect.LiftOff);
    }

    public void OnTouchBegin(in Touch touch)
    {
        var human = HumanOf(touch.Other);
        if (human is null) return;
        // Carried along even when it is already dead.
        human.GetTransform().SetParent(_transform, worldPositionStays: true);
        human.ApplyingTheObstacleEffect(_typeObsctecale);
    }
}

/// <summary>
/// Blows up: every human in the blast radius dies a blast death, every rigid body in it is freed and thrown,
/// the barrel disappears (its colliders stay) and an explosion effect is left at its place.
/// </summary>
public sealed class ExplosiveBarrel : BaseInternalObjectObstacle
{
    /// <summary>Upward lift of the blast's push.</summary>
    public const float UpwardsModifier = 3.0f;

    private float _radiusExplov = 4f;
    private float _explosionPower = 25000f;
    private SceneObject _explosionEffect = null!;
    private MeshRenderer _barrelRenderer = null!;
    private TypeObsctecale _typeObsctecale;

    // Reused by every blast so that one allocates nothing for the query.
    [Loopcatch.Engine.Templates.NotCopied] private List<Collider> _hits = null!;

    /// <summary>Sets the editor data: blast radius (world units), blast force (N), effect template and barrel mesh.</summary>
    public void Setup(float radius, float power, SceneObject explosionEffect, MeshRenderer barrelRenderer)
    {
        _radiusExplov = radius;
        _explosionPower = power;
        _explosionEffect = explosionEffect;
        _barrelRenderer = barrelRenderer;
    }

    public float Radius => _radiusExplov;

    /// <summary>True once it has blown up; read afterwards to tell what its blast did and did not reach.</summary>
    [Loopcatch.Engine.Templates.NotCopied] private bool _goneOff;
    public bool HasGoneOff => _goneOff;

    public void SetTypeobsatcle(TypeObsctecale type) => _typeObsctecale = type;

    public override void Activate()
    {
        _goneOff = true;
        var c = Transform.Position;
        var hits = _hits ??= new List<Collider>();
        PhysicsWorld.Of(Scene).OverlapSphere(c, _radiusExplov, hits, Loopcatch.Engine.Physics.Layers.All);
        foreach (var collider in hits)
        {
            var body = collider.SceneObject.GetComponent<Rigidbody>();
            var human = HumanOf(collider);
            if (human is not null && !human.IsDeat) human.ApplyingTheObstacleEffect(_typeObsctecale);
            if (body is null) continue;
            body.Constraints = RigidbodyConstraints.None;
            body.AddExplosionForce(_explosionPower, c, _radiusExplov, UpwardsModifier);
        }
        hits.Clear();
        GameAudio.Of(Scene)?.Play(SoundEffect.Explosion);
        if (_barrelRenderer is not null) _barrelRenderer.Enabled = false;
        if (_explosionEffect is not null)
        {
            var effect = Instantiate(_explosionEffect);
            effect.Transform.Position = c;
            effect.Transform.Rotation = Quaternion.Identity;
        }
    }
}
