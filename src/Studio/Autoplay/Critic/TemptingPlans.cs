using System.Globalization;
using System.Numerics;

namespace Loopcatch.Studio.Autoplay.Critic;

/// <summary>The wrong answers a player is tempted by, as a level's "lessons" name them.</summary>
public enum TemptingPlanKind { LoopAllEnemies, LoopEverything, FigureEight, OneRopeFewer, RoundShelter, RoundShip }

/// <summary>One way to play a tempting plan on a platform: the loops to draw, or why it cannot be drawn.</summary>
public sealed record TemptingWay(TemptingPlanKind Kind, string Label, LoopPlan? Plan, string? CannotDraw)
{
    /// <summary>Lassos the way draws.</summary>
    public int Ropes => Plan?.Loops.Count ?? 0;
}

/// <summary>The ways a tempting plan can be tried on a platform; none, with the reason, where it does not apply.</summary>
public sealed record TemptingPlanSet(TemptingPlanKind Kind, IReadOnlyList<TemptingWay> Ways, string? NotApplicable);

/// <summary>
/// Builds the tempting plans for one platform from what it shows (the built-in player's sight) and the plan the
/// built-in player found: a loop round every enemy, a loop round everything, a figure-eight holding what two of the
/// planned loops hold, the best plan with one rope fewer, a loop round each cage, pocket or wall group with what it
/// shelters, and a loop round each ship with the enemies next to it. Where a plan's loop leaves enemies out, the
/// planner's best loops for them fill the ropes left, so that the plan loses only by the loop it is about.
/// </summary>
public static class TemptingPlans
{
    /// <summary>Walls and poles this close (floor between them) stand together as one shelter.</summary>
    public const float ShelterGap = 3f;
    /// <summary>Clearances tried between what a tempting loop holds and its line, widest first: a player drawing one
    /// keeps it as wide as they can while keeping hostages outside the line.</summary>
    public static readonly float[] Margins = [.. LassoPlanner.Margins, 0.55f, 0.45f];
    /// <summary>Enemies this close to a ship's edge stand next to it.</summary>
    public const float NextToShip = 2f;
    /// <summary>Longest stroke one lasso's markers can hold. A player tempted by a plan does not keep the built-in
    /// player's spare, so anything up to this is played and the drawer decides; beyond it the stroke is refused.</summary>
    public const float MaxStrokeLength = (Core.Gameplay.CreatLineRenderRope.MaxNumPrimitives - 1) * Core.Gameplay.CreatLineRenderRope.DistanceBetweenPrimitives;

    public static string Name(TemptingPlanKind kind)
    {
        var s = kind.ToString();
        return char.ToLowerInvariant(s[0]) + s[1..];
    }

    public static TemptingPlanKind? Parse(string name) =>
        Enum.GetValues<TemptingPlanKind>().Select(k => (TemptingPlanKind?)k).FirstOrDefault(k => Name(k!.Value) == name);

    /// <summary>Every tempting plan for a platform showing <paramref name="seen"/> with <paramref name="ropes"/> ropes,
    /// where the built-in player planned <paramref name="intended"/>.</summary>
    public static IReadOnlyList<TemptingPlanSet> For(IReadOnlyList<SeenThing> seen, int ropes, DrawArea area, LoopPlan intended)
    {
        var enemies = Indices(seen, t => t.Kind == SeenKind.Enemy);
        var all = new List<TemptingPlanSet>
        {
            Single(TemptingPlanKind.LoopAllEnemies, seen, enemies, area, "round every enemy"),
            Single(TemptingPlanKind.LoopEverything, seen, Indices(seen, _ => true), area, "round everything"),
            FigureEights(seen, ropes, area, intended),
            OneRopeFewer(seen, ropes, area),
            Shelters(seen, ropes, area),
            Ships(seen, ropes, area),
        };
        return all;
    }

