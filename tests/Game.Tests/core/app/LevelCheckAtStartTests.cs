using Core;
using Core.App;
using Core.Level;

namespace Game.Tests;

// Swaps standard error for the whole process while the game starts.
[Collection(ProcessWideCollection.Name)]
public sealed class LevelCheckAtStartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lc-levels-" + Guid.NewGuid().ToString("N"));

    public LevelCheckAtStartTests()
    {
        GameStatics.ResetForTests();
        Directory.CreateDirectory(_dir);
        foreach (var f in Directory.GetFiles(LevelValidator.DefaultLevelsDirectory, "*.json"))
            File.Copy(f, Path.Combine(_dir, Path.GetFileName(f)));
    }

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Shipped_levels_pass_with_one_line_each_and_a_count()
    {
        var output = new StringWriter();
        var code = GameRunner.ValidateLevels(new GameOptions { ValidateLevels = true }, output);
        var lines = output.ToString().Trim().Split('\n');
        var files = Directory.GetFiles(LevelValidator.DefaultLevelsDirectory, "*.json").Length;
        Assert.Equal(0, code);
        Assert.Equal(files + 1, lines.Length);
        Assert.Equal($"{files} levels valid", lines[^1].Trim());
    }

    [Fact]
    public void A_broken_level_fails_the_check_and_the_start_with_exit_2_naming_the_file()
    {
        var first = Directory.GetFiles(_dir, "*.json").OrderBy(f => f, StringComparer.Ordinal).First();
        File.WriteAllText(first, File.ReadAllText(first).Replace("\"countRope\"", "\"ropeCountTypo\""));
        var output = new StringWriter();
        Assert.Equal(2, GameRunner.ValidateLevels(new GameOptions { LevelsDir = _dir }, output));
        Assert.Contains(Path.GetFileName(first) + ": INVALID", output.ToString());

        var saves = Path.Combine(_dir, "saves");
        var err = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, GameRunner.Run(new GameOptions { Headless = true, Frames = 3, LevelsDir = _dir, SaveDir = saves }));
        }
        finally { Console.SetError(err); }
        Assert.Contains(Path.GetFileName(first), captured.ToString());
        Assert.False(File.Exists(Path.Combine(saves, "prefs.json")));
    }
}
