/*
 * Each test works in a temporary folder of its own, changes a PreferencesStore or calls AtomicFile
 * directly, and then inspects the files on disk. Results are read back through a second store on
 * the same folder, because the first would answer from memory whether or not it had written
 * anything. Several tests overwrite the file behind the store's back, so that a save that should
 * not have happened shows up as lost content.
 */
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Engine.Tests.Storage;

/// <summary>When a save touches the disk, where it writes, and what it leaves behind.</summary>
public class PreferencesStoreSaveTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so the random name keeps tests
    /// running side by side apart. The save folder sits one level down, leaving room beside it for
    /// link targets that Dispose removes too.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lc-save-" + Guid.NewGuid().ToString("N"));
    private string Dir => Path.Combine(_root, "save");
    private string FilePath => Path.Combine(Dir, PreferencesStore.FileName);

    public PreferencesStoreSaveTests() => Directory.CreateDirectory(Dir);

    public void Dispose()
    {
        // A recursive delete removes symbolic links themselves without following them.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    [Fact]
    public void A_save_with_nothing_changed_since_the_last_one_leaves_the_file_alone()
    {
        var store = new PreferencesStore(Dir);
        store.SetInt("LevelProgression", 3);
        store.Save();
        // Whatever is on disk now was not written by this store: a second save with nothing new must not replace it.
        File.WriteAllText(FilePath, "{\"LevelProgression\":9}");
        store.Save();
        Assert.Equal("{\"LevelProgression\":9}", File.ReadAllText(FilePath));

        // A real change makes the next save write again, replacing the 9 that was put there by
        // hand.
        store.SetInt("LevelProgression", 4);
        store.Save();
        Assert.Equal(4, new PreferencesStore(Dir).GetInt("LevelProgression"));
    }

    [Fact]
    public void A_save_folder_removed_while_the_game_runs_is_made_again_by_the_next_save()
    {
        var store = new PreferencesStore(Dir);
        // The folder goes after the store was opened, so the save itself has to create it and
        // cannot rely on the constructor.
        Directory.Delete(Dir, true);
        store.SetInt("LevelProgression", 5);
        store.Save();
        Assert.Equal(5, new PreferencesStore(Dir).GetInt("LevelProgression"));
    }

    [Theory]
    [InlineData("a file", 1)]
    [InlineData("a link to a file", 2)]
    [InlineData("a file not there yet", 1)]
    public void A_record_that_is_a_link_is_written_through_to_what_it_finally_names_and_every_link_stays(string what, int links)
    {
        var elsewhere = Path.Combine(_root, "synced");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "record.json");
        if (what != "a file not there yet") File.WriteAllText(target, "{\"LevelProgression\":2}");
        var hop = Path.Combine(elsewhere, "hop.json");
        // With two links the record points to hop.json, which points to record.json; the save has
        // to follow the whole chain and not stop at the first target.
        if (links == 2) File.CreateSymbolicLink(hop, target);
        File.CreateSymbolicLink(FilePath, links == 2 ? hop : target);

        var store = new PreferencesStore(Dir);
        // A link whose target does not exist yet reads as an empty record, giving the default of
        // 0, and not as an error.
        Assert.Equal(what == "a file not there yet" ? 0 : 2, store.GetInt("LevelProgression"));
        store.SetInt("LevelProgression", 7);
        store.Save();

        // Replacing the record by renaming a new file over it would turn the link into a regular
        // file. Each link must still be a link, and only the final target holds the data.
        Assert.Equal(FileKind.SymbolicLink, RegularFile.KindOf(FilePath));
        if (links == 2) Assert.Equal(FileKind.SymbolicLink, RegularFile.KindOf(hop));
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(target));
        Assert.Equal(7, new PreferencesStore(Dir).GetInt("LevelProgression"));
        // Both folders are checked, since a temporary file could be left beside the link or beside
        // its target.
        Assert.Empty(Directory.GetFiles(Dir, "*.tmp"));
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
    }

    [Fact]
    public void A_link_into_a_missing_folder_is_not_replaced_and_the_save_fails_naming_it()
    {
        File.CreateSymbolicLink(FilePath, Path.Combine(_root, "gone", "record.json"));
        var store = new PreferencesStore(Dir);
        store.SetInt("LevelProgression", 3);
        var e = Assert.Throws<IOException>(store.Save);
        // The error names the record's own path, where the link is, and the link is still in place
        // afterwards.
        Assert.Contains(FilePath, e.Message);
        Assert.Equal(FileKind.SymbolicLink, RegularFile.KindOf(FilePath));
    }

    [Fact]
    public void Deleted_keys_leave_the_file_at_the_next_save_and_deleting_a_missing_one_changes_nothing()
    {
        var store = new PreferencesStore(Dir);
        store.SetInt("LevelProgression", 3);
        store.SetString("Wallet", "{}");
        store.Save();

        // "Mark" is a key the store has never read. Had deleting the missing key counted as a
        // change, the save would have written the store's own keys and Mark would be gone.
        File.WriteAllText(FilePath, "{\"LevelProgression\":3,\"Wallet\":\"{}\",\"Mark\":1}");
        store.DeleteKey("Missing");
        store.Save();
        Assert.Contains("Mark", File.ReadAllText(FilePath)); // nothing changed, nothing written

        store.DeleteKey("Wallet");
        store.Save();
        var again = new PreferencesStore(Dir);
        Assert.Equal(["LevelProgression"], again.Keys);

        // Deleting everything counts as a change, so the save writes a record without keys.
        again.DeleteAll();
        again.Save();
        Assert.Empty(new PreferencesStore(Dir).Keys);
    }

    [Fact]
    public void A_saved_file_is_plain_utf8_without_a_byte_order_mark()
    {
        var store = new PreferencesStore(Dir);
        store.SetString("Wallet", "é");
        store.Save();
        var bytes = File.ReadAllBytes(FilePath);
        // A byte order mark would put 0xEF in front of the brace. The accented letter makes sure
        // that the text is not plain ASCII.
        Assert.Equal((byte)'{', bytes[0]);
    }

    [Fact]
    public void A_save_in_progress_writes_to_a_temporary_name_that_the_next_start_clears_away()
    {
        var target = Path.Combine(Dir, PreferencesStore.FileName);
        string[] during = [];
        AtomicFile.Write(target, stream =>
        {
            stream.Write("{}"u8);
            // Listed from inside the callback, while the write is still going on. Setting
            // AttributesToSkip to 0 includes hidden files, which the default options would leave
            // out.
            during = Directory.GetFiles(Dir, "*", new EnumerationOptions { AttributesToSkip = 0 });
        });
        // Exactly one file exists at that moment, the temporary one: the target must not appear
        // before its content is complete.
        var tmp = Assert.Single(during);
        // Left behind by a kill at this point, it is what the clean-up at the next start removes.
        File.WriteAllText(tmp, "{\"hal");
        // The half-written file is counted and removed, while the finished target beside it stays.
        Assert.Equal(1, PreferencesStore.RemoveInterruptedSaves(Dir));
        Assert.False(File.Exists(tmp));
        Assert.True(File.Exists(target));
    }

    [Fact]
    public void A_store_with_no_file_behind_it_has_no_original_to_keep()
    {
        var store = new PreferencesStore(Dir);
        Assert.Null(store.KeepOriginalAside());
        // Hidden files are listed too, so not even a temporary one may have been created.
        Assert.Empty(Directory.GetFiles(Dir, "*", new EnumerationOptions { AttributesToSkip = 0 }));
    }

    [Theory]
    [InlineData(0, ".corrupt")]
    [InlineData(1, ".corrupt1")]
    [InlineData(3, ".corrupt3")]
    public void A_damaged_record_is_set_aside_under_the_first_free_name_and_earlier_copies_stay(int earlier, string expected)
    {
        var names = new List<string>();
        for (var i = 0; i < earlier; i++)
        {
            // The first copy has no number and the next ones count from 1, so three earlier copies
            // are .corrupt, .corrupt1 and .corrupt2, and the new one becomes .corrupt3.
            var name = FilePath + PreferencesStore.AsideSuffix + (i == 0 ? "" : i.ToString());
            File.WriteAllText(name, "copy " + i);
            names.Add(name);
        }
        File.WriteAllText(FilePath, "not json");

        // Opening the store is enough: the damaged file is set aside in the constructor, before
        // any save.
        var store = new PreferencesStore(Dir);

        Assert.Equal(FilePath + expected, store.KeptAsidePath);
        Assert.Equal("not json", File.ReadAllText(FilePath + expected));
        for (var i = 0; i < earlier; i++) Assert.Equal("copy " + i, File.ReadAllText(names[i]));
    }

    [Fact]
    public void A_write_that_fails_half_way_leaves_no_temporary_file_and_the_old_file_whole()
    {
        var target = Path.Combine(Dir, "report.json");
        File.WriteAllText(target, "old");
        var e = Assert.Throws<IOException>(() => AtomicFile.Write(target, stream =>
        {
            stream.Write("{\"half"u8);
            throw new IOException("disk full");
        }));
        // The callback's own exception reaches the caller with its message unchanged, after the
        // temporary file has been cleaned up.
        Assert.Equal("disk full", e.Message);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Empty(Directory.GetFiles(Dir, "*.tmp", new EnumerationOptions { AttributesToSkip = 0 }));
    }

    [Fact]
    public void A_store_in_memory_saves_nowhere_and_a_store_on_no_folder_is_refused()
    {
        var memory = PreferencesStore.InMemory();
        Assert.True(memory.IsInMemory);
        memory.SetInt("LevelProgression", 3);
        // Saving must not throw here, and the value stays readable from memory.
        memory.Save();
        Assert.Equal(3, memory.GetInt("LevelProgression"));
        Assert.Equal("", memory.FilePath);

        Assert.Throws<ArgumentException>(() => new PreferencesStore(""));
    }
}
