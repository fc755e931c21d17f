/*
 * Runs the command line in-process with the ghost-writing option, then checks the exit code and
 * the file left behind. The working folder has a new Guid in its name and lives as long as one
 * test case: xUnit builds a new instance for each, so the constructor makes the folder and Dispose
 * deletes it.
 */
using Loopcatch;
using Loopcatch.Hints;

namespace Game.Tests;

/// <summary>`--validate-levels --write-ghosts FILE`: what it writes, and what it refuses.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class GhostCommandTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lc-ghosts-" + Guid.NewGuid().ToString("N"));

    public GhostCommandTests() => Directory.CreateDirectory(_root);

    private int Run(params string[] args) => CommandLine.Run(args, Modes.Run, new StringWriter(), new StringWriter());

    [Fact]
    public void It_writes_a_ghost_for_each_platform_where_a_hint_first_shows_and_the_game_reads_them_back()
    {
        var file = Path.Combine(_root, "ghosts.json");
        Assert.Equal(0, Run("--validate-levels", "--levels-dir", FixtureLevels.Directory, "--write-ghosts", file, "--save-dir", Path.Combine(_root, "save")));
        var ghosts = GhostStrokes.Parse(File.ReadAllText(file));
        var levels = Loopcatch.Levels.Building.LevelValidator.ValidateDirectory(FixtureLevels.Directory).Files.Select(f => f.Definition!).ToList();
        // Both sides are sorted, so this compares which level and platform pairs are covered, not
        // their order in the file.
        Assert.Equal(FirstSights.Plan(levels).Keys.Order(), ghosts.Select(g => (g.Level, g.Platform)).Order());
        Assert.All(ghosts, g => Assert.NotEmpty(g.Loops));
    }

    /// <summary>
    /// Each row has a single cause for refusal: the first leaves out --validate-levels, the second
    /// has it but names an existing folder as the file.
    /// </summary>
    [Theory]
    [InlineData(false, "file")]
    [InlineData(true, "folder")]
    public void It_is_refused_without_the_check_or_onto_a_folder_and_nothing_is_written(bool validate, string target)
    {
        var path = target == "folder" ? _root : Path.Combine(_root, "ghosts.json");
        var args = new List<string> { "--write-ghosts", path, "--levels-dir", FixtureLevels.Directory };
        if (validate) args.Insert(0, "--validate-levels");
        Assert.Equal(CommandLine.ExitBadInput, Run([.. args]));
        Assert.False(File.Exists(Path.Combine(_root, "ghosts.json")));
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }
}
