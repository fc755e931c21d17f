using System.Numerics;

namespace Loopcatch.Studio.Autoplay;

/// <summary>A loop the player means to draw: its outline (closed, counter-clockwise, platform frame) and what it is for.</summary>
public sealed class PlannedLoop
{
    public required List<Vector2> Outline { get; init; }
    public required float Length { get; init; }
    /// <summary>Things the loop goes round (indices into the things planned from).</summary>
    public required IReadOnlyList<int> Holds { get; init; }
    /// <summary>Enemies the loop is expected to kill (indices into the things planned from).</summary>
    public required IReadOnlyList<int> Kills { get; init; }
    /// <summary>The loop catches a barrel on its outline, so the barrel goes off.</summary>
    public bool SetsOffBarrel { get; init; }
    /// <summary>Obstacles outside the loop that it bends round, holding the rope off a hostage (indices into the things planned from).</summary>
    public IReadOnlyList<int> BendsRound { get; init; } = [];
    /// <summary>Clearance between the held things and the outline.</summary>
    public float Margin { get; init; }
    internal float Cost { get; init; }
}

/// <summary>Where a view takes strokes, platform frame (x, z): the part of the drawable surface a loop may use.</summary>
public readonly record struct DrawArea(float MinX, float MaxX, float MinZ, float MaxZ)
{
    /// <summary>The view of a platform with the default framing: what the UI camera shows above its menu strip.</summary>
    public static readonly DrawArea Default = new(-5.5f, 5.5f, -6.95f, 7.9f);

    public bool Contains(Vector2 p) => p.X >= MinX && p.X <= MaxX && p.Y >= MinZ && p.Y <= MaxZ;
}

/// <summary>The loops for one platform; <see cref="Complete"/> is false when no plan kills every enemy safely.</summary>
public sealed record LoopPlan(bool Complete, IReadOnlyList<PlannedLoop> Loops, int EnemiesLeft);

/// <summary>
/// Plans the loops for one platform from what it shows, the way a careful person reasons about a rope:
/// <list type="bullet">
/// <item>a loop tightens to the convex outline of what it holds and squeezes the humans it bends round; an enemy
/// shut inside a crowd is not reached unless something standing in the loop holds the crowd out or kills on touch
/// (a deadly pole, a spaceship), and enemies share a loop with an obstacle only as a crowd round it;</item>
/// <item>a barrel the tightened rope bends round goes off, and its blast kills every human within its reach;</item>
/// <item>a loop bent over a wall or poles outside it rests on them and stays off the hostage behind them;</item>
/// <item>hostages stay outside every loop and clear of every tightened outline and of every blast;</item>
/// <item>a loop never cuts through an obstacle, stays on the drawable part of the view and within one lasso's markers.</item>
/// </list>
/// Candidate loops are the outlines round small groups of enemies, round a crowd and the obstacle it stands round,
/// round a barrel alone, or bent over a wall or poles; the plan is the cheapest set of at most the allowed number of
/// loops that kills every enemy (fewer loops and wider margins cost less), barrels set off last.
/// </summary>
public static class LassoPlanner
{
    /// <summary>Longest loop drawn: the marker budget of one lasso (55, 0.56 apart) less room for the closing run and wobble.</summary>
    public const float MaxLoopLength = 50 * 0.56f - 2f;
    /// <summary>Clearances tried between held things and the loop, widest first.</summary>
    public static readonly float[] Margins = [1.1f, 0.95f, 0.8f, 0.7f];
    /// <summary>Floor kept between a loop and a hostage's edge (the rope is 0.5 thick), wobble included.</summary>
    public const float HostagePathGap = 0.45f + StrokeStyle.Wobble;
    /// <summary>Floor kept between a tightened outline and a hostage's edge.</summary>
    public const float HostageHullGap = 0.4f;
    /// <summary>Floor kept between a loop and anything it does not hold, so that it neither cuts nor drags it.</summary>
    public const float ThingPathGap = 0.3f + StrokeStyle.Wobble;
    /// <summary>How far a barrel's blast reaches when its ring is not seen: the default a player learns from the barrels
    /// seen going off.</summary>
    public const float BlastReach = 3f;

