using System.Text.RegularExpressions;
using Loopcatch.App;
using Loopcatch.Levels.Files;
using Loopcatch.Studio.Modes;

namespace Game.Tests;

/// <summary>The critic checks each declared par against the fewest ropes that won, and --write-par writes those
/// fewest into the files, changing nothing else in them.</summary>
public sealed class ParWriterTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lc-par-" + Guid.NewGuid().ToString("N"));

    public ParWriterTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    // Two enemies side by side: one loop takes both, so the fewest that win is 1 of the 2 ropes.
    private const string Pair = "\"countRope\": 2,\n      \"humans\": [\n        { \"kind\": \"Enemy\", \"x\": -1, \"z\": 0 },\n        { \"kind\": \"Enemy\", \"x\": 1, \"z\": 0 }\n      ]";
    // A hostage between two enemies with the barrel under it: nothing wins with fewer than both ropes.
    private const string Barrel = "\"countRope\": 2,\n      \"humans\": [\n        { \"kind\": \"Enemy\", \"x\": -2.6, \"z\": 0 },\n        { \"kind\": \"Enemy\", \"x\": 2.6, \"z\": 0 },\n        { \"kind\": \"Hostage\", \"x\": 0, \"z\": 3 }\n      ],\n      \"obstacles\": [\n        { \"kind\": \"ExplosiveBarrel\", \"x\": 0, \"z\": -0.3 }\n      ],\n      \"lessons\": [{ \"mustLose\": \"loopAllEnemies\", \"because\": \"the blast reaches the hostage\" }]";

    /// <summary>A level in the editor's layout, with a note and an id the writer must leave as they are.</summary>
    private static string LevelText(int number, string first, string second) => $$"""
        // Level {{number}}: a test
        // Teaches: nothing much
        {
          "levelNumber": {{number}},
          "levelId": {{1000 + number}},
          "platforms": [
            {
              "number": "First",
              "z": 20,
              {{first}}
            },
            {
              "number": "Second",
              "z": 48,
              {{second}}
            },
            { "number": "Finish", "z": 76 }
          ]
        }

        """.Replace("\r\n", "\n");

    private string PathOf(int n) => Path.Combine(_dir, $"level{n:00}.json");

    private (int Code, string[] Lines) Critic(bool writePar = false)
    {
        var output = new StringWriter();
        var code = CriticMode.Run(new GameOptions { ValidateLevels = true, Critic = true, WritePar = writePar, LevelsDir = _dir }, output);
        return (code, output.ToString().Trim().Split('\n').Select(l => l.TrimEnd()).ToArray());
    }

    private static int?[] Pars(string text)
    {
        var problems = new List<LevelProblem>();
        var def = LevelFileReader.Read("level.json", text, problems);
        Assert.True(def is not null, string.Join("\n", problems));
        return def.FightingPlatforms.Select(p => p.Par).ToArray();
    }

    [Theory]
    // par of the pair's platform, exit, the line the critic gives it (null: none)
    [InlineData(1, 0, null)]
    [InlineData(2, 0, "  par 2 ropes: holds, and 1 won: par is the fewest ropes that win, so it is too high")]
    public void A_reachable_par_passes_the_critic(int par, int code, string? line)
    {
        File.WriteAllText(PathOf(1), LevelText(1, Pair + $",\n      \"par\": {par}", Pair));
        var (exit, lines) = Critic();
        Assert.Equal(code, exit);
        if (line is not null) Assert.Contains(line, lines);
        Assert.Contains(lines, l => l.StartsWith("  par: 1 declared, all reached", StringComparison.Ordinal));
    }

    [Fact]
    public void A_par_no_play_reaches_fails_the_critic_naming_the_level_and_the_platform()
    {
        File.WriteAllText(PathOf(1), LevelText(1, Pair, Barrel + ",\n      \"par\": 1"));
        var (exit, lines) = Critic();
        Assert.Equal(2, exit);
        var second = Array.FindIndex(lines, l => l.StartsWith("level01.json: level 1, platform Second, 2 ropes: planner won with 2;", StringComparison.Ordinal));
        Assert.True(second >= 0, string.Join("\n", lines));
        Assert.Contains("  par 1 rope: CANNOT BE REACHED: the fewest that won were 2", lines.Skip(second));
        Assert.Contains(lines, l => l.StartsWith("  par: 1 of 1 CANNOT BE REACHED: level01.json platform Second: par 1, fewest 2", StringComparison.Ordinal));
    }

    [Fact]
    public void Write_par_puts_the_fewest_ropes_in_every_file_and_changes_nothing_else()
    {
        var one = LevelText(1, Pair, Barrel);
        var two = LevelText(2, Barrel, Pair + ",\n      \"par\": 2");
        File.WriteAllText(PathOf(1), one);
        File.WriteAllText(PathOf(2), two);

        var (exit, lines) = Critic(writePar: true);

        Assert.Equal(0, exit);
        Assert.Contains("level01.json: par First 1, Second 2", lines);
        Assert.Contains("level02.json: par First 2, Second 2 -> 1", lines);
        Assert.Equal("par: 2 files written", lines[^1]);
        Assert.Contains("par: the fewest ropes that won with the strokes of every seed of 0, 1, 2, 3", lines);
        var written = File.ReadAllText(PathOf(1));
        Assert.Equal([1, 2], Pars(written));
        Assert.Equal([2, 1], Pars(File.ReadAllText(PathOf(2))));
        // Only the par lines are new: taken out again, the file is the one written by hand.
        Assert.Equal(one, Regex.Replace(Regex.Replace(written, "\n      \"par\": \\d,", ""), ",\n      \"par\": \\d", ""));
        // A new par goes before the platform's lessons; one there already is changed where it stands.
        Assert.Equal(LevelText(2, Barrel.Replace("],\n      \"lessons\"", "],\n      \"par\": 2,\n      \"lessons\""), Pair + ",\n      \"par\": 1"), File.ReadAllText(PathOf(2)));

        // Now every par holds, and writing again changes nothing.
        var again = Critic(writePar: true);
        Assert.Equal(0, again.Code);
        Assert.Equal("par: 0 files written", again.Lines[^1]);
        Assert.Equal(written, File.ReadAllText(PathOf(1)));
        Assert.Equal(0, Critic().Code);
    }

    [Theory]
    // the fewest ropes that won under seeds 0, 1, 2, 3 (0: nothing won), the par written (0: none)
    [InlineData(1, 1, 1, 1, 1)]
    [InlineData(1, 2, 1, 1, 2)]
    [InlineData(2, 1, 3, 1, 3)]
    [InlineData(1, 0, 1, 1, 0)]
    public void The_par_written_is_one_every_seeds_strokes_reached(int s0, int s1, int s2, int s3, int par)
    {
        static Loopcatch.Studio.Autoplay.Critic.PlatformCritique Critique(int fewest, int errors = 0) =>
            new("level01.json", 1, 0, Core.Gameplay.NumberPlatform.First, 3, true, 3, null, [], fewest == 0 ? null : fewest, [], errors);
        var across = Loopcatch.Studio.Autoplay.Critic.ParWriter.AcrossSeeds([Critique(s0)], [[Critique(s1)], [Critique(s2, errors: 1)], [Critique(s3)]]);
        Assert.Equal(par == 0 ? null : par, Assert.Single(across).FewestRopes);
        Assert.Equal(1, across[0].Exceptions);
    }

    [Fact]
    public void A_file_the_editor_could_not_give_back_unchanged_is_left_as_it_is_and_named()
    {
        var commented = LevelText(1, Pair, Pair).Replace("\"z\": 48,", "\"z\": 48, // the second");
        File.WriteAllText(PathOf(1), commented);

        var (exit, lines) = Critic(writePar: true);

        Assert.Equal(2, exit);
        Assert.Contains(lines, l => l.StartsWith("level01.json: par NOT written: it has comments inside the level's braces", StringComparison.Ordinal));
        Assert.Equal(commented, File.ReadAllText(PathOf(1)));
    }
}