    private static List<int> Indices(IReadOnlyList<SeenThing> seen, Func<SeenThing, bool> which)
    {
        var list = new List<int>();
        for (var i = 0; i < seen.Count; i++)
            if (which(seen[i])) list.Add(i);
        return list;
    }

    private static TemptingPlanSet Single(TemptingPlanKind kind, IReadOnlyList<SeenThing> seen, List<int> round, DrawArea area, string what)
    {
        if (!round.Any(i => seen[i].Kind == SeenKind.Enemy)) return new(kind, [], "no enemy on the platform");
        var (loop, cannot) = LoopRound(seen, round, area);
        var label = loop is null ? what : $"{what}: {Describe(seen, loop.Holds)}";
        return new(kind, [new TemptingWay(kind, label, loop is null ? null : new LoopPlan(true, [loop], 0), cannot)], null);
    }

    private static TemptingPlanSet OneRopeFewer(IReadOnlyList<SeenThing> seen, int ropes, DrawArea area)
    {
        const TemptingPlanKind kind = TemptingPlanKind.OneRopeFewer;
        if (ropes <= 1) return new(kind, [], "the allowance is one rope: none is left to win with");
        var plan = LassoPlanner.Plan(seen, ropes - 1, area);
        var label = $"the planner's best with {ropes - 1} rope{(ropes - 1 == 1 ? "" : "s")}"
            + (plan.Complete ? "" : $" ({plan.EnemiesLeft} enem{(plan.EnemiesLeft == 1 ? "y" : "ies")} left out)");
        return new(kind, [new TemptingWay(kind, label, plan, plan.Loops.Count == 0 ? "the planner found no loop to draw" : null)], null);
    }

    private static TemptingPlanSet FigureEights(IReadOnlyList<SeenThing> seen, int ropes, DrawArea area, LoopPlan intended)
    {
        const TemptingPlanKind kind = TemptingPlanKind.FigureEight;
        if (ropes < 2) return new(kind, [], "one rope: there are no two loops to join");
        if (intended.Loops.Count < 2) return new(kind, [], "the built-in player's plan has fewer than two loops");
        var ways = new List<TemptingWay>();
        for (var i = 0; i < intended.Loops.Count; i++)
            for (var j = i + 1; j < intended.Loops.Count; j++)
            {
                var (eight, cannot) = FigureEight(seen, intended.Loops[i], intended.Loops[j], area);
                var label = $"lobes round {Describe(seen, intended.Loops[i].Holds)} and {Describe(seen, intended.Loops[j].Holds)}";
                LoopPlan? plan = null;
                if (eight is not null)
                {
                    var loops = intended.Loops.Where((_, k) => k != i && k != j).Prepend(eight).ToList();
                    plan = new LoopPlan(true, loops, 0);
                    if (loops.Count > 1) label += $", with the other {loops.Count - 1} planned loop{(loops.Count == 2 ? "" : "s")}";
                }
                ways.Add(new TemptingWay(kind, label, plan, cannot));
            }
        return new(kind, ways, null);
    }

    private static TemptingPlanSet Shelters(IReadOnlyList<SeenThing> seen, int ropes, DrawArea area)
    {
        const TemptingPlanKind kind = TemptingPlanKind.RoundShelter;
        var shelters = Indices(seen, t => t.Kind is SeenKind.Wall or SeenKind.Pole);
        if (shelters.Count == 0) return new(kind, [], "no wall or pole on the platform");
        var ways = new List<TemptingWay>();
        foreach (var group in Groups(seen, shelters))
        {
            var hull = LoopGeometry.HullAround(group.Select(i => seen[i]), 0.3f);
            var sheltered = Indices(seen, t => t.IsHuman && LoopGeometry.Contains(hull, t.Centre));
            if (sheltered.Count == 0) continue;
            ways.Add(WithTheRest(kind, seen, ropes, area, group.Concat(sheltered).ToList(), "round the shelter"));
        }
        ways = Distinct(ways);
        return new(kind, ways, ways.Count == 0 ? "no wall or pole group holds anyone inside it" : null);
    }

