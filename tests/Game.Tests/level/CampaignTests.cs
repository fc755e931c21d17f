/*
 * Holds the shipped levels to the campaign's rules. The validator reads the level files, each
 * definition is paired with the labelled comment lines at the head of its file, and the result is
 * kept in one lazy list ordered by level number. That order matters: index 0 is level 1, and the
 * first level matching a condition is the earliest one in play. Theories that run per level carry
 * only a file name and look the level up in the same list.
 */
using Core.Gameplay;
using Core.Level;
using Loopcatch.Actors;
using Loopcatch.Actors.Looks;
using Loopcatch.Levels;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;
using Loopcatch.Studio.Autoplay.Critic;

namespace Game.Tests;

/// <summary>
/// What the shipped campaign holds, read from its files: six chapters of ten, the ramp's shape, every obstacle kind met
/// first as a tool and standing as a tool and as a hazard, lessons the critic holds, no layout twice, and a designer's
/// note in every file.
/// </summary>
public sealed class CampaignTests
{
    /// <summary>
    /// Note maps a label such as "Teaches" or "Tools" to its text; Definition is the parsed level
    /// itself. Comparing the two is how the tests catch a note that no longer fits its level.
    /// </summary>
    private sealed record Level(LevelDefinition Definition, Dictionary<string, string> Note)
    {
        public IEnumerable<PlatformDefinition> Fighting => Definition.FightingPlatforms;
        public bool Has(string obstacleKind) => Fighting.Any(p => p.Obstacles.Any(o => o.Kind == obstacleKind));
        /// <summary>
        /// Reads a comma-separated note line as obstacle kinds: "Pole, Wall" gives Pole and Wall. A
        /// missing label and the word "none" both give an empty sequence, so callers need no check
        /// of their own.
        /// </summary>
        public IEnumerable<string> Named(string role) =>
            Note.TryGetValue(role, out var v) && v != "none" ? v.Split(',', StringSplitOptions.TrimEntries) : [];
    }

    /// <summary>
    /// Runs once, on first use. If a level is invalid the assertion fails inside the factory, and
    /// Lazy keeps that exception, so each later test that reads the list fails with the same
    /// problem lines. The check also comes before the definitions are taken as non-null.
    /// </summary>
    private static readonly Lazy<List<Level>> Campaign = new(() =>
    {
        var report = LevelValidator.ValidateDirectory();
        Assert.True(report.AllValid, string.Join("\n", report.ProblemLines));
        return report.Files
            .Select(f => new Level(f.Definition!, Note(f.FileName)))
            .OrderBy(l => l.Definition.LevelNumber).ToList();
    });

    /// <summary>The comment lines above the level: "Label: text", continued on lines indented further.</summary>
    private static Dictionary<string, string> Note(string file)
    {
        var note = new Dictionary<string, string>();
        string? label = null;
        // Stops at the first line that does not start with two slashes, so comments further down
        // the file are not part of the note. The carriage return is trimmed for files with Windows
        // line ends.
        foreach (var raw in System.Text.Encoding.UTF8.GetString(BuiltInLevels.Read(file)).Split('\n').Select(l => l.TrimEnd('\r')).TakeWhile(l => l.StartsWith("//", StringComparison.Ordinal)))
        {
            var line = raw[2..];
            var colon = line.IndexOf(':');
            // A label line has fewer than two spaces after the slashes and a colon that is not its
            // first character. "// Tools: Pole" starts the label Tools; "//   and more: text"
            // continues it in spite of its colon. Text before the first label is dropped, and a
            // repeated label replaces the earlier text.
            if (!line.StartsWith("  ", StringComparison.Ordinal) && colon > 0)
            {
                label = line[..colon].Trim();
                note[label] = line[(colon + 1)..].Trim();
            }
            else if (label is not null) note[label] += " " + line.Trim();
        }
        return note;
    }

