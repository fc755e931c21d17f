using System.Numerics;

namespace Loopcatch.Studio.Autoplay;

/// <summary>
/// Where a loop ends up once its rope has pulled tight: the drawn outline shortened as far as the things standing in
/// its way let it (held figures and every obstacle block it; hostages do not, since a rope shoves them aside).
/// A loop that bends round an obstacle outside it keeps that bend: the obstacle holds the rope off whatever is behind it.
/// </summary>
public static class TautRope
{
    /// <summary>Radius of the rope's particles.</summary>
    public const float RopeRadius = 0.25f;
    private const float Spacing = 0.4f;
    private const int Rounds = 1500;

    public static List<Vector2> Tighten(IReadOnlyList<Vector2> outline, IReadOnlyList<SeenThing> blockers)
    {
        var p = new List<Vector2>();
        LoopGeometry.Resample(outline, Spacing, p);
        var q = new List<Vector2>(p.Count);
        for (var round = 0; round < Rounds; round++)
        {
            q.Clear();
            var n = p.Count;
            for (var i = 0; i < n; i++)
            {
                var prev = p[(i - 1 + n) % n];
                var next = p[(i + 1) % n];
                var x = p[i] + 0.5f * ((prev + next) * 0.5f - p[i]);
                foreach (var b in blockers) x = PushOut(x, b);
                q.Add(x);
            }
            (p, q) = (q, p);
            // Keep the points evenly spread as the loop shortens, and never fewer than a handful.
            if (round % 20 == 19)
            {
                var length = LoopGeometry.Perimeter(p);
                var keep = new List<Vector2>(p);
                LoopGeometry.Resample(keep, MathF.Max(0.1f, MathF.Min(Spacing, length / 12f)), p);
            }
        }
        return p;
    }

    private static Vector2 PushOut(Vector2 x, SeenThing b)
    {
        var ab = b.B - b.A;
        var len2 = ab.LengthSquared();
        var t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(x - b.A, ab) / len2, 0f, 1f);
        var c = b.A + ab * t;
        var d = x - c;
        var dist = d.Length();
        var reach = b.Radius + RopeRadius;
        if (dist >= reach || dist < 1e-6f) return x;
        return c + d / dist * reach;
    }

    /// <summary>How far the taut rope turns round <paramref name="thing"/> (radians): where it bends, it presses.</summary>
    public static float BendRound(IReadOnlyList<Vector2> taut, SeenThing thing)
    {
        var n = taut.Count;
        var sum = 0f;
        for (var i = 0; i < n; i++)
        {
            if (thing.SurfaceDistance(taut[i]) > RopeRadius + 0.12f) continue;
            var a = taut[i] - taut[(i - 1 + n) % n];
            var b = taut[(i + 1) % n] - taut[i];
            if (a.LengthSquared() < 1e-10f || b.LengthSquared() < 1e-10f) continue;
            var turn = MathF.Atan2(a.X * b.Y - a.Y * b.X, Vector2.Dot(a, b));
            sum += MathF.Abs(turn);
        }
        return sum;
    }
}