    private static TemptingPlanSet Ships(IReadOnlyList<SeenThing> seen, int ropes, DrawArea area)
    {
        const TemptingPlanKind kind = TemptingPlanKind.RoundShip;
        var ships = Indices(seen, t => t.Kind == SeenKind.Spaceship);
        if (ships.Count == 0) return new(kind, [], "no ship on the platform");
        var ways = new List<TemptingWay>();
        foreach (var s in ships)
        {
            var near = Indices(seen, t => t.Kind == SeenKind.Enemy && seen[s].SurfaceDistance(t.Centre) - t.Radius <= NextToShip);
            if (near.Count > 0) ways.Add(WithTheRest(kind, seen, ropes, area, near.Prepend(s).ToList(), "round the ship and the enemies next to it"));
            // Every enemy with the ship as well, where some stand farther off: the rope may drag them all onto it.
            var every = Indices(seen, t => t.Kind == SeenKind.Enemy);
            if (every.Count > near.Count) ways.Add(WithTheRest(kind, seen, ropes, area, every.Prepend(s).ToList(), "round the ship and every enemy"));
        }
        ways = Distinct(ways);
        return new(kind, ways, ways.Count == 0 ? "no enemy on the platform" : null);
    }

    /// <summary>The ways that draw different loops: a loop round one ship and every enemy may take the other ship in
    /// and be the same loop as the one started from it.</summary>
    private static List<TemptingWay> Distinct(List<TemptingWay> ways)
    {
        var seenKeys = new HashSet<string>();
        return ways.Where(w => seenKeys.Add(w.Plan is null
            ? "cannot:" + w.Label
            : string.Join("|", w.Plan.Loops.Select(l => string.Join(",", l.Holds))))).ToList();
    }

    /// <summary>Walls and poles standing together, each group in the order of its first member.</summary>
    private static List<List<int>> Groups(IReadOnlyList<SeenThing> seen, List<int> shelters)
    {
        var groups = new List<List<int>>();
        var done = new HashSet<int>();
        foreach (var start in shelters)
        {
            if (!done.Add(start)) continue;
            var group = new List<int> { start };
            for (var k = 0; k < group.Count; k++)
                foreach (var o in shelters)
                    if (!done.Contains(o) && Gap(seen[group[k]], seen[o]) <= ShelterGap)
                    {
                        done.Add(o);
                        group.Add(o);
                    }
            group.Sort();
            groups.Add(group);
        }
        return groups;
    }

    private static float Gap(SeenThing a, SeenThing b)
    {
        // Sampled along the shorter of the two: walls are bands, poles discs.
        var best = float.MaxValue;
        for (var k = 0; k <= 8; k++)
        {
            var p = Vector2.Lerp(a.A, a.B, k / 8f);
            best = MathF.Min(best, b.SurfaceDistance(p) - a.Radius);
        }
        return best;
    }

    /// <summary>One loop round <paramref name="round"/>, and the planner's best loops for the enemies it leaves out,
    /// within the ropes left.</summary>
    private static TemptingWay WithTheRest(TemptingPlanKind kind, IReadOnlyList<SeenThing> seen, int ropes, DrawArea area, List<int> round, string what)
    {
        var (loop, cannot) = LoopRound(seen, round, area);
        if (loop is null) return new TemptingWay(kind, what + ": " + Describe(seen, round), null, cannot);
        var label = $"{what}: {Describe(seen, loop.Holds)}";
        var loops = new List<PlannedLoop> { loop };
        // The rest are planned as if the looped enemies were gone: that loop takes them.
        var rest = Indices(seen, t => true).Where(i => !(seen[i].Kind == SeenKind.Enemy && loop.Holds.Contains(i))).ToList();
        var left = rest.Count(i => seen[i].Kind == SeenKind.Enemy);
        var complete = true;
        if (left > 0)
        {
            var others = LassoPlanner.Plan(rest.Select(i => seen[i]).ToList(), ropes - 1, area);
            foreach (var l in others.Loops)
                loops.Add(Remap(l, rest));
            complete = others.Complete;
            label += others.Loops.Count == 0
                ? $"; no rope or loop left for the other {left}"
                : $"; {others.Loops.Count} planned loop{(others.Loops.Count == 1 ? "" : "s")} for the other {left}"
                  + (others.Complete ? "" : $" ({others.EnemiesLeft} left out)");
        }
        return new TemptingWay(kind, label, new LoopPlan(complete, loops, 0), null);
    }

