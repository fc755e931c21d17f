/*
 * Checks the geometry of loop outlines: convex hulls, outlines kept at a margin round discs and
 * bands, and points resampled along them. HullAround turns shapes and a margin into a closed list
 * of points, the last joining the first, which Perimeter, OutlineDistance and OutlineGap then
 * measure. Most comparisons allow a small range, because curves are made of straight pieces and
 * floats round.
 */
using System.Numerics;
using Loopcatch.Studio.Autoplay;

namespace Game.Tests;

public sealed class LoopGeometryTests
{
    [Theory]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(20)]
    public void The_hull_holds_every_point_and_is_counter_clockwise(int n)
    {
        var rng = new Random(n);
        var pts = Enumerable.Range(0, n).Select(_ => new Vector2(rng.NextSingle() * 10, rng.NextSingle() * 10)).ToList();
        var hull = LoopGeometry.ConvexHull(pts);
        // A point that is itself a hull corner lies on the outline, where Contains may say no, so
        // a tiny distance counts as held.
        Assert.All(pts, p => Assert.True(LoopGeometry.Contains(hull, p) || LoopGeometry.OutlineDistance(hull, p) < 1e-4f));
        // The shoelace sum gives twice the signed area, positive only when the corners run
        // counter-clockwise.
        var area = 0f;
        for (var i = 0; i < hull.Count; i++) area += hull[i].X * hull[(i + 1) % hull.Count].Y - hull[(i + 1) % hull.Count].X * hull[i].Y;
        Assert.True(area > 0f);
    }

    [Fact]
    public void The_outline_round_a_disc_keeps_the_margin_and_a_band_is_held_end_to_end()
    {
        var disc = SeenThing.Round(SeenKind.Enemy, new Vector2(1, 2), 0.35f);
        var outline = LoopGeometry.HullAround([disc], 1f);
        Assert.All(outline, p => Assert.InRange(Vector2.Distance(p, disc.Centre), 1.34f, 1.36f));
        var wall = new SeenThing(SeenKind.Wall, new Vector2(-2, 0), new Vector2(2, 0), 0.2f);
        var band = LoopGeometry.HullAround([wall], 0.5f);
        // Two straight sides of 4 plus a full circle of radius 0.2 + 0.5 = 0.7 make about 12.4.
        // The range is wider below, since chords are shorter than their arc.
        Assert.InRange(LoopGeometry.Perimeter(band), 2 * 4f + 2 * MathF.PI * 0.7f - 0.05f, 2 * 4f + 2 * MathF.PI * 0.7f + 0.01f);
        Assert.InRange(LoopGeometry.OutlineGap(band, wall), 0.49f, 0.51f);
    }

    [Fact]
    public void Resampled_points_follow_the_outline_evenly_and_stop_short_of_the_start()
    {
        List<Vector2> square = [new(0, 0), new(4, 0), new(4, 4), new(0, 4)];
        var pts = new List<Vector2>();
        LoopGeometry.Resample(square, 0.3f, pts);
        Assert.Equal(new Vector2(0, 0), pts[0]);
        Assert.All(pts, p => Assert.True(LoopGeometry.OutlineDistance(square, p) < 1e-4f));
        // A step over a corner is measured straight across and can shrink to about 0.3 / √2 =
        // 0.21, hence the lower limit.
        for (var i = 1; i < pts.Count; i++) Assert.InRange(Vector2.Distance(pts[i - 1], pts[i]), 0.2f, 0.31f);
        // The start is not repeated at the end, which would make this distance 0.
        Assert.InRange(Vector2.Distance(pts[^1], pts[0]), 0.2f, 0.31f);
    }

    [Fact]
    public void Points_given_more_than_once_are_in_the_hull_once_from_the_lowest_corner_round()
    {
        // Holds repeated corners, an inner point and a negative zero, which equals 0 but has other
        // bits.
        List<Vector2> pts = [new(4, 4), new(0, 0), new(2, 1), new(4, 0), new(0, 4), new(4, 4), new(-0f, 0), new(4, 0), new(0, 4)];
        Assert.Equal([new(0, 0), new(4, 0), new(4, 4), new(0, 4)], LoopGeometry.ConvexHull(pts));
        Assert.Equal([new(1, 1)], LoopGeometry.ConvexHull([new(1, 1), new(1, 1)]));
    }

    [Fact]
    public void Where_two_shapes_share_the_outline_the_first_of_them_is_bent_round()
    {
        var disc = SeenThing.Round(SeenKind.Enemy, new Vector2(1, 2), 0.35f);
        var arcs = new float[3];
        // The second disc ties with the first and the third lies inside both, so the whole turn of
        // 2π is credited to index 0.
        LoopGeometry.HullAround([disc, disc, SeenThing.Round(SeenKind.Enemy, new Vector2(1, 2), 0.2f)], 0.5f, arcs);
        Assert.Equal(2f * MathF.PI, arcs[0], 3);
        Assert.Equal([0f, 0f], arcs[1..]);
    }

    [Fact]
    public void An_outline_asked_for_again_in_another_order_or_with_another_margin_is_the_one_for_that_ask()
    {
        var a = SeenThing.Round(SeenKind.Enemy, new Vector2(1, 2), 0.35f);
        var b = new SeenThing(SeenKind.Wall, new Vector2(-2, 0), new Vector2(2, 0), 0.2f);
        var c = SeenThing.Round(SeenKind.Enemy, new Vector2(0, -3), 0.35f);
        var first = LoopGeometry.HullAround([a, b, c], 0.8f, null);
        Assert.Equal(first, LoopGeometry.HullAround([c, a, b], 0.8f, null));
        // Emptying the returned list must not affect the next answer for the same shapes.
        first.Clear();
        var again = LoopGeometry.HullAround([b, c, a], 0.8f, null);
        Assert.NotEmpty(again);
        var wider = LoopGeometry.HullAround([a, b, c], 1.1f, null);
        // Widening a convex outline by d adds 2πd to its length, here d = 1.1 - 0.8 = 0.3.
        Assert.Equal(LoopGeometry.Perimeter(again) + 2f * MathF.PI * 0.3f, LoopGeometry.Perimeter(wider), 1);
        Assert.NotEqual(again, LoopGeometry.HullAround([a, b], 0.8f, null));
    }
}