    [Fact]
    public void Six_chapters_of_ten_levels_each_with_a_note_saying_what_it_teaches_and_how_it_is_solved()
    {
        var levels = Campaign.Value;
        // Compares whole sequences, so a gap, a duplicate number and a surplus level each fail.
        Assert.Equal(Enumerable.Range(1, Chapters.LastLevel), levels.Select(l => l.Definition.LevelNumber));
        Assert.Equal(Chapters.Count * Chapters.LevelsPerChapter, Chapters.LastLevel);
        foreach (var l in levels)
        {
            var file = l.Definition.FileName;
            Assert.True(l.Note.TryGetValue("Teaches", out var teaches) && teaches.Length > 20, $"{file}: no Teaches line");
            Assert.True(l.Note.TryGetValue("Solution", out var solution) && solution.Length > 20, $"{file}: no Solution line");
            // One sentence of the solution per fighting platform once there is more than one.
            if (l.Fighting.Count() > 1)
                foreach (var p in l.Fighting)
                    Assert.Contains($"{p.Number}:", solution);
        }
    }

    [Fact]
    public void The_ramp_starts_with_one_loop_round_one_enemy_and_reaches_five_platforms()
    {
        var levels = Campaign.Value;
        var first = Assert.Single(levels[0].Fighting);
        // One loop wins it and earns the three stars; the second rope is a spare for a first try.
        Assert.Equal(1, first.Par);
        Assert.Equal(2, first.CountRope);
        Assert.Equal(["Enemy"], first.Humans.Select(h => h.Kind));
        Assert.Empty(first.Obstacles);
        Assert.Contains(levels, l => l.Fighting.Count() == LevelLayout.MaxFightingPlatforms);
        // The hostage share below is doubled rather than the level count halved, which keeps odd
        // counts exact: 60 levels need at least 30 with a hostage, 61 would need 31.
        Assert.True(levels.Count(l => l.Fighting.Count() >= 3) >= 8, "fewer than eight levels have three or more fighting platforms");
        Assert.True(levels.Count(l => l.Fighting.Any(p => p.Humans.Any(h => h.Kind == "Hostage"))) * 2 >= levels.Count,
            "a hostage stands in fewer than half the levels");
    }

    [Fact]
    public void The_first_chapter_has_no_obstacles_and_brings_in_the_hostage()
    {
        var chapter = Campaign.Value.Where(l => Chapters.Of(l.Definition.LevelNumber) == 1).ToList();
        Assert.Equal(Chapters.LevelsPerChapter, chapter.Count);
        // Only fighting platforms are looked at, here and in the other tests of this class.
        Assert.All(chapter, l => Assert.All(l.Fighting, p => Assert.Empty(p.Obstacles)));
        Assert.Contains(chapter, l => l.Fighting.Any(p => p.Humans.Any(h => h.Kind == "Hostage")));
    }

    [Theory]
    [MemberData(nameof(ObstacleKinds))]
    public void Each_obstacle_kind_comes_first_as_a_tool_and_stands_as_a_tool_and_as_a_hazard_twice_or_more(string kind)
    {
        var levels = Campaign.Value;
        var with = levels.Where(l => l.Has(kind)).ToList();
        Assert.NotEmpty(with);
        // The list is in level order, so its first entry is the level where the player meets the
        // kind; that level's note must name it under Tools.
        Assert.Contains(kind, with[0].Named("Tools"));
        // One level may count in both lists, since a note can name the same kind as a tool and as
        // a hazard.
        var asTool = with.Where(l => l.Named("Tools").Contains(kind)).Select(l => l.Definition.LevelNumber).ToList();
        var asHazard = with.Where(l => l.Named("Hazards").Contains(kind)).Select(l => l.Definition.LevelNumber).ToList();
        Assert.True(asTool.Count >= 2, $"{kind} is a tool only in levels {string.Join(", ", asTool)}");
        Assert.True(asHazard.Count >= 2, $"{kind} is a hazard only in levels {string.Join(", ", asHazard)}");
        // Strictly later: a kind first met in level 11 may be a hazard from level 12 on, not in
        // level 11 itself. Indexing is in range because the count of two has been asserted above.
        Assert.True(asHazard[0] > with[0].Definition.LevelNumber, $"{kind} is a hazard in level {asHazard[0]} before it is a tool");
        // A note names only what its level holds.
        foreach (var l in levels)
            foreach (var named in l.Named("Tools").Concat(l.Named("Hazards")))
                Assert.True(l.Has(named), $"{l.Definition.FileName} names {named}, which it does not hold");
    }

