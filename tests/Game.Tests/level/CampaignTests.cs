using Core.Gameplay;
using Core.Level;
using Loopcatch.Actors;
using Loopcatch.Actors.Looks;
using Loopcatch.Levels;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

namespace Game.Tests;

/// <summary>
/// What the shipped campaign holds, read from its files: the ramp's shape, every obstacle kind met first as a tool and
/// later as a hazard, and a designer's note in every file.
/// </summary>
public sealed class CampaignTests
{
    private sealed record Level(LevelDefinition Definition, Dictionary<string, string> Note)
    {
        public IEnumerable<PlatformDefinition> Fighting => Definition.FightingPlatforms;
        public bool Has(string obstacleKind) => Fighting.Any(p => p.Obstacles.Any(o => o.Kind == obstacleKind));
        public IEnumerable<string> Named(string role) =>
            Note.TryGetValue(role, out var v) && v != "none" ? v.Split(',', StringSplitOptions.TrimEntries) : [];
    }

    private static readonly Lazy<List<Level>> Campaign = new(() =>
    {
        var report = LevelValidator.ValidateDirectory();
        Assert.True(report.AllValid, string.Join("\n", report.ProblemLines));
        return report.Files
            .Select(f => new Level(f.Definition!, Note(Path.Combine(report.Directory, f.FileName))))
            .OrderBy(l => l.Definition.LevelNumber).ToList();
    });

    /// <summary>The comment lines above the level: "Label: text", continued on lines indented further.</summary>
    private static Dictionary<string, string> Note(string path)
    {
        var note = new Dictionary<string, string>();
        string? label = null;
        foreach (var raw in File.ReadLines(path).TakeWhile(l => l.StartsWith("//", StringComparison.Ordinal)))
        {
            var line = raw[2..];
            var colon = line.IndexOf(':');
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
    public void Thirty_levels_or_more_each_with_a_note_saying_what_it_teaches_and_how_it_is_solved()
    {
        var levels = Campaign.Value;
        Assert.True(levels.Count >= 30, $"{levels.Count} levels");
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
        Assert.Equal(1, first.CountRope);
        Assert.Equal(["Enemy"], first.Humans.Select(h => h.Kind));
        Assert.Empty(first.Obstacles);
        Assert.Contains(levels, l => l.Fighting.Count() == LevelLayout.MaxFightingPlatforms);
        Assert.True(levels.Count(l => l.Fighting.Count() >= 3) >= 8, "fewer than eight levels have three or more fighting platforms");
        Assert.True(levels.Count(l => l.Fighting.Any(p => p.Humans.Any(h => h.Kind == "Hostage"))) * 2 >= levels.Count,
            "a hostage stands in fewer than half the levels");
    }

    [Theory]
    [MemberData(nameof(ObstacleKinds))]
    public void Each_obstacle_kind_comes_first_as_a_tool_and_later_as_a_hazard_in_three_levels_or_more(string kind)
    {
        var levels = Campaign.Value;
        var with = levels.Where(l => l.Has(kind)).ToList();
        Assert.True(with.Count >= 3, $"{kind} stands in {with.Count} levels");
        Assert.Contains(kind, with[0].Named("Tools"));
        var asHazard = with.Where(l => l.Named("Hazards").Contains(kind)).ToList();
        Assert.NotEmpty(asHazard);
        Assert.True(asHazard[0].Definition.LevelNumber > with[0].Definition.LevelNumber);
        // A note names only what its level holds.
        foreach (var l in levels)
            foreach (var named in l.Named("Tools").Concat(l.Named("Hazards")))
                Assert.True(l.Has(named), $"{l.Definition.FileName} names {named}, which it does not hold");
    }

    public static TheoryData<string> ObstacleKinds() => new(LevelKinds.ObstacleKinds);

    /// <summary>A barrel's lid stands higher than the figures' panel icons, so on the top-down panel it would cover a
    /// hostage's bubble lying under it and leave the hostage without its "do not catch" sign.</summary>
    [Fact]
    public void No_hostage_bubble_lies_under_a_barrel_on_the_top_down_panel()
    {
        const float rim = 0.045f; // the lid's rim stands out round the drum
        var clear = ActorSizes.BarrelRadius + rim + FigureMeshes.BubbleRadius * ActorSizes.PanelBubbleSize;
        var covered = new List<string>();
        foreach (var l in Campaign.Value)
            foreach (var p in l.Fighting)
                foreach (var h in p.Humans.Where(h => h.Kind == "Hostage"))
                    foreach (var b in p.Obstacles.Where(o => o.Kind == "ExplosiveBarrel"))
                    {
                        var dx = h.X + ActorSizes.PanelBubbleOffset - b.X;
                        var dz = h.Z + ActorSizes.PanelBubbleOffset - b.Z;
                        if (MathF.Sqrt(dx * dx + dz * dz) < clear) covered.Add($"{l.Definition.FileName} {p.Number}: hostage at ({h.X}, {h.Z}), barrel at ({b.X}, {b.Z})");
                    }
        Assert.True(covered.Count == 0, string.Join("\n", covered));
    }
}
