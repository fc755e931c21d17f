using System.Text.Json;
using System.Text.Json.Nodes;

namespace Loopcatch.Engine.Storage;

/// <summary>
/// Persistent map from a text key to an int or a text, kept as one JSON file ("prefs.json") in a folder.
/// Changes stay in memory until <see cref="Save"/>, which replaces the file atomically: a crash during a save
/// leaves the previous file whole. A file that cannot be read is set aside (never overwritten) and the store
/// starts empty, with a warning naming the file.
/// </summary>
public sealed class PreferencesStore
{
    public const string FileName = "prefs.json";

    // The file is read by people as well as by the game; keep quotes in stored texts readable.
    private static readonly JsonSerializerOptions FileOptions = new()
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly SortedDictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    private bool _dirty;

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

    /// <summary>The user's data folder for the game: $XDG_DATA_HOME/loopcatch or the platform's equivalent.</summary>
    public static string DefaultDirectory()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "loopcatch-data");
        return Path.Combine(baseDir, "Loopcatch");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.TryGetValue(out int i) ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.TryGetValue(out string? s) ? s : defaultValue;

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

    /// <summary>Writes the store if anything changed since the last save.</summary>
    public void Save()
    {
        if (!_dirty || IsInMemory) return;
        System.IO.Directory.CreateDirectory(Directory);
        var obj = new JsonObject();
        foreach (var (k, v) in _values) obj[k] = v.DeepClone();
        var json = obj.ToJsonString(FileOptions);
        AtomicFile.WriteAllText(FilePath, json);
        _dirty = false;
    }

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (IOException e)
        {
            Log.Warning("Preferences file {0} could not be read ({1}); starting with defaults", FilePath, e.Message);
            return;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("the top level is not an object");
            foreach (var (k, v) in obj)
            {
                if (v is JsonValue jv && (jv.TryGetValue(out int _) || jv.TryGetValue(out string? _)))
                    _values[k] = (JsonValue)jv.DeepClone();
                else
                    Log.Warning("Preferences file {0}: key \"{1}\" holds neither an int nor a text; ignored", FilePath, k);
            }
        }
        catch (JsonException e)
        {
            var kept = SetAside();
            Log.Warning("Preferences file {0} is not valid JSON ({1}); starting with defaults, the old file is kept as {2}", FilePath, e.Message, kept);
            _values.Clear();
        }
    }

    private string SetAside()
    {
        var target = FilePath + ".corrupt";
        for (var n = 1; File.Exists(target); n++) target = FilePath + ".corrupt" + n;
        try { File.Move(FilePath, target); }
        catch (IOException) { return FilePath; }
        return target;
    }
}

public static class AtomicFile
{
    /// <summary>Writes to a temporary file beside the target, flushes it to disk, then renames it over the target.</summary>
    public static void WriteAllText(string path, string contents)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        System.IO.Directory.CreateDirectory(dir);
        var tmp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        using (var w = new StreamWriter(fs))
        {
            w.Write(contents);
            w.Flush();
            fs.Flush(flushToDisk: true);
        }
        File.Move(tmp, path, overwrite: true);
    }
}