    /// <summary>The reach of this barrel's blast, as its ring on the panel shows it.</summary>
    public static float BlastReachOf(SeenThing barrel) => barrel.Reach > 0f ? barrel.Reach : BlastReach;
    /// <summary>Reach counted as a sure kill is this much shorter, and a hostage is kept this much farther.</summary>
    public const float BlastKillSafety = 0.25f;
    public const float BlastHostageSafety = 0.5f;
    /// <summary>Most enemies in a loop bent over a wall or poles: more make the dent's pull on them hard to foresee.</summary>
    public const int MaxBentGroup = 2;
    /// <summary>How far beyond a lid a bent loop reaches: over it, the loop is this less <see cref="RopeClear"/> wide.</summary>
    public const float LidBand = RopeClear + 0.4f;
    /// <summary>Floor kept between a lid and the hostage behind it.</summary>
    public const float LidHostageGap = 0.5f;
    /// <summary>Walls and plain poles within this much of a hostage can hold a rope off it.</summary>
    public const float LidReach = 1.5f;
    /// <summary>Floor a drawn rope needs beside something so as not to lie on it: its own thickness and the wobble.</summary>
    public const float RopeClear = TautRope.RopeRadius + StrokeStyle.Wobble;
    /// <summary>A crowd this close round a deadly obstacle, and alone with it in a loop, is pushed onto it.</summary>
    public const float DragReach = 1.7f;
    /// <summary>How far round a held thing the tightened rope must bend to be sure to press it (radians, about 20°).</summary>
    public const float MinPressArc = 0.35f;
    /// <summary>Floor along a held obstacle's outline that one figure pressed against it takes up.</summary>
    public const float ShoulderWidth = 0.62f;
    /// <summary>More enemies than this in one loop with nothing standing among them collapse into a knot whose middle the rope misses.</summary>
    public const int MaxLooseCrowd = 4;
    /// <summary>Most enemies whose groups are all tried; a platform holds at most twelve humans.</summary>
    private const int ExhaustiveEnemies = 12;

    public static LoopPlan Plan(IReadOnlyList<SeenThing> things, int ropes) => Plan(things, ropes, DrawArea.Default);

    /// <param name="area">Where the view takes strokes (platform frame); every loop stays inside it.</param>
    public static LoopPlan Plan(IReadOnlyList<SeenThing> things, int ropes, DrawArea area)
    {
        var enemies = new List<int>();
        var obstacles = new List<int>();
        for (var i = 0; i < things.Count; i++)
        {
            if (things[i].Kind == SeenKind.Enemy) enemies.Add(i);
            else if (!things[i].IsHuman) obstacles.Add(i);
        }
        if (enemies.Count == 0) return new LoopPlan(true, [], 0);
        if (ropes <= 0) return new LoopPlan(false, [], enemies.Count);
        var options = Candidates(things, enemies, obstacles, area);
        return Cover(options, enemies.Count, ropes);
    }

    private static Dictionary<ulong, PlannedLoop> Candidates(IReadOnlyList<SeenThing> things, List<int> enemies, List<int> obstacles, DrawArea area)
    {
        var byKills = new Dictionary<ulong, PlannedLoop>();
        var tried = new HashSet<string>();
        var bit = new Dictionary<int, int>();
        for (var k = 0; k < enemies.Count; k++) bit[enemies[k]] = k;
        // Loose groups: more than a few enemies in a loop with nothing among them knot up.
        foreach (var g in Groups(things, enemies, MaxLooseCrowd))
        {
            Consider(things, g, null, bit, byKills, tried, area);
            if (g.Count <= MaxBentGroup) ConsiderBends(things, g, obstacles, bit, byKills, area);
        }
        // A crowd round an obstacle: only enemies close enough to be pulled onto it share its loop.
        foreach (var o in obstacles)
        {
            var near = enemies.Where(e => things[o].SurfaceDistance(things[e].Centre) - things[e].Radius <= DragReach).ToList();
            foreach (var g in Groups(things, near, ExhaustiveEnemies).Append([]))
                Consider(things, g, o, bit, byKills, tried, area);
        }
        return byKills;
    }

