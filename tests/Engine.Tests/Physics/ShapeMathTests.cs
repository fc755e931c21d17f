/*
 * Checks the signed distances, normals and bounds of four primitive shapes against three
 * references: values worked out by hand, the physics library's own narrow phase, and random points
 * that must lie within the bounds. One helper builds the shapes under test and another builds
 * their counterparts in the library, so the dimensions in the two must be changed together. The
 * random points come from fixed seeds, so a failure repeats.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;
using Loopcatch.Engine.Physics;

namespace Loopcatch.Engine.Tests.Physics;

public class ShapeMathTests
{
    /// <summary>
    /// Turns about three axes at once, so a mix-up of axes or of rotation direction shows up in the
    /// box, capsule and cylinder.
    /// </summary>
    private static readonly Quaternion Tilted = Quaternion.Normalize(Quaternion.CreateFromYawPitchRoll(0.7f, 0.4f, -0.3f));

    /// <summary>
    /// The shapes are centred at the origin and unrotated. For example, (2, 1.5, 0) is 1 past the
    /// box's half-width of 1 and 1 past its half-height of 0.5, giving the square root of 2.
    /// Inside, the nearest face counts: (0.3, 0.9, 0) is 0.2 from the cylinder's side but 0.1 from
    /// its cap, giving -0.1.
    /// </summary>
    public static TheoryData<string, Vector3, float> Known => new()
    {
        // shape, point, expected signed distance
        { "sphere", new Vector3(3, 0, 0), 2f },
        { "sphere", new Vector3(0.5f, 0, 0), -0.5f },
        { "box", new Vector3(0, 2, 0), 1.5f },
        { "box", new Vector3(2, 1.5f, 0), MathF.Sqrt(1f + 1f) },
        { "box", new Vector3(0, 0.4f, 0), -0.1f },
        { "capsule", new Vector3(1, 0.2f, 0), 0.5f },
        { "capsule", new Vector3(0, 2.5f, 0), 1.0f },
        { "cylinder", new Vector3(0, 2.5f, 0), 1.5f },
        { "cylinder", new Vector3(1.5f, 0, 0), 1.0f },
        { "cylinder", new Vector3(1.5f, 2, 0), MathF.Sqrt(2f) },
        { "cylinder", new Vector3(0.3f, 0.9f, 0), -0.1f },
    };

    /// <summary>
    /// Box sizes are half extents, and the capsule's last argument is half its straight part: its
    /// top is at 1 + 0.5, so a point at y = 2.5 is 1.0 away. A name not listed yields a cylinder.
    /// </summary>
    private static ShapeProxy Make(string kind, Vector3 center, Quaternion rot) => kind switch
    {
        "sphere" => ShapeProxy.Sphere(center, 1f),
        "box" => ShapeProxy.Box(center, rot, new Vector3(1f, 0.5f, 2f)),
        "capsule" => ShapeProxy.Capsule(center, rot, 0.5f, 1f),
        _ => ShapeProxy.Cylinder(center, rot, 0.5f, 1f),
    };

    [Theory]
    [MemberData(nameof(Known))]
    public void Distances_match_hand_computed_values(string kind, Vector3 p, float expected)
    {
        var s = Make(kind, Vector3.Zero, Quaternion.Identity);
        var d = ShapeMath.SignedDistance(s, p, out var n);
        Assert.Equal(expected, d, 4);
        // The normal must have unit length for points inside the shape as well as outside.
        Assert.Equal(1f, n.Length(), 4);
        // Stepping along the normal changes the distance by the same amount (the normal points outward).
        Assert.Equal(expected + 0.01f, ShapeMath.SignedDistance(s, p + n * 0.01f, out _), 3);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    public void Distances_agree_with_the_generic_narrow_phase_for_rotated_shapes(string kind)
    {
        var center = new Vector3(1.5f, -0.5f, 2f);
        var s = Make(kind, center, Tilted);
        var rng = new Random(1234);
        var compared = 0;
        for (var k = 0; k < 400; k++)
        {
            var p = center + new Vector3(rng.NextSingle() * 8 - 4, rng.NextSingle() * 8 - 4, rng.NextSingle() * 8 - 4);
            var mine = ShapeMath.SignedDistance(s, p, out var normal);
            if (mine <= 0.01f) continue; // the generic test measures separation only
            var reference = GenericDistance(kind, center, Tilted, p);
            Assert.True(MathF.Abs(reference - mine) < 1e-3f, $"{kind} at {p}: analytic {mine}, generic {reference}");
            // The closest point lies on the surface.
            Assert.Equal(0f, ShapeMath.SignedDistance(s, p - normal * mine, out _), 3);
            compared++;
        }
        // Guards against a run that skips nearly everything and passes. The samples fill a cube of
        // 512 cubic units and the largest shape takes up 8, so few points should be dropped.
        Assert.True(compared > 200, $"only {compared} points compared");
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    [InlineData("capsule")]
    [InlineData("cylinder")]
    public void Bounds_contain_the_surface(string kind)
    {
        var s = Make(kind, new Vector3(2, 3, 4), Tilted);
        s.GetBounds(out var min, out var max);
        var rng = new Random(7);
        for (var k = 0; k < 2000; k++)
        {
            var p = s.Center + new Vector3(rng.NextSingle() * 6 - 3, rng.NextSingle() * 6 - 3, rng.NextSingle() * 6 - 3);
            // Only points in or on the shape are tested. This shows that the bounds are large
            // enough, not that they are tight.
            if (ShapeMath.SignedDistance(s, p, out _) > 0f) continue;
            Assert.True(p.X >= min.X - 1e-4f && p.Y >= min.Y - 1e-4f && p.Z >= min.Z - 1e-4f, $"{p} below {min}");
            Assert.True(p.X <= max.X + 1e-4f && p.Y <= max.Y + 1e-4f && p.Z <= max.Z + 1e-4f, $"{p} above {max}");
        }
    }

    /// <summary>
    /// Treats the point as a shape without extent, so the library's distance between two shapes
    /// becomes the distance from the shape to the point.
    /// </summary>
    private static float GenericDistance(string kind, Vector3 center, Quaternion rot, Vector3 p)
    {
        var oa = new JQuaternion(rot.X, rot.Y, rot.Z, rot.W);
        var ob = JQuaternion.Identity;
        var pa = new JVector(center.X, center.Y, center.Z);
        var pb = new JVector(p.X, p.Y, p.Z);
        var point = SupportPrimitives.CreatePoint();
        bool separated;
        float distance;
        switch (kind)
        {
            case "sphere":
                var sp = SupportPrimitives.CreateSphere(1f);
                separated = NarrowPhase.Distance(in sp, in point, in oa, in ob, in pa, in pb, out _, out _, out _, out distance);
                break;
            case "box":
                var bx = SupportPrimitives.CreateBox(new JVector(1f, 0.5f, 2f));
                separated = NarrowPhase.Distance(in bx, in point, in oa, in ob, in pa, in pb, out _, out _, out _, out distance);
                break;
            case "capsule":
                var cp = SupportPrimitives.CreateCapsule(0.5f, 1f);
                separated = NarrowPhase.Distance(in cp, in point, in oa, in ob, in pa, in pb, out _, out _, out _, out distance);
                break;
            default:
                var cy = SupportPrimitives.CreateCylinder(0.5f, 1f);
                separated = NarrowPhase.Distance(in cy, in point, in oa, in ob, in pa, in pb, out _, out _, out _, out distance);
                break;
        }
        // The distance is used only for separated shapes; the caller has already skipped points
        // inside or within 0.01 of the surface.
        Assert.True(separated);
        return distance;
    }
}
