using System.Numerics;
using Loopcatch.Hints;
using Loopcatch.Levels.Files;
using Loopcatch.Studio.Autoplay;
using Loopcatch.Studio.Autoplay.Critic;

namespace Loopcatch.Studio.Hints;

/// <summary>
/// The ghost strokes of the first-appearance hints, from the built-in player: each platform where a hint first shows
/// is played alone, as the level critic plays it, and the loops the built-in player plans there become its ghost.
/// <see cref="Prove"/> plays a ghost's loops through the same pointer and says whether they win the platform.
/// </summary>
public static class GhostPlanner
{
    /// <summary>The ghosts for every platform of <paramref name="levels"/> where a hint first shows.</summary>
    public static List<Ghost> Plan(IReadOnlyList<LevelDefinition> levels)
    {
        var places = FirstSights.Plan(levels);
        var work = new List<(LevelDefinition Level, int Index, PlatformDefinition Platform)>();
        foreach (var level in levels)
        {
            var fighting = level.FightingPlatforms.ToList();
            for (var i = 0; i < fighting.Count; i++)
                if (places.ContainsKey((level.LevelNumber, fighting[i].Number))) work.Add((level, i, fighting[i]));
        }
        var ghosts = new Ghost?[work.Count];
        Parallel.For(0, work.Count, k => ghosts[k] = PlanOne(work[k].Level, work[k].Index));
        return ghosts.Select(g => g!).ToList();
    }

    /// <summary>The built-in player's loops on fighting platform <paramref name="index"/> of <paramref name="level"/>.</summary>
    public static Ghost PlanOne(LevelDefinition level, int index)
    {
        var platform = level.FightingPlatforms.ElementAt(index);
        LoopPlan? plan = null;
        LevelSolver.PlayWith(LevelCritic.OnePlatform(level, index), (seen, ropes, area) => plan ??= LassoPlanner.Plan(seen, ropes, area), null);
        var loops = (plan?.Loops ?? []).Select(l => (IReadOnlyList<Vector2>)l.Outline.Select(p => new Vector2(GhostStrokes.Round(p.X), GhostStrokes.Round(p.Y))).ToList()).ToList();
        return new Ghost(level.LevelNumber, platform.Number, GhostStrokes.Layout(level, platform), loops);
    }

    /// <summary>Plays <paramref name="ghost"/>'s loops on its platform alone, each drawn exactly through the pointer.</summary>
    public static LevelSolveResult Prove(LevelDefinition level, Ghost ghost)
    {
        var index = level.FightingPlatforms.ToList().FindIndex(p => p.Number == ghost.Platform);
        var loops = ghost.Loops.Select(l => new PlannedLoop { Outline = l.ToList(), Length = LoopLength(l), Holds = [], Kills = [] }).ToList();
        return LevelSolver.PlayWith(LevelCritic.OnePlatform(level, index), (_, _, _) => new LoopPlan(true, loops, 0), null);
    }

    private static float LoopLength(IReadOnlyList<Vector2> l)
    {
        var length = 0f;
        for (var i = 0; i < l.Count; i++) length += Vector2.Distance(l[i], l[(i + 1) % l.Count]);
        return length;
    }
}
