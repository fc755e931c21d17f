/*
 * Exercises preference storage on real files: what a store reads back, what happens to a record it
 * cannot parse, how saves replace the file, who may hold a save folder, and which kinds of
 * directory entry may be read or written. Each test class works in a random folder under the temp
 * path and deletes it afterwards. A typical store test plants content at the file path, opens a
 * store, checks its values and the captured log, then saves and opens a second store, since only a
 * fresh one proves what reached the disk. After background saves, WaitForWrites has to come before
 * that second opening.
 */
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Engine.Tests.Storage;

/// <summary>
/// No constructor creates the folder here, so the first test also proves that a store can open and
/// save where no folder exists yet.
/// </summary>
public class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own random name and cases
    /// cannot see one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lc-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    [Fact]
    public void Saved_ints_and_texts_load_back_in_a_new_store()
    {
        var s = new PreferencesStore(_dir);
        // The text itself holds JSON quotes, so it comes back equal only if saving escapes them
        // and loading undoes that.
        s.SetInt("LevelProgression", 3);
        s.SetString("Wallet", "{\"MoneyData\":[]}");
        s.Save();
        var again = new PreferencesStore(_dir);
        Assert.Equal(3, again.GetInt("LevelProgression"));
        Assert.Equal("{\"MoneyData\":[]}", again.GetString("Wallet"));
        Assert.Equal(-1, again.GetInt("Missing", -1));
        Assert.Equal("", again.GetString("LevelProgression")); // an int is not a text
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    /// <summary>
    /// The four contents fail in different ways: no bytes, a record cut off inside a string, plain
    /// words, and valid JSON whose root is an array instead of an object.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"Wallet\": \"{\\\"Mo")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    public void Unreadable_file_starts_empty_warns_with_its_name_and_is_kept(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, PreferencesStore.FileName);
        File.WriteAllText(path, content);
        using var cap = Log.Capture();
        var s = new PreferencesStore(_dir);
        Assert.Empty(s.Keys);
        Assert.Contains(cap.Messages(LogLevel.Warning), m => m.Contains(path));
        var kept = Directory.GetFiles(_dir, PreferencesStore.FileName + ".corrupt*");
        Assert.Single(kept);
        Assert.Equal(content, File.ReadAllText(kept[0]));
        s.SetInt("LevelProgression", 2);
        s.Save();
        Assert.Equal(2, new PreferencesStore(_dir).GetInt("LevelProgression"));
    }
}

