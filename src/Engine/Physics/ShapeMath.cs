using System.Numerics;
using System.Runtime.CompilerServices;

namespace Loopcatch.Engine.Physics;

/// <summary>Primitive kinds the analytic tests know.</summary>
public enum ShapeKind : byte
{
    Sphere,
    Box,
    /// <summary>A segment of half length <see cref="ShapeProxy.HalfHeight"/> along local Y, swept by a sphere.</summary>
    Capsule,
    /// <summary>Flat-capped, axis along local Y, half height <see cref="ShapeProxy.HalfHeight"/>.</summary>
    Cylinder,
}

/// <summary>
/// A primitive placed in the world, in the form the analytic point tests want: the centre and the world directions
/// of the local axes (a rotation matrix by rows). Sizes are in world units, already scaled.
/// </summary>
public struct ShapeProxy
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Box only: half sizes along the local axes.</summary>
    public Vector3 HalfExtents;
    /// <summary>Sphere, capsule and cylinder radius.</summary>
    public float Radius;
    /// <summary>Capsule: half length of the inner segment; cylinder: half height.</summary>
    public float HalfHeight;
    /// <summary>The local axes are the world axes (set by <see cref="SetRotation"/>): boxes skip the rotation.</summary>
    public bool AxisAligned;

    public static ShapeProxy Sphere(Vector3 center, float radius) =>
        new() { Kind = ShapeKind.Sphere, Center = center, AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ, Radius = radius, AxisAligned = true };

    public static ShapeProxy Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        var p = new ShapeProxy { Kind = ShapeKind.Box, Center = center, HalfExtents = halfExtents };
        p.SetRotation(rotation);
        return p;
    }

    public static ShapeProxy Capsule(Vector3 center, Quaternion rotation, float radius, float halfLength)
    {
        var p = new ShapeProxy { Kind = ShapeKind.Capsule, Center = center, Radius = radius, HalfHeight = halfLength };
        p.SetRotation(rotation);
        return p;
    }

    public static ShapeProxy Cylinder(Vector3 center, Quaternion rotation, float radius, float halfHeight)
    {
        var p = new ShapeProxy { Kind = ShapeKind.Cylinder, Center = center, Radius = radius, HalfHeight = halfHeight };
        p.SetRotation(rotation);
        return p;
    }

    public void SetRotation(Quaternion rotation)
    {
        AxisX = Vector3.Transform(Vector3.UnitX, rotation);
        AxisY = Vector3.Transform(Vector3.UnitY, rotation);
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation);
        AxisAligned = AxisX == Vector3.UnitX && AxisY == Vector3.UnitY && AxisZ == Vector3.UnitZ;
    }

    /// <summary>World-aligned bounds of the shape.</summary>
    public readonly void GetBounds(out Vector3 min, out Vector3 max)
    {
        Vector3 e;
        switch (Kind)
        {
            case ShapeKind.Sphere:
                e = new Vector3(Radius);
                break;
            case ShapeKind.Box:
                e = Vector3.Abs(AxisX) * HalfExtents.X + Vector3.Abs(AxisY) * HalfExtents.Y + Vector3.Abs(AxisZ) * HalfExtents.Z;
                break;
            case ShapeKind.Capsule:
                e = Vector3.Abs(AxisY) * HalfHeight + new Vector3(Radius);
                break;
            default:
                // A disc of radius r with normal a reaches r·sqrt(1 − a²) along each world axis.
                var a = AxisY;
                var disc = new Vector3(
                    MathF.Sqrt(MathF.Max(0f, 1f - a.X * a.X)),
                    MathF.Sqrt(MathF.Max(0f, 1f - a.Y * a.Y)),
                    MathF.Sqrt(MathF.Max(0f, 1f - a.Z * a.Z)));
                e = Vector3.Abs(a) * HalfHeight + disc * Radius;
                break;
        }
        min = Center - e;
        max = Center + e;
    }
}

