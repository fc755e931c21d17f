using Loopcatch.Levels.Files;

namespace Game.Tests;

/// <summary>
/// Whether two fighting platforms set out the same layout: the same things, placed alike once the second is moved
/// (every thing shifted by one offset) and, if that matches better, mirrored (x → −x). Both are moved so that their
/// centres of mass coincide; then each thing must pair off with a thing of the same kind of the other within
/// <c>tolerance</c>. A wall counts as its two ends, so a wall turned or lengthened is a different layout.
/// Allowances and an obstacle's own values (blast radius, lift time) are not part of a layout.
/// </summary>
public static class PlatformLayouts
{
    public readonly record struct Thing(string Kind, float X, float Z);

    /// <summary>Less than a figure's width (0.7): a thing moved this little still stands where it stood.</summary>
    public const float Tolerance = 0.5f;

    public static IReadOnlyList<Thing> Of(PlatformDefinition platform)
    {
        var things = platform.Humans.Select(h => new Thing(h.Kind, h.X, h.Z)).ToList();
        foreach (var o in platform.Obstacles)
        {
            if (o.Kind != "Wall")
            {
                things.Add(new Thing(o.Kind, o.X, o.Z));
                continue;
            }
            var yaw = o.Yaw * MathF.PI / 180f;
            var (dx, dz) = (MathF.Cos(yaw) * o.Length / 2f, -MathF.Sin(yaw) * o.Length / 2f);
            things.Add(new Thing("Wall", o.X - dx, o.Z - dz));
            things.Add(new Thing("Wall", o.X + dx, o.Z + dz));
        }
        return things;
    }

    public static bool Same(IReadOnlyList<Thing> a, IReadOnlyList<Thing> b, float tolerance = Tolerance) =>
        SameMoved(a, b, tolerance) || SameMoved(a, [.. b.Select(t => t with { X = -t.X })], tolerance);

    private static bool SameMoved(IReadOnlyList<Thing> a, IReadOnlyList<Thing> b, float tolerance)
    {
        if (a.Count != b.Count) return false;
        if (a.Count == 0) return true;
        var ca = Centred(a);
        var cb = Centred(b);
        foreach (var kind in ca.Select(t => t.Kind).Distinct())
        {
            var pa = ca.Where(t => t.Kind == kind).ToList();
            var pb = cb.Where(t => t.Kind == kind).ToList();
            if (pa.Count != pb.Count || !PairsOff(pa, pb, tolerance)) return false;
        }
        return true;
    }

    private static List<Thing> Centred(IReadOnlyList<Thing> things)
    {
        var x = things.Average(t => t.X);
        var z = things.Average(t => t.Z);
        return [.. things.Select(t => t with { X = t.X - x, Z = t.Z - z })];
    }

    /// <summary>A perfect matching of near pairs (augmenting paths; a platform holds a dozen things at most).</summary>
    private static bool PairsOff(List<Thing> a, List<Thing> b, float tolerance)
    {
        var near = a.Select(p => b.Select(q => MathF.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Z - q.Z) * (p.Z - q.Z)) <= tolerance).ToArray()).ToArray();
        var matchOfB = Enumerable.Repeat(-1, b.Count).ToArray();
        bool Augment(int i, bool[] seen)
        {
            for (var j = 0; j < b.Count; j++)
            {
                if (!near[i][j] || seen[j]) continue;
                seen[j] = true;
                if (matchOfB[j] < 0 || Augment(matchOfB[j], seen))
                {
                    matchOfB[j] = i;
                    return true;
                }
            }
            return false;
        }
        for (var i = 0; i < a.Count; i++)
            if (!Augment(i, new bool[b.Count])) return false;
        return true;
    }
}
