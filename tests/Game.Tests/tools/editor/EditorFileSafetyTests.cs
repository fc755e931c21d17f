/*
 * Tests the three places where the editor could harm a file: the command line, the copy kept on
 * closing, and the save. Every test works in a temporary folder of its own, made in the
 * constructor and deleted with its contents in Dispose. Parse runs the real command line with a
 * runner that only records its options, so no editor starts. The other tests call EditorRunner and
 * EditorSave directly and then read the disk to see what was left there.
 */
using Loopcatch;
using Loopcatch.App;
using Loopcatch.Studio.Editor;

namespace Game.Tests;

/// <summary>Where the editor may write: the command line refuses what it must not open or replace, and a save that
/// cannot be made leaves the file as it was and the level still in the editor.</summary>
public sealed class EditorFileSafetyTests : IDisposable
{
    /// <summary>
    /// The random part keeps tests apart: xUnit makes a new instance of the class for each test, so
    /// none sees the files of another.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lc-edit-" + Guid.NewGuid().ToString("N"));

    public EditorFileSafetyTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Options stays null when the command line refuses the arguments before it calls the runner.
    /// The runner itself returns 0, so any other code comes from the command line. Normal output is
    /// dropped; only the error text is returned.
    /// </summary>
    private static (int Code, GameOptions? Options, string Error) Parse(params string[] args)
    {
        GameOptions? seen = null;
        var err = new StringWriter();
        var code = CommandLine.Run(args, o => { seen = o; return 0; }, new StringWriter(), err);
        return (code, seen, err.ToString());
    }

    [Fact]
    public void Edit_and_new_reach_the_runner()
    {
        var existing = Path.Combine(_dir, "level01.json");
        File.WriteAllText(existing, "{}");
        var (code, o, _) = Parse("--edit", existing);
        Assert.Equal(0, code);
        Assert.Equal(existing, o!.EditPath);
        Assert.False(o.EditNew);
        // Neither the file nor its folder exists, and --new accepts that.
        var fresh = Path.Combine(_dir, "new", "level02.json");
        Assert.True(Parse("--edit", fresh, "--new").Options!.EditNew);
    }

    [Fact]
    public void Changes_not_saved_when_the_editor_closes_are_kept_beside_the_file_which_stays_as_it_was()
    {
        var file = Path.Combine(_dir, "level01.json");
        File.WriteAllText(file, "as the designer left it");
        var err = new StringWriter();
        EditorRunner.KeepUnsaved(file, "edited", err);
        Assert.Equal("as the designer left it", File.ReadAllText(file));
        Assert.Equal("edited", File.ReadAllText(file + ".unsaved"));
        Assert.Contains("kept in " + file + ".unsaved", err.ToString());
        // Not a level file: the folder still checks and plays as before.
        Assert.Single(Directory.GetFiles(_dir, "*.json"));
        // The kept copy is refused for what it holds, since "edited" is not JSON. The problem text
        // says so and no editing object is returned.
        var editing = EditorRunner.Open(file + ".unsaved", isNew: false, out var problem);
        Assert.Null(editing);
        Assert.Contains("not valid JSON", problem);
    }

    [Fact]
    public void A_new_level_is_numbered_one_past_the_level_files_of_its_folder()
    {
        // A folder that does not exist counts as one without levels, so numbering starts at 1.
        Assert.Equal(1, EditorRunner.NextLevelNumber(Path.Combine(_dir, "missing", "level01.json")));
        File.WriteAllText(Path.Combine(_dir, "level01.json"), "{}");
        // This backup also ends in .json, but it must not be counted: the next level is 2, not 3.
        File.WriteAllText(Path.Combine(_dir, ".level01.json.bak.json"), "{}");
        var editing = EditorRunner.Open(Path.Combine(_dir, "level02.json"), isNew: true, out _)!;
        Assert.Equal(2, editing.Level.LevelNumber);
        Assert.StartsWith("// Level 2: ", editing.Text);
    }

