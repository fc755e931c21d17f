using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Loopcatch.Engine.Physics;

/// <summary>Local axis a capsule or cylinder runs along.</summary>
public enum ColliderAxis { X, Y, Z }

/// <summary>A box; <see cref="Size"/> is its full edge lengths in local units. Default 1 × 1 × 1.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Invalidate();
        }
    }

    private Vector3 Scaled(Vector3 scale) => Vector3.Max(Vector3.Abs(_size * scale), new Vector3(Sizes.Min));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        var s = Scaled(scale);
        return new BoxShape(s.X, s.Y, s.Z);
    }

    internal override ShapeProxy MakeProxy(Vector3 center, Quaternion rotation, Vector3 scale) =>
        ShapeProxy.Box(center, rotation, Scaled(scale) * 0.5f);
}

/// <summary>A sphere of <see cref="Radius"/> local units (default 0.5), scaled by the largest axis of the node's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            Invalidate();
        }
    }

    private float Scaled(Vector3 scale) => MathF.Max(Sizes.Min, MathF.Abs(_radius) * MathF.Max(MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)));

    internal override RigidBodyShape CreatePrimitive(Vector3 scale) => new SphereShape(Scaled(scale));

    internal override ShapeProxy MakeProxy(Vector3 center, Quaternion rotation, Vector3 scale) =>
        ShapeProxy.Sphere(center, Scaled(scale));
}

/// <summary>
/// Shared part of the capsule and the cylinder: a round shape of <see cref="Radius"/> (default 0.5) and full
/// <see cref="Height"/> (default 2) along <see cref="Direction"/> (default Y).
/// </summary>
public abstract class RoundCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private ColliderAxis _direction = ColliderAxis.Y;

    // Only the two round kinds below derive from this.
    private protected RoundCollider() { }

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = value;
            Invalidate();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = value;
            Invalidate();
        }
    }

    public ColliderAxis Direction
    {
        get => _direction;
        set
        {
            if (_direction == value) return;
            _direction = value;
            Invalidate();
        }
    }

    internal override Quaternion AxisRotation => Sizes.AxisRotation(_direction);

    /// <summary>Radius and full height under the node's <paramref name="scale"/>; see <see cref="Sizes.Round"/>.</summary>
    private protected void Round(Vector3 scale, out float r, out float h, bool capsule) =>
        Sizes.Round(_direction, scale, _radius, _height, out r, out h, capsule);
}

/// <summary>A capsule: <see cref="RoundCollider.Height"/> is its full length caps included. A height under twice the radius makes a sphere.</summary>
public sealed class CapsuleCollider : RoundCollider
{
    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        Round(scale, out var r, out var h, capsule: true);
        return new CapsuleShape(r, MathF.Max(0f, h - 2f * r));
    }

    internal override ShapeProxy MakeProxy(Vector3 center, Quaternion rotation, Vector3 scale)
    {
        Round(scale, out var r, out var h, capsule: true);
        return ShapeProxy.Capsule(center, rotation, r, MathF.Max(0f, h * 0.5f - r));
    }
}

/// <summary>A flat-capped cylinder.</summary>
public sealed class CylinderCollider : RoundCollider
{
    internal override RigidBodyShape CreatePrimitive(Vector3 scale)
    {
        Round(scale, out var r, out var h, capsule: false);
        return new CylinderShape(h, r);
    }

    internal override ShapeProxy MakeProxy(Vector3 center, Quaternion rotation, Vector3 scale)
    {
        Round(scale, out var r, out var h, capsule: false);
        return ShapeProxy.Cylinder(center, rotation, r, h * 0.5f);
    }
}

internal static class Sizes
{
    /// <summary>Smallest size a shape gets; zero-sized shapes break the narrow phase.</summary>
    public const float Min = 1e-3f;

    private static readonly Quaternion ToX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion ToZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    public static Quaternion AxisRotation(ColliderAxis axis) => axis switch
    {
        ColliderAxis.X => ToX,
        ColliderAxis.Z => ToZ,
        _ => Quaternion.Identity,
    };

    /// <summary>Radius and full height of a round shape along <paramref name="axis"/> under a node scale.</summary>
    public static void Round(ColliderAxis axis, Vector3 scale, float radius, float height, out float r, out float h, bool capsule = true)
    {
        var a = Vector3.Abs(scale);
        float along, across;
        switch (axis)
        {
            case ColliderAxis.X: along = a.X; across = MathF.Max(a.Y, a.Z); break;
            case ColliderAxis.Z: along = a.Z; across = MathF.Max(a.X, a.Y); break;
            default: along = a.Y; across = MathF.Max(a.X, a.Z); break;
        }
        r = MathF.Max(Min, MathF.Abs(radius) * across);
        h = MathF.Max(capsule ? 2f * r : Min, MathF.Abs(height) * along);
    }
}
