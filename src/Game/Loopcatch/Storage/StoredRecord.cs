using System.Text.Json;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Storage;

/// <summary>
/// Reads one stored JSON record field by field, so that nothing damaged turns silently into a default: a missing,
/// mistyped, fractional, negative or overflowing field is named in one warning for the key, the part it belongs to
/// keeps its default, and the whole preferences file is kept aside before the first save can replace it.
/// A missing key is simply "no record", without a word.
/// </summary>
internal sealed class StoredRecord : IDisposable
{
    private static readonly JsonDocumentOptions Options = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    private readonly string _key;
    private readonly JsonDocument? _document;
    private readonly List<string> _problems = new();
    private readonly string _fallback;

    private StoredRecord(string key, JsonDocument document, string fallback)
    {
        _key = key;
        _document = document;
        _fallback = fallback;
    }

    public JsonElement Root => _document!.RootElement;

    /// <summary>
    /// The record under <paramref name="key"/>, or null when there is none to read: the key is absent, or it does not
    /// hold JSON text (then the warning is given here and <paramref name="fallback"/> says what the game does instead).
    /// </summary>
    public static StoredRecord? Open(string key, string fallback)
    {
        var store = Preferences.Store;
        if (!store.HasKey(key)) return null;
        var text = store.GetString(key, "");
        if (text.Length == 0)
        {
            var what = store.Describe(key) is "\"\"" ? "is blank" : $"holds {store.Describe(key)}, not a JSON text";
            Fallback(key, what, fallback);
            return null;
        }
        try
        {
            var document = JsonDocument.Parse(text, Options);
            return new StoredRecord(key, document, fallback);
        }
        catch (JsonException e)
        {
            Fallback(key, $"is not readable JSON ({e.Message})", fallback);
            return null;
        }
    }

    /// <summary>
    /// A whole record read by the serialiser, for records whose every field has a default: null when the key is absent
    /// or its text cannot be read (then with a warning naming the key, and the file kept aside).
    /// </summary>
    public static T? Read<T>(string key, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> typeInfo) where T : class
    {
        var store = Preferences.Store;
        if (!store.HasKey(key)) return null;
        var text = store.GetString(key, "");
        if (string.IsNullOrWhiteSpace(text))
        {
            Fallback(key, store.Describe(key) is "\"\"" ? "is blank" : $"holds {store.Describe(key)}, not a JSON text", "starting from defaults");
            return null;
        }
        try
        {
            var record = Json.FromJson(text, typeInfo);
            if (record is null) Fallback(key, "holds no record", "starting from defaults");
            return record;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            Fallback(key, $"is not readable ({e.Message})", "starting from defaults");
            return null;
        }
    }

    /// <summary>Warns that <paramref name="key"/> could not be used as stored, and keeps the original file aside.</summary>
    public static void Fallback(string key, string what, string fallback)
    {
        var kept = Preferences.Store.KeepOriginalAside();
        var where = kept is null ? "" : kept == Preferences.Store.FilePath
            ? $"; the file stays as it is at {kept}"
            : $"; the file as it was is kept as {kept}";
        Log.Warning("Saved record \"{0}\" {1}; {2}{3}", key, what, fallback, where);
    }

    public void Problem(string where, string message) => _problems.Add(where.Length == 0 ? message : where + " " + message);

    public bool HasProblems => _problems.Count > 0;

    /// <summary>Fields other than <paramref name="known"/> would be dropped by the next save: say so.</summary>
    public void CheckFields(JsonElement obj, string where, params string[] known)
    {
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(known, p.Name) < 0)
                Problem(Join(where, p.Name), "is not a field of this record and is not kept");
    }

    public bool TryObject(JsonElement e, string where)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        Problem(where, $"is {Kind(e)}, not an object");
        return false;
    }

    public bool TryList(JsonElement obj, string field, string where, out JsonElement list)
    {
        var at = Join(where, field);
        if (!obj.TryGetProperty(field, out list)) { Problem(at, "is missing"); return false; }
        if (list.ValueKind == JsonValueKind.Array) return true;
        Problem(at, $"is {Kind(list)}, not a list");
        return false;
    }

    /// <summary>A whole number from <paramref name="min"/> to int.MaxValue; anything else is a problem, never a 0.</summary>
    public bool TryInt(JsonElement obj, string field, string where, int min, out int value)
    {
        value = 0;
        var at = Join(where, field);
        if (!obj.TryGetProperty(field, out var e)) { Problem(at, "is missing"); return false; }
        if (e.ValueKind != JsonValueKind.Number) { Problem(at, $"is {Kind(e)}, not a whole number"); return false; }
        if (!e.TryGetInt64(out var wide))
        {
            Problem(at, $"is {e.GetRawText()}, not a whole number in range");
            return false;
        }
        if (wide > int.MaxValue || wide < int.MinValue) { Problem(at, $"is {wide}, too large"); return false; }
        if (wide < min) { Problem(at, $"is {wide}, below {min}"); return false; }
        value = (int)wide;
        return true;
    }

    public bool TryText(JsonElement obj, string field, string where, out string value)
    {
        value = "";
        var at = Join(where, field);
        if (!obj.TryGetProperty(field, out var e)) { Problem(at, "is missing"); return false; }
        if (e.ValueKind == JsonValueKind.String) { value = e.GetString()!; return true; }
        Problem(at, $"is {Kind(e)}, not a text");
        return false;
    }

    public bool TryBool(JsonElement obj, string field, string where, out bool value)
    {
        value = false;
        var at = Join(where, field);
        if (!obj.TryGetProperty(field, out var e)) { Problem(at, "is missing"); return false; }
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return true; }
        Problem(at, $"is {Kind(e)}, not true or false");
        return false;
    }

    /// <summary>Ends the reading: one warning for every problem found, and the original file kept aside.</summary>
    public void Dispose()
    {
        _document?.Dispose();
        if (_problems.Count > 0) Fallback(_key, "is damaged: " + string.Join("; ", _problems), _fallback);
    }

    private static string Join(string where, string field) => where.Length == 0 ? field : where + "." + field;

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "a text",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };
}