public class PreferencesStoreFaultTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lc-prefs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, PreferencesStore.FileName);

    public PreferencesStoreFaultTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>Opens the store on another thread: a store that blocks on its file fails the test instead of hanging it.</summary>
    private static PreferencesStore OpenWithin(string dir)
    {
        // A pool thread is a background thread, so one stuck on a FIFO cannot keep the test
        // process alive. If the constructor throws, Wait rethrows it wrapped in an
        // AggregateException.
        var open = Task.Run(() => new PreferencesStore(dir));
        Assert.True(open.Wait(TimeSpan.FromSeconds(10)), "opening the store blocked");
        return open.Result;
    }

    /// <summary>
    /// Parsing is all or nothing. In the third case LevelProgression 3 is readable, yet the bad
    /// Wallet after it makes the whole record unusable, so no key survives. A repeated key also
    /// counts as damage; neither 3 nor 4 is picked.
    /// </summary>
    [Theory]
    [InlineData("a key given twice", "{\"LevelProgression\":3,\"LevelProgression\":4}")]
    [InlineData("a lone surrogate escape", "{\"Wallet\":\"\\ud800\"}")]
    [InlineData("a lone surrogate after a good value", "{\"LevelProgression\":3,\"Wallet\":\"\\ud800\"}")]
    [InlineData("a lone surrogate in a key", "{\"\\udc00\":1}")]
    [InlineData("nesting far past any record", "{\"a\":[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[1]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]}")]
    [InlineData("an unknown escape", "{\"Wallet\":\"\\q\"}")]
    public void A_file_that_cannot_be_parsed_is_set_aside_whole_and_the_store_starts_empty(string why, string content)
    {
        File.WriteAllText(FilePath, content);
        using var cap = Log.Capture();
        var store = OpenWithin(_dir);
        Assert.True(store.Keys.Count == 0, why);
        var warning = Assert.Single(cap.Messages(LogLevel.Warning));
        Assert.Contains(FilePath, warning);
        Assert.Equal(FilePath + ".corrupt", store.KeptAsidePath);
        Assert.Equal(content, File.ReadAllText(FilePath + ".corrupt"));
        // The bad file is moved, not copied, which leaves its old name free for the next save.
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Invalid_utf8_is_not_read_as_replacement_characters_but_set_aside_byte_for_byte()
    {
        // 0xC3 opens a two-byte UTF-8 sequence whose second byte must lie in 0x80 to 0xBF; 0x28
        // does not. A lenient decoder would put U+FFFD there and the JSON would then parse,
        // silently changing the text.
        byte[] content = [.. "{\"Wallet\":\""u8, 0xC3, 0x28, .. "\"}"u8];
        File.WriteAllBytes(FilePath, content);
        using var cap = Log.Capture();
        var store = OpenWithin(_dir);
        Assert.Empty(store.Keys);
        Assert.Contains(cap.Messages(LogLevel.Warning), m => m.Contains(FilePath));
        Assert.Equal(content, File.ReadAllBytes(FilePath + ".corrupt"));
    }

    public static TheoryData<string> SpecialFiles => new() { "fifo", "directory", "link to /dev/zero", "oversize" };

    [Theory]
    [MemberData(nameof(SpecialFiles))]
    public void A_special_or_huge_file_is_not_read_and_is_set_aside_without_blocking(string kind)
    {
        switch (kind)
        {
            // Opening a FIFO for reading normally blocks until a writer appears, so a plain open
            // would hang here and trip the time limit in OpenWithin.
            case "fifo": UnixFile.MakeFifo(FilePath); break;
            case "directory": Directory.CreateDirectory(FilePath); break;
            // Reading /dev/zero never reaches an end, so a read with neither a cap nor a check of
            // the kind would not finish.
            case "link to /dev/zero": File.CreateSymbolicLink(FilePath, "/dev/zero"); break;
            case "oversize":
                // One byte over the limit is the smallest size that must be refused. SetLength
                // gives the file that length without writing data, and the using closes it before
                // the store opens it.
                using (var fs = File.Create(FilePath)) fs.SetLength(PreferencesStore.MaxFileBytes + 1L);
                break;
        }
        using var cap = Log.Capture();
        var store = OpenWithin(_dir);
        Assert.Empty(store.Keys);
        var warning = Assert.Single(cap.Messages(LogLevel.Warning));
        Assert.Contains(FilePath, warning);
        // KindOf does not follow links here, so a link moved aside counts as present by itself;
        // File.Exists would report false for the directory.
        Assert.NotEqual(FileKind.Missing, RegularFile.KindOf(FilePath + ".corrupt"));
        store.SetInt("LevelProgression", 2);
        store.Save();
        Assert.Equal(2, new PreferencesStore(_dir).GetInt("LevelProgression"));
    }

    [Fact]
    public void Values_the_store_does_not_use_are_written_back_as_they_were()
    {
        // LevelProgression 2.5 is a number but not an int: the key exists, yet TryGetInt refuses
        // it instead of rounding.
        File.WriteAllText(FilePath, "{\"LevelProgression\":2.5,\"Future\":{\"a\":[1,true]},\"Flag\":false,\"Nothing\":null}");
        var store = new PreferencesStore(_dir);
        Assert.True(store.HasKey("LevelProgression"));
        Assert.False(store.TryGetInt("LevelProgression", out _));
        // Changing a different key makes the save rewrite the record, which must carry the four
        // untouched values along as JSON.
        store.SetString("Wallet", "{}");
        store.Save();
        var again = new PreferencesStore(_dir);
        Assert.Equal("2.5", again.Describe("LevelProgression"));
        Assert.Equal("{\"a\":[1,true]}", again.Describe("Future"));
        Assert.Equal("false", again.Describe("Flag"));
        Assert.Equal("null", again.Describe("Nothing"));
    }

    [Fact]
    public void The_original_is_copied_aside_once_before_a_save_replaces_it()
    {
        const string original = "{\"LevelProgression\":-4,\"Wallet\":\"x\"}";
        File.WriteAllText(FilePath, original);
        var store = new PreferencesStore(_dir);
        // This file parses well, yet a copy of it can still be asked for. The request has to come
        // before Save, which replaces the content being kept.
        var kept = store.KeepOriginalAside();
        Assert.Equal(FilePath + ".corrupt", kept);
        Assert.Equal(kept, store.KeepOriginalAside());
        store.SetInt("LevelProgression", 1);
        store.Save();
        Assert.Equal(original, File.ReadAllText(kept!));
        Assert.Single(Directory.GetFiles(_dir, PreferencesStore.FileName + ".corrupt*"));
    }

    /// <summary>
    /// The reader opens the file before the second save but reads it only afterwards.
    /// FileShare.Delete matters on Windows, where a file opened without it cannot be replaced by a
    /// rename.
    /// </summary>
    [Fact]
    public void A_save_puts_a_whole_new_file_in_place_and_never_writes_into_the_old_one()
    {
        var store = new PreferencesStore(_dir);
        store.SetInt("LevelProgression", 3);
        store.Save();
        var before = File.ReadAllText(FilePath);
        // A reader that opened the file before the save (or a crash half-way through it) still has the old record whole.
        using var reader = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        store.SetInt("LevelProgression", 4);
        // The new record is far longer than the old one, so writing into the existing file would
        // show through the open reader.
        store.SetString("Wallet", new string('x', 4000));
        store.Save();
        using (var old = new StreamReader(reader, leaveOpen: true)) Assert.Equal(before, old.ReadToEnd());
        Assert.Equal(4, new PreferencesStore(_dir).GetInt("LevelProgression"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void An_atomic_write_flushes_its_folder_after_the_rename_where_the_OS_can()
    {
        var target = Path.Combine(_dir, "deeper", "report.json");
        // The folder named deeper does not exist, so the write has to create it. The result tells
        // whether the folder was flushed, not whether the file was written.
        var flushed = AtomicFile.WriteAllText(target, "{\"a\": 1}");
        Assert.Equal("{\"a\": 1}", File.ReadAllText(target));
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(target)!, "*.tmp"));
        // A power cut cannot be staged here; what can be checked is that the folder really was opened and synced.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), flushed);
    }

    [Fact]
    public void Flushing_a_folder_that_cannot_be_opened_is_skipped_quietly()
    {
        Assert.False(UnixFile.FlushFolder(Path.Combine(_dir, "missing")));
        Assert.False(UnixFile.FlushFolder(""));
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), UnixFile.FlushFolder(_dir));
    }

    [Theory]
    [InlineData("link")]
    [InlineData("fifo")]
    [InlineData("directory")]
    public void An_atomic_write_never_replaces_anything_but_a_regular_file(string kind)
    {
        var target = Path.Combine(_dir, "report.json");
        // This file is the witness: it is the link's target, so a write that followed the link
        // would destroy its text.
        var other = Path.Combine(_dir, "other.txt");
        File.WriteAllText(other, "keep me");
        switch (kind)
        {
            case "link": File.CreateSymbolicLink(target, other); break;
            case "fifo": UnixFile.MakeFifo(target); break;
            case "directory": Directory.CreateDirectory(target); break;
        }
        var e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(target, "{}"));
        Assert.Contains(target, e.Message);
        Assert.Equal(kind == "link" ? FileKind.SymbolicLink : kind == "fifo" ? FileKind.Fifo : FileKind.Directory, RegularFile.KindOf(target));
        Assert.Equal("keep me", File.ReadAllText(other));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void Temporary_files_of_interrupted_saves_are_removed_and_nothing_else()
    {
        // An interrupted save leaves a name made of a dot, the store's file name, a number and
        // .tmp. The .other file differs only in the middle, so a match on .tmp alone would wrongly
        // delete it.
        var stale = Path.Combine(_dir, "." + PreferencesStore.FileName + ".4242.tmp");
        File.WriteAllText(stale, "{\"half");
        File.WriteAllText(FilePath, "{}");
        File.WriteAllText(Path.Combine(_dir, ".other.4242.tmp"), "not ours");
        Assert.Equal(1, PreferencesStore.RemoveInterruptedSaves(_dir));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(FilePath));
        Assert.True(File.Exists(Path.Combine(_dir, ".other.4242.tmp")));
    }

    [Fact]
    public void A_save_folder_is_locked_by_one_holder_at_a_time_and_a_lock_file_left_behind_does_not_block()
    {
        // A lock file left by a killed game is only a file: nobody holds it.
        File.WriteAllText(Path.Combine(_dir, SaveFolderLock.FileName), "999999\n");
        using (var first = SaveFolderLock.TryAcquire(_dir, out var problem, out var inUse))
        {
            Assert.NotNull(first);
            // The lock keeps out a second holder even within one process, and inUse marks the
            // refusal as caused by a present holder.
            Assert.Null(SaveFolderLock.TryAcquire(_dir, out problem, out inUse));
            Assert.True(inUse);
            Assert.Contains("in use", problem);
        }
        using var again = SaveFolderLock.TryAcquire(_dir, out _, out _);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("a folder")]
    [InlineData("a dangling link")]
    [InlineData("a FIFO")]
    public void A_lock_file_that_cannot_be_used_still_leaves_the_folder_locked_to_one_holder(string what)
    {
        var path = Path.Combine(_dir, SaveFolderLock.FileName);
        switch (what)
        {
            case "a folder": Directory.CreateDirectory(path); break;
            case "a dangling link": File.CreateSymbolicLink(path, Path.Combine(_dir, "nowhere")); break;
            case "a FIFO": UnixFile.MakeFifo(path); break;
        }
        using (var first = SaveFolderLock.TryAcquire(_dir, out var problem, out _))
        {
            Assert.True(first is not null, problem);
            // Acquiring still succeeds; FileProblem carries the complaint about the lock file, so
            // a caller can report it without being refused.
            Assert.Contains(SaveFolderLock.FileName, first!.FileProblem);
            Assert.Null(SaveFolderLock.TryAcquire(_dir, out problem, out var inUse));
            Assert.True(inUse, problem);
        }
        // The folder's lock goes with its holder.
        using var again = SaveFolderLock.TryAcquire(_dir, out _, out _);
        Assert.NotNull(again);
    }
}

