/*
 * Checks that the level files are validated both by the separate check and at the start of a run.
 * The constructor copies the shipped levels into a temporary folder, where each test can break a
 * file or add one without touching the real ones. ValidateLevels writes its findings to the writer
 * it is given, while Modes.Run reports on standard error, which one test swaps and puts back. Exit
 * 0 means the levels passed, 2 that one was refused.
 */
using Core;
using Core.Level;
using Loopcatch;
using Loopcatch.App;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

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
        // Counted from the folder, so adding a level does not break the test: 30 files would mean
        // 31 lines, the last being the count.
        var files = Directory.GetFiles(LevelValidator.DefaultLevelsDirectory, "*.json").Length;
        Assert.Equal(0, code);
        Assert.Equal(files + 1, lines.Length);
        Assert.Equal($"{files} levels valid", lines[^1].Trim());
    }

    [Fact]
    public void A_broken_level_fails_the_check_and_the_start_with_exit_2_naming_the_file()
    {
        var first = Directory.GetFiles(_dir, "*.json").OrderBy(f => f, StringComparer.Ordinal).First();
        // Renames a key but leaves the JSON well formed, so the check has to notice the missing
        // field and not just a parse error.
        File.WriteAllText(first, File.ReadAllText(first).Replace("\"countRope\"", "\"ropeCountTypo\""));
        var output = new StringWriter();
        Assert.Equal(2, GameRunner.ValidateLevels(new GameOptions { LevelsDir = _dir }, output));
        Assert.Contains(Path.GetFileName(first) + ": INVALID", output.ToString());

        // Lies inside the test folder, so Dispose removes it too.
        var saves = Path.Combine(_dir, "saves");
        var err = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, Modes.Run(new GameOptions { Headless = true, Frames = 3, LevelsDir = _dir, SaveDir = saves }));
        }
        finally { Console.SetError(err); }
        Assert.Contains(Path.GetFileName(first), captured.ToString());
        // No record was written, so the refusal came before the game saved anything.
        Assert.False(File.Exists(Path.Combine(saves, "prefs.json")));
    }

    [Fact]
    public void Hidden_files_in_a_level_folder_are_not_levels()
    {
        // Neither hidden file is valid JSON, so exit 0 is possible only if both are passed over by
        // name.
        File.WriteAllBytes(Path.Combine(_dir, "._level01.json"), [0x00, 0x05, 0x16, 0x07, 0x00]);
        File.WriteAllText(Path.Combine(_dir, ".level02.json"), "{ half a backup");
        var output = new StringWriter();
        Assert.Equal(0, GameRunner.ValidateLevels(new GameOptions { LevelsDir = _dir }, output));
        Assert.DoesNotContain("._level01", output.ToString());
    }

    [Theory]
    [InlineData("fifo", "FIFO")]
    [InlineData("device", "character device")]
    [InlineData("huge", "bytes")]
    public async Task A_level_file_that_is_not_a_regular_file_of_sane_size_is_refused_by_name_without_blocking(string kind, string said)
    {
        // One past the copied levels, whatever their number.
        var name = $"level{Directory.GetFiles(_dir, "*.json").Length + 1:00}.json";
        var path = Path.Combine(_dir, name);
        switch (kind)
        {
            case "fifo": Loopcatch.Engine.Storage.UnixFile.MakeFifo(path); break;
            case "device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "huge":
                // Sets a length one byte over the limit without writing any content.
                using (var fs = File.Create(path)) fs.SetLength(LevelFileReader.MaxFileBytes + 1L);
                break;
        }
        var output = new StringWriter();
        // Opening a FIFO that has no writer can wait forever, and /dev/zero never comes to an end.
        // The check therefore runs as a task raced against 20 seconds, so that a block fails the
        // test and does not hang it.
        var check = Task.Run(() => GameRunner.ValidateLevels(new GameOptions { LevelsDir = _dir }, output));
        Assert.True(await Task.WhenAny(check, Task.Delay(TimeSpan.FromSeconds(20))) == check, "the level check blocked");
        Assert.Equal(2, await check);
        var line = Assert.Single(output.ToString().Split('\n'), l => l.StartsWith(name));
        Assert.Contains(said, line);
    }
}
