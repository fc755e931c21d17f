using System.Numerics;

namespace Autoplay;

/// <summary>
/// How the built-in player's finger follows a planned outline. Seed 0 draws it exactly, from its right-most point,
/// counter-clockwise; any other seed starts somewhere else along it, may go the other way round and wobbles a little
/// either side, so that a level is not won only by one exact stroke. The same seed always draws the same strokes.
/// </summary>
public sealed class StrokeStyle
{
    /// <summary>Most the finger strays either side of the outline, world units; the planner keeps this much spare.</summary>
    public const float Wobble = 0.1f;

    private readonly Random? _random;

    public StrokeStyle(int seed)
    {
        Seed = seed;
        _random = seed == 0 ? null : new Random(seed);
    }

    public int Seed { get; }

    /// <summary>Finger points along <paramref name="outline"/> about <paramref name="spacing"/> apart, stopping one step
    /// short of the start (the drawer closes the loop itself).</summary>
    public void Trace(IReadOnlyList<Vector2> outline, float spacing, List<Vector2> into)
    {
        LoopGeometry.Resample(outline, spacing, into);
        if (_random is null || into.Count < 3) return;
        var n = into.Count;
        var start = _random.Next(n);
        var reverse = _random.Next(2) == 1;
        var ordered = new Vector2[n];
        for (var i = 0; i < n; i++)
        {
            var k = reverse ? (start - i + n) % n : (start + i) % n;
            ordered[i] = into[k];
        }
        // Whole waves round the loop, so the stroke ends where it began.
        int f1 = 2 + _random.Next(2), f2 = 5 + _random.Next(3);
        float p1 = _random.NextSingle() * MathF.Tau, p2 = _random.NextSingle() * MathF.Tau;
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
