using System.Numerics;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Templates;

namespace Loopcatch.Engine.Rope;

/// <summary>Called after each step of a solver with the contacts of its particles in that step.</summary>
public delegate void RopeContactHandler(RopeSolver solver, RopeContacts contacts);

/// <summary>
/// A position-based particle simulation for the <see cref="RopeActor"/>s below it (normally one). Each fixed step,
/// after the rigid bodies: <see cref="Substeps"/> substeps, each integrating gravity and damping, then the distance
/// constraints and the particle-vs-collider contacts for their iteration counts, then velocities from the motion.
/// Colliders (non-trigger, on <see cref="CollisionLayers"/>) are immovable inside the solve; a standing capsule
/// (axis within 30° of vertical) is seen as an upright cylinder of the same height, so a rope on the ground cannot
/// slip under a figure's rounded feet. The push the particles took from each dynamic body is summed, capped at
/// <see cref="MaxPushForce"/> and applied back to it. Particle positions are world positions.
/// A disabled solver does not step: its particles stay where they are and no contacts are reported.
/// </summary>
public sealed class RopeSolver : Component
{
    private static readonly float UprightCos = MathF.Cos(30f * MathF.PI / 180f);

    // Runtime state: a template copy gets its own, fresh.
    [NotCopied] private readonly RopeSimulation _sim = new();
    [NotCopied] private readonly List<RopeActor> _actors = new();
    // Sized for a rope among a platform's figures, so that its first contacts find room.
    [NotCopied] private readonly List<Collider> _candidates = new(32);
    [NotCopied] private readonly List<Rigidbody> _pushed = new(16);
    [NotCopied] private RopeObstacle[] _obstacles = new RopeObstacle[16];
    [NotCopied] private Vector3[] _impulses = new Vector3[16];
    [NotCopied] private bool _parametersPushed;
    private ConstraintParameters _distance = new(true, EvaluationOrder.Sequential, 1);
    private ConstraintParameters _collision = new(true, EvaluationOrder.Sequential, 1);
    private int _substeps = 10;
    private Vector3 _gravity = new(0f, -9.81f, 0f);
    private float _damping = 0.5f;
    private float _friction = 0.1f;
    private float _contactMargin = 0.02f;

    /// <summary>Substeps per fixed step. Default 10 (with 1 iteration each: stiff enough for a tightening loop).</summary>
    public int Substeps { get => _substeps; set => _substeps = Math.Max(1, value); }

    /// <summary>Gravity on the particles, m/s². Default (0, −9.81, 0).</summary>
    public Vector3 Gravity { get => _gravity; set => _gravity = value; }

    /// <summary>Share of particle velocity lost per second. Default 0.5.</summary>
    public float Damping { get => _damping; set => _damping = MathF.Max(0f, value); }

    /// <summary>Share of the sliding motion a contact removes per substep, 0..1. Default 0.1 (ropes slide easily).</summary>
    public float Friction { get => _friction; set => _friction = Math.Clamp(value, 0f, 1f); }

    /// <summary>Particles within this gap of a collider count as touching it in the contact report. Default 0.02.</summary>
    public float ContactMargin { get => _contactMargin; set => _contactMargin = MathF.Max(0f, value); }

    /// <summary>Largest push per body the rope applies, in newtons (impulse per step = this × step). Default 300:
    /// uncapped, a tightening rope flings figures away.</summary>
    public float MaxPushForce { get; set; } = 300f;

    /// <summary>Layers whose colliders the rope collides with. Default all.</summary>
    public int CollisionLayers { get; set; } = Layers.All;

    /// <summary>Distance constraint settings; take effect at <see cref="PushParameters"/> (or the first step).</summary>
    public ConstraintParameters DistanceConstraintParameters { get => _distance; set => _distance = value; }

    /// <summary>Collision settings; take effect at <see cref="PushParameters"/> (or the first step).</summary>
    public ConstraintParameters CollisionConstraintParameters { get => _collision; set => _collision = value; }

    /// <summary>Hands the constraint settings to the running simulation.</summary>
    public void PushParameters()
    {
        _sim.Distance = _distance;
        _sim.Collision = _collision;
        _parametersPushed = true;
    }

    /// <summary>Raised after each step of this solver with that step's contacts (reused; read it in the handler).
    /// Handlers are not carried over to template copies.</summary>
    [field: NotCopied]
    public event RopeContactHandler? ContactsReported;

    /// <summary>The ropes of this solver in the order they loaded.</summary>
    public IReadOnlyList<RopeActor> Actors => _actors;

    /// <summary>Particle slots of all actors (their pools).</summary>
    public int ParticleCount => _sim.ParticleCount;

    /// <summary>Steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>The collider a contact names (<see cref="RopeContact.ColliderIndex"/>), or null if it is gone.</summary>
    public Collider? GetCollider(int colliderIndex) =>
        SceneObject.Scene?.GetSystem<PhysicsWorld>()?.GetCollider(colliderIndex);

    /// <summary>Particle position as (x, y, z, 0).</summary>
    public Vector4 GetParticlePosition(int solverIndex)
    {
        var p = _sim.Positions[Check(solverIndex)];
        return new Vector4(p, 0f);
    }

    /// <summary>Moves a particle (its velocity is kept). The fourth component is ignored.</summary>
    public void SetParticlePosition(int solverIndex, Vector4 position) =>
        _sim.Positions[Check(solverIndex)] = new Vector3(position.X, position.Y, position.Z);

