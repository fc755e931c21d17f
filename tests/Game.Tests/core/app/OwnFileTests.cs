/*
 * Runs the command line's argument checks against output paths that reach the game's own files by
 * a detour, that name one file twice, or that cannot be written. Each test starts with a save
 * folder holding a record and a kept corrupt copy. Parse puts a stub in place of the game, so the
 * exit code and the message come from the checks alone. Afterwards the tests look at the disk,
 * since a refusal, or a trial write, must leave existing files as they were.
 */
using Loopcatch;
using Loopcatch.App;

namespace Game.Tests;

/// <summary>The game's own files are known by what they are (device and inode), not by how a path spells them, and a
/// file the run will write is tried before play.</summary>
public sealed class OwnFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lc-own-" + Guid.NewGuid().ToString("N"));
    private readonly string _save;
    private const string Record = "{\"LevelProgression\":26}";

    public OwnFileTests()
    {
        _save = Path.Combine(_dir, "save");
        Directory.CreateDirectory(_save);
        File.WriteAllText(Path.Combine(_save, "prefs.json"), Record);
        File.WriteAllText(Path.Combine(_save, "prefs.json.corrupt"), "kept");
    }

    public void Dispose() => Directory.Delete(_dir, true);

    private static (int Code, string Error) Parse(params string[] args)
    {
        var err = new StringWriter();
        // The stub returns 0 where the game would be played, so a code of 2 can only come from the
        // command line.
        var code = CommandLine.Run(args, _ => 0, new StringWriter(), err);
        return (code, err.ToString());
    }

    /// <summary>
    /// Turns a case's description into a path, making on disk the link it needs. The paths lead to
    /// files in the save folder, which need not exist yet.
    /// </summary>
    private string Spelling(string how)
    {
        var link = Path.Combine(_dir, "svlink");
        switch (how)
        {
            case "a link to the folder":
                Directory.CreateSymbolicLink(link, _save);
                return Path.Combine(link, "prefs.json");
            // This file has no inode of its own yet, so only the folder it would be made in can
            // give it away.
            case "a link to the folder, a file not yet made":
                Directory.CreateSymbolicLink(link, _save);
                return Path.Combine(link, "events.jsonl");
            // On Linux this entry leads to the process's own root folder, so with an absolute path
            // behind it, it reaches the same file under another spelling.
            case "/proc/self/root":
                return "/proc/self/root" + Path.Combine(_save, "prefs.json");
            case "/proc/self/cwd":
                return Path.Combine("/proc/self/cwd", Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(_save, "prefs.json")));
            // Two names for one inode: there is no link in the path to follow, so only comparing
            // the file's identity finds it out.
            case "a hard link":
                var hard = Path.Combine(_dir, "other-name.json");
                Assert.Equal(0, Link(Path.Combine(_save, "prefs.json"), hard));
                return hard;
            // No link is made in this case, so svlink does not exist; the path reaches the save
            // folder only once "svlink/.." is folded away as text.
            case "a kept copy":
                return Path.Combine(link + "/../save", "prefs.json.corrupt");
            case "an older log part":
                Directory.CreateSymbolicLink(link, _save);
                return Path.Combine(link, "loopcatch.1.log");
            default: throw new ArgumentOutOfRangeException(nameof(how));
        }
    }

    /// <summary>
    /// Calls the C library, which returns 0 on success; the caller asserts that, as without the
    /// hard link the case would prove nothing.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(string existing, string created);

    [Theory]
    [InlineData("--report", "a link to the folder")]
    [InlineData("--record", "a link to the folder")]
    [InlineData("--level-samples", "a link to the folder, a file not yet made")]
    [InlineData("--report", "/proc/self/root")]
    [InlineData("--record", "/proc/self/cwd")]
    [InlineData("--report", "a hard link")]
    [InlineData("--report", "a kept copy")]
    [InlineData("--level-samples", "an older log part")]
    public void A_path_that_leads_to_one_of_the_games_own_files_is_refused_however_it_is_spelt(string option, string how)
    {
        var path = Spelling(how);
        var (code, error) = Parse("--headless", "--frames", "5", "--save-dir", _save, option, path);
        Assert.True(code == 2, error);
        Assert.Contains("the game's own files", error);
        // The refusal must also come before the file is opened for writing, or the record would
        // already be emptied.
        Assert.Equal(Record, File.ReadAllText(Path.Combine(_save, "prefs.json")));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_save, "prefs.json.corrupt")));
    }

    [Fact]
    public void The_report_and_the_recording_through_a_link_to_one_folder_are_one_file()
    {
        var outDir = Path.Combine(_dir, "out");
        Directory.CreateDirectory(outDir);
        Directory.CreateSymbolicLink(Path.Combine(_dir, "outlink"), outDir);
        // The file x.json does not exist under either spelling, so the clash has to be seen from
        // the folder behind the link and the shared name.
        var (code, error) = Parse("--headless", "--save-dir", _save, "--report", Path.Combine(outDir, "x.json"), "--record", Path.Combine(_dir, "outlink", "x.json"));
        Assert.Equal(2, code);
        Assert.Contains("name the same file", error);
    }

    [Theory]
    [InlineData("--report", "/proc/version")]
    [InlineData("--record", "/sys/kernel/loopcatch.replay")]
    [InlineData("--level-samples", "long")]
    [InlineData("--report", "/proc/self/new-report.json")]
    public void A_file_that_cannot_be_written_is_refused_before_play_not_found_out_at_the_end(string option, string path)
    {
        // Fifty folder names of 200 characters with 49 slashes make 10049 characters, well past
        // the 4096 that Linux allows in a path.
        if (path == "long") path = Path.Combine(_dir, string.Join('/', Enumerable.Repeat(new string('d', 200), 50)), "samples.jsonl");
        var (code, error) = Parse("--headless", "--frames", "5", "--save-dir", _save, option, path);
        Assert.True(code == 2, error);
        Assert.Contains(option, error);
        // The option is named on exactly one line, so the same failure is not reported twice.
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(option));
    }

    [Fact]
    public void A_report_in_a_plain_folder_is_accepted_and_the_try_leaves_nothing_behind()
    {
        var outDir = Path.Combine(_dir, "out");
        Directory.CreateDirectory(outDir);
        File.WriteAllText(Path.Combine(outDir, "old.json"), "old");
        // One target already exists and the other needs a folder that does not. Trying them must
        // neither empty the first nor leave the "new" folder behind, as the two checks below show.
        var (code, error) = Parse("--headless", "--save-dir", _save, "--report", Path.Combine(outDir, "old.json"), "--record", Path.Combine(outDir, "new", "r.replay"));
        Assert.True(code == 0, error);
        Assert.Equal(["old.json"], Directory.GetFileSystemEntries(outDir).Select(Path.GetFileName));
        Assert.Equal("old", File.ReadAllText(Path.Combine(outDir, "old.json")));
    }
}