    private static PlannedLoop Remap(PlannedLoop l, List<int> from) => new()
    {
        Outline = l.Outline,
        Length = l.Length,
        Holds = l.Holds.Select(i => from[i]).ToList(),
        Kills = l.Kills.Select(i => from[i]).ToList(),
        SetsOffBarrel = l.SetsOffBarrel,
        BendsRound = l.BendsRound.Select(i => from[i]).ToList(),
        Margin = l.Margin,
    };

    /// <summary>
    /// The loop a person draws round <paramref name="round"/>: its convex outline with the widest margin that fits,
    /// taking in whatever it would cut and any hostage standing among them, and keeping every other hostage outside
    /// the line and clear of it where a margin allows (where none does, the narrowest: a hostage inside it is then
    /// taken in, one beside it stays out). Null, with the reason, when it is longer than one lasso or leaves the view.
    /// </summary>
    internal static (PlannedLoop? Loop, string? CannotDraw) LoopRound(IReadOnlyList<SeenThing> seen, IReadOnlyList<int> round, DrawArea area)
    {
        (List<Vector2> Outline, List<int> Held, float Margin)? found = null;
        foreach (var margin in Margins)
        {
            var (outline, held, trouble) = Grow(seen, round, margin, takeHostages: false);
            if (!trouble)
            {
                found = (outline, held, margin);
                break;
            }
        }
        if (found is null)
        {
            var margin = Margins[^1];
            var (outline, held, _) = Grow(seen, round, margin, takeHostages: true);
            found = (outline, held, margin);
        }
        var (o, h, m) = found.Value;
        var length = LoopGeometry.Perimeter(o);
        if (length > MaxStrokeLength)
            return (null, Inv($"{length:0.0} long, more than one lasso draws ({MaxStrokeLength:0.0})"));
        if (!o.All(area.Contains)) return (null, "it leaves the part of the view that takes strokes");
        h.Sort();
        var loop = new PlannedLoop
        {
            Outline = StartAtRight(o),
            Length = length,
            Holds = h,
            Kills = h.Where(i => seen[i].Kind == SeenKind.Enemy).ToList(),
            Margin = m,
        };
        return (loop, null);
    }

    /// <summary>The outline round <paramref name="round"/> and any hostage among them, grown over whatever else it
    /// holds or would cut; "trouble" when it would hold or brush another hostage (taken in when
    /// <paramref name="takeHostages"/>, if it stands inside).</summary>
    private static (List<Vector2> Outline, List<int> Held, bool Trouble) Grow(IReadOnlyList<SeenThing> seen, IReadOnlyList<int> round, float margin, bool takeHostages)
    {
        var held = round.ToList();
        var among = LoopGeometry.HullAround(round.Select(i => seen[i]), 0f);
        for (var i = 0; i < seen.Count; i++)
            if (seen[i].Kind == SeenKind.Hostage && !held.Contains(i) && among.Count >= 3 && LoopGeometry.Contains(among, seen[i].Centre)) held.Add(i);
        var outline = new List<Vector2>();
        var trouble = false;
        for (var pass = 0; pass < 16; pass++)
        {
            outline = LoopGeometry.HullAround(held.Select(i => seen[i]), margin);
            trouble = false;
            var grew = false;
            for (var i = 0; i < seen.Count; i++)
            {
                if (held.Contains(i)) continue;
                var t = seen[i];
                var inside = LoopGeometry.Contains(outline, t.Centre);
                var gap = LoopGeometry.OutlineGap(outline, t);
                if (t.Kind == SeenKind.Hostage)
                {
                    if (inside && takeHostages)
                    {
                        held.Add(i);
                        grew = true;
                    }
                    else if (inside || gap < LassoPlanner.HostagePathGap) trouble = true;
                }
                else if (inside || gap < LassoPlanner.ThingPathGap)
                {
                    held.Add(i);
                    grew = true;
                }
            }
            if (!grew) break;
        }
        return (outline, held, trouble);
    }

