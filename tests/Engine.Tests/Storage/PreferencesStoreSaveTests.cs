using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Engine.Tests.Storage;

/// <summary>When a save touches the disk, where it writes, and what it leaves behind.</summary>
public class PreferencesStoreSaveTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lc-save-" + Guid.NewGuid().ToString("N"));
    private string Dir => Path.Combine(_root, "save");
    private string FilePath => Path.Combine(Dir, PreferencesStore.FileName);

    public PreferencesStoreSaveTests() => Directory.CreateDirectory(Dir);

    public void Dispose()
    {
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

        store.SetInt("LevelProgression", 4);
        store.Save();
        Assert.Equal(4, new PreferencesStore(Dir).GetInt("LevelProgression"));
    }

    [Fact]
    public void A_save_folder_removed_while_the_game_runs_is_made_again_by_the_next_save()
    {
        var store = new PreferencesStore(Dir);
        Directory.Delete(Dir, true);
        store.SetInt("LevelProgression", 5);
        store.Save();
        Assert.Equal(5, new PreferencesStore(Dir).GetInt("LevelProgression"));
    }

    [Fact]
    public void A_record_that_is_a_link_is_written_through_to_its_target_and_stays_a_link()
    {
        var elsewhere = Path.Combine(_root, "synced");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "record.json");
        File.WriteAllText(target, "{\"LevelProgression\":2}");
        File.CreateSymbolicLink(FilePath, target);

        var store = new PreferencesStore(Dir);
        Assert.Equal(2, store.GetInt("LevelProgression"));
        store.SetInt("LevelProgression", 7);
        store.Save();

        Assert.Equal(FileKind.SymbolicLink, RegularFile.KindOf(FilePath));
        Assert.Equal(7, new PreferencesStore(Dir).GetInt("LevelProgression"));
        Assert.Contains("7", File.ReadAllText(target));
        Assert.Empty(Directory.GetFiles(Dir, "*.tmp"));
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp"));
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
            var name = FilePath + PreferencesStore.AsideSuffix + (i == 0 ? "" : i.ToString());
            File.WriteAllText(name, "copy " + i);
            names.Add(name);
        }
        File.WriteAllText(FilePath, "not json");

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
        Assert.Equal("disk full", e.Message);
        Assert.Equal("old", File.ReadAllText(target));
        Assert.Empty(Directory.GetFiles(Dir, "*.tmp", new EnumerationOptions { AttributesToSkip = 0 }));
    }
}
