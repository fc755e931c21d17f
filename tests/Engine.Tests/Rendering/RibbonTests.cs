/*
 * Checks the sideways offset that turns a line's joint into the edge of a ribbon. Each test passes
 * a short point list with a half width of 0.1 and a view direction along Y, then measures the
 * returned vector. The cases run from a straight line through a right angle and a hairpin to a
 * closed loop.
 */
using System.Numerics;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Engine.Tests.Rendering;

public class RibbonTests
{
    private static readonly Vector3 Up = Vector3.UnitY;

    [Fact]
    public void Straight_line_seen_from_above_is_offset_sideways_by_half_its_width()
    {
        Vector3[] pts = [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0)];
        for (var i = 0; i < pts.Length; i++)
        {
            // The end points have a single neighbour, yet must get the same offset as the middle
            // one.
            var o = Ribbon.JointOffset(pts, i, false, 0.1f, Up);
            Assert.Equal(0.1f, o.Length(), 5);
            Assert.Equal(0f, Vector3.Dot(o, Vector3.UnitX), 5);
            Assert.Equal(0f, Vector3.Dot(o, Up), 5);
        }
    }

    [Fact]
    public void A_right_angle_is_mitred_so_both_edges_keep_the_width()
    {
        Vector3[] pts = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 1)];
        // The offset runs diagonally, 0.1 along X and 0.1 along Z, so it is about 0.141 long.
        var o = Ribbon.JointOffset(pts, 1, false, 0.1f, Up);
        Assert.Equal(0.1f * MathF.Sqrt(2f), o.Length(), 4);
        // Distance from the corner offset to each segment's line equals the half width.
        Assert.Equal(0.1f, MathF.Abs(o.Z), 4);
        Assert.Equal(0.1f, MathF.Abs(o.X), 4);
    }

    [Theory]
    [InlineData(Ribbon.MiterLimit)]
    [InlineData(1.15f)] // a rope folded on itself
    public void A_hairpin_is_clipped_at_the_miter_limit(float limit)
    {
        // The line turns back almost on itself, where an unclipped mitre would grow far beyond the
        // width.
        Vector3[] pts = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 0.01f)];
        var o = Ribbon.JointOffset(pts, 1, false, 0.1f, Up, limit);
        Assert.True(o.Length() <= 0.1f * limit + 1e-5f);
        Assert.True(o.Length() >= 0.1f - 1e-5f); // never thinner than the line
    }

    [Fact]
    public void Loop_joins_its_ends_and_repeated_points_do_not_make_nan()
    {
        // Points 1 and 2 coincide, so the segment between them has no direction to normalise.
        Vector3[] pts = [new(0, 0, 0), new(1, 0, 0), new(1, 0, 0), new(1, 0, 1), new(0, 0, 1)];
        for (var i = 0; i < pts.Length; i++)
        {
            var o = Ribbon.JointOffset(pts, i, true, 0.1f, Up);
            Assert.True(float.IsFinite(o.X) && float.IsFinite(o.Z), $"point {i}: {o}");
            Assert.True(o.Length() >= 0.1f - 1e-5f, $"point {i}: {o}");
        }
        // The first point of a loop is a corner between the last and second points.
        Assert.Equal(0.1f * MathF.Sqrt(2f), Ribbon.JointOffset(pts, 0, true, 0.1f, Up).Length(), 4);
    }
}
