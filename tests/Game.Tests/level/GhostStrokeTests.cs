/*
 * Holds the carried ghosts against the shipped levels: planned afresh, played one by one, and
 * looked up for a platform that has since moved. The shipped definitions are read through the
 * validator into one static list, and GhostPlanner does both the planning and the playing. The
 * file format is checked apart from them, on made-up ghosts that are written, read back and
 * written again.
 */
using Loopcatch.Hints;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;
using Loopcatch.Studio.Hints;

namespace Game.Tests;

/// <summary>
/// The hints' ghost strokes the game carries are the built-in player's loops for the shipped levels as they are now,
/// and each of them, drawn through the pointer, wins its platform.
/// </summary>
public sealed class GhostStrokeTests
{
    private const string Rewrite = "run: dotnet run --project src/Loopcatch -c Release -- --validate-levels --write-ghosts src/Game/Content/Hints/ghosts.json";

    /// <summary>
    /// Read once for the class and shared by its tests, so a test that needs a changed platform
    /// must build a new one and leave these as they are.
    /// </summary>
    private static readonly List<LevelDefinition> Shipped =
        LevelValidator.ValidateDirectory(FixtureLevels.ShippedDirectory).Files.Select(f => f.Definition!).ToList();

    public static IEnumerable<object[]> ShippedGhosts => GhostStrokes.Shipped.Select(g => new object[] { g.Level, g.Platform.ToString() });

    [Fact]
    public void The_ghosts_carried_are_the_built_in_player_s_loops_for_the_shipped_levels()
    {
        var planned = GhostPlanner.Plan(Shipped);
        var carried = GhostStrokes.Shipped;
        var problems = new List<string>();
        // The chain stops at the first reason that fits, so a changed layout is not also reported
        // as changed loops. Loops are compared as written text, so a difference lost in the file's
        // rounding does not count.
        foreach (var g in planned)
        {
            var c = carried.FirstOrDefault(x => x.Level == g.Level && x.Platform == g.Platform);
            if (c is null) problems.Add($"level {g.Level}, platform {g.Platform}: a hint shows here and no ghost is carried");
            else if (c.Layout != g.Layout) problems.Add($"level {g.Level}, platform {g.Platform}: the platform changed since its ghost was written");
            else if (GhostStrokes.Write([c]) != GhostStrokes.Write([g])) problems.Add($"level {g.Level}, platform {g.Platform}: the built-in player now draws other loops");
        }
        // The loop above starts from the plan and can't see a carried ghost that has no planned
        // partner; this pass looks from the other side.
        foreach (var c in carried.Where(c => !planned.Any(g => g.Level == c.Level && g.Platform == c.Platform)))
            problems.Add($"level {c.Level}, platform {c.Platform}: a ghost is carried where no hint first shows");
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\n" + Rewrite);
    }

    [Theory]
    [MemberData(nameof(ShippedGhosts))]
    public void A_carried_ghost_drawn_through_the_pointer_wins_its_platform(int level, string platform)
    {
        // Single also fails the test if two carried ghosts share a level and platform.
        var ghost = GhostStrokes.Shipped.Single(g => g.Level == level && g.Platform.ToString() == platform);
        Assert.NotEmpty(ghost.Loops);
        var result = GhostPlanner.Prove(Shipped.Single(l => l.LevelNumber == level), ghost);
        Assert.True(result.Won, $"level {level}, platform {platform}: {result.WhyLost}");
    }

    [Fact]
    public void The_file_lists_ghosts_by_level_and_platform_whatever_order_they_come_in_and_reads_back_as_written()
    {
        // The first point is picked for rounding: 1.2346 must be written as 1.235, and -0.0001
        // must become a plain 0.
        System.Numerics.Vector2[] loop = [new(1.2346f, -0.0001f), new(0f, 2f), new(-1f, 0.5f)];
        var ghosts = new[]
        {
            new Ghost(12, Core.Gameplay.NumberPlatform.Second, "b", [loop]),
            new Ghost(3, Core.Gameplay.NumberPlatform.First, "a", [loop, loop]),
            new Ghost(12, Core.Gameplay.NumberPlatform.First, "c", [loop]),
        };
        var text = GhostStrokes.Write(ghosts);
        Assert.Equal(text, GhostStrokes.Write(ghosts.Reverse()));
        var back = GhostStrokes.Parse(text);
        Assert.Equal([(3, "First"), (12, "First"), (12, "Second")], back.Select(g => (g.Level, g.Platform.ToString())));
        // After sorting, back[0] is level 3, the ghost with two loops, so this also shows that the
        // second loop was kept.
        Assert.Equal(new System.Numerics.Vector2(1.235f, 0f), back[0].Loops[1][0]);
        // Float equality takes -0 and 0 as the same, so the line above would miss a minus sign;
        // only the text shows it.
        Assert.DoesNotContain("-0,", text);
        Assert.Equal(text, GhostStrokes.Write(back));
    }

    [Fact]
    public void A_ghost_is_not_used_on_a_platform_moved_since_it_was_planned()
    {
        var level = Shipped.Single(l => l.LevelNumber == GhostStrokes.Shipped[0].Level);
        var p = level.FightingPlatforms.Single(x => x.Number == GhostStrokes.Shipped[0].Platform);
        Assert.NotNull(GhostStrokes.For(level, p));
        var h = p.Humans[0];
        // All the values are carried over but the first human's x, moved by 0.1, so a different
        // layout can come only from that human.
        var moved = new PlatformDefinition
        {
            Number = p.Number,
            Z = p.Z,
            CountRope = p.CountRope,
            Obstacles = p.Obstacles,
            Lessons = p.Lessons,
            Humans = [new HumanDefinition { Kind = h.Kind, X = h.X + 0.1f, Z = h.Z, Yaw = h.Yaw }, .. p.Humans.Skip(1)],
        };
        Assert.Null(GhostStrokes.For(level, moved));
        Assert.NotEqual(GhostStrokes.Layout(level, p), GhostStrokes.Layout(level, moved));
    }
}