public class RegularFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lc-files-" + Guid.NewGuid().ToString("N"));

    public RegularFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Reading_takes_only_regular_files_up_to_the_cap_and_says_why_not()
    {
        var file = Path.Combine(_dir, "a.json");
        File.WriteAllText(file, "12345");
        // The cap is inclusive: five bytes pass with a cap of 5 and are refused with 4.
        Assert.Equal(ReadOutcome.Read, RegularFile.TryReadAll(file, 5, out var bytes, out _));
        Assert.Equal("12345"u8.ToArray(), bytes);
        Assert.Equal(ReadOutcome.Refused, RegularFile.TryReadAll(file, 4, out _, out var big));
        Assert.Contains("more than the 4", big);
        Assert.Equal(ReadOutcome.Missing, RegularFile.TryReadAll(Path.Combine(_dir, "none"), 5, out _, out _));
        Assert.Equal(ReadOutcome.Refused, RegularFile.TryReadAll("/dev/null", 5, out _, out var device));
        Assert.Contains("character device", device);
        var link = Path.Combine(_dir, "link.json");
        // Reading follows a link to a regular file, whereas ProblemWritingTo objects to a link.
        File.CreateSymbolicLink(link, file);
        Assert.Equal(ReadOutcome.Read, RegularFile.TryReadAll(link, 5, out _, out _));
    }

    [Fact]
    public void Each_kind_of_entry_is_told_apart_and_links_are_followed_only_when_asked()
    {
        var file = Path.Combine(_dir, "a.wav");
        File.WriteAllText(file, "x");
        var link = Path.Combine(_dir, "link.wav");
        File.CreateSymbolicLink(link, file);
        var dangling = Path.Combine(_dir, "dangling.wav");
        File.CreateSymbolicLink(dangling, Path.Combine(_dir, "nowhere"));

        Assert.Equal(FileKind.Regular, RegularFile.KindOf(file));
        Assert.Equal(FileKind.SymbolicLink, RegularFile.KindOf(link));
        // When followed, the link takes the kind of its target; a dangling one then counts as
        // Missing although the link itself exists.
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(link, followLinks: true));
        Assert.Equal(FileKind.SymbolicLink, RegularFile.KindOf(dangling));
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(dangling, followLinks: true));
        Assert.Equal(FileKind.Directory, RegularFile.KindOf(_dir));
        Assert.Equal(FileKind.Missing, RegularFile.KindOf(Path.Combine(_dir, "none.wav")));
        if (OperatingSystem.IsLinux()) Assert.Equal(FileKind.CharacterDevice, RegularFile.KindOf("/dev/null"));
    }

    [Fact]
    public void Writing_is_refused_over_folders_links_and_devices_and_under_files()
    {
        var file = Path.Combine(_dir, "r.json");
        File.WriteAllText(file, "{}");
        File.CreateSymbolicLink(Path.Combine(_dir, "l.json"), file);
        // Null means there is no objection. Parent folders that do not exist yet are no objection
        // either.
        Assert.Null(RegularFile.ProblemWritingTo(file));
        Assert.Null(RegularFile.ProblemWritingTo(Path.Combine(_dir, "new", "deeper", "r.json")));
        Assert.Contains("empty", RegularFile.ProblemWritingTo(" "));
        Assert.Contains("directory", RegularFile.ProblemWritingTo(_dir));
        Assert.Contains("symbolic link", RegularFile.ProblemWritingTo(Path.Combine(_dir, "l.json")));
        Assert.Contains("character device", RegularFile.ProblemWritingTo("/dev/null"));
        Assert.Contains("not a folder", RegularFile.ProblemWritingTo(Path.Combine(file, "x.json")));
    }
}

