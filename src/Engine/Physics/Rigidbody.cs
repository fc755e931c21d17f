using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Loopcatch.Engine.Physics;

/// <summary>Axes a body may not move or turn along (world axes). Combine with |.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>How a force given to <see cref="Rigidbody.AddForce"/> is read.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting for one physics step (impulse = force × fixed step).</summary>
    Force,
    /// <summary>m/s², mass ignored, acting for one physics step.</summary>
    Acceleration,
    /// <summary>N·s, at once.</summary>
    Impulse,
    /// <summary>m/s, at once, mass ignored.</summary>
    VelocityChange,
}

/// <summary>
/// Makes its scene object a physical body. Dynamic bodies are moved by the physics step and move their node;
/// kinematic ones follow their node (the game moves them) and push dynamic bodies without being pushed.
/// The colliders on the object and its descendants (down to the next rigid body) are the body's shape; their
/// pose relative to the body is taken when they join it. The body's origin is the node's origin.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private RigidbodyConstraints _constraints;
    private float _drag = 0.002f;
    private float _angularDrag = 0.005f;
    private float _friction = 0.5f;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    // Runtime state owned by the world.
    internal PhysicsWorld? World;
    internal JBody? Body;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    /// <summary>Centre of mass in the node's frame (rotation only, world units); the engine body sits there.</summary>
    internal Vector3 CenterOfMass;
    /// <summary>The world wrote the body's pose to its node since it fell asleep.</summary>
    internal bool PulledAsleep;
    private bool _startsAsleep;

    /// <summary>Mass in kilograms (default 1); the inertia follows from the colliders.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = MathF.Max(1e-4f, float.IsFinite(value) ? value : 1f);
            if (Body is not null && !_isKinematic) Body.SetMassInertia(_mass);
        }
    }

    /// <summary>Kinematic bodies follow their node and ignore forces; switching keeps the body where it is, at rest.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            _velocity = _angularVelocity = Vector3.Zero;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            // A kinematic body keeps the velocity it had; it should stand still until its node moves.
            Body.Velocity = default;
            Body.AngularVelocity = default;
            if (!value) Body.SetMassInertia(_mass);
            WakeUp();
        }
    }

    /// <summary>Whether gravity acts on the body. Default true.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body is not null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>Frozen axes. <see cref="RigidbodyConstraints.None"/> clears them all.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (Body is not null) Body.AllowedMotion = ToMotionAxes(value);
        }
    }

    /// <summary>Share of the linear velocity lost each physics step, 0..1. Default 0.002.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = Math.Clamp(value, 0f, 1f);
            ApplyDamping();
        }
    }

    /// <summary>Share of the angular velocity lost each physics step, 0..1. Default 0.005.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Clamp(value, 0f, 1f);
            ApplyDamping();
        }
    }

    /// <summary>Friction coefficient of the body's surfaces. Default 0.5.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Body is not null) Body.Friction = _friction;
        }
    }

    /// <summary>World velocity, m/s. Setting it on a kinematic body does nothing (its node drives it).</summary>
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToNumerics();
        set
        {
            if (_isKinematic) return;
            _velocity = value;
            if (Body is null) return;
            Body.Velocity = value.ToJ();
            // The library wakes a body only for a speed above its own tolerance; a speed set is meant.
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>World angular velocity, rad/s.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity.ToNumerics();
        set
        {
            if (_isKinematic) return;
            _angularVelocity = value;
            if (Body is null) return;
            Body.AngularVelocity = value.ToJ();
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>The body's node position, as of the last physics step.</summary>
    public Vector3 Position => Body is null ? Transform.Position
        : Body.Position.ToNumerics() - Vector3.Transform(CenterOfMass, Body.Orientation.ToNumerics());

    /// <summary>World centre of mass (of the colliders' volumes), as of the last physics step.</summary>
    public Vector3 WorldCenterOfMass => Body is null ? Transform.Position : Body.Position.ToNumerics();

    /// <summary>
    /// Whether the body sleeps: it has been at rest for a while (or was put to sleep), takes no part in the physics
    /// step and stays where it is until a push, a set speed or pose, or a moving body touching it wakes it (with
    /// everything asleep that touches it). Not in a world: false.
    /// </summary>
    public bool IsSleeping => Body is { IsActive: false } && Body.MotionType != MotionType.Static;

    /// <summary>Whether the body falls asleep a few physics steps after it joins its world (settled where it was
    /// placed, until something reaches it) instead of after the library's second at rest. Default false.</summary>
    public bool StartsAsleep
    {
        get => _startsAsleep;
        set
        {
            _startsAsleep = value;
            // Set on a body already in its world: it settles and sleeps as if it had just joined.
            if (value) World?.QueueSettle(this);
        }
    }

    /// <summary>Puts the body to sleep at the end of the next physics step, at rest where it is then, with every
    /// body in touch with it.</summary>
    public void Sleep() => World?.QueueSleep(this);

    /// <summary>Wakes the body (and what sleeps in touch with it) for the next physics step.</summary>
    public void WakeUp()
    {
        if (Body is null) return;
        World?.CancelSettle(this);
        Body.SetActivationState(true);
    }

    /// <summary>Whether the body is simulated (in a world, not kinematic).</summary>
    public bool IsDynamic => !_isKinematic && Body is not null;

    /// <summary>Pushes the body. Ignored while kinematic. A force acts as if over one fixed step.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) =>
        ApplyImpulseAt(ToImpulse(force, mode), null);

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force) =>
        ApplyImpulseAt(ToImpulse(force, mode), position);

    /// <summary>
    /// A blast of <paramref name="force"/> from <paramref name="center"/>: full strength at the centre, falling off
    /// linearly to nothing at <paramref name="radius"/> (a radius of 0 means no fall-off), measured to the point of the
    /// body's colliders nearest the centre, where the push is applied. The push points away from the centre lowered
    /// by <paramref name="upwardsModifier"/>, which lifts what it throws. Bodies beyond the radius are not touched.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 center, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        World?.Flush();
        if (!IsDynamic) return;
        var at = NearestPoint(center);
        var distance = Vector3.Distance(at, center);
        if (radius > 0f && distance > radius) return;
        var strength = radius > 0f ? force * (1f - distance / radius) : force;
        var from = center - Vector3.UnitY * upwardsModifier;
        var dir = at - from;
        if (dir.LengthSquared() < 1e-12f) dir = WorldCenterOfMass - from;
        dir = dir.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(dir);
        ApplyImpulseAt(ToImpulse(dir * strength, mode), at);
    }

    private Vector3 NearestPoint(Vector3 p)
    {
        var best = Position;
        var bestD = float.PositiveInfinity;
        foreach (var c in Colliders)
        {
            var q = c.ClosestPoint(p);
            var d = Vector3.DistanceSquared(q, p);
            if (d < bestD)
            {
                bestD = d;
                best = q;
            }
        }
        return best;
    }

    private Vector3 ToImpulse(Vector3 v, ForceMode mode)
    {
        var dt = SceneObject.Scene?.Time.FixedDeltaTime ?? 0.02f;
        return mode switch
        {
            ForceMode.Force => v * dt,
            ForceMode.Acceleration => v * (_mass * dt),
            ForceMode.VelocityChange => v * _mass,
            _ => v,
        };
    }

    private void ApplyImpulseAt(Vector3 impulse, Vector3? at)
    {
        World?.Flush();
        if (!IsDynamic || !float.IsFinite(impulse.X + impulse.Y + impulse.Z)) return;
        World!.CancelSettle(this);
        var j = impulse.ToJ();
        if (at is { } p)
        {
            var jp = p.ToJ();
            Body!.ApplyImpulse(j, jp, wakeup: true);
        }
        else
        {
            Body!.ApplyImpulse(j, wakeup: true);
        }
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).Register(this);

    protected internal override void OnDisable()
    {
        if (Body is not null)
        {
            _velocity = Body.Velocity.ToNumerics();
            _angularVelocity = Body.AngularVelocity.ToNumerics();
        }
        World?.Unregister(this);
    }

    protected internal override void OnCopied()
    {
        World = null;
        Body = null;
        Colliders.Clear();
        CenterOfMass = Vector3.Zero;
        PulledAsleep = false;
    }

    /// <summary>Copies the settings onto a freshly made engine body.</summary>
    internal void Configure(JBody body)
    {
        body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.AllowedMotion = ToMotionAxes(_constraints);
        body.Friction = _friction;
        body.Damping = (_drag, _angularDrag);
        if (!_isKinematic)
        {
            body.Velocity = _velocity.ToJ();
            body.AngularVelocity = _angularVelocity.ToJ();
        }
    }

    private void ApplyDamping()
    {
        if (Body is not null) Body.Damping = (_drag, _angularDrag);
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var m = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) m &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) m &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) m &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) m &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) m &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) m &= ~MotionAxes.AngularZ;
        return m;
    }
}