/// <summary>
/// Analytic point-to-primitive distances. Much cheaper than a generic narrow phase, which matters for rope particles
/// tested against every nearby collider many times per step.
/// </summary>
public static class ShapeMath
{
    /// <summary>
    /// Signed distance from <paramref name="p"/> to the surface of <paramref name="s"/> (negative inside) and the
    /// outward unit normal at the closest surface point (closest point = p − normal × distance).
    /// Inlined into the callers' loops: a normal written through memory by a call and read back whole stalls the load.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SignedDistance(in ShapeProxy s, Vector3 p, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere: return Sphere(s.Center, s.Radius, p, out normal);
            case ShapeKind.Box: return Box(s, p, out normal);
            case ShapeKind.Capsule: return Capsule(s, p, out normal);
            default: return Cylinder(s, p, out normal);
        }
    }

    /// <summary>The point of the shape's surface closest to <paramref name="p"/>, or p itself when p is inside.</summary>
    public static Vector3 ClosestPoint(in ShapeProxy s, Vector3 p)
    {
        var d = SignedDistance(s, p, out var n);
        return d <= 0f ? p : p - n * d;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Sphere(Vector3 c, float r, Vector3 p, out Vector3 normal)
    {
        var d = p - c;
        var len = d.Length();
        normal = len > 1e-7f ? d / len : Vector3.UnitY;
        return len - r;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Box(in ShapeProxy s, Vector3 p, out Vector3 normal)
    {
        var d = p - s.Center;
        // Floors and walls are mostly unrotated: skip the change of frame for them.
        var q = s.AxisAligned ? d : new Vector3(Vector3.Dot(d, s.AxisX), Vector3.Dot(d, s.AxisY), Vector3.Dot(d, s.AxisZ));
        var h = s.HalfExtents;
        // The native clamp is a plain min/max; the IEEE one (NaN and signed-zero care) costs a dozen instructions here.
        var clamped = Vector3.ClampNative(q, -h, h);
        var outside = q - clamped;
        var o2 = outside.LengthSquared();
        if (o2 > 0f)
        {
            var len = MathF.Sqrt(o2);
            var ln = outside * (1f / len);
            normal = s.AxisAligned ? ln : s.AxisX * ln.X + s.AxisY * ln.Y + s.AxisZ * ln.Z;
            return len;
        }
        // Inside: leave through the nearest face.
        var fx = h.X - MathF.Abs(q.X);
        var fy = h.Y - MathF.Abs(q.Y);
        var fz = h.Z - MathF.Abs(q.Z);
        if (fx <= fy && fx <= fz)
        {
            normal = q.X >= 0f ? s.AxisX : -s.AxisX;
            return -fx;
        }
        if (fy <= fz)
        {
            normal = q.Y >= 0f ? s.AxisY : -s.AxisY;
            return -fy;
        }
        normal = q.Z >= 0f ? s.AxisZ : -s.AxisZ;
        return -fz;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Capsule(in ShapeProxy s, Vector3 p, out Vector3 normal)
    {
        var t = Math.Clamp(Vector3.Dot(p - s.Center, s.AxisY), -s.HalfHeight, s.HalfHeight);
        var d = p - (s.Center + s.AxisY * t);
        var len = d.Length();
        // On the axis itself any side direction will do; pick one that is stable.
        normal = len > 1e-7f ? d / len : s.AxisX;
        return len - s.Radius;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Cylinder(in ShapeProxy s, Vector3 p, out Vector3 normal)
    {
        var d = p - s.Center;
        var y = Vector3.Dot(d, s.AxisY);
        var radial = d - s.AxisY * y;
        var rl = radial.Length();
        var radialDir = rl > 1e-7f ? radial / rl : s.AxisX;
        var dr = rl - s.Radius;
        var dy = MathF.Abs(y) - s.HalfHeight;
        var capDir = y >= 0f ? s.AxisY : -s.AxisY;
        if (dr > 0f && dy > 0f)
        {
            var len = MathF.Sqrt(dr * dr + dy * dy);
            normal = (radialDir * dr + capDir * dy) / len;
            return len;
        }
        if (dr >= dy)
        {
            normal = radialDir;
            return dr;
        }
        normal = capDir;
        return dy;
    }
}
