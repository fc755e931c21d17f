using System.Numerics;
using System.Runtime.InteropServices;
using Loopcatch.Engine.MathUtil;

namespace Loopcatch.Studio.Autoplay;

/// <summary>Plane geometry for loops on the ground (x, z): hulls round discs and bands, distances, resampling.</summary>
public static class LoopGeometry
{
    /// <summary>Points on each circle of a disc or band outline, enough that a hull of them hugs the shape.</summary>
    private const int ArcSamples = 32;

    public static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        var t = len2 < 1e-12f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Convex hull, counter-clockwise in (x, z), no point repeated (monotone chain).</summary>
    public static List<Vector2> ConvexHull(List<Vector2> points)
    {
        var hull = new List<Vector2>(points.Count * 2);
        Hull(CollectionsMarshal.AsSpan(points), hull, null);
        return hull;
    }

    // The planner takes hundreds of hulls a frame: the sort works in scratch kept per thread.
    [ThreadStatic] private static ulong[]? _keys;
    [ThreadStatic] private static int[]? _order;
    [ThreadStatic] private static Vector2[]? _samples;
    [ThreadStatic] private static int[]? _sampleOwners;
    [ThreadStatic] private static List<int>? _hullSources;

    private static readonly Vector2[] Circle = MakeCircle();