    /// <summary>Groups of up to <paramref name="maxSize"/> of <paramref name="pool"/> that could share a loop.</summary>
    private static IEnumerable<List<int>> Groups(IReadOnlyList<SeenThing> things, List<int> pool, int maxSize)
    {
        var n = Math.Min(pool.Count, ExhaustiveEnemies);
        for (ulong mask = 1; mask < 1UL << n; mask++)
        {
            if (System.Numerics.BitOperations.PopCount(mask) > maxSize) continue;
            var g = new List<int>();
            for (var k = 0; k < n; k++)
                if ((mask & (1UL << k)) != 0) g.Add(pool[k]);
            if (WithinReach(things, g) && !HoldsHostage(things, g)) yield return g;
        }
    }

    private static void Keep(PlannedLoop loop, Dictionary<int, int> bit, Dictionary<ulong, PlannedLoop> byKills)
    {
        var kills = 0UL;
        foreach (var k in loop.Kills) kills |= 1UL << bit[k];
        if (!byKills.TryGetValue(kills, out var known) || loop.Cost < known.Cost) byKills[kills] = loop;
    }

    /// <summary>Loops that bend round a wall or poles standing in front of a hostage, where a plain loop round the group
    /// would take the hostage in: pulled tight, the rope rests on the obstacle instead of the hostage.</summary>
    private static void ConsiderBends(IReadOnlyList<SeenThing> things, List<int> group, List<int> obstacles, Dictionary<int, int> bit,
        Dictionary<ulong, PlannedLoop> byKills, DrawArea area)
    {
        var plain = LoopGeometry.HullAround(group.Select(i => things[i]), Margins[^1]);
        for (var h = 0; h < things.Count; h++)
        {
            var hostage = things[h];
            if (hostage.Kind != SeenKind.Hostage) continue;
            if (!LoopGeometry.Contains(plain, hostage.Centre) && LoopGeometry.OutlineGap(plain, hostage) >= HostagePathGap) continue;
            // What could hold the rope off this hostage: each obstacle beside it, and all of them together.
            var beside = obstacles.Where(o => things[o].Kind is SeenKind.Wall or SeenKind.Pole
                && things[o].SurfaceDistance(hostage.Centre) - hostage.Radius <= LidReach).ToList();
            var lids = beside.Select(o => new List<int> { o }).ToList();
            if (beside.Count > 1) lids.Add(beside);
            foreach (var lid in lids)
                foreach (var margin in Margins)
                {
                    var loop = BendRound(things, group, h, lid, margin, area);
                    if (loop is null) continue;
                    Keep(loop, bit, byKills);
                    break;
                }
        }
    }

