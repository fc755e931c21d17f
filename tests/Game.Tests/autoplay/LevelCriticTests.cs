/*
 * Checks the level critic, which plays tempting but perhaps wrong plans on a platform and reports
 * which of them win. LevelJson turns the named entries of Platforms into a level; from there a
 * test either parses it with Level and calls LevelCritic directly, or saves it with Write and runs
 * CriticMode over the folder through Critic, reading exit code and output. Other tests need no
 * game: a critique built by hand checks the wording, and geometry helpers check the figure-eight
 * stroke. Each test has a folder of its own.
 */
using System.Text.Json.Nodes;
using Core.Level;
using Loopcatch.App;
using Loopcatch.Levels.Files;
using Loopcatch.Studio.Autoplay;
using Loopcatch.Studio.Autoplay.Critic;
using Loopcatch.Studio.Modes;

namespace Game.Tests;

/// <summary>The level critic: each tempting plan played through the pointer in a fresh game, on small platforms
/// where it must win and where it must lose; declared lessons; the report.</summary>
public sealed class LevelCriticTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test gets its own folder, created in the
    /// constructor and deleted with its contents in Dispose.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lc-critic-" + Guid.NewGuid().ToString("N"));

    public LevelCriticTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>Fighting platforms without their number and z: allowance, humans, obstacles (' for ").</summary>
    private static readonly Dictionary<string, string> Platforms = new()
    {
        ["two enemies side by side, two ropes"] =
            "'countRope': 2, 'humans': [ { 'kind': 'Enemy', 'x': -1, 'z': 0 }, { 'kind': 'Enemy', 'x': 1, 'z': 0 } ]",
        ["a hostage between two enemies, two ropes"] =
            "'countRope': 2, 'humans': [ { 'kind': 'Enemy', 'x': -2.5, 'z': 0 }, { 'kind': 'Hostage', 'x': 0, 'z': 0 }, { 'kind': 'Enemy', 'x': 2.5, 'z': 0 } ]",
        ["an enemy and a hostage apart"] =
            "'countRope': 1, 'humans': [ { 'kind': 'Enemy', 'x': -2, 'z': 0 }, { 'kind': 'Hostage', 'x': 2, 'z': 0 } ]",
        ["a barrel between two enemies, a hostage above it"] =
            "'countRope': 2, 'humans': [ { 'kind': 'Enemy', 'x': -2.6, 'z': 0 }, { 'kind': 'Enemy', 'x': 2.6, 'z': 0 }, { 'kind': 'Hostage', 'x': 0, 'z': 3 } ], "
            + "'obstacles': [ { 'kind': 'ExplosiveBarrel', 'x': 0, 'z': -0.3 } ]",
        ["an enemy between two poles"] =
            "'countRope': 1, 'humans': [ { 'kind': 'Enemy', 'x': 0, 'z': 0 } ], 'obstacles': [ { 'kind': 'Pole', 'x': -1.2, 'z': 0 }, { 'kind': 'Pole', 'x': 1.2, 'z': 0 } ]",
        ["an enemy in a cage of poles"] =
            "'countRope': 1, 'humans': [ { 'kind': 'Enemy', 'x': 0, 'z': 1 }, { 'kind': 'Hostage', 'x': 3.4, 'z': -2.6 } ], "
            + "'obstacles': [ { 'kind': 'Pole', 'x': 0, 'z': 2.9 }, { 'kind': 'Pole', 'x': 1.65, 'z': 0.05 }, { 'kind': 'Pole', 'x': -1.65, 'z': 0.05 } ]",
        ["four enemies round a ship"] =
            "'countRope': 1, 'humans': [ { 'kind': 'Enemy', 'x': -1.9, 'z': 0.8 }, { 'kind': 'Enemy', 'x': 0, 'z': 2.7 }, { 'kind': 'Enemy', 'x': 1.9, 'z': 0.8 }, { 'kind': 'Enemy', 'x': 0, 'z': -1.1 } ], "
            + "'obstacles': [ { 'kind': 'Spaceship', 'x': 0, 'z': 0.8 } ]",
        ["a hostage at a ship between two enemies"] =
            "'countRope': 2, 'humans': [ { 'kind': 'Enemy', 'x': -2.2, 'z': 1.9 }, { 'kind': 'Enemy', 'x': 2.2, 'z': 1.9 }, { 'kind': 'Hostage', 'x': 0, 'z': 2 } ], "
            + "'obstacles': [ { 'kind': 'Spaceship', 'x': 0, 'z': 0 } ]",
    };

    /// <summary>
    /// Places the platforms 28 apart from z = 20 and puts the finish one step after the last: two
    /// platforms stand at 20 and 48, the finish at 76. An empty Lessons string leaves the key out
    /// altogether.
    /// </summary>
    private static string LevelJson(int number, params (string Platform, string Lessons)[] platforms)
    {
        // Names for at most three platforms; a fourth would run past the end of the array.
        var names = new[] { "First", "Second", "Third" };
        var list = platforms.Select((p, i) => $"{{ 'number': '{names[i]}', 'z': {20 + 28 * i}, {Platforms[p.Platform]}{(p.Lessons.Length > 0 ? ", 'lessons': " + p.Lessons : "")} }}");
        // Turns every single quote into a double one at the very end, lessons included, so a
        // lesson's reason must not contain an apostrophe.
        return $"{{ 'levelNumber': {number}, 'platforms': [ {string.Join(", ", list)}, {{ 'number': 'Finish', 'z': {20 + 28 * platforms.Length} }} ] }}".Replace('\'', '"');
    }

    private static LevelDefinition Level(string platform)
    {
        var problems = new List<LevelProblem>();
        // Goes through the real reader, so a mistake in the JSON above shows as the reader's own
        // list of problems and not as a strange verdict later.
        var def = LevelFileReader.Read("level01.json", LevelJson(1, (platform, "")), problems);
        Assert.True(def is not null, string.Join("\n", problems));
        return def;
    }

    /// <summary>
    /// Each plan appears twice, once on a platform where it must win and once where it must lose,
    /// so a critic that gave one answer to everything would fail.
    /// </summary>
    [Theory]
    [InlineData("loopAllEnemies", "two enemies side by side, two ropes", true)]
    [InlineData("loopAllEnemies", "a hostage between two enemies, two ropes", false)]
    [InlineData("loopEverything", "two enemies side by side, two ropes", true)]
    [InlineData("loopEverything", "an enemy and a hostage apart", false)]
    [InlineData("figureEight", "a hostage between two enemies, two ropes", true)]
    [InlineData("figureEight", "a barrel between two enemies, a hostage above it", false)]
    [InlineData("oneRopeFewer", "two enemies side by side, two ropes", true)]
    [InlineData("oneRopeFewer", "a hostage between two enemies, two ropes", false)]
    [InlineData("roundShelter", "an enemy between two poles", true)]
    [InlineData("roundShelter", "an enemy in a cage of poles", false)]
    [InlineData("roundShip", "four enemies round a ship", true)]
    [InlineData("roundShip", "a hostage at a ship between two enemies", false)]
    public void Each_tempting_plan_is_played_and_wins_or_loses_as_the_platform_makes_it(string plan, string platform, bool wins)
    {
        var critique = LevelCritic.CritiquePlatform(Level(platform), 0);
        // The planner has to win first: on a platform it cannot solve, a lost tempting plan would
        // say nothing about the plan.
        Assert.True(critique.PlannerWon, critique.PlannerWhyLost);
        var result = critique.Plans.Single(p => p.Name == plan);
        Assert.True(result.Tried, result.NotApplicable);
        // At least one way must have been played, so that a loss comes from a game and not from a
        // stroke that could not be drawn.
        Assert.Contains(result.Ways, w => w.Played);
        Assert.True(wins == result.Won, string.Join("\n", critique.Lines()));
        Assert.Equal(0, critique.Exceptions);
        // The cheapest win counts toward the slack: a tempting plan that wins with fewer ropes shows the allowance loose.
        var fewest = critique.Plans.SelectMany(p => p.Ways).Where(w => w.Won).Select(w => w.Ropes).Append(critique.PlannerRopes).Min();
        // Slack is the ropes nobody needed. With two allowed and a win that took one it is 1; if
        // every win takes both it is 0.
        Assert.Equal(critique.Allowance - fewest, critique.Slack);
    }

    [Fact]
    public void Plans_that_do_not_fit_the_platform_are_not_played_and_say_why()
    {
        var critique = LevelCritic.CritiquePlatform(Level("an enemy and a hostage apart"), 0);
        var byName = critique.Plans.ToDictionary(p => p.Name);
        // Plans that do not apply are still listed, and in the order of LessonPlans, so a reader
        // of the critique finds each plan at the same place.
        Assert.Equal(LevelKinds.LessonPlans, critique.Plans.Select(p => p.Name));
        Assert.Equal("one rope: there are no two loops to join", byName["figureEight"].NotApplicable);
        Assert.Equal("the allowance is one rope: none is left to win with", byName["oneRopeFewer"].NotApplicable);
        Assert.Equal("no wall or pole on the platform", byName["roundShelter"].NotApplicable);
        Assert.Equal("no ship on the platform", byName["roundShip"].NotApplicable);
        Assert.All(new[] { "figureEight", "oneRopeFewer", "roundShelter", "roundShip" }, n => Assert.Empty(byName[n].Ways));
        // The loop round the hostage loses, the loop round the enemy is the solution: half the tempting plans lose.
        Assert.Equal(5.0, critique.Difficulty);
    }

    [Fact]
    public void Games_side_by_side_end_exactly_as_games_one_after_another()
    {
        var level = Level("a hostage between two enemies, two ropes");
        // One game at a time gives the reference; the next call runs three copies of the level
        // with up to eight games side by side.
        var alone = LevelCritic.CritiquePlatform(level, 0, parallel: 1);
        var together = LevelCritic.Critique([level, level, level], parallel: 8);
        var ways = alone.Plans.SelectMany(p => p.Ways).Where(w => w.Played).ToList();
        // Makes sure there is something to compare. Together with the check for empty poses it
        // keeps the equalities below from passing on nothing.
        Assert.True(ways.Count >= 4);
        Assert.All(ways, w => Assert.NotEqual("", w.Poses));
        foreach (var other in together)
        {
            Assert.Equal(alone.Lines(), other.Lines());
            // Poses are compared as well as the printed lines, because two games could end with
            // the same verdict after moving differently.
            Assert.Equal(ways.Select(w => w.Poses), other.Plans.SelectMany(p => p.Ways).Where(w => w.Played).Select(w => w.Poses));
        }
    }

    [Fact]
    public void A_platform_reads_as_its_verdicts_slack_and_difficulty()
    {
        // Builds one way of playing a plan. Only a lost way carries a reason, and played: false
        // stands for a stroke that was never drawn.
        PlanPlay Way(bool won, int ropes = 1, bool played = true) => new(won ? "a way that won" : "a way that lost", played, won, ropes, won ? null : "1 enemy alive");
        // Built by hand, so the wording is tested without a game. The plans cover the verdicts a
        // line can show: lost, undrawable, won in some of its ways, and "-" for one that does not
        // apply.
        var critique = new PlatformCritique("level09.json", 9, 1, Core.Gameplay.NumberPlatform.Second, 3, true, 3, null,
        [
            new(TemptingPlanKind.LoopAllEnemies, null, [Way(false)]),
            new(TemptingPlanKind.LoopEverything, null, [Way(false, 0, played: false)]),
            new(TemptingPlanKind.FigureEight, null, [Way(true, 2), Way(false, 2), Way(true, 2)]),
            new(TemptingPlanKind.OneRopeFewer, null, [Way(false, 2)]),
            new(TemptingPlanKind.RoundShelter, "no wall or pole on the platform", []),
            new(TemptingPlanKind.RoundShip, null, [Way(true, 2)]),
        ], 2, [new("roundShip", "the ship takes the hostage", false, "it won with 2 ropes (a way that won)")], 1)
        { SawOtherwise = 2 };
        // Three ropes allowed less the two of the cheapest win leaves 1. The undrawable way has 0
        // ropes but did not win, so it must not count as the cheapest. The difficulty below comes
        // to 10 * 3/5 * 2/3 = 4.0.
        Assert.Equal(1, critique.Slack);
        // Five plans tried (the undrawable one among them), three lost; the cheapest win takes 2 of 3 ropes.
        Assert.Equal(Math.Round(10.0 * 3 / 5 * 2 / 3, 2), critique.Difficulty);
        Assert.False(critique.LessonsHold);
        // The order is fixed: the summary, then a line for each way that won, then a line for each
        // lesson. Lost ways get no line of their own, which is why the figure-eight shows two
        // lines for three ways.
        Assert.Equal(
        [
            "level09.json: level 9, platform Second, 3 ropes: planner won with 3; loopAllEnemies lost, loopEverything undrawable, figureEight WON (2 of 3 ways), "
                + "oneRopeFewer lost, roundShelter -, roundShip WON; slack 1, difficulty 4.0; no par; 1 error in the game loop; the platform looked different in 2 games",
            "  figureEight won with 2 ropes: a way that won",
            "  figureEight won with 2 ropes: a way that won",
            "  roundShip won with 2 ropes: a way that won",
            "  lesson roundShip must lose (\"the ship takes the hostage\"): DOES NOT HOLD: it won with 2 ropes (a way that won)",
        ], critique.Lines());
        // A copy in which the planner lost and no fewest ropes are known. Slack and difficulty
        // must then be null rather than a misleading number, and the summary says "nothing won" in
        // their place.
        var lost = critique with { PlannerWon = false, PlannerWhyLost = "1 enemy alive", FewestRopes = null, Exceptions = 0, SawOtherwise = 0, Lessons = [] };
        Assert.Null(lost.Slack);
        Assert.Null(lost.Difficulty);
        Assert.EndsWith("planner NOT WON (1 enemy alive); loopAllEnemies lost, loopEverything undrawable, figureEight WON (2 of 3 ways), oneRopeFewer lost, roundShelter -, roundShip WON; nothing won; no par", lost.Lines().First());
    }

    /// <summary>
    /// A type private to this test, so no game code can register one: resolving it must give back
    /// the very instance registered here.
    /// </summary>
    private sealed class Marker;

    [Fact]
    public async Task A_critique_leaves_the_callers_registry_and_scene_as_they_were()
    {
        // As the editor calls it: beside a game of its own, from another thread.
        Loopcatch.App.GameStatics.ResetForTests();
        var marker = new Marker();
        Core.DISimple.ServiceLocator.Register(marker);
        var scene = new Loopcatch.Engine.Scene();
        // Makes this scene the current one until the method ends, as it is for a caller with a
        // game of its own.
        using var current = scene.Enter();
        var critique = await Task.Run(() => LevelCritic.CritiquePlatform(Level("an enemy and a hostage apart"), 0));
        Assert.True(critique.PlannerWon);
        Assert.Same(marker, Core.DISimple.ServiceLocator.Resolve<Marker>());
        Assert.Same(scene, Loopcatch.Engine.Scene.Current);
        // A state machine found here would be one that the critic's game registered and left in
        // the caller's registry.
        Assert.False(Core.DISimple.ServiceLocator.IsServiceExist<Core.StateMachine.IStateMachine<Core.StateMachine.GameplayStates>>());
    }

    [Fact]
    public void The_figure_eight_is_one_stroke_going_round_its_lobes_in_opposite_senses()
    {
        // Two lobes, each round one enemy, at (-2.4, 0) and (2.4, 1). The different heights keep
        // the crossing from depending on symmetry.
        var a = LoopGeometry.HullAround([SeenThing.Round(SeenKind.Enemy, new(-2.4f, 0f), 0.35f)], 0.9f);
        var b = LoopGeometry.HullAround([SeenThing.Round(SeenKind.Enemy, new(2.4f, 1f), 0.35f)], 0.9f);
        var stroke = TemptingPlans.Eight(a, b);
        var crossings = new List<System.Numerics.Vector2>();
        var n = stroke.Count;
        // Tests each pair of segments of the closed stroke once. j starts at i + 2 because
        // neighbouring segments share an end point and would meet there anyway.
        for (var i = 0; i < n; i++)
            for (var j = i + 2; j < n; j++)
            {
                // The first and last segments are neighbours too, since the stroke closes on
                // itself.
                if (i == 0 && j == n - 1) continue;
                if (Cross(stroke[i], stroke[(i + 1) % n], stroke[j], stroke[(j + 1) % n]) is { } at) crossings.Add(at);
            }
        // It crosses itself only at its start, between the lobes, which it goes round in opposite senses: two lobes,
        // not one loop round both.
        Assert.DoesNotContain(crossings, c => System.Numerics.Vector2.Distance(c, stroke[0]) > 1e-3f);
        Assert.InRange(stroke[0].X, -1.5f, 1.5f);
        // A winding of 1 or -1 means the stroke goes round the point once, and the sign gives the
        // sense. Opposite signs for the two enemies are what tell an eight from one loop round
        // both; the point (0, 4) lies outside and gives 0.
        var left = Winding(stroke, new(-2.4f, 0f));
        Assert.Equal(1, Math.Abs(left));
        Assert.Equal(-left, Winding(stroke, new(2.4f, 1f)));
        Assert.Equal(0, Winding(stroke, new(0f, 4f)));

        // A hostage in the gap: the hand crosses beside it, not over it.
        var hostage = SeenThing.Round(SeenKind.Hostage, (stroke[0] + new System.Numerics.Vector2(0f, 0.2f)), 0.35f);
        // The extra argument says which points the crossing may use. The hostage is placed 0.2
        // from the old crossing with a radius of 0.35, so that point now lies under it and the
        // stroke has to cross elsewhere.
        var clear = TemptingPlans.Eight(a, b, x => hostage.SurfaceDistance(x) >= LassoPlanner.HostagePathGap);
        Assert.True(hostage.SurfaceDistance(clear[0]) >= LassoPlanner.HostagePathGap);
        // Moving the crossing must not turn the eight into a single loop, so the senses are
        // compared again.
        Assert.Equal(-Winding(clear, new(2.4f, 1f)), Winding(clear, new(-2.4f, 0f)));
    }

    /// <summary>
    /// Counts how often the closed outline goes round p by adding the signed angle under which p
    /// sees each side. A square walked anticlockwise round its centre gives four quarter turns, 2π
    /// in all, hence 1; clockwise gives -1, and a point outside gives 0. p must not lie on the
    /// outline, where the angle has no clear sign.
    /// </summary>
    private static int Winding(List<System.Numerics.Vector2> poly, System.Numerics.Vector2 p)
    {
        var sum = 0.0;
        for (var i = 0; i < poly.Count; i++)
        {
            var a = poly[i] - p;
            var b = poly[(i + 1) % poly.Count] - p;
            // Atan2 of cross and dot product gives the angle from a to b with its sign, between -π
            // and π, without normalising either vector.
            sum += Math.Atan2(a.X * b.Y - a.Y * b.X, System.Numerics.Vector2.Dot(a, b));
        }
        return (int)Math.Round(sum / (2 * Math.PI));
    }

    /// <summary>
    /// Returns the point where two segments cross, or null. It solves p + r*t = q + s*u with cross
    /// products. For (0,0)-(2,2) and (0,2)-(2,0), d is -8 and both t and u are -4 / -8 = 0.5, which
    /// gives (1, 1).
    /// </summary>
    private static System.Numerics.Vector2? Cross(System.Numerics.Vector2 p, System.Numerics.Vector2 p2, System.Numerics.Vector2 q, System.Numerics.Vector2 q2)
    {
        var r = p2 - p;
        var s = q2 - q;
        var d = r.X * s.Y - r.Y * s.X;
        // d is zero for parallel segments, overlapping ones included; they count as not crossing,
        // and the divisions below would fail on them.
        if (MathF.Abs(d) < 1e-9f) return null;
        var t = ((q.X - p.X) * s.Y - (q.Y - p.Y) * s.X) / d;
        var u = ((q.X - p.X) * r.Y - (q.Y - p.Y) * r.X) / d;
        // Both parameters must lie strictly inside their segment, by a small margin, so segments
        // that only touch at an end do not count.
        return t > 1e-4f && t < 1 - 1e-4f && u > 1e-4f && u < 1 - 1e-4f ? p + r * t : null;
    }

    /// <summary>
    /// Runs the critic mode over this test's folder, as the command line options would, and returns
    /// its exit code with its output by line.
    /// </summary>
    private (int Code, string[] Lines) Critic(string? report = null)
    {
        var output = new StringWriter();
        var code = CriticMode.Run(new GameOptions { ValidateLevels = true, Critic = true, LevelsDir = _dir, ReportPath = report }, output);
        // Only the ends of the lines are trimmed after the split: that removes a carriage return
        // but keeps the two leading spaces that the tests look for in lesson lines.
        return (code, output.ToString().Trim().Split('\n').Select(l => l.TrimEnd()).ToArray());
    }

    private void Write(string json) => File.WriteAllText(Path.Combine(_dir, "level01.json"), json);

    [Fact]
    public void A_lesson_that_does_not_hold_fails_the_critic_naming_the_platform_and_the_plan()
    {
        // The same lesson stands on two platforms. On the first the figure-eight loses and the
        // lesson holds; on the second it wins, and that alone must make the exit code 2.
        Write(LevelJson(1,
            ("a barrel between two enemies, a hostage above it", "[ { 'mustLose': 'figureEight', 'because': 'the barrel blows up the hostage' } ]"),
            ("a hostage between two enemies, two ropes", "[ { 'mustLose': 'figureEight', 'because': 'each enemy needs a loop of its own' } ]")));
        var (code, lines) = Critic();
        Assert.Equal(2, code);
        Assert.Contains(lines, l => l.StartsWith("  lesson figureEight must lose (\"the barrel blows up the hostage\"): holds: lost (", StringComparison.Ordinal));
        // Finds where the second platform's part begins, so the search after it cannot be
        // satisfied by the first platform's lesson.
        var second = Array.FindIndex(lines, l => l.StartsWith("level01.json: level 1, platform Second, 2 ropes: planner won with 2;", StringComparison.Ordinal));
        // FindIndex gives -1 when nothing matches; the whole output is then shown to explain it.
        Assert.True(second >= 0, string.Join("\n", lines));
        Assert.Contains(lines.Skip(second), l => l.StartsWith("  lesson figureEight must lose (\"each enemy needs a loop of its own\"): DOES NOT HOLD: it won with 1 rope (lobes round ", StringComparison.Ordinal));
        Assert.Contains("  lessons: 1 of 2 do NOT hold: level01.json platform Second: figureEight", lines);
    }

    /// <summary>
    /// The rows show that "does not apply" has two outcomes. One rope fewer than one rope counts as
    /// a lesson that holds, though no game is played for it, while a plan that needs a ship where
    /// there is none fails the run, as does a plan that won.
    /// </summary>
    [Theory]
    [InlineData("an enemy and a hostage apart", "loopEverything", 0, "holds: lost (")]
    [InlineData("an enemy and a hostage apart", "oneRopeFewer", 0, "holds: the allowance is one rope")]
    [InlineData("an enemy and a hostage apart", "roundShip", 2, "DOES NOT HOLD: cannot be tried here: no ship on the platform")]
    [InlineData("an enemy and a hostage apart", "loopAllEnemies", 2, "DOES NOT HOLD: it won with 1 rope (round every enemy: 1 Enemy)")]
    public void A_lesson_holds_only_where_its_plan_was_played_and_lost(string platform, string plan, int code, string finding)
    {
        Write(LevelJson(1, (platform, $"[ {{ 'mustLose': '{plan}', 'because': 'a reason' }} ]")));
        var (exit, lines) = Critic();
        Assert.Equal(code, exit);
        Assert.Contains(lines, l => l.StartsWith($"  lesson {plan} must lose (\"a reason\"): {finding}", StringComparison.Ordinal));
    }

    [Fact]
    public void The_report_holds_every_platform_and_a_plot_of_difficulty_by_level_lies_beside_it()
    {
        Write(LevelJson(1, ("a hostage between two enemies, two ropes", ""), ("an enemy and a hostage apart", "")));
        File.WriteAllText(Path.Combine(_dir, "level02.json"), LevelJson(2, ("four enemies round a ship", "")));
        // The "out" folder does not exist yet, so the critic has to create it before it writes the
        // report and the plot.
        var report = Path.Combine(_dir, "out", "critic.json");
        var (code, lines) = Critic(report);
        Assert.Equal(0, code);
        Assert.Contains($"critic report: {report}, plot: {Path.Combine(_dir, "out", "critic.svg")}", lines);
        var json = JsonNode.Parse(File.ReadAllText(report))!;
        var platforms = json["platforms"]!.AsArray();
        // Ids are made of level and platform number, so the second platform of the first level is
        // 1.2.
        Assert.Equal(["1.1", "1.2", "2.1"], platforms.Select(p => (string)p!["id"]!));
        Assert.Equal(LevelKinds.LessonPlans, platforms[0]!["plans"]!.AsArray().Select(p => (string)p!["plan"]!));
        Assert.True((bool)platforms[0]!["plans"]![2]!["won"]!); // the figure-eight
        // Two ropes are allowed and the figure-eight wins with one, so one is left over.
        Assert.Equal(1, (int)platforms[0]!["slack"]!);
        var levels = json["levels"]!.AsArray();
        // A level's difficulty is the sum over its platforms, compared to two decimals.
        Assert.Equal((double)platforms[0]!["difficulty"]! + (double)platforms[1]!["difficulty"]!, (double)levels[0]!["difficulty"]!, 2);
        Assert.Equal("critic.svg", (string)json["plot"]!);
        var svg = File.ReadAllText(Path.Combine(_dir, "out", "critic.svg"));
        Assert.StartsWith("<svg", svg);
        Assert.Contains("1.2 Second: difficulty 5.0", svg);
        Assert.EndsWith("</svg>\n", svg);
    }

    [Fact]
    public void A_plot_that_would_replace_a_folder_is_not_written_and_the_run_fails_saying_so()
    {
        Write(LevelJson(1, ("an enemy and a hostage apart", "")));
        var report = Path.Combine(_dir, "critic.json");
        // A folder already bears the name the plot would take, so writing that file has to fail.
        Directory.CreateDirectory(Path.Combine(_dir, "critic.svg"));
        var output = new StringWriter();
        var error = new StringWriter();
        var code = CriticMode.Run(new GameOptions { ValidateLevels = true, Critic = true, LevelsDir = _dir, ReportPath = report, Error = error }, output);
        Assert.Equal(2, code);
        // The message is expected on the Error writer, apart from the normal output, and names the
        // report's path.
        Assert.Contains($"cannot write the critic's report '{report}' or its plot", error.ToString());
        Assert.True(Directory.Exists(Path.Combine(_dir, "critic.svg")));
    }

    [Fact]
    public void The_lesson_names_a_level_file_may_use_are_the_plans_the_critic_plays()
    {
        // Compares the order too, as the enum's values come sorted by number. A new kind of plan
        // needs its name at the matching place in LessonPlans, or level files and critic disagree.
        Assert.Equal(LevelKinds.LessonPlans, Enum.GetValues<TemptingPlanKind>().Select(TemptingPlans.Name));
        // Takes each name through Parse and back. A name that Parse does not know gives null, and
        // reading its Value throws.
        Assert.All(LevelKinds.LessonPlans, n => Assert.Equal(n, TemptingPlans.Name(TemptingPlans.Parse(n)!.Value)));
    }
}