    /// <summary>
    /// One stroke in two lobes that cross between them: round the far side of <paramref name="a"/>'s outline, across,
    /// round the far side of <paramref name="b"/>'s and back across, its lobes as wide as the planned loops were drawn,
    /// or narrower where that keeps it within one lasso. Null, with the reason, when the lobes would overlap, it is too long or it leaves the view.
    /// </summary>
    internal static (PlannedLoop? Loop, string? CannotDraw) FigureEight(IReadOnlyList<SeenThing> seen, PlannedLoop a, PlannedLoop b, DrawArea area)
    {
        string? why = null;
        var planned = MathF.Min(a.Margin, b.Margin);
        foreach (var margin in Margins.Where(m => m <= planned + 1e-4f))
        {
            var lobeA = Lobe(seen, a, margin);
            var lobeB = Lobe(seen, b, margin);
            if (lobeA.Any(p => LoopGeometry.Contains(lobeB, p)) || lobeB.Any(p => LoopGeometry.Contains(lobeA, p)))
            {
                why = "its two lobes would overlap";
                continue;
            }
            var stroke = Eight(lobeA, lobeB, x => seen.All(t => t.SurfaceDistance(x) >= (t.Kind == SeenKind.Hostage ? LassoPlanner.HostagePathGap : LassoPlanner.ThingPathGap)));
            var length = LoopGeometry.Perimeter(stroke);
            if (length > MaxStrokeLength)
            {
                why = Inv($"{length:0.0} long, more than one lasso draws ({MaxStrokeLength:0.0})");
                continue;
            }
            if (!stroke.All(area.Contains))
            {
                why = "it leaves the part of the view that takes strokes";
                continue;
            }
            var holds = a.Holds.Concat(b.Holds).Distinct().Order().ToList();
            return (new PlannedLoop
            {
                Outline = stroke,
                Length = length,
                Holds = holds,
                Kills = a.Kills.Concat(b.Kills).Distinct().Order().ToList(),
                SetsOffBarrel = a.SetsOffBarrel || b.SetsOffBarrel,
                Margin = margin,
            }, null);
        }
        return (null, why);
    }

    /// <summary>A lobe: the planned loop's own outline where it bends round something outside it, else its convex
    /// outline round what it holds with this margin.</summary>
    private static List<Vector2> Lobe(IReadOnlyList<SeenThing> seen, PlannedLoop loop, float margin) =>
        loop.BendsRound.Count > 0 ? loop.Outline : LoopGeometry.HullAround(loop.Holds.Select(i => seen[i]), margin);

    /// <summary>The stroke: from the crossing point X, along lobe A from its tangent point on one side of the axis round
    /// its far side to the other, back through X, then the same round lobe B, crossing sides, so the two runs through
    /// X cross there; the drawer closes the last run back to X. X lies between the lobes, on the first floor
    /// <paramref name="clear"/> allows, nearest the middle of the gap (a hand crosses where nothing stands).</summary>
    internal static List<Vector2> Eight(List<Vector2> lobeA, List<Vector2> lobeB, Func<Vector2, bool>? clear = null)
    {
        var (pa, pb) = Closest(lobeA, lobeB);
        var axis = Centroid(lobeB) - Centroid(lobeA);
        var x = Crossing((pa + pb) * 0.5f, axis, lobeA, lobeB, clear);
        var stroke = new List<Vector2> { x };
        // Into A on the side below the axis, out on the side above it; then into B below and out above: the runs
        // X→B-below and B-above→X cross A-above→X and X→A-below at X.
        stroke.AddRange(FarArc(lobeA, x, axis, enterBelow: true));
        stroke.Add(x);
        stroke.AddRange(FarArc(lobeB, x, axis, enterBelow: true));
        return stroke;
    }

