using Core.Level;
using Core.Resourses;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;
using Loopcatch.Studio.Instruments;

namespace Game.Tests;

/// <summary>
/// Every figure can be seen in the world camera's picture of its platform: in the lobby (the first platform from the
/// spawn) and as the player stands before each platform when its view slides in.
/// </summary>
public sealed class LobbyShotTests
{
    private static readonly ResourceHolder Shipped = LevelBuilder.LoadResources();

    public static IEnumerable<object[]> Levels => Shipped.Levels.Select(l => new object[] { l.LevelNumber });

    [Theory]
    [MemberData(nameof(Levels))]
    public void No_figure_of_a_shipped_level_is_hidden_in_the_world_camera_s_shots(int number)
    {
        var hidden = FigureSight.HiddenFigures(Shipped.Levels.First(l => l.LevelNumber == number));
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
    }

    private const string Open = """{ "kind": "Enemy", "x": 2.5, "z": -2 }, { "kind": "Hostage", "x": -2.5, "z": -2 }""";

    // One thing stands at (0, 0) on the platform named; a figure stands behind it, or beside it in the open.
    [Theory]
    [InlineData("First", """{ "kind": "Enemy", "x": 0, "z": 2 }""", """{ "kind": "Spaceship", "x": 0, "z": 0 }""", "Spaceship")]
    [InlineData("Second", """{ "kind": "Hostage", "x": 0.2, "z": 2.2 }""", """{ "kind": "Spaceship", "x": 0, "z": 0 }""", "Spaceship")]
    [InlineData("First", """{ "kind": "Enemy", "x": 0, "z": 1 }""", """{ "kind": "ExplosiveBarrel", "x": 0, "z": 0 }""", "ExplosiveBarrel")]
    [InlineData("Second", """{ "kind": "Enemy", "x": 0, "z": 1 }""", """{ "kind": "Wall", "x": 0, "z": 0, "length": 2 }""", "Wall")]
    [InlineData("First", """{ "kind": "Enemy", "x": 0, "z": 1 }, { "kind": "Enemy", "x": 0, "z": 0 }""", "", "Enemy")]
    public void A_figure_straight_behind_something_is_named_with_what_hides_it(string platform, string behind, string obstacle, string hider)
    {
        var hidden = FigureSight.HiddenFigures(Build(platform, behind, obstacle));
        Assert.NotEmpty(hidden);
        foreach (var h in hidden)
        {
            // The first figure listed stands behind; the platform's two other figures stand in the open.
            Assert.Equal(platform, h.Platform.ToString());
            Assert.Matches("^(Enemy|Hostage)0$", h.Figure);
            Assert.StartsWith(hider, h.HiddenBy);
            Assert.Contains($"platform {platform}: {h.Figure} at", h.ToString());
        }
    }

    [Theory]
    [InlineData("First", """{ "kind": "Enemy", "x": 2, "z": 2 }""", """{ "kind": "Spaceship", "x": 0, "z": 0 }""")]
    [InlineData("Second", """{ "kind": "Enemy", "x": 1.5, "z": 0.5 }, { "kind": "Enemy", "x": 0, "z": 0 }""", "")]
    [InlineData("Second", """{ "kind": "Enemy", "x": 0, "z": -1.5 }""", """{ "kind": "Wall", "x": 0, "z": 0, "length": 2 }""")]
    public void A_figure_beside_or_before_it_is_in_sight(string platform, string humans, string obstacle)
    {
        var hidden = FigureSight.HiddenFigures(Build(platform, humans, obstacle));
        Assert.True(hidden.Count == 0, string.Join("\n", hidden));
    }

    /// <summary>Two platforms: the one named holds <paramref name="humans"/> and <paramref name="obstacle"/>, the other
    /// two figures well apart.</summary>
    private static LevelData Build(string platform, string humans, string obstacle)
    {
        string Entry(string number, int z, bool crowded) =>
            $$"""{ "number": "{{number}}", "z": {{z}}, "countRope": 2, "humans": [ {{(crowded ? humans + ", " : "") + Open}} ], "obstacles": [ {{(crowded ? obstacle : "")}} ] }""";
        var text = $$"""{ "levelNumber": 1, "platforms": [ {{Entry("First", 20, platform == "First")}}, {{Entry("Second", 48, platform == "Second")}}, { "number": "Finish", "z": 76 } ] }""";
        var problems = new List<LevelProblem>();
        var def = LevelFileReader.Read("sight.json", text, problems);
        Assert.True(def is not null && problems.Count == 0, string.Join("; ", problems));
        return LevelBuilder.Build(def);
    }
}