    private static PlannedLoop? BendRound(IReadOnlyList<SeenThing> things, List<int> group, int hostageIndex, List<int> lidIndices, float margin, DrawArea area)
    {
        var hostage = things[hostageIndex];
        var lids = lidIndices.Select(i => things[i]).ToList();
        // Pulled along, the rope can slip round a lid's end onto its near side: it must miss the hostage there too.
        if (lids.Any(l => l.SurfaceDistance(hostage.Centre) - hostage.Radius < LidHostageGap)) return null;
        // Over the lid the loop is only a rope's width wide, too narrow for a figure to be pulled into.
        var shapes = group.Select(i => things[i]).Concat(lids.Select(l => l with { Radius = l.Radius + LidBand - margin })).ToList();
        var hull = LoopGeometry.HullAround(shapes, margin);
        // The notch opens away from the lid, through the hostage, out of the loop.
        Vector2 away;
        if (lids.Count == 1 && lids[0].A != lids[0].B)
        {
            var along = Vector2.Normalize(lids[0].B - lids[0].A);
            away = new Vector2(-along.Y, along.X);
            if (Vector2.Dot(away, hostage.Centre - lids[0].Centre) < 0f) away = -away;
        }
        else
        {
            var centre = lids.Aggregate(Vector2.Zero, (sum, l) => sum + l.Centre) / lids.Count;
            var d = hostage.Centre - centre;
            if (d.LengthSquared() < 1e-6f) return null;
            away = Vector2.Normalize(d);
        }
        var near = lids.Select(l => l with { Radius = l.Radius + RopeClear })
            .Append(hostage with { Radius = hostage.Radius + HostagePathGap + 0.05f }).ToList();
        var far = near.Select(t => t with { A = t.A + away * 30f, B = t.B + away * 30f });
        var notch = LoopGeometry.HullAround(near.Concat(far), 0f);
        var outline = LoopGeometry.Subtract(hull, notch);
        if (outline is null) return null;

        var length = LoopGeometry.Perimeter(outline);
        if (length > MaxLoopLength) return null;
        if (!outline.All(area.Contains)) return null;
        var blockers = new List<SeenThing>();
        for (var i = 0; i < things.Count; i++)
        {
            var t = things[i];
            var inside = LoopGeometry.Contains(outline, t.Centre);
            var gap = LoopGeometry.OutlineGap(outline, t);
            if (group.Contains(i))
            {
                if (!inside || gap < RopeClear + 0.05f) return null;
                blockers.Add(t);
            }
            else if (t.Kind == SeenKind.Hostage)
            {
                if (inside || gap < HostagePathGap) return null;
            }
            else if (t.Kind == SeenKind.Enemy)
            {
                if (inside || gap < ThingPathGap) return null;
            }
            else
            {
                if (gap < (lidIndices.Contains(i) ? RopeClear - 0.01f : ThingPathGap) || (inside && t.Kind == SeenKind.ExplosiveBarrel)) return null;
                blockers.Add(t);
            }
        }
        var taut = TautRope.Tighten(outline, blockers);
        for (var i = 0; i < things.Count; i++)
        {
            var t = things[i];
            if (t.Kind != SeenKind.Hostage) continue;
            if (LoopGeometry.Contains(taut, t.Centre) || LoopGeometry.OutlineDistance(taut, t.Centre) - t.Radius - TautRope.RopeRadius < HostageHullGap) return null;
        }
        foreach (var m in group)
            if (TautRope.BendRound(taut, things[m]) < MinPressArc) return null;
        var cost = 1.3f + 0.3f * length / MaxLoopLength + 0.6f * (Margins[0] - margin) + 0.02f * group.Count;
        return new PlannedLoop
        {
            Outline = StartAtRight(outline),
            Length = length,
            Holds = group.ToList(),
            Kills = group.ToList(),
            BendsRound = lidIndices,
            Margin = margin,
            Cost = cost,
        };
    }

    /// <summary>A hostage standing among a group is inside every plain loop round it, and round any larger group.</summary>
    private static bool HoldsHostage(IReadOnlyList<SeenThing> things, List<int> g)
    {
        if (g.Count < 3) return false;
        var hull = LoopGeometry.ConvexHull(g.Select(i => things[i].Centre).ToList());
        if (hull.Count < 3) return false;
        foreach (var t in things)
            if (t.Kind == SeenKind.Hostage && LoopGeometry.Contains(hull, t.Centre)) return true;
        return false;
    }

    /// <summary>A group whose farthest two lie more than half a loop apart cannot share one.</summary>
    private static bool WithinReach(IReadOnlyList<SeenThing> things, List<int> g)
    {
        for (var i = 0; i < g.Count; i++)
            for (var j = i + 1; j < g.Count; j++)
                if (Vector2.Distance(things[g[i]].Centre, things[g[j]].Centre) > MaxLoopLength / 2f - 2f) return false;
        return true;
    }

