using System.Numerics;

namespace Loopcatch.Studio.Autoplay;

/// <summary>
/// How the built-in player's finger follows a planned outline. Seed 0 draws it exactly, from its right-most point,
/// counter-clockwise; any other seed starts somewhere else along it, may go the other way round and wobbles a little
/// either side, so that a level is not won only by one exact stroke. A stroke depends only on the seed and on which
/// loop of which platform of which level it is, so a level is drawn alike wherever it comes in a run.
/// </summary>
public sealed class StrokeStyle
{
    /// <summary>Most the finger strays either side of the outline, world units; the planner keeps this much spare.</summary>
    public const float Wobble = 0.1f;

    public StrokeStyle(int seed) => Seed = seed;

    public int Seed { get; }

    /// <summary>Finger points along <paramref name="outline"/> about <paramref name="spacing"/> apart, stopping one step
    /// short of the start (the drawer closes the loop itself). <paramref name="level"/>, <paramref name="platform"/>
    /// and <paramref name="loop"/> say which stroke this is.</summary>
    public void Trace(IReadOnlyList<Vector2> outline, float spacing, List<Vector2> into, int level = 0, int platform = 0, int loop = 0)
    {
        LoopGeometry.Resample(outline, spacing, into);
        if (Seed == 0 || into.Count < 3) return;
        // A fixed mix (not HashCode, which differs from run to run).
        var random = new Random(unchecked(Seed * 1_000_003 + level * 7919 + platform * 131 + loop));
        var n = into.Count;
        var start = random.Next(n);
        var reverse = random.Next(2) == 1;
        var ordered = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var k = reverse ? (start - i + n) % n : (start + i) % n;
            ordered[i] = into[k];
        }
        // Whole waves round the loop, so the stroke ends where it began.
        int f1 = 2 + random.Next(2), f2 = 5 + random.Next(3);
        float p1 = random.NextSingle() * MathF.Tau, p2 = random.NextSingle() * MathF.Tau;
        for (var i = 0; i < n; i++)
        {
            var along = ordered[(i + 1) % n] - ordered[(i - 1 + n) % n];
            var normal = along.LengthSquared() < 1e-10f ? Vector2.Zero : Vector2.Normalize(new Vector2(-along.Y, along.X));
            var t = MathF.Tau * i / n;
            var w = Wobble * (0.6f * MathF.Sin(f1 * t + p1) + 0.4f * MathF.Sin(f2 * t + p2));
            into[i] = ordered[i] + normal * w;
        }
    }
}
