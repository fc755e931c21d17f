using System.Text.Json.Serialization.Metadata;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Core.Storage;

/// <summary>
/// Reads a JSON record from the preferences store without ever crashing on a bad save.
/// A missing key is simply "no record". A blank text or text that cannot be parsed is
/// reported with its key and also gives "no record": the caller keeps its defaults and the bad
/// text stays untouched in the store until the next real save replaces it.
/// </summary>
internal static class StoredRecord
{
    public static T? Read<T>(string key, JsonTypeInfo<T> typeInfo) where T : class
    {
        var text = Preferences.GetString(key, string.Empty);
        if (string.IsNullOrWhiteSpace(text))
        {
            // Absent keys read as the empty text; only a key that is there but blank is worth a word.
            if (Preferences.HasKey(key)) Log.Warning("Saved record \"{0}\" is blank; starting from defaults", key);
            return null;
        }
        T? record;
        try
        {
            record = Json.FromJson(text, typeInfo);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            Log.Warning("Saved record \"{0}\" is not readable ({1}); starting from defaults", key, e.Message);
            return null;
        }
        if (record is null)
            Log.Warning("Saved record \"{0}\" holds no record; starting from defaults", key);
        return record;
    }
}
