/*
 * Checks LevelValidator.ValidateDirectory against the built-in levels, the fixture levels and
 * small folders written on the spot. Called without an argument it reads the built-in levels;
 * called with a path it reads that folder. The tests look at the report it returns: a result for
 * each file, the problem lines, the summary and the content hash. Tests that need faulty input
 * fill _dir through Write, and that folder lives for one test case only.
 */
using Core.Level;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

namespace Game.Tests;

public sealed class LevelValidatorTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "loopcatch-levels-" + Guid.NewGuid().ToString("N"));

    public LevelValidatorTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that is already gone counts as cleaned up; other failures to delete still
        // surface.
        try { Directory.Delete(_dir, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>
    /// The number is swapped in by plain text replacement, so ValidLevel must keep the exact
    /// spelling "levelNumber": 1, space included. With other spacing the text would stay unchanged
    /// and each file would hold the same number.
    /// </summary>
    private void Write(string name, int number) =>
        File.WriteAllText(Path.Combine(_dir, name), LevelFileTests.ValidLevel.Replace("\"levelNumber\": 1", $"\"levelNumber\": {number}"));

    [Fact]
    public void The_shipped_levels_are_all_valid_and_use_every_human_and_obstacle_kind()
    {
        var report = LevelValidator.ValidateDirectory();
        Assert.True(report.AllValid, string.Join("\n", report.ProblemLines));
        Assert.True(report.Files.Count >= 3);
        Assert.Equal($"{report.Files.Count} levels valid", report.SummaryLine);
        // One line for each file, then the summary.
        Assert.Equal(report.Files.Count + 1, report.Lines.Count());

        var defs = report.Files.Select(f => f.Definition!).ToList();
        var humans = defs.SelectMany(d => d.Platforms).SelectMany(p => p.Humans).Select(h => h.Kind).ToHashSet();
        var obstacles = defs.SelectMany(d => d.Platforms).SelectMany(p => p.Obstacles).Select(o => o.Kind).ToHashSet();
        // Sets are compared for equality, so a kind added to LevelKinds fails here until some
        // shipped level uses it.
        Assert.Equal(LevelKinds.HumanKinds.ToHashSet(), humans);
        Assert.Equal(LevelKinds.ObstacleKinds.ToHashSet(), obstacles);
    }

    [Fact]
    public void The_built_in_levels_are_the_level_files_byte_for_byte_and_a_folder_of_them_replays_the_same()
    {
        var files = FixtureLevels.ShippedDirectory;
        // Directory.GetFiles promises no order, so the names are sorted ordinally to compare with
        // BuiltInLevels.Names position by position.
        var names = Directory.GetFiles(files, "*.json").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(names, BuiltInLevels.Names);
        foreach (var name in names)
            Assert.Equal(File.ReadAllBytes(Path.Combine(files, name)), BuiltInLevels.Read(name));

        var builtIn = LevelValidator.ValidateDirectory();
        Assert.Equal(BuiltInLevels.Where, builtIn.Directory);
        // The two reports name different places yet must share one hash, so the hash may not
        // depend on where the levels were read from.
        Assert.Equal(LevelValidator.ValidateDirectory(files).ContentHash, builtIn.ContentHash);
        Assert.Throws<FileNotFoundException>(() => BuiltInLevels.Read("level99.json"));
    }

    [Fact]
    public void Level_numbers_must_run_from_one_without_gaps_or_repeats()
    {
        // The first file in name order keeps a contested number: a.json holds 1 and stays valid,
        // b.json repeats it and is blamed, and c.json jumps to 4.
        Write("a.json", 1);
        Write("b.json", 1);
        Write("c.json", 4);
        var report = LevelValidator.ValidateDirectory(_dir);
        Assert.False(report.AllValid);
        Assert.True(report.Files[0].IsValid);
        Assert.Contains(report.ProblemLines, l => l.StartsWith("b.json: levelNumber: 1 is also the number of a.json", StringComparison.Ordinal));
        Assert.Contains(report.ProblemLines, l => l.StartsWith("c.json: levelNumber: 4 leaves a gap", StringComparison.Ordinal));
        Assert.Equal("1 level valid, 2 invalid", report.SummaryLine);
        Assert.StartsWith("b.json: INVALID: levelNumber: 1 is also", report.Files[1].Line);
    }

    [Fact]
    public void The_check_prints_each_level_s_fighting_platforms_and_all_their_lassos_then_the_count()
    {
        Assert.Equal(
        [
            "level01.json: level 1, 2 fighting platforms, 3 lassos, ok",
            "level02.json: level 2, 2 fighting platforms, 3 lassos, ok",
            "level03.json: level 3, 3 fighting platforms, 6 lassos, ok",
            "3 levels valid",
        ], LevelValidator.ValidateDirectory(FixtureLevels.Directory).Lines);
        // A single file checks the singular wording, "1 level" rather than "1 levels".
        Write("level01.json", 1);
        Assert.Equal("1 level valid", LevelValidator.ValidateDirectory(_dir).SummaryLine);
    }

    [Fact]
    public void A_missing_or_empty_folder_is_reported()
    {
        // The constructor has made _dir and nothing was written to it, so this is the empty case;
        // the missing one follows with a path never created.
        var empty = LevelValidator.ValidateDirectory(_dir);
        Assert.False(empty.AllValid);
        Assert.Contains("holds no level files", empty.SummaryLine);

        var missing = LevelValidator.ValidateDirectory(Path.Combine(_dir, "nope"));
        Assert.False(missing.AllValid);
        Assert.Contains("no such folder", missing.ProblemLines.Single());
    }

    [Fact]
    public void Files_other_than_json_are_ignored_and_oversized_ones_refused()
    {
        Write("level1.json", 1);
        File.WriteAllText(Path.Combine(_dir, "notes.txt"), "not a level");
        // One byte over the limit is the smallest size that must be refused. The problem has to
        // begin with "is ", directly after the file name.
        File.WriteAllBytes(Path.Combine(_dir, "level2.json"), new byte[LevelFileReader.MaxFileBytes + 1]);
        var report = LevelValidator.ValidateDirectory(_dir);
        // The refused file is still listed, while notes.txt leaves no trace in the report.
        Assert.Equal(["level1.json", "level2.json"], report.Files.Select(f => f.FileName));
        Assert.Contains(report.ProblemLines, l => l.StartsWith("level2.json: is ", StringComparison.Ordinal));
    }
}
