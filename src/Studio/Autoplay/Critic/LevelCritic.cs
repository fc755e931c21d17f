using Core.Gameplay;
using Core.Level;
using Loopcatch.Levels.Files;

namespace Loopcatch.Studio.Autoplay.Critic;

/// <summary>
/// Plays the tempting wrong plans of each fighting platform, each in a fresh headless game through the same pointer a
/// person uses, and reports which of them win: a platform on which they win does not teach what its note says. Each
/// platform is played as the only fighting platform of its level (its own things, rope allowance and framing). The
/// built-in player plays it first; the tempting plans are built from what it saw there; each plan is then its own
/// game. Games run side by side: each has the process's registry, hub, delayed calls and store to itself.
/// </summary>
public static class LevelCritic
{
    /// <summary>Critiques fighting platform <paramref name="platformIndex"/> (0 for First) of <paramref name="level"/>,
    /// a level that passed the check. <paramref name="parallel"/> games at most run at once (0: one per processor);
    /// <paramref name="seed"/> varies every stroke as the built-in player's seeds do (0 draws them exactly).</summary>
    public static PlatformCritique CritiquePlatform(LevelDefinition level, int platformIndex, int parallel = 0, int seed = 0) =>
        Critique([(level, platformIndex)], parallel, seed)[0];

    /// <summary>Critiques every fighting platform of <paramref name="levels"/>, in order.</summary>
    public static IReadOnlyList<PlatformCritique> Critique(IEnumerable<LevelDefinition> levels, int parallel = 0, int seed = 0) =>
        Critique(levels.SelectMany(l => l.FightingPlatforms.Select((_, i) => (l, i))).ToList(), parallel, seed);

    private sealed class Work(LevelDefinition level, int index)
    {
        public readonly LevelDefinition Level = level;
        public readonly int Index = index;
        public readonly LevelDefinition Alone = OnePlatform(level, index);
        public PlatformDefinition Platform => Level.FightingPlatforms.ElementAt(Index);
        public LevelSolveResult? Planner;
        public List<SeenThing>? Seen;
        public LoopPlan? Plan;
        public DrawArea Area;
        public int Ropes;
        public IReadOnlyList<TemptingPlanSet> Sets = [];
        public LevelSolveResult?[][] Plays = [];
        /// <summary>Per game, whether the platform looked otherwise than in the built-in player's game (it never
        /// should: a fresh game of the same level plays alike).</summary>
        public bool[][] SawOtherwise = [];
        public int? FewerWon;
    }

    private static IReadOnlyList<PlatformCritique> Critique(List<(LevelDefinition Level, int Index)> platforms, int parallel, int seed)
    {
        var options = new ParallelOptions { MaxDegreeOfParallelism = parallel > 0 ? parallel : Environment.ProcessorCount };
        var work = platforms.Select(p => new Work(p.Level, p.Index)).ToList();

        // The built-in player first: what it sees there is what the tempting plans are built from.
        Parallel.ForEach(work, options, w =>
        {
            w.Planner = LevelSolver.PlayWith(w.Alone, (seen, ropes, area) =>
            {
                var plan = LassoPlanner.Plan(seen, ropes, area);
                w.Seen ??= seen.ToList();
                w.Plan ??= plan;
                w.Area = area;
                w.Ropes = ropes;
                return plan;
            }, null, seed);
            if (w.Seen is not null) w.Sets = TemptingPlans.For(w.Seen, w.Ropes, w.Area, w.Plan!);
            w.Plays = w.Sets.Select(s => new LevelSolveResult?[s.Ways.Count]).ToArray();
            w.SawOtherwise = w.Sets.Select(s => new bool[s.Ways.Count]).ToArray();
        });

        // Then every way of every tempting plan, each its own game.
        var games = new List<(Work W, int Set, int Way)>();
        foreach (var w in work)
            for (var s = 0; s < w.Sets.Count; s++)
                for (var k = 0; k < w.Sets[s].Ways.Count; k++)
                    if (w.Sets[s].Ways[k].Plan is not null) games.Add((w, s, k));
        Parallel.ForEach(games, options, g =>
        {
            var plan = g.W.Sets[g.Set].Ways[g.Way].Plan!;
            g.W.Plays[g.Set][g.Way] = LevelSolver.PlayWith(g.W.Alone, (seen, _, _) =>
            {
                g.W.SawOtherwise[g.Set][g.Way] = !seen.SequenceEqual(g.W.Seen!);
                return plan;
            }, null, seed);
        });

        // Where one rope fewer won, fewer still, until a plan loses: the fewest ropes that win.
        Parallel.ForEach(work, options, w =>
        {
            var fewer = w.Sets.ToList().FindIndex(s => s.Kind == TemptingPlanKind.OneRopeFewer);
            if (fewer < 0 || w.Plays[fewer].Length == 0 || w.Plays[fewer][0] is not { Won: true } won) return;
            w.FewerWon = won.RopesUsed;
            for (var ropes = w.Ropes - 2; ropes >= 1; ropes--)
            {
                var r = ropes;
                var result = LevelSolver.PlayWith(w.Alone, (seen, _, area) => LassoPlanner.Plan(seen, r, area), null, seed);
                if (!result.Won) break;
                w.FewerWon = Math.Min(w.FewerWon.Value, result.RopesUsed);
            }
        });

        return work.Select(Verdict).ToList();
    }

