using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Loopcatch.Engine.Physics;

/// <summary>
/// A collision volume on a scene object. It belongs to the nearest enabled <see cref="Rigidbody"/> on its object or
/// an ancestor; without one it is static. Sizes are in the node's local units and follow the node's world scale.
/// While enabled and active the collider is in its scene's <see cref="PhysicsWorld"/>; disabled it takes no part in
/// anything (that is how collision-free markers are made). A trigger is found by queries and reports touches but
/// pushes nothing.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;

    // Runtime state, rebuilt by the world; never copied with a template.
    internal PhysicsWorld? World;
    internal int Id;
    internal ColliderShape? Shape;
    internal JBody? OwnBody;
    internal Rigidbody? Owner;
    internal Vector3 LocalTranslation;
    internal Quaternion LocalRotation = Quaternion.Identity;
    internal Vector3 BuiltScale;
    internal bool InBuildQueue;
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation;
    internal int CachedLayer;
    private int _lastContactStep = -1;

    /// <summary>A trigger takes no part in collisions; queries see it unless told not to and it reports touches.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Invalidate();
        }
    }

    /// <summary>Centre of the volume in the node's local frame (before scale). Default zero.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            Invalidate();
        }
    }

    /// <summary>
    /// The physics step (<see cref="PhysicsWorld.StepCount"/> while it ran) in which the world last looked at a contact
    /// of this collider; −1 never. A collider whose bodies all sleep or stand still is not looked at.
    /// </summary>
    public int LastContactStep
    {
        get => _lastContactStep;
        internal set => _lastContactStep = value;
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Owner;

    /// <summary>Index in the world's collider registry while the collider is in a world, otherwise −1
    /// (see <see cref="PhysicsWorld.GetCollider"/>).</summary>
    public int RegistryIndex { get; internal set; } = -1;

    /// <summary>The collider's current volume in world space.</summary>
    public ShapeProxy GetWorldShape()
    {
        World?.Flush();
        if (Shape is null) return MakeProxy(Transform.Position + Vector3.Transform(Center * Transform.LossyScale, Transform.Rotation),
            Transform.Rotation * AxisRotation, Transform.LossyScale);
        var body = Shape.RigidBody;
        var pos = body.Position.ToNumerics();
        var rot = body.Orientation.ToNumerics();
        return MakeProxy(pos + Vector3.Transform(Shape.Translation.ToNumerics(), rot), rot * LocalRotation, BuiltScale);
    }

    /// <summary>The point of the collider's surface nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point) => ShapeMath.ClosestPoint(GetWorldShape(), point);

    /// <summary>Tells the world to rebuild this collider's shape (size, centre or trigger changed).</summary>
    protected void Invalidate() => World?.QueueBuild(this);

    protected internal override void OnEnable() => PhysicsWorld.Of(Scene).Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnCopied()
    {
        World = null;
        Shape = null;
        OwnBody = null;
        Owner = null;
        InBuildQueue = false;
        RegistryIndex = -1;
        _lastContactStep = -1;
    }

    /// <summary>Rotation from the primitive's own frame (axis along Y) to the node's frame.</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    /// <summary>The primitive for the physics engine, sized for <paramref name="scale"/> (the node's world scale).</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale);

    /// <summary>The world volume for a shape frame at <paramref name="center"/>, <paramref name="rotation"/>.</summary>
    internal abstract ShapeProxy MakeProxy(Vector3 center, Quaternion rotation, Vector3 scale);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}

/// <summary>The physics engine's shape for one collider; carries the collider so that hits map back without lookups.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation) => Collider = collider;

    public Collider Collider { get; }
}