    private static Vector2[] MakeCircle()
    {
        var c = new Vector2[ArcSamples];
        for (var k = 0; k < ArcSamples; k++)
        {
            var a = 2f * MathF.PI * k / ArcSamples;
            c[k] = new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return c;
    }

    /// <summary>A point's place in the hull's order, by x, then z, as one number: equal points (0 and -0 alike) get
    /// equal keys, as they compare equal.</summary>
    private static ulong SortKey(Vector2 p) => ((ulong)Ordered(p.X) << 32) | Ordered(p.Y);

    private static uint Ordered(float f)
    {
        if (float.IsNaN(f)) return 0;
        var bits = (uint)BitConverter.SingleToInt32Bits(f);
        if ((bits & 0x7FFF_FFFFu) == 0) bits = 0;
        return (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
    }

    private static T[] Scratch<T>(ref T[]? buffer, int length) =>
        buffer is { } b && b.Length >= length ? b : buffer = new T[Math.Max(length, 2 * (buffer?.Length ?? 64))];

    private readonly record struct Sample(Vector2 Point, int Index);

    /// <summary>The hull of <paramref name="points"/> into <paramref name="hull"/>; <paramref name="sources"/>, when
    /// given, gets the index of the first of the points each hull point is.</summary>
    private static void Hull(ReadOnlySpan<Vector2> points, List<Vector2> hull, List<int>? sources)
    {
        hull.Clear();
        sources?.Clear();
        var n = points.Length;
        var keys = Scratch(ref _keys, n);
        var order = Scratch(ref _order, n);
        for (var i = 0; i < n; i++)
        {
            keys[i] = SortKey(points[i]);
            order[i] = i;
        }
        keys.AsSpan(0, n).Sort(order.AsSpan(0, n));
        // One of each run of equal points: the first given, as the points stood.
        var unique = 0;
        for (var i = 0; i < n;)
        {
            var first = order[i];
            var j = i + 1;
            for (; j < n && keys[j] == keys[i]; j++) first = Math.Min(first, order[j]);
            order[unique++] = first;
            i = j;
        }
        if (unique < 3)
        {
            for (var i = 0; i < unique; i++) Add(hull, sources, new Sample(points[order[i]], order[i]));
            return;
        }
        for (var i = 0; i < unique; i++) Push(hull, sources, new Sample(points[order[i]], order[i]), 2);
        var lower = hull.Count + 1;
        for (var i = unique - 2; i >= 0; i--) Push(hull, sources, new Sample(points[order[i]], order[i]), lower);
        hull.RemoveAt(hull.Count - 1);
        sources?.RemoveAt(sources.Count - 1);
    }

    private static void Push(List<Vector2> hull, List<int>? sources, Sample s, int keep)
    {
        while (hull.Count >= keep && Cross(hull[^2], hull[^1], s.Point) <= 0f)
        {
            hull.RemoveAt(hull.Count - 1);
            sources?.RemoveAt(sources.Count - 1);
        }
        Add(hull, sources, s);
    }

    private static void Add(List<Vector2> hull, List<int>? sources, Sample s)
    {
        hull.Add(s.Point);
        sources?.Add(s.Index);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);

    /// <summary>The convex outline round <paramref name="shapes"/>, each grown by <paramref name="grow"/>.</summary>
    public static List<Vector2> HullAround(IEnumerable<SeenThing> shapes, float grow) => HullAround(shapes.ToList(), grow, null);

    /// <summary>As <see cref="HullAround(IEnumerable{SeenThing}, float)"/>; <paramref name="arcs"/> gets, per shape, how
    /// far round it the outline runs (radians): where the outline bends round a shape, a rope laid on it presses it.</summary>
    public static List<Vector2> HullAround(IReadOnlyList<SeenThing> shapes, float grow, float[]? arcs)
    {
        if (arcs is not null) return SampledHull(shapes, grow, arcs);
        // The planner asks again and again for the outline round the same things, in another order; the outline is
        // the hull of the set of sampled points, which does not depend on the order as long as no sample is a -0
        // (two points that compare equal are then the same bits).
        if (!HullKey.TryMake(shapes, grow, out var key)) return SampledHull(shapes, grow, null);
        var known = _knownHulls ??= new Dictionary<HullKey, Vector2[]>();
        if (known.TryGetValue(key, out var hull)) return new List<Vector2>(hull);
        var made = SampledHull(shapes, grow, null);
        if (known.Count >= MaxKnownHulls) known.Clear();
        known[key] = made.ToArray();
        return made;
    }

    private const int MaxKnownHulls = 4096;

    [ThreadStatic] private static Dictionary<HullKey, Vector2[]>? _knownHulls;

    /// <summary>What an outline is made from: the things' places and sizes, in a fixed order, and the growth.</summary>
    private sealed class HullKey : IEquatable<HullKey>
    {
        private readonly int[] _bits;
        private readonly int _hash;

        private HullKey(int[] bits)
        {
            _bits = bits;
            var h = new HashCode();
            foreach (var b in bits) h.Add(b);
            _hash = h.ToHashCode();
        }

        /// <summary>False when a sample could come out as -0 or not finite (then the order could matter).</summary>
        public static bool TryMake(IReadOnlyList<SeenThing> shapes, float grow, out HullKey key)
        {
            key = null!;
            var n = shapes.Count;
            var bits = new int[1 + 5 * n];
            bits[0] = BitConverter.SingleToInt32Bits(grow);
            var things = new (int, int, int, int, int)[n];
            for (var i = 0; i < n; i++)
            {
                var s = shapes[i];
                var r = s.Radius + grow;
                if (!(r >= 1e-6f && r < 1e30f) || !Plain(s.A.X) || !Plain(s.A.Y) || !Plain(s.B.X) || !Plain(s.B.Y)) return false;
                things[i] = (Bits(s.A.X), Bits(s.A.Y), Bits(s.B.X), Bits(s.B.Y), Bits(s.Radius));
            }
            Array.Sort(things);
            for (var i = 0; i < n; i++)
                (bits[1 + 5 * i], bits[2 + 5 * i], bits[3 + 5 * i], bits[4 + 5 * i], bits[5 + 5 * i]) = things[i];
            key = new HullKey(bits);
            return true;
        }

        private static int Bits(float f) => BitConverter.SingleToInt32Bits(f);

        private static bool Plain(float f) => MathF.Abs(f) < 1e30f && Bits(f) != int.MinValue;

        public bool Equals(HullKey? other) => other is not null && _hash == other._hash && _bits.AsSpan().SequenceEqual(other._bits);

        public override bool Equals(object? obj) => Equals(obj as HullKey);

        public override int GetHashCode() => _hash;
    }

    private static List<Vector2> SampledHull(IReadOnlyList<SeenThing> shapes, float grow, float[]? arcs)
    {
        var most = shapes.Count * ArcSamples * 2;
        var pts = Scratch(ref _samples, most);
        var owners = Scratch(ref _sampleOwners, most);
        var n = 0;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var r = s.Radius + grow;
            for (var k = 0; k < ArcSamples; k++)
            {
                var d = Circle[k] * r;
                owners[n] = i;
                pts[n++] = s.A + d;
                if (s.B == s.A) continue;
                owners[n] = i;
                pts[n++] = s.B + d;
            }
        }
        var hull = new List<Vector2>(n * 2);
        if (arcs is null)
        {
            Hull(pts.AsSpan(0, n), hull, null);
            return hull;
        }
        var sources = _hullSources ??= new List<int>();
        Hull(pts.AsSpan(0, n), hull, sources);
        Array.Clear(arcs);
        // Each hull point stands for one sample step of the shape it was first sampled from.
        foreach (var source in sources) arcs[owners[source]] += 2f * MathF.PI / ArcSamples;
        return hull;
    }

    public static float Perimeter(IReadOnlyList<Vector2> poly)
    {
        var sum = 0f;
        for (var i = 0; i < poly.Count; i++) sum += Vector2.Distance(poly[i], poly[(i + 1) % poly.Count]);
        return sum;
    }

    /// <summary>Whether <paramref name="p"/> lies inside the closed polygon (even-odd rule).</summary>
    public static bool Contains(IReadOnlyList<Vector2> poly, Vector2 p) => Polygon.Contains(poly, p);

    /// <summary>Distance from <paramref name="p"/> to the polygon's outline.</summary>
    public static float OutlineDistance(IReadOnlyList<Vector2> poly, Vector2 p)
    {
        var best = float.MaxValue;
        for (var i = 0; i < poly.Count; i++) best = MathF.Min(best, SegmentDistance(p, poly[i], poly[(i + 1) % poly.Count]));
        return best;
    }

    /// <summary>Floor between a thing's edge and the polygon's outline (negative where they cross).</summary>
    public static float OutlineGap(IReadOnlyList<Vector2> poly, SeenThing t)
    {
        if (t.A == t.B) return OutlineDistance(poly, t.A) - t.Radius;
        var best = float.MaxValue;
        for (var i = 0; i < poly.Count; i++)
            best = MathF.Min(best, SegmentsDistance(poly[i], poly[(i + 1) % poly.Count], t.A, t.B));
        return best - t.Radius;
    }

    private static float SegmentsDistance(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        if (Cross(a, b, c) * Cross(a, b, d) < 0f && Cross(c, d, a) * Cross(c, d, b) < 0f) return 0f;
        return MathF.Min(MathF.Min(SegmentDistance(a, c, d), SegmentDistance(b, c, d)), MathF.Min(SegmentDistance(c, a, b), SegmentDistance(d, a, b)));
    }

    /// <summary>Points along the closed polygon about <paramref name="spacing"/> apart, from vertex 0 round to just short of it.</summary>
    public static void Resample(IReadOnlyList<Vector2> poly, float spacing, List<Vector2> into)
    {
        into.Clear();
        var perimeter = Perimeter(poly);
        var steps = Math.Max(8, (int)MathF.Ceiling(perimeter / spacing));
        var step = perimeter / steps;
        var edge = 0;
        var along = 0f;
        var edgeLength = Vector2.Distance(poly[0], poly[1 % poly.Count]);
        for (var k = 0; k < steps; k++)
        {
            var want = k * step;
            while (along + edgeLength < want && edge < poly.Count - 1)
            {
                along += edgeLength;
                edge++;
                edgeLength = Vector2.Distance(poly[edge], poly[(edge + 1) % poly.Count]);
            }
            var t = edgeLength < 1e-6f ? 0f : Math.Clamp((want - along) / edgeLength, 0f, 1f);
            into.Add(Vector2.Lerp(poly[edge], poly[(edge + 1) % poly.Count], t));
        }
    }

    /// <summary>
    /// <paramref name="outer"/> with the part inside the convex <paramref name="notch"/> cut away, both counter-clockwise:
    /// a loop with a dent in it. Null unless the notch cuts in across the outline exactly once (no dent, or a cut in two).
    /// </summary>
    public static List<Vector2>? Subtract(IReadOnlyList<Vector2> outer, IReadOnlyList<Vector2> notch)
    {
        const float step = 0.1f;
        var a = new List<Vector2>();
        Resample(outer, step, a);
        var n = a.Count;
        var cut = a.Select(p => Contains(notch, p)).ToArray();
        var starts = 0;
        var first = -1;
        for (var i = 0; i < n; i++)
            if (cut[i] && !cut[(i - 1 + n) % n])
            {
                starts++;
                first = i;
            }
        if (starts != 1) return null;
        var last = first;
        while (cut[(last + 1) % n]) last = (last + 1) % n;
        // Along the outline from where it leaves the notch to where it enters it...
        var result = new List<Vector2>();
        for (var i = (last + 1) % n; i != first; i = (i + 1) % n) result.Add(a[i]);
        var enter = result[^1];
        var leave = result[0];
        // ...then back along the notch's edge, clockwise, where it lies inside the outline.
        var b = new List<Vector2>();
        Resample(notch, step, b);
        b.Reverse();
        var from = Nearest(b, enter);
        var to = Nearest(b, leave);
        for (var i = from; i != to; i = (i + 1) % b.Count)
            if (Contains(outer, b[i])) result.Add(b[i]);
        return result.Count >= 8 ? result : null;
    }

    private static int Nearest(List<Vector2> pts, Vector2 p)
    {
        var best = 0;
        for (var i = 1; i < pts.Count; i++)
            if (Vector2.DistanceSquared(pts[i], p) < Vector2.DistanceSquared(pts[best], p)) best = i;
        return best;
    }
}