    private static PlatformCritique Verdict(Work w)
    {
        var planner = w.Planner!;
        var plans = new List<PlanResult>();
        var exceptions = planner.Exceptions;
        var otherwise = 0;
        var wins = new List<int>();
        if (planner.Won) wins.Add(planner.RopesUsed);
        if (w.FewerWon is { } f) wins.Add(f);
        for (var s = 0; s < w.Sets.Count; s++)
        {
            var set = w.Sets[s];
            var ways = new List<PlanPlay>();
            for (var k = 0; k < set.Ways.Count; k++)
            {
                var way = set.Ways[k];
                var play = w.Plays[s][k];
                if (play is null)
                {
                    ways.Add(new PlanPlay(way.Label, false, false, 0, "cannot be drawn: " + way.CannotDraw));
                    continue;
                }
                exceptions += play.Exceptions;
                if (w.SawOtherwise[s][k]) otherwise++;
                if (play.Won) wins.Add(play.RopesUsed);
                ways.Add(new PlanPlay(way.Label, true, play.Won, play.RopesUsed, play.Won ? null : Short(play.WhyLost)) { Poses = play.Poses });
            }
            plans.Add(new PlanResult(set.Kind, set.NotApplicable, ways));
        }
        var lessons = w.Platform.Lessons.Select(l => Check(l, plans, w.Seen is not null)).ToList();
        return new PlatformCritique(w.Level.FileName, w.Level.LevelNumber, w.Index, w.Platform.Number, w.Platform.CountRope,
            planner.Won, planner.RopesUsed, planner.Won ? null : Short(planner.WhyLost), plans,
            wins.Count == 0 ? null : wins.Min(), lessons, exceptions)
        { SawOtherwise = otherwise, DeclaredPar = w.Platform.Par };
    }

    private static LessonResult Check(LessonDefinition lesson, List<PlanResult> plans, bool seen)
    {
        var kind = TemptingPlans.Parse(lesson.MustLose);
        var plan = plans.FirstOrDefault(p => p.Kind == kind);
        if (plan is null)
            return new(lesson.MustLose, lesson.Because, false, seen ? "not a plan the critic plays" : "the built-in player never reached the platform, so nothing was tried");
        if (plan.Won)
        {
            var way = plan.Ways.First(x => x.Won);
            return new(lesson.MustLose, lesson.Because, false, $"it won with {way.Ropes} rope{(way.Ropes == 1 ? "" : "s")} ({way.Label})");
        }
        if (plan.NotApplicable is { } why)
            // No rope fewer than one is left: that plan loses by itself. Any other plan that cannot be tried here
            // proves nothing, and a lesson about it is a mistake in the file.
            return kind == TemptingPlanKind.OneRopeFewer
                ? new(lesson.MustLose, lesson.Because, true, why)
                : new(lesson.MustLose, lesson.Because, false, "cannot be tried here: " + why);
        return new(lesson.MustLose, lesson.Because, true, string.Join("; ", plan.Ways.Select(x => x.Played ? $"lost ({x.Why})" : x.Why)));
    }

    /// <summary>The platform is always the first of its one-platform level: its name says nothing.</summary>
    private static string? Short(string? why) => why?.Replace("platform First: ", "", StringComparison.Ordinal);

    /// <summary>
    /// <paramref name="level"/> with only fighting platform <paramref name="index"/>, as its First, where the level's
    /// first platform stands, and the finish as far beyond it as the level's second platform stood from its first.
    /// </summary>
    public static LevelDefinition OnePlatform(LevelDefinition level, int index)
    {
        var fighting = level.FightingPlatforms.ToList();
        if (index < 0 || index >= fighting.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{level.FileName} has {fighting.Count} fighting platform{(fighting.Count == 1 ? "" : "s")}");
        var p = fighting[index];
        var z = level.Platforms[0].Z;
        var gap = level.Platforms[1].Z - level.Platforms[0].Z;
        return new LevelDefinition
        {
            FileName = level.FileName,
            LevelNumber = level.LevelNumber,
            LevelId = level.LevelId,
            CoinsAmountForOnePizza = level.CoinsAmountForOnePizza,
            Camera = level.Camera,
            Platforms =
            [
                new PlatformDefinition { Number = NumberPlatform.First, Z = z, CountRope = p.CountRope, Par = p.Par, Humans = p.Humans, Obstacles = p.Obstacles, Lessons = p.Lessons },
                new PlatformDefinition { Number = NumberPlatform.Finish, Z = z + gap },
            ],
        };
    }
}
