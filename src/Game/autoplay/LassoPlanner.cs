using System.Numerics;

namespace Autoplay;

/// <summary>A loop to draw: a circle on the ground plane (x, z).</summary>
public readonly record struct PlannedLoop(Vector2 Centre, float Radius)
{
    public float Perimeter => 2f * MathF.PI * Radius;

    /// <summary>Points along the circle, about <paramref name="spacing"/> apart, starting at angle 0 and stopping
    /// one step short of the start (the drawer closes the loop itself).</summary>
    public void Sample(float spacing, List<Vector2> into)
    {
        var steps = Math.Max(8, (int)MathF.Ceiling(Perimeter / spacing));
        for (var i = 0; i < steps; i++)
        {
            var a = 2f * MathF.PI * i / steps;
            into.Add(Centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius);
        }
    }
}

/// <summary>
/// Plans the fewest circles that hold every target and keep every point to avoid outside:
/// targets are grouped while there are more groups than ropes, merging the pair whose common circle
/// is smallest and still clear of the points to avoid and short enough for one rope.
/// </summary>
public static class LassoPlanner
{
    /// <param name="catchPoints">Ground positions that must be inside a loop (enemies, obstacles to set off).</param>
    /// <param name="avoidPoints">Ground positions that must stay outside every loop (hostages).</param>
    /// <param name="maxLoops">Ropes available.</param>
    /// <param name="maxPerimeter">Longest loop one rope can be drawn as.</param>
    /// <param name="margin">Clearance between a caught point and its loop.</param>
    /// <param name="avoidClearance">Clearance between a loop and a point to avoid.</param>
    /// <returns>False when no plan fits; <paramref name="loops"/> then holds the best partial plan.</returns>
    public static bool TryPlan(IReadOnlyList<Vector2> catchPoints, IReadOnlyList<Vector2> avoidPoints, int maxLoops,
        float maxPerimeter, float margin, float avoidClearance, List<PlannedLoop> loops)
    {
        loops.Clear();
        if (catchPoints.Count == 0) return true;
        var groups = catchPoints.Select(p => new List<Vector2> { p }).ToList();
        var maxRadius = maxPerimeter / (2f * MathF.PI);

        while (groups.Count > maxLoops)
        {
            int bi = -1, bj = -1;
            var best = float.MaxValue;
            for (var i = 0; i < groups.Count; i++)
                for (var j = i + 1; j < groups.Count; j++)
                {
                    var merged = groups[i].Concat(groups[j]).ToList();
                    var (c, r) = EnclosingCircle(merged);
                    var radius = r + margin;
                    if (radius > maxRadius || !Clear(c, radius, avoidPoints, avoidClearance)) continue;
                    if (radius < best) { best = radius; bi = i; bj = j; }
                }
            if (bi < 0) break;
            groups[bi].AddRange(groups[bj]);
            groups.RemoveAt(bj);
        }

        var ok = groups.Count <= maxLoops;
        foreach (var g in groups)
        {
            var (c, r) = EnclosingCircle(g);
            var radius = Math.Min(r + margin, maxRadius);
            // Near a point to avoid, draw tighter if the targets still fit inside.
            var nearest = avoidPoints.Count == 0 ? float.MaxValue : avoidPoints.Min(a => Vector2.Distance(a, c));
            if (nearest - avoidClearance < radius) radius = Math.Max(r + 0.35f, nearest - avoidClearance);
            if (radius < r + 0.3f || !Clear(c, radius, avoidPoints, avoidClearance * 0.5f)) ok = false;
            if (r + 0.3f > maxRadius) ok = false;
            loops.Add(new PlannedLoop(c, radius));
        }
        return ok;
    }

    private static bool Clear(Vector2 c, float radius, IReadOnlyList<Vector2> avoid, float clearance)
    {
        foreach (var a in avoid)
            if (Vector2.Distance(a, c) < radius + clearance) return false;
        return true;
    }

    /// <summary>Smallest circle holding every point (exact for the handful of points a platform has).</summary>
    public static (Vector2 Centre, float Radius) EnclosingCircle(IReadOnlyList<Vector2> pts)
    {
        if (pts.Count == 1) return (pts[0], 0f);
        var best = (Centre: Vector2.Zero, Radius: float.MaxValue);
        for (var i = 0; i < pts.Count; i++)
            for (var j = i + 1; j < pts.Count; j++)
            {
                var c = (pts[i] + pts[j]) / 2f;
                var r = Vector2.Distance(pts[i], c);
                if (r < best.Radius && Holds(pts, c, r)) best = (c, r);
                for (var k = j + 1; k < pts.Count; k++)
                {
                    if (!Circumcircle(pts[i], pts[j], pts[k], out var cc, out var cr)) continue;
                    if (cr < best.Radius && Holds(pts, cc, cr)) best = (cc, cr);
                }
            }
        return best;
    }

    private static bool Holds(IReadOnlyList<Vector2> pts, Vector2 c, float r)
    {
        foreach (var p in pts)
            if (Vector2.Distance(p, c) > r + 1e-4f) return false;
        return true;
    }

    private static bool Circumcircle(Vector2 a, Vector2 b, Vector2 c, out Vector2 centre, out float radius)
    {
        var d = 2f * (a.X * (b.Y - c.Y) + b.X * (c.Y - a.Y) + c.X * (a.Y - b.Y));
        if (MathF.Abs(d) < 1e-6f) { centre = default; radius = 0; return false; }
        var a2 = a.LengthSquared();
        var b2 = b.LengthSquared();
        var c2 = c.LengthSquared();
        centre = new Vector2(
            (a2 * (b.Y - c.Y) + b2 * (c.Y - a.Y) + c2 * (a.Y - b.Y)) / d,
            (a2 * (c.X - b.X) + b2 * (a.X - c.X) + c2 * (b.X - a.X)) / d);
        radius = Vector2.Distance(centre, a);
        return true;
    }
}