    public void SetParticlePosition(int solverIndex, Vector3 position) => _sim.Positions[Check(solverIndex)] = position;

    public Vector3 GetParticleVelocity(int solverIndex) => _sim.Velocities[Check(solverIndex)];

    /// <summary>Inverse mass, 1/kg: 0 holds the particle where the game puts it; larger is lighter.</summary>
    public float GetInverseMass(int solverIndex) => _sim.InverseMasses[Check(solverIndex)];

    public void SetInverseMass(int solverIndex, float inverseMass) =>
        _sim.InverseMasses[Check(solverIndex)] = float.IsFinite(inverseMass) ? MathF.Max(0f, inverseMass) : 0f;

    /// <summary>Rest position recorded by <see cref="RopeActor.RecalculateRestPositions"/>.</summary>
    public Vector3 GetRestPosition(int solverIndex) => _sim.RestPositions[Check(solverIndex)];

    private int Check(int solverIndex)
    {
        if ((uint)solverIndex >= (uint)_sim.ParticleCount)
            throw new ArgumentOutOfRangeException(nameof(solverIndex), solverIndex,
                $"Solver '{SceneObject.Name}' has {_sim.ParticleCount} particles.");
        return solverIndex;
    }

    internal RopeSimulation Simulation => _sim;

    internal RopeChain Load(RopeActor actor)
    {
        var chain = _sim.AddChain(actor.Capacity, actor.Spacing, actor.ParticleRadius, actor.Loop);
        _actors.Add(actor);
        return chain;
    }

    protected internal override void OnEnable() => RopeSystem.Of(Scene).Register(this);

    protected internal override void OnDisable() => SceneObject.Scene?.GetSystem<RopeSystem>()?.Unregister(this);

    internal void StepSolver(float dt)
    {
        if (!_parametersPushed) PushParameters();
        if (_sim.Chains.Count == 0) return;
        _sim.Substeps = _substeps;
        _sim.Gravity = _gravity;
        _sim.Damping = _damping;
        _sim.Friction = _friction;
        _sim.ContactMargin = _contactMargin;
        var world = PhysicsWorld.Of(Scene);
        var obstacleCount = _sim.Collision.Enabled ? GatherObstacles(world, dt) : 0;
        if (_impulses.Length < _pushed.Count) _impulses = new Vector3[_pushed.Count * 2];
        Array.Clear(_impulses, 0, _pushed.Count);

        _sim.Step(dt, new ReadOnlySpan<RopeObstacle>(_obstacles, 0, obstacleCount), _impulses);
        StepCount++;

        var cap = MaxPushForce * dt;
        for (var i = 0; i < _pushed.Count; i++)
        {
            var j = _impulses[i];
            var len = j.Length();
            if (!(len > 0f)) continue;
            if (len > cap) j *= cap / len;
            _pushed[i].AddForce(j, ForceMode.Impulse);
        }
        _pushed.Clear();

        ContactsReported?.Invoke(this, _sim.Report);
    }

    private int GatherObstacles(PhysicsWorld world, float dt)
    {
        _pushed.Clear();
        if (!TryGetBounds(dt, out var min, out var max)) return 0;
        _candidates.Clear();
        world.QueryBox(min, max, _candidates, CollisionLayers, includeTriggers: false);
        if (_obstacles.Length < _candidates.Count) _obstacles = new RopeObstacle[_candidates.Count * 2];
        for (var i = 0; i < _candidates.Count; i++)
        {
            var c = _candidates[i];
            var shape = c.GetWorldShape();
            if (shape.Kind == ShapeKind.Capsule && MathF.Abs(shape.AxisY.Y) >= UprightCos)
            {
                shape.Kind = ShapeKind.Cylinder;
                shape.HalfHeight += shape.Radius;
            }
            shape.GetBounds(out var lo, out var hi);
            var slot = -1;
            if (c.AttachedRigidbody is { IsDynamic: true } rb)
            {
                slot = _pushed.IndexOf(rb);
                if (slot < 0)
                {
                    slot = _pushed.Count;
                    _pushed.Add(rb);
                }
            }
            _obstacles[i] = new RopeObstacle { Shape = shape, Min = lo, Max = hi, ColliderIndex = c.RegistryIndex, BodySlot = slot };
        }
        var count = _candidates.Count;
        _candidates.Clear();
        return count;
    }

    /// <summary>Bounds of where the particles can get to this step, with room for their size and contact margin.</summary>
    private bool TryGetBounds(float dt, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        var any = false;
        var reach = 0f;
        var gravityReach = _sim.Gravity.Length() * dt * dt;
        foreach (var chain in _sim.Chains)
        {
            if (!chain.Enabled) continue;
            var end = chain.Offset + chain.ActiveCount;
            for (var i = chain.Offset; i < end; i++)
            {
                if (_sim.InverseMasses[i] <= 0f) continue;
                var p = _sim.Positions[i];
                var q = p + _sim.Velocities[i] * dt;
                min = Vector3.Min(min, Vector3.Min(p, q));
                max = Vector3.Max(max, Vector3.Max(p, q));
                any = true;
            }
            reach = MathF.Max(reach, chain.Radius);
        }
        // Constraints can carry a particle further than its velocity says; half a metre covers a step's pull.
        var pad = new Vector3(reach + _sim.ContactMargin + gravityReach + 0.5f);
        min -= pad;
        max += pad;
        return any;
    }
}
