/*
 * Runs the level tools the way a command line would and checks the exit codes, the printed text
 * and what is left on disk. Every test works inside its own temporary folder, which the
 * constructor makes and Dispose deletes, since xUnit builds a new instance for each test case.
 * Most calls go through Run; the lobby shot test also calls its mode directly, because Run throws
 * the printed text away.
 */
using Loopcatch;
using Loopcatch.App;
using Loopcatch.Hints;

namespace Game.Tests;

/// <summary>`--validate-levels --write-ghosts FILE` and `--validate-levels --lobby-shot`: what they do, and what they refuse.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class LevelToolCommandTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lc-ghosts-" + Guid.NewGuid().ToString("N"));

    public LevelToolCommandTests() => Directory.CreateDirectory(_root);

    /// <summary>
    /// Both writers are dropped, so a caller learns nothing but the exit code.
    /// </summary>
    private int Run(params string[] args) => CommandLine.Run(args, Modes.Run, new StringWriter(), new StringWriter());

    [Fact]
    public void It_writes_a_ghost_for_each_platform_where_a_hint_first_shows_and_the_game_reads_them_back()
    {
        var file = Path.Combine(_root, "ghosts.json");
        Assert.Equal(0, Run("--validate-levels", "--levels-dir", FixtureLevels.Directory, "--write-ghosts", file, "--save-dir", Path.Combine(_root, "save")));
        var ghosts = GhostStrokes.Parse(File.ReadAllText(file));
        var levels = Loopcatch.Levels.Building.LevelValidator.ValidateDirectory(FixtureLevels.Directory).Files.Select(f => f.Definition!).ToList();
        // Both sides are sorted, so the order in the file is free, but a missing, extra or doubled
        // pair of level and platform fails.
        Assert.Equal(FirstSights.Plan(levels).Keys.Order(), ghosts.Select(g => (g.Level, g.Platform)).Order());
        Assert.All(ghosts, g => Assert.NotEmpty(g.Loops));
    }

    [Theory]
    [InlineData(false, "file")]
    [InlineData(true, "folder")]
    public void It_is_refused_without_the_check_or_onto_a_folder_and_nothing_is_written(bool validate, string target)
    {
        // The folder case aims at _root, which already exists as a directory; the file case has a
        // usable path but lacks --validate-levels. Each row therefore breaks just one condition.
        var path = target == "folder" ? _root : Path.Combine(_root, "ghosts.json");
        var args = new List<string> { "--write-ghosts", path, "--levels-dir", FixtureLevels.Directory };
        if (validate) args.Insert(0, "--validate-levels");
        Assert.Equal(CommandLine.ExitBadInput, Run([.. args]));
        Assert.False(File.Exists(Path.Combine(_root, "ghosts.json")));
    }

    [Fact]
    public void The_lobby_shot_check_names_a_hidden_figure_and_fails()
    {
        var dir = Path.Combine(_root, "levels");
        Directory.CreateDirectory(dir);
        // The enemy at z 2 stands straight behind the spaceship at z 0, which gives the 0%
        // expected below.
        File.WriteAllText(Path.Combine(dir, "level01.json"), """
            { "levelNumber": 1, "platforms": [
              { "number": "First", "z": 20, "countRope": 1, "humans": [ { "kind": "Enemy", "x": 0, "z": 2 } ], "obstacles": [ { "kind": "Spaceship", "x": 0, "z": 0 } ] },
              { "number": "Finish", "z": 48 } ] }
            """);
        var output = new StringWriter();
        var options = new GameOptions { ValidateLevels = true, LobbyShot = true, LevelsDir = dir };
        Assert.Equal(CommandLine.ExitBadInput, Loopcatch.Studio.Modes.LobbyShotMode.Run(options, output));
        Assert.Contains("level01.json: level 1, platform First: Enemy0 at (0, 2) is 0% in sight in the lobby shot, hidden by Spaceship at (0, 0)", output.ToString());
        // Asked for without the check, it is refused before anything is read.
        Assert.Equal(CommandLine.ExitBadInput, Run("--lobby-shot", "--levels-dir", dir));
    }

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }
}
