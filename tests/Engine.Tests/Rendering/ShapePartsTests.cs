/*
 * Checks how primitives expand into unit-mesh parts and how squashing changes them. Bounds does
 * the measuring for the size tests: it expands a primitive, pushes the parts' unit boxes through
 * their matrices and returns the box around the results. Other tests read the part matrices
 * directly, or compare Bounds before and after a squash.
 */
using System.Numerics;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Engine.Tests.Rendering;

public class ShapePartsTests
{
    private static (Vector3 Min, Vector3 Max) Bounds(Primitive p, Vector3 size, Matrix4x4 after)
    {
        // Expand fills the front of the caller's buffer and returns how many parts it wrote, so
        // entries from n on must not be read.
        var parts = new ShapePart[ShapeParts.MaxParts];
        var n = ShapeParts.Expand(p, size, parts);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < n; i++)
            for (var c = 0; c < 8; c++)
            {
                // The three bits of c choose the sign on X, Y and Z; c = 5 gives (0.5, -0.5, 0.5).
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                if (parts[i].Mesh == UnitMesh.Plane) corner.Y = 0;
                // Vectors multiply from the left, so the part's own matrix applies first and the
                // extra one second.
                var w = Vector3.Transform(corner, parts[i].UnitToShape * after);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        return (min, max);
    }

    [Theory]
    [InlineData(Primitive.Cube, 1f, 2f, 3f)]
    [InlineData(Primitive.Sphere, 1f, 1f, 1f)]
    [InlineData(Primitive.Cylinder, 0.5f, 2f, 0.5f)]
    [InlineData(Primitive.Capsule, 1f, 3f, 1f)]
    [InlineData(Primitive.Capsule, 1f, 0.6f, 1f)]
    [InlineData(Primitive.Cone, 1f, 2f, 1f)]
    public void Shapes_fill_their_size_centred_on_the_node(Primitive p, float x, float y, float z)
    {
        // The 0.6 high capsule is shorter than its diameter of 1, so its round ends cannot keep
        // their full height and still fit.
        var (min, max) = Bounds(p, new Vector3(x, y, z), Matrix4x4.Identity);
        AssertNear(new Vector3(-x, -y, -z) / 2, min);
        AssertNear(new Vector3(x, y, z) / 2, max);
    }

    [Fact]
    public void Capsule_ends_stay_round_when_it_is_tall()
    {
        var parts = new ShapePart[ShapeParts.MaxParts];
        var n = ShapeParts.Expand(Primitive.Capsule, new Vector3(1f, 4f, 1f), parts);
        Assert.Equal(3, n);
        var cap = parts[1].UnitToShape;
        // The end spheres keep the diameter on every axis; only the middle stretches.
        Assert.Equal(cap.M11, cap.M22, 5);
        // The middle gets the height left after one diameter: 4 - 1 = 3.
        Assert.Equal(3f, parts[0].UnitToShape.M22, 5);
    }

    [Fact]
    public void Figure_stands_in_its_box_with_a_lighter_head_on_top()
    {
        var (min, max) = Bounds(Primitive.Figure, new Vector3(2f), Matrix4x4.Identity);
        Assert.Equal(-1f, min.Y, 2);
        Assert.Equal(1f, max.Y, 2);
        Assert.InRange(max.X - min.X, 0.8f, 1.4f);
        var parts = new ShapePart[ShapeParts.MaxParts];
        var n = ShapeParts.Expand(Primitive.Figure, Vector3.One, parts);
        // Single also fails the test if no part, or more than one, has the light tint.
        var head = parts.AsSpan(0, n).ToArray().Single(p => p.Tint == PartTint.Light);
        Assert.Equal(UnitMesh.Sphere, head.Mesh);
        // M42 is the Y translation, here the height of the head's centre in a box that reaches
        // from -0.5 to 0.5.
        Assert.True(head.UnitToShape.M42 > 0.35f);
    }

    /// <summary>
    /// Weight 50 loses half of SquashHeightLoss, weights outside 0 to 100 act like the nearer end,
    /// and NaN counts as no squash instead of spreading into the matrix.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(50f, 1f - ShapeParts.SquashHeightLoss / 2)]
    [InlineData(100f, 1f - ShapeParts.SquashHeightLoss)]
    [InlineData(250f, 1f - ShapeParts.SquashHeightLoss)]
    [InlineData(-10f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void Squash_flattens_by_weight_clamped_to_0_100(float weight, float height)
    {
        Assert.Equal(height, ShapeParts.SquashScale(weight).Y, 5);
        Assert.True(ShapeParts.SquashScale(weight).X >= 1f);
    }

    [Fact]
    public void A_squashed_shape_keeps_its_feet_where_they_were()
    {
        var size = new Vector3(1f, 2f, 1f);
        var (min0, _) = Bounds(Primitive.Figure, size, ShapeParts.ShapeToLocal(Vector3.Zero, 0f, size.Y));
        // The box is centred, so its feet are at -1; scaling about the centre would lift them, and
        // the top must come down by the whole loss.
        var (min1, max1) = Bounds(Primitive.Figure, size, ShapeParts.ShapeToLocal(Vector3.Zero, 100f, size.Y));
        Assert.Equal(min0.Y, min1.Y, 3);
        Assert.Equal(min0.Y + size.Y * (1f - ShapeParts.SquashHeightLoss), max1.Y, 2);
    }

    private static void AssertNear(Vector3 want, Vector3 got)
    {
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"want {want}, got {got}");
    }
}