    private static void Consider(IReadOnlyList<SeenThing> things, List<int> group, int? obstacle, Dictionary<int, int> bit,
        Dictionary<ulong, PlannedLoop> byKills, HashSet<string> tried, DrawArea area)
    {
        if (group.Count == 0 && obstacle is null) return;
        foreach (var margin in Margins)
        {
            var held = new List<int>(group);
            if (obstacle is { } o) held.Add(o);
            if (!Grow(things, held, margin, out var outline)) continue;
            held.Sort();
            // A narrower margin may leave out what a wider one took in, so every margin is tried.
            if (!tried.Add(margin + ":" + string.Join(",", held))) continue;
            var loop = Judge(things, held, outline, margin, bit, area);
            if (loop is not null) Keep(loop, bit, byKills);
        }
    }

    /// <summary>The outline round the held things; whatever it would cut or take in is held too. False when a hostage
    /// would be taken in or brushed.</summary>
    private static bool Grow(IReadOnlyList<SeenThing> things, List<int> held, float margin, out List<Vector2> outline)
    {
        outline = [];
        for (var round = 0; round < 8; round++)
        {
            outline = LoopGeometry.HullAround(held.Select(i => things[i]), margin);
            var grew = false;
            for (var i = 0; i < things.Count; i++)
            {
                if (held.Contains(i)) continue;
                var t = things[i];
                var inside = LoopGeometry.Contains(outline, t.Centre);
                var gap = LoopGeometry.OutlineGap(outline, t);
                if (t.Kind == SeenKind.Hostage)
                {
                    if (inside || gap < HostagePathGap) return false;
                }
                else if (inside || gap < ThingPathGap)
                {
                    held.Add(i);
                    grew = true;
                }
            }
            if (!grew) return true;
        }
        return false;
    }

    private static PlannedLoop? Judge(IReadOnlyList<SeenThing> things, List<int> held, List<Vector2> outline, float margin, Dictionary<int, int> bit, DrawArea area)
    {
        var length = LoopGeometry.Perimeter(outline);
        if (length > MaxLoopLength) return null;
        if (!outline.All(area.Contains)) return null;

        var shapes = held.Select(i => things[i]).ToList();
        var arcs = new float[shapes.Count];
        var tight = LoopGeometry.HullAround(shapes, 0f, arcs);
        var members = held.Where(i => things[i].Kind == SeenKind.Enemy).ToList();
        var inner = held.Where(i => !things[i].IsHuman).ToList();
        for (var i = 0; i < things.Count; i++)
        {
            var h = things[i];
            if (h.Kind != SeenKind.Hostage) continue;
            if (LoopGeometry.Contains(tight, h.Centre) || LoopGeometry.OutlineDistance(tight, h.Centre) - h.Radius < HostageHullGap) return null;
            // Any barrel in the loop may go off.
            foreach (var b in inner)
                if (things[b].Kind == SeenKind.ExplosiveBarrel && Vector2.Distance(h.Centre, things[b].Centre) - h.Radius < BlastReachOf(things[b]) + BlastHostageSafety)
                    return null;
        }
        // A crowd round one deadly obstacle is pushed onto it, those in the middle by their neighbours.
        var deadly = inner.Count == 1 && things[inner[0]].KillsOnTouch ? things[inner[0]] : (SeenThing?)null;
        var allOntoDeadly = deadly is { } d && members.All(m => d.SurfaceDistance(things[m].Centre) - things[m].Radius <= DragReach);
        if (inner.Count == 0 && members.Count > MaxLooseCrowd) return null;
        // Several enemies share a loop with an obstacle only as a crowd round it: pulled together from far apart,
        // they would be dragged across it and could snag on it anywhere.
        if (members.Count > 1 && inner.Count > 0
            && (inner.Count > 1 || members.Any(m => things[inner[0]].SurfaceDistance(things[m].Centre) - things[m].Radius > DragReach)))
            return null;
        if (inner.Count > 0 && !allOntoDeadly && members.Count > Capacity(inner.Select(i => things[i]).ToList())) return null;
        var kills = new List<int>();
        foreach (var m in members)
        {
            // The rope presses an enemy only where it bends round it; one lying along a straight stretch may be missed.
            var pressed = arcs[held.IndexOf(m)] >= MinPressArc;
            // One enemy the rope cannot reach spoils the loop: it would also hold the rope off the others.
            if (!pressed && !allOntoDeadly) return null;
            kills.Add(m);
        }
        var setsOff = false;
        foreach (var b in inner)
        {
            var barrel = things[b];
            if (barrel.Kind != SeenKind.ExplosiveBarrel || arcs[held.IndexOf(b)] < MinPressArc) continue;
            setsOff = true;
            foreach (var e in bit.Keys)
                if (!kills.Contains(e) && Vector2.Distance(things[e].Centre, barrel.Centre) - things[e].Radius < BlastReachOf(barrel) - BlastKillSafety)
                    kills.Add(e);
        }
        if (kills.Count == 0) return null;
        var cost = 1f + 0.3f * length / MaxLoopLength + 0.6f * (Margins[0] - margin) + 0.02f * members.Count;
        return new PlannedLoop
        {
            Outline = StartAtRight(outline),
            Length = length,
            Holds = held.ToList(),
            Kills = kills,
            SetsOffBarrel = setsOff,
            Margin = margin,
            Cost = cost,
        };
    }