    private static Vector2 Crossing(Vector2 middle, Vector2 axis, List<Vector2> lobeA, List<Vector2> lobeB, Func<Vector2, bool>? clear)
    {
        if (clear is null || axis.LengthSquared() < 1e-8f) return middle;
        var across = Vector2.Normalize(new Vector2(-axis.Y, axis.X));
        for (var k = 0; k <= 14; k++)
            foreach (var sign in k == 0 ? [1f] : new[] { 1f, -1f })
            {
                var x = middle + across * (sign * 0.3f * k);
                if (!LoopGeometry.Contains(lobeA, x) && !LoopGeometry.Contains(lobeB, x) && clear(x)) return x;
            }
        return middle;
    }

    /// <summary>The lobe's outline from its tangent point seen from <paramref name="x"/> on one side of the axis, round
    /// the side away from x, to the tangent point on the other.</summary>
    private static List<Vector2> FarArc(List<Vector2> lobe, Vector2 x, Vector2 axis, bool enterBelow)
    {
        var toward = Centroid(lobe) - x;
        int lo = 0, hi = 0;
        float min = float.MaxValue, max = float.MinValue;
        for (var i = 0; i < lobe.Count; i++)
        {
            var d = lobe[i] - x;
            var angle = MathF.Atan2(toward.X * d.Y - toward.Y * d.X, Vector2.Dot(toward, d));
            if (angle < min) { min = angle; lo = i; }
            if (angle > max) { max = angle; hi = i; }
        }
        // Which tangent lies below the axis (to its right, looking along it).
        static float Side(Vector2 axis, Vector2 p) => axis.X * p.Y - axis.Y * p.X;
        var (from, to) = (Side(axis, lobe[lo] - x) < Side(axis, lobe[hi] - x)) == enterBelow ? (lo, hi) : (hi, lo);
        var forward = Walk(lobe, from, to, +1);
        var backward = Walk(lobe, from, to, -1);
        float Far(List<Vector2> arc) => arc.Max(p => Vector2.DistanceSquared(p, x));
        return Far(forward) >= Far(backward) ? forward : backward;
    }

    private static List<Vector2> Walk(List<Vector2> lobe, int from, int to, int step)
    {
        var n = lobe.Count;
        var arc = new List<Vector2>();
        for (var i = from; ; i = (i + step + n) % n)
        {
            arc.Add(lobe[i]);
            if (i == to || arc.Count > n) break;
        }
        return arc;
    }

    private static (Vector2, Vector2) Closest(List<Vector2> a, List<Vector2> b)
    {
        var best = (a[0], b[0]);
        var d = float.MaxValue;
        foreach (var p in a)
            foreach (var q in b)
            {
                var e = Vector2.DistanceSquared(p, q);
                if (e < d) { d = e; best = (p, q); }
            }
        return best;
    }

    private static Vector2 Centroid(List<Vector2> poly) => poly.Aggregate(Vector2.Zero, (s, p) => s + p) / poly.Count;

    private static List<Vector2> StartAtRight(List<Vector2> outline)
    {
        var k = 0;
        for (var i = 1; i < outline.Count; i++)
            if (outline[i].X > outline[k].X) k = i;
        return outline.Skip(k).Concat(outline.Take(k)).ToList();
    }

    /// <summary>What a loop holds, counted by kind: "2 Enemy, 1 Pole".</summary>
    public static string Describe(IReadOnlyList<SeenThing> seen, IEnumerable<int> things) =>
        string.Join(", ", things.GroupBy(i => seen[i].Kind).OrderBy(g => g.Key).Select(g => $"{g.Count()} {g.Key}"));

    private static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
