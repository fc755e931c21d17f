using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Loopcatch.Engine.Physics;

/// <summary>
/// The rigid-body physics of one scene, stepped on the fixed time step (order <see cref="SystemOrder"/>, before the
/// ropes). Each step: pending collider changes are built; static colliders and kinematic bodies take their nodes'
/// poses, and dynamic bodies whose node the game moved are put there; the engine steps (single-threaded, pairs solved
/// in a fixed order, so results repeat exactly, in any process); awake dynamic bodies write their poses back to their
/// nodes; then touch listeners are called. Bodies at rest fall asleep (see <see cref="Rigidbody.IsSleeping"/>) and
/// cost nothing in a step until something reaches them.
/// Colliders and rigid bodies find their world by themselves (<see cref="Of"/>).
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem, IDisposable
{
    /// <summary>Where the world runs among the scene's systems in the fixed step.</summary>
    public const int SystemOrder = 100;

    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider?> _registry = new();
    private readonly List<int> _freeSlots = new();
    private readonly List<Collider> _buildQueue = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<(Rigidbody Body, int Step, bool Settle)> _toSleep = new(TrackedTouches);
    private readonly int[] _layerCollisions = new int[32];
    private int _nextId = 1;

    // The physics library's own messages go to the one log, like everything else.
    static PhysicsWorld() => Jitter2.Logger.Listener ??= static (level, message) => Log.Write(level switch
    {
        Jitter2.Logger.LogLevel.Error => LogLevel.Error,
        Jitter2.Logger.LogLevel.Warning => LogLevel.Warning,
        _ => LogLevel.Info,
    }, "physics: {0}", message);

    public PhysicsWorld(Scene scene)
    {
        Scene = scene;
        Engine = NewEngineWorld();
        SizePairTable();
        _touches = new TouchTracker(this);
        Engine.NarrowPhaseFilter = _touches;
        Array.Fill(_layerCollisions, ~0);
        _rayPre = RayPreFilter;
    }

    /// <summary>
    /// The physics library's world as every world here is set up. Its default solver takes the touching pairs in the
    /// order its broad phase finds them, which follows a hash seeded anew in every process (System.HashCode), so the
    /// same scene came out differently from run to run; the deterministic solver takes each group of touching bodies
    /// in the order of the pairs' shapes instead.
    /// </summary>
    internal static World NewEngineWorld() => new()
    {
        // A body at rest for a second sleeps: a crowd standing about would otherwise be collided and solved every
        // step. Touches of sleeping pairs are kept (TouchTracker), and every push wakes what it pushes.
        AllowDeactivation = true,
        SolveMode = SolveMode.Deterministic,
    };

    /// <summary>The world of <paramref name="scene"/>, made and added to it on first use.</summary>
    public static PhysicsWorld Of(Scene scene)
    {
        var world = scene.GetSystem<PhysicsWorld>();
        if (world is null)
        {
            world = new PhysicsWorld(scene);
            scene.AddSystem(world);
        }
        return world;
    }

    public Scene Scene { get; }

    internal World Engine { get; }

    public int Order => SystemOrder;

    /// <summary>Acceleration of gravity, m/s². Default (0, −9.81, 0).</summary>
    public Vector3 Gravity
    {
        get => Engine.Gravity.ToNumerics();
        set => Engine.Gravity = value.ToJ();
    }

    /// <summary>Physics steps run so far.</summary>
    public int StepCount { get; private set; }

    /// <summary>Colliders in the world, in the order they joined it.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>The collider at a registry index (see <see cref="Collider.RegistryIndex"/>), or null when the slot is
    /// empty or out of range. Slots of removed colliders are reused by later ones.</summary>
    public Collider? GetCollider(int index) => (uint)index < (uint)_registry.Count ? _registry[index] : null;

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> collide (and touch). Default: all do.</summary>
    public bool GetLayerCollision(int a, int b) => (_layerCollisions[a & 31] & (1 << (b & 31))) != 0;

    public void SetLayerCollision(int a, int b, bool collide)
    {
        a &= 31;
        b &= 31;
        if (collide)
        {
            _layerCollisions[a] |= 1 << b;
            _layerCollisions[b] |= 1 << a;
        }
        else
        {
            _layerCollisions[a] &= ~(1 << b);
            _layerCollisions[b] &= ~(1 << a);
        }
    }

    public void OnFixedStep(float dt)
    {
        if (dt <= 0f) return;
        Flush();
        PushPoses(dt);
        Flush();
        _touches.BeginStep();
        Engine.Step(dt, false);
        PutToSleep();
        PullPoses();
        StepCount++;
        _touches.EndStep();
    }

    public void Dispose() => Engine.Dispose();

    /// <summary>Steps a body that joins asleep is simulated first, to settle on what it stands on, as it would
    /// before the library let it sleep.</summary>
    internal const int SettleSteps = 10;

    /// <summary>Puts <paramref name="rb"/> to sleep at the end of the next step.</summary>
    internal void QueueSleep(Rigidbody rb) => Queue(rb, StepCount, settle: false);

    /// <summary>Puts <paramref name="rb"/> to sleep after it has settled, unless it is pushed or moving by then.</summary>
    internal void QueueSettle(Rigidbody rb) => Queue(rb, StepCount + SettleSteps, settle: true);

    /// <summary>A push, a set speed or a wake: the body is no longer put to sleep for having joined at rest.</summary>
    internal void CancelSettle(Rigidbody rb)
    {
        for (var i = 0; i < _toSleep.Count; i++)
            if (_toSleep[i].Body == rb && _toSleep[i].Settle)
            {
                _toSleep.RemoveAt(i);
                return;
            }
    }

    private void Queue(Rigidbody rb, int step, bool settle)
    {
        for (var i = 0; i < _toSleep.Count; i++)
            if (_toSleep[i].Body == rb)
            {
                _toSleep[i] = (rb, step, settle);
                return;
            }
        _toSleep.Add((rb, step, settle));
    }

    // After the step: a wake asked for before it (building a body's shapes sets its pose, which asks for one) has
    // been used up by then, so the body really sleeps from the next step on.
    private void PutToSleep()
    {
        if (_toSleep.Count == 0) return;
        var kept = 0;
        for (var i = 0; i < _toSleep.Count; i++)
        {
            var (rb, step, settle) = _toSleep[i];
            if (rb.World != this || rb.Body is not { } body) continue;
            if (step > StepCount)
            {
                _toSleep[kept++] = _toSleep[i];
                continue;
            }
            if (body.MotionType == MotionType.Static || !body.IsActive) continue;
            if (!settle) Engine.ForceSleepIsland(body.Island);
            // Settled: asleep from the next step on, by the library's own way (which, unlike forcing, allocates nothing).
            else if (AtRest(body)) body.SetActivationState(false);
        }
        _toSleep.RemoveRange(kept, _toSleep.Count - kept);
    }

    /// <summary>Below the speeds under which the library lets a body fall asleep.</summary>
    private static bool AtRest(JBody body)
    {
        var (angular, linear) = body.DeactivationThreshold;
        return body.Velocity.Length() <= linear && body.AngularVelocity.Length() <= angular;
    }

    // ---- membership -------------------------------------------------------------------------------------------

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        c.World?.Unregister(c);
        c.World = this;
        c.Id = _nextId++;
        int slot;
        if (_freeSlots.Count > 0)
        {
            slot = _freeSlots[^1];
            _freeSlots.RemoveAt(_freeSlots.Count - 1);
            _registry[slot] = c;
        }
        else
        {
            slot = _registry.Count;
            _registry.Add(c);
        }
        c.RegistryIndex = slot;
        _colliders.Add(c);
        QueueBuild(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        _colliders.Remove(c);
        if (c.InBuildQueue)
        {
            _buildQueue.Remove(c);
            c.InBuildQueue = false;
        }
        _registry[c.RegistryIndex] = null;
        _freeSlots.Add(c.RegistryIndex);
        c.RegistryIndex = -1;
        c.World = null;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.World == this) return;
        rb.World = this;
        var body = Engine.CreateRigidBody();
        body.Tag = rb;
        var pos = rb.Transform.Position;
        var rot = rb.Transform.Rotation;
        body.Position = pos.ToJ();
        body.Orientation = rot.ToJ();
        rb.Configure(body);
        if (!rb.IsKinematic) body.SetMassInertia(rb.Mass);
        MakeRoom(body);
        if (rb.StartsAsleep) QueueSettle(rb);
        rb.PulledAsleep = false;
        rb.Body = body;
        rb.CenterOfMass = Vector3.Zero;
        rb.SyncedPosition = pos;
        rb.SyncedRotation = rot;
        _bodies.Add(rb);
        // Colliders below may have been static or part of a body further up.
        rb.SceneObject.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
            if (c.World == this) QueueBuild(c);
        _scratchColliders.Clear();
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        foreach (var c in _scratchColliders)
        {
            Detach(c);
            QueueBuild(c);
        }
        _scratchColliders.Clear();
        if (rb.Body is not null) Engine.Remove(rb.Body);
        rb.Body = null;
        rb.Colliders.Clear();
        _bodies.Remove(rb);
        rb.World = null;
    }

    internal void QueueBuild(Collider c)
    {
        if (c.InBuildQueue || c.World != this) return;
        c.InBuildQueue = true;
        _buildQueue.Add(c);
    }

    /// <summary>Builds the shapes of colliders added or changed since the last step, so that queries see them now.</summary>
    public void Flush()
    {
        for (var i = 0; i < _buildQueue.Count; i++)
        {
            var c = _buildQueue[i];
            c.InBuildQueue = false;
            if (c.World != this) continue;
            Detach(c);
            Attach(c);
        }
        _buildQueue.Clear();
    }

    private void Detach(Collider c)
    {
        if (c.Shape is null) return;
        if (c.Owner is { } rb)
        {
            rb.Colliders.Remove(c);
            if (rb.Body is not null)
            {
                rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                Recenter(rb);
            }
        }
        else if (c.OwnBody is not null)
        {
            Engine.Remove(c.OwnBody);
        }
        c.Shape = null;
        c.OwnBody = null;
        c.Owner = null;
    }

    /// <summary>
    /// Puts the engine body's origin at the centre of mass of its colliders (by volume), so that it turns and falls
    /// like the thing it is, and keeps its node where it was.
    /// </summary>
    private static void Recenter(Rigidbody rb)
    {
        var body = rb.Body!;
        var com = Vector3.Zero;
        var total = 0f;
        foreach (var c in rb.Colliders)
        {
            if (c.IsTrigger) continue;
            c.Shape!.OriginalShape.CalculateMassInertia(out _, out _, out var volume);
            com += c.LocalTranslation * volume;
            total += volume;
        }
        com = total > 0f ? com / total : Vector3.Zero;
        rb.CenterOfMass = com;
        foreach (var c in rb.Colliders) c.Shape!.Translation = (c.LocalTranslation - com).ToJ();
        body.Position = (rb.Transform.Position + Vector3.Transform(com, rb.Transform.Rotation)).ToJ();
        body.Orientation = rb.Transform.Rotation.ToJ();
        body.SetMassInertia(rb.Mass);
        rb.SyncedPosition = rb.Transform.Position;
        rb.SyncedRotation = rb.Transform.Rotation;
    }

    private void Attach(Collider c)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var nodePos = t.Position;
        var nodeRot = t.Rotation;
        c.BuiltScale = scale;
        c.CachedLayer = c.SceneObject.Layer;
        var primitive = c.CreatePrimitive(scale);
        var rb = FindOwner(c);
        if (rb is not null)
        {
            // The shape's pose relative to the body's node, fixed from now on.
            var shapeCenter = nodePos + Vector3.Transform(c.Center * scale, nodeRot);
            var shapeRot = nodeRot * c.AxisRotation;
            var inv = Quaternion.Inverse(rb.Transform.Rotation);
            c.LocalTranslation = Vector3.Transform(shapeCenter - rb.Transform.Position, inv);
            c.LocalRotation = Quaternion.Normalize(inv * shapeRot);
            c.Shape = new ColliderShape(c, primitive, (c.LocalTranslation - rb.CenterOfMass).ToJ(), JMatrix.CreateFromQuaternion(c.LocalRotation.ToJ()));
            rb.Body!.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.Add(c);
            c.Owner = rb;
            Recenter(rb);
            return;
        }
        c.LocalTranslation = c.Center * scale;
        c.LocalRotation = c.AxisRotation;
        c.Shape = new ColliderShape(c, primitive, c.LocalTranslation.ToJ(), JMatrix.CreateFromQuaternion(c.LocalRotation.ToJ()));
        var body = Engine.CreateRigidBody();
        body.Tag = c;
        body.AddShape(c.Shape, MassInertiaUpdateMode.Preserve);
        body.Position = nodePos.ToJ();
        body.Orientation = nodeRot.ToJ();
        body.MotionType = MotionType.Static;
        MakeRoom(body);
        c.OwnBody = body;
        c.SyncedPosition = nodePos;
        c.SyncedRotation = nodeRot;
    }

    private Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.World == this && rb.Body is not null) return rb;
        }
        return null;
    }

    // ---- node sync --------------------------------------------------------------------------------------------

    private void PushPoses(float dt)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var t = c.Transform;
            c.CachedLayer = c.SceneObject.Layer;
            if (t.LossyScale != c.BuiltScale)
            {
                QueueBuild(c);
                continue;
            }
            if (c.OwnBody is null) continue;
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos == c.SyncedPosition && rot == c.SyncedRotation) continue;
            c.OwnBody.Position = pos.ToJ();
            c.OwnBody.Orientation = rot.ToJ();
            c.SyncedPosition = pos;
            c.SyncedRotation = rot;
        }

        var inv = 1f / dt;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var pos = rb.Transform.Position;
            var rot = rb.Transform.Rotation;
            if (rb.IsKinematic)
            {
                // Reach the node's pose by velocity, so that the contacts see the motion and push what is in the way.
                var target = pos + Vector3.Transform(rb.CenterOfMass, rot);
                body.Velocity = ((target - body.Position.ToNumerics()) * inv).ToJ();
                body.AngularVelocity = (AngularDelta(body.Orientation.ToNumerics(), rot) * inv).ToJ();
                rb.SyncedPosition = pos;
                rb.SyncedRotation = rot;
            }
            else if (pos != rb.SyncedPosition || rot != rb.SyncedRotation)
            {
                // The game moved the node: the body jumps there.
                body.Position = (pos + Vector3.Transform(rb.CenterOfMass, rot)).ToJ();
                body.Orientation = rot.ToJ();
            }
        }
    }

    private void PullPoses()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.Transform;
            // Asleep since the last pull: the step left it where it was. The step it fell asleep in is still pulled.
            if (!body.IsActive)
            {
                if (rb.PulledAsleep) continue;
                rb.PulledAsleep = true;
            }
            else rb.PulledAsleep = false;
            if (rb.IsKinematic)
            {
                var position = (rb.SyncedPosition + Vector3.Transform(rb.CenterOfMass, rb.SyncedRotation)).ToJ();
                var orientation = rb.SyncedRotation.ToJ();
                // A kinematic body at rest (a fallen figure) is where it should be already: setting its pose again
                // would take it out of the broad phase's tree and put it back, the dearest part of a step with many
                // of them. Its cached contacts are let go all the same, as a set pose does.
                if (SameBits(body.Position, position) && SameBits(body.Orientation, orientation)) body.ClearContactCache();
                else
                {
                    body.Position = position;
                    body.Orientation = orientation;
                }
                continue;
            }
            var q = body.Orientation.ToNumerics();
            t.SetPositionAndRotation(body.Position.ToNumerics() - Vector3.Transform(rb.CenterOfMass, q), q);
            // Read back: a parent's transform may round the values, and only the game's own moves should count.
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
        }
    }

    private static bool SameBits(JVector a, JVector b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(JQuaternion a, JQuaternion b) =>
        SameBits(new JVector(a.X, a.Y, a.Z), new JVector(b.X, b.Y, b.Z)) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>Rotation vector (axis × angle, radians) turning <paramref name="from"/> into <paramref name="to"/>.</summary>
    private static Vector3 AngularDelta(Quaternion from, Quaternion to)
    {
        var d = to * Quaternion.Inverse(from);
        if (d.W < 0f) d = -d;
        var s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        if (s < 1e-7f) return Vector3.Zero;
        var angle = 2f * MathF.Atan2(s, d.W);
        return new Vector3(d.X, d.Y, d.Z) * (angle / s);
    }
}