    /// <summary>How many enemies fit in one ring round the obstacles held in a loop; more are pushed behind the others.</summary>
    private static int Capacity(IReadOnlyList<SeenThing> inner) =>
        (int)(LoopGeometry.Perimeter(LoopGeometry.HullAround(inner, ActorRadius)) / ShoulderWidth);

    private const float ActorRadius = 0.35f;

    /// <summary>The outline from its right-most point, as a circle drawn from angle 0.</summary>
    private static List<Vector2> StartAtRight(List<Vector2> outline)
    {
        var k = 0;
        for (var i = 1; i < outline.Count; i++)
            if (outline[i].X > outline[k].X) k = i;
        return outline.Skip(k).Concat(outline.Take(k)).ToList();
    }

    /// <summary>The cheapest set of at most <paramref name="ropes"/> candidates that kills every enemy, or the one that kills most.</summary>
    private static LoopPlan Cover(Dictionary<ulong, PlannedLoop> options, int enemyCount, int ropes)
    {
        var layer = new Dictionary<ulong, (float Cost, List<(ulong Kills, PlannedLoop Loop)> Loops)> { [0] = (0f, []) };
        var list = options.OrderBy(o => o.Key).ToList();
        for (var used = 0; used < ropes; used++)
        {
            var next = new Dictionary<ulong, (float Cost, List<(ulong, PlannedLoop)> Loops)>(layer);
            foreach (var (mask, state) in layer.OrderBy(s => s.Key))
                foreach (var (kills, loop) in list)
                {
                    var m = mask | kills;
                    if (m == mask) continue;
                    var cost = state.Cost + loop.Cost;
                    if (next.TryGetValue(m, out var known) && known.Cost <= cost) continue;
                    next[m] = (cost, [.. state.Loops, (kills, loop)]);
                }
            layer = next;
        }
        var best = layer.OrderByDescending(s => System.Numerics.BitOperations.PopCount(s.Key)).ThenBy(s => s.Value.Cost).ThenBy(s => s.Key).First();
        // Barrels last: the squeezes happen before a blast throws anything about.
        var loops = best.Value.Loops.Select(l => l.Item2).OrderBy(l => l.SetsOffBarrel ? 1 : 0).ToList();
        var left = enemyCount - System.Numerics.BitOperations.PopCount(best.Key);
        return new LoopPlan(left == 0, loops, left);
    }
}