    [Theory]
    [InlineData("new-without-edit", "--new starts a level for --edit FILE")]
    [InlineData("headless", "leave out --headless")]
    [InlineData("missing", "no such file; add --new")]
    [InlineData("new-over-existing", "already exists; open it without --new")]
    [InlineData("folder", "names a folder")]
    [InlineData("link", "symbolic link")]
    [InlineData("under-a-file", "lies under")]
    [InlineData("with-autoplay", "it does not go with --autoplay")]
    [InlineData("with-validate", "it does not go with --validate-levels")]
    [InlineData("with-frames", "it does not go with --frames")]
    public void What_the_editor_must_not_open_or_replace_is_refused_with_exit_code_2(string @case, string said)
    {
        var existing = Path.Combine(_dir, "level01.json");
        File.WriteAllText(existing, "{}");
        var link = Path.Combine(_dir, "link.json");
        // Made for every case, though only "link" uses it. On Windows, creating a symbolic link
        // needs a privilege or developer mode, without which all the cases fail here.
        File.CreateSymbolicLink(link, existing);
        // The default arm serves "under-a-file": its path treats the existing level01.json as a
        // folder. The "folder" case ends in a separator, so it names the directory itself.
        string[] args = @case switch
        {
            "new-without-edit" => ["--new"],
            "headless" => ["--edit", existing, "--headless"],
            "missing" => ["--edit", Path.Combine(_dir, "nothing.json")],
            "new-over-existing" => ["--edit", existing, "--new"],
            "folder" => ["--edit", _dir + Path.DirectorySeparatorChar],
            "with-autoplay" => ["--edit", existing, "--autoplay"],
            "with-validate" => ["--edit", existing, "--validate-levels"],
            "with-frames" => ["--edit", existing, "--frames", "60"],
            "link" => ["--edit", link],
            _ => ["--edit", Path.Combine(existing, "level.json"), "--new"],
        };
        var (code, o, err) = Parse(args);
        Assert.Equal(2, code);
        // Null options show that the runner was not reached, so the refusal came before anything
        // could be opened.
        Assert.Null(o);
        Assert.Contains(said, err);
    }

    [Fact]
    public void A_save_never_replaces_a_link_and_one_that_cannot_be_written_leaves_the_old_file_whole()
    {
        var target = Path.Combine(_dir, "target.json");
        File.WriteAllText(target, "the designer's own file");
        var link = Path.Combine(_dir, "level.json");
        File.CreateSymbolicLink(link, target);
        var text = EditorLevelFile.Write(EditorLevel.New());
        // Write returns null when the save succeeds and a message when it does not.
        Assert.Contains("symbolic link", EditorSave.Write(link, text));
        Assert.Equal("the designer's own file", File.ReadAllText(target));
        // The link has to survive as a link, because a save that swapped it for a plain file would
        // also leave the target's text unchanged.
        Assert.Equal(FileAttributes.ReparsePoint, File.GetAttributes(link) & FileAttributes.ReparsePoint);

        // A folder standing where the temporary copy goes: the write fails, the file keeps its old text.
        var file = Path.Combine(_dir, "level02.json");
        File.WriteAllText(file, "old");
        // The name must match the temporary name the save uses: a dot, the file name, the process
        // id and .tmp, in the same folder. With any other name the save would not be blocked and
        // the next check would fail.
        Directory.CreateDirectory(Path.Combine(_dir, ".level02.json." + Environment.ProcessId + ".tmp"));
        Assert.Contains("cannot be written", EditorSave.Write(file, text));
        Assert.Equal("old", File.ReadAllText(file));
        Directory.Delete(Path.Combine(_dir, ".level02.json." + Environment.ProcessId + ".tmp"));
        // The same call succeeds once the folder is gone, which shows that the blocked temporary
        // name was the only obstacle.
        Assert.Null(EditorSave.Write(file, text));
        Assert.Equal(text, File.ReadAllText(file));
        // The exact listing shows that no temporary file stays behind. The names are sorted
        // ordinally because the file system promises no order.
        Assert.Equal(["level.json", "level02.json", "target.json"], Directory.GetFileSystemEntries(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
