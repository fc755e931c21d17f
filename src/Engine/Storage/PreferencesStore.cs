using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Loopcatch.Engine.Storage;

/// <summary>
/// Persistent map from a text key to an int or a text, kept as one JSON file ("prefs.json") in a folder.
/// Changes stay in memory until <see cref="Save"/>, which replaces the file atomically: a crash during a save
/// leaves the previous file whole. <see cref="SaveInBackground"/> takes the same snapshot at once and leaves the
/// writing and flushing to a worker, one write after the other; <see cref="Save"/> and <see cref="WaitForWrites"/>
/// wait for those first, so the file always ends with the newest snapshot. Nothing that was saved is ever lost: a file that cannot be read is set aside
/// (renamed, never overwritten) and the store starts empty; a value the game cannot use is kept aside with the
/// whole file through <see cref="KeepOriginalAside"/> before the first save replaces it; values of kinds the store
/// does not use are written back as they were.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    /// <summary>Far above any real record (a few hundred bytes); a larger file is not a save of this game.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>Aside copies are named prefs.json.corrupt, prefs.json.corrupt1, ...</summary>
    public const string AsideSuffix = ".corrupt";

    // The file is read by people as well as by the game; keep quotes in stored texts readable.
    private static readonly JsonSerializerOptions FileOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private static readonly JsonDocumentOptions ReadOptions = new() { AllowDuplicateProperties = false, MaxDepth = 64 };

    private readonly SortedDictionary<string, JsonNode?> _values = new(StringComparer.Ordinal);
    private bool _dirty;
    private byte[]? _original;
    private string? _keptAside;
    // Set when an original could not be set aside or copied: the file stays where it is and is never replaced.
    private string? _mustNotReplace;

    // Background writes: chained so that they land in the order they were asked for; guarded by _gate.
    private readonly object _gate = new();
    private Task _writes = Task.CompletedTask;
    private Exception? _writeFailure;

    public PreferencesStore(string directory)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        Directory = Path.GetFullPath(directory);
        FilePath = Path.Combine(Directory, FileName);
        Load();
    }

    /// <summary>An in-memory store that never touches the disk (tests).</summary>
    private PreferencesStore()
    {
        Directory = "";
        FilePath = "";
    }

    public static PreferencesStore InMemory() => new();

    public string Directory { get; }
    public string FilePath { get; }
    public bool IsInMemory => FilePath.Length == 0;

    /// <summary>Where the damaged original was kept, once it has been (by setting it aside or by a copy).</summary>
    public string? KeptAsidePath => _keptAside;

    /// <summary>The user's data folder for the game: $XDG_DATA_HOME/loopcatch or the platform's equivalent.</summary>
    public static string DefaultDirectory()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "loopcatch-data");
        return Path.Combine(baseDir, "Loopcatch");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var i) ? i : defaultValue;

    /// <summary>True when the key holds a whole number that fits an int (not a fraction, a text or a larger number).</summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        return _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.GetValueKind() == JsonValueKind.Number && jv.TryGetValue(out value);
    }

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is JsonValue jv && jv.GetValueKind() == JsonValueKind.String && jv.TryGetValue(out string? s) ? s : defaultValue;

    /// <summary>The stored value as JSON text, for messages (cut short); null when the key is absent.</summary>
    public string? Describe(string key)
    {
        if (!_values.TryGetValue(key, out var v)) return null;
        var text = v?.ToJsonString() ?? "null";
        return text.Length <= 60 ? text : text[..57] + "...";
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = JsonValue.Create(value);
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values[key] = JsonValue.Create(value ?? "");
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _dirty = true;
    }

    public IReadOnlyCollection<string> Keys => _values.Keys;

    /// <summary>The file's text as the next <see cref="Save"/> would write it.</summary>
    public string ToFileText()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in _values) obj[k] = v?.DeepClone();
        return obj.ToJsonString(FileOptions);
    }

    /// <summary>
    /// Keeps a copy of the file as it was read beside it (prefs.json.corrupt*), so that a save that replaces a value
    /// the game could not use loses nothing. Once per run; later calls answer the same place.
    /// </summary>
    /// <returns>Where the original is kept: the copy, or the file itself when no copy could be made (it is then
    /// never replaced). Null for an in-memory store or when there was no file.</returns>
    public string? KeepOriginalAside()
    {
        if (IsInMemory || _original is null) return null;
        if (_keptAside is not null) return _keptAside;
        if (_mustNotReplace is not null) return FilePath;
        try
        {
            var target = FreeAsideName();
            using (var fs = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(_original);
                fs.Flush(flushToDisk: true);
            }
            _keptAside = target;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _mustNotReplace = $"the original could not be copied aside ({e.Message})";
            Log.Warning("Preferences file {0}: {1}; it stays as it is and is not replaced", FilePath, _mustNotReplace);
            return FilePath;
        }
    }

    /// <summary>Writes the store if anything changed since the last save, after any background write still going.</summary>
    /// <exception cref="IOException">The file could not be written (disk full, read-only folder); the values stay in memory.</exception>
    public void Save()
    {
        WaitForWrites();
        // This write supersedes a background one that failed: its own outcome is what counts.
        TakeWriteFailure();
        if (!_dirty || IsInMemory) return;
        if (_mustNotReplace is not null)
            throw new IOException($"{FilePath} is not replaced: {_mustNotReplace}");
        System.IO.Directory.CreateDirectory(Directory);
        AtomicFile.WriteAllText(SaveTarget(), ToFileText());
        _dirty = false;
        // What is on disk now is what this run wrote; the original, if damaged, was kept aside before.
        _original = null;
    }

    /// <summary>
    /// Takes the store as it is now, if anything changed, and writes it on a worker thread (the same atomic
    /// replacement as <see cref="Save"/>), so the caller does not wait for the disk. Call from the thread that
    /// changes the store.
    /// </summary>
    /// <returns>The error of an earlier background write that failed since the last call, or null. Its values
    /// are written again by this call (the store counted as changed again when it failed).</returns>
    /// <exception cref="IOException">The file is never to be replaced (see <see cref="KeepOriginalAside"/>).</exception>
    public Exception? SaveInBackground()
    {
        var failure = TakeWriteFailure();
        if (!_dirty || IsInMemory) return failure;
        if (_mustNotReplace is not null)
            throw new IOException($"{FilePath} is not replaced: {_mustNotReplace}");
        var text = ToFileText();
        _dirty = false;
        _original = null;
        lock (_gate) _writes = _writes.ContinueWith(_ => WriteInBackground(text), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
        return failure;
    }

    /// <summary>Waits until every background write asked for so far is on disk or has failed (a failure is told
    /// by the next <see cref="SaveInBackground"/>, and the next save of either kind writes its values again).</summary>
    public void WaitForWrites()
    {
        Task writes;
        lock (_gate) writes = _writes;
        writes.Wait();
    }

    private void WriteInBackground(string text)
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            AtomicFile.WriteAllText(SaveTarget(), text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (_gate) _writeFailure = e;
        }
    }

    private Exception? TakeWriteFailure()
    {
        Exception? failure;
        lock (_gate)
        {
            failure = _writeFailure;
            _writeFailure = null;
        }
        if (failure is not null) _dirty = true;
        return failure;
    }

    /// <summary>Removes temporary files left by saves that were interrupted (a killed process). Call only while
    /// holding the folder's lock, so that no other process's save is in flight.</summary>
    public static int RemoveInterruptedSaves(string directory)
    {
        var removed = 0;
        try
        {
            foreach (var tmp in System.IO.Directory.EnumerateFiles(directory, "." + FileName + ".*.tmp"))
            {
                if (RegularFile.KindOf(tmp) != FileKind.Regular) continue;
                try { File.Delete(tmp); removed++; }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning("Temporary file {0} of an interrupted save could not be removed ({1})", tmp, e.Message);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (removed > 0) Log.Info("Removed {0} temporary file(s) of interrupted saves in {1}", removed, directory);
        return removed;
    }

    // A prefs.json that is a link to a regular file elsewhere (or to where one is to be) is written through, so the
    // link stays.
    private string SaveTarget()
    {
        try
        {
            if (RegularFile.KindOf(FilePath) == FileKind.SymbolicLink && File.ResolveLinkTarget(FilePath, returnFinalTarget: true) is { } target)
            {
                var kind = RegularFile.KindOf(target.FullName, followLinks: true);
                if (kind == FileKind.Regular
                    || (kind == FileKind.Missing && System.IO.Directory.Exists(Path.GetDirectoryName(target.FullName))))
                    return target.FullName;
            }
        }
        catch (IOException) { }
        return FilePath;
    }

    private void Load()
    {
        var outcome = RegularFile.TryReadAll(FilePath, MaxFileBytes, out var bytes, out var problem);
        if (outcome == ReadOutcome.Missing) return;
        if (outcome == ReadOutcome.Refused)
        {
            SetAsideUnreadable(problem);
            return;
        }
        _original = bytes;
        try
        {
            ReadValues(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            _values.Clear();
            SetAsideUnreadable("is not a valid preferences file: " + e.Message);
        }
    }

    private void ReadValues(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        using var doc = JsonDocument.Parse(span.ToArray(), ReadOptions);
        if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the top level is not an object");
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // Texts are decoded here so that a broken escape (a lone surrogate) counts as an unreadable file, not a crash later.
            if (p.Value.ValueKind == JsonValueKind.String) _ = p.Value.GetString();
            _values[p.Name] = JsonNode.Parse(p.Value.GetRawText());
        }
    }

    private void SetAsideUnreadable(string problem)
    {
        _original = null;
        var target = FreeAsideName();
        try
        {
            if (RegularFile.KindOf(FilePath) == FileKind.Directory) System.IO.Directory.Move(FilePath, target);
            else File.Move(FilePath, target);
            _keptAside = target;
            Log.Warning("Preferences file {0} {1}; starting with defaults, the old file is kept as {2}", FilePath, problem, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _mustNotReplace = $"it {problem} and could not be set aside ({e.Message})";
            Log.Warning("Preferences file {0} {1} and could not be set aside ({2}); starting with defaults, the file stays at {0} and is not overwritten",
                FilePath, problem, e.Message);
        }
    }

    private string FreeAsideName()
    {
        var target = FilePath + AsideSuffix;
        for (var n = 1; RegularFile.KindOf(target) != FileKind.Missing; n++) target = FilePath + AsideSuffix + n;
        return target;
    }
}

public static class AtomicFile
{
    /// <summary>
    /// Writes to a temporary file beside the target, flushes it to disk, renames it over the target, then flushes the
    /// folder so the rename itself outlives a power cut. Only a regular file is ever replaced: a directory, a link, a
    /// FIFO or a device at the path is refused. A write that fails (disk full) leaves no temporary file behind.
    /// </summary>
    /// <returns>Whether the folder was flushed too; false where the OS or the file system cannot (the file is written
    /// all the same).</returns>
    /// <exception cref="IOException">The path is refused or the file could not be written.</exception>
    public static bool WriteAllText(string path, string contents) =>
        Write(path, stream => stream.Write(new UTF8Encoding(false).GetBytes(contents)));

    /// <summary>The same for content that <paramref name="write"/> puts into the stream (it must leave the stream open).</summary>
    public static bool Write(string path, Action<Stream> write)
    {
        if (RegularFile.ProblemWritingTo(path) is { } problem) throw new IOException($"{path} {problem}");
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        System.IO.Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
        return UnixFile.FlushFolder(dir);
    }
}