    /// <summary>
    /// Taken from the game's own list of kinds, so a newly added kind is tested without a change
    /// here and fails until the campaign uses it.
    /// </summary>
    public static TheoryData<string> ObstacleKinds() => new(LevelKinds.ObstacleKinds);

    /// <summary>Each chapter's new kind is met first in the chapter's first level, where its hint shows.</summary>
    [Theory]
    [InlineData("ExplosiveBarrel", 2)]
    [InlineData("Spaceship", 3)]
    [InlineData("SpikedPole", 4)]
    [InlineData("ElectricPole", 4)]
    [InlineData("Pole", 5)]
    [InlineData("Wall", 5)]
    public void A_kind_first_stands_in_the_first_level_of_its_chapter(string kind, int chapter)
    {
        // For chapter 4 the expected level is 31, where both the spiked and the electric pole make
        // their first appearance.
        var first = Campaign.Value.First(l => l.Has(kind));
        Assert.Equal(Chapters.FirstLevel(chapter), first.Definition.LevelNumber);
    }

    [Fact]
    public void Barrel_and_ship_values_are_set_off_their_defaults_in_ten_levels_or_more()
    {
        // Looks the default up instead of repeating its number, so the test follows when a default
        // changes. A misspelt value name throws in Single.
        static float Default(string kind, string value) => LevelKinds.ValuesOf(kind).Single(v => v.Name == value).Default;
        // Compares values, not what the file spells out: a barrel that writes its default radius
        // explicitly still counts as untuned. Kinds other than barrel and spaceship do not count.
        bool Tuned(ObstacleDefinition o) => o.Kind switch
        {
            "ExplosiveBarrel" => o.Radius != Default(o.Kind, "radius") || o.Power != Default(o.Kind, "power"),
            "Spaceship" => o.LiftTime != Default(o.Kind, "liftTime"),
            _ => false,
        };
        var tuned = Campaign.Value.Where(l => l.Fighting.Any(p => p.Obstacles.Any(Tuned))).Select(l => l.Definition.LevelNumber).ToList();
        Assert.True(tuned.Count >= 10, $"only levels {string.Join(", ", tuned)} set a barrel's radius or power or a ship's lift time");
    }

    /// <summary>
    /// Goes to the validator directly, not through the asserted list, so an invalid level does not
    /// stop the test cases from being listed. A file without a definition compares false and is
    /// left out here.
    /// </summary>
    public static TheoryData<string> Files(int from)
    {
        var data = new TheoryData<string>();
        foreach (var f in LevelValidator.ValidateDirectory().Files.Where(f => f.Definition?.LevelNumber >= from)) data.Add(f.FileName);
        return data;
    }

    private static Level File(string file) => Campaign.Value.Single(l => l.Definition.FileName == file);

    [Theory]
    [MemberData(nameof(Files), 6)]
    public void From_level_six_on_every_fighting_platform_declares_a_lesson(string file)
    {
        var level = File(file);
        var bare = level.Fighting.Where(p => p.Lessons.Count == 0).Select(p => p.Number).ToList();
        Assert.True(bare.Count == 0, $"{file}: no lesson on {string.Join(", ", bare)}");
    }