public class BackgroundSaveTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lc-prefs-bg-" + Guid.NewGuid().ToString("N"));

    private string FilePath => Path.Combine(_dir, PreferencesStore.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// After the loop memory holds -40, while the file must hold 40 and a wallet of 40 * 50 = 2000
    /// characters. A writer that looked at live values instead of a snapshot could store a negative
    /// number, and one that wrote out of order could leave an older, shorter wallet.
    /// </summary>
    [Fact]
    public void Background_saves_write_the_snapshot_of_their_call_in_order_and_the_last_one_is_what_the_next_start_reads()
    {
        var s = new PreferencesStore(_dir);
        for (var i = 1; i <= 40; i++)
        {
            s.SetInt("LevelProgression", i);
            s.SetString("Wallet", new string('x', i * 50));
            // Null means that no earlier background write has a failure to report; it says nothing
            // about the one just requested.
            Assert.Null(s.SaveInBackground());
            // A change after the call belongs to the next save, not to the one under way.
            s.SetInt("LevelProgression", -i);
        }
        s.WaitForWrites();
        var again = new PreferencesStore(_dir);
        Assert.Equal(40, again.GetInt("LevelProgression"));
        Assert.Equal(2000, again.GetString("Wallet").Length);
        // EnumerationOptions skips hidden entries by default, and on Unix a leading dot makes a
        // file hidden. Setting the skipped attributes to 0 makes leftover temporary files visible.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", new EnumerationOptions { AttributesToSkip = 0 }));

        // A plain save waits for the background ones, so an older snapshot can never land over it.
        s.SetInt("LevelProgression", 41);
        s.SaveInBackground();
        s.SetInt("LevelProgression", 42);
        s.Save();
        Assert.Equal(42, new PreferencesStore(_dir).GetInt("LevelProgression"));
    }

    [Fact]
    public void A_background_write_that_fails_is_told_by_the_next_call_which_writes_its_values_again()
    {
        var s = new PreferencesStore(_dir);
        s.SetInt("LevelProgression", 5);
        s.Save();
        // Something takes the file's place: the write is refused, the old record is left alone.
        File.Delete(FilePath);
        Directory.CreateDirectory(FilePath);
        s.SetInt("LevelProgression", 6);
        // No failure is known yet, so the call returns null; the wait after it lets the write fail
        // before the next call asks.
        Assert.Null(s.SaveInBackground());
        s.WaitForWrites();

        // With the obstacle gone the repeated write can succeed. The next call still returns an
        // IOException, since it reports the past write and not the one it starts.
        Directory.Delete(FilePath);
        // Nothing changed since, yet the failed values are written: the store counts as changed again.
        Assert.IsAssignableFrom<IOException>(s.SaveInBackground());
        s.WaitForWrites();
        Assert.Null(s.SaveInBackground());
        Assert.Equal(6, new PreferencesStore(_dir).GetInt("LevelProgression"));
    }
}