    /// <summary>The critic plays the tempting wrong plans: every lesson a platform declares holds, and past the first
    /// chapter no platform is won by one loop round everything.</summary>
    [Theory]
    [MemberData(nameof(Files), 1)]
    public void The_critic_holds_every_declared_lesson_and_loop_everything_loses_after_level_ten(string file)
    {
        var level = File(file);
        var critiques = LevelCritic.Critique([level.Definition]);
        // A lesson names a wrong plan that must lose; one that does not hold is gathered with its
        // finding, so a single run reports all the faults of the level.
        var faults = critiques.SelectMany(c => c.Lessons.Where(l => !l.Holds).Select(l => $"{c.Number}: lesson {l.MustLose} {l.Finding}")).ToList();
        // Levels 1 to 10 are exempt, as one loop round everything is allowed to win there; level
        // 11 is the first one checked.
        if (level.Definition.LevelNumber > Chapters.LevelsPerChapter)
            faults.AddRange(critiques.Where(c => c.Plans.Any(p => p.Kind == TemptingPlanKind.LoopEverything && p.Won)).Select(c => $"{c.Number}: loopEverything won"));
        Assert.True(faults.Count == 0, $"{file}:\n" + string.Join("\n", faults));
        // Losing plans alone prove little, as a platform that nothing can win would also beat
        // them. So the planner must find a win on each platform too.
        Assert.All(critiques, c => Assert.True(c.PlannerWon, string.Join("\n", c.Lines())));
    }

    [Fact]
    public void No_two_fighting_platforms_share_a_layout_up_to_moving_and_mirroring()
    {
        // Names read as level and position: 11.2 is the second fighting platform of level 11.
        var platforms = Campaign.Value
            .SelectMany(l => l.Fighting.Select((p, i) => (Name: $"{l.Definition.LevelNumber}.{i + 1}", Layout: PlatformLayouts.Of(p))))
            .ToList();
        var repeats = new List<string>();
        // Starting j after i compares each pair once and no platform with itself: four platforms
        // make six comparisons. All repeats are collected before the assertion.
        for (var i = 0; i < platforms.Count; i++)
            for (var j = i + 1; j < platforms.Count; j++)
                if (PlatformLayouts.Same(platforms[i].Layout, platforms[j].Layout))
                    repeats.Add($"{platforms[i].Name} and {platforms[j].Name}");
        Assert.True(repeats.Count == 0, "same layout: " + string.Join("; ", repeats));
    }

    /// <summary>A barrel's lid stands higher than the figures' panel icons, so on the top-down panel it would cover a
    /// hostage's bubble lying under it and leave the hostage without its "do not catch" sign.</summary>
    [Fact]
    public void No_hostage_bubble_lies_under_a_barrel_on_the_top_down_panel()
    {
        const float rim = 0.045f; // the lid's rim stands out round the drum
        // The distance at which the barrel's lid and the bubble, both seen from above as circles,
        // just touch: the lid's outer radius plus the bubble's radius at its panel size.
        var clear = ActorSizes.BarrelRadius + rim + FigureMeshes.BubbleRadius * ActorSizes.PanelBubbleSize;
        var covered = new List<string>();
        foreach (var l in Campaign.Value)
            foreach (var p in l.Fighting)
                foreach (var h in p.Humans.Where(h => h.Kind == "Hostage"))
                    foreach (var b in p.Obstacles.Where(o => o.Kind == "ExplosiveBarrel"))
                    {
                        // The bubble is drawn beside the hostage, moved by the same offset in x
                        // and z, so the distance is measured from the bubble's centre and not from
                        // where the hostage stands.
                        var dx = h.X + ActorSizes.PanelBubbleOffset - b.X;
                        var dz = h.Z + ActorSizes.PanelBubbleOffset - b.Z;
                        if (MathF.Sqrt(dx * dx + dz * dz) < clear) covered.Add($"{l.Definition.FileName} {p.Number}: hostage at ({h.X}, {h.Z}), barrel at ({b.X}, {b.Z})");
                    }
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }
}
