using Loopcatch.Engine.Storage;
using Loopcatch.Storage;

namespace Loopcatch.Hints;

/// <summary>
/// Which first-appearance hints the player has been shown, kept across runs under <see cref="StorageKey"/> as
/// {"Seen":["Hostage","ExplosiveBarrel"]}, so each shows once; none for a new player and for a record from before
/// hints. A damaged record is named in a warning with the key, its sound entries still count, and the save file as
/// it was is kept aside before anything replaces it; names the game does not know are written back as they were.
/// </summary>
public sealed class HintRecord
{
    public const string StorageKey = "FirstSightHints";

    private readonly List<string> _seen;

    private HintRecord(List<string> seen) => _seen = seen;

    /// <summary>The stored form.</summary>
    [Serializable]
    public sealed class Record
    {
        public List<string> Seen = new();
    }

    public static HintRecord Load()
    {
        var seen = new List<string>();
        using var record = StoredRecord.Open(StorageKey, "a damaged hint entry shows again");
        if (record is null || !record.TryObject(record.Root, "the record")) return new HintRecord(seen);
        record.CheckFields(record.Root, "", nameof(Record.Seen));
        if (!record.TryList(record.Root, nameof(Record.Seen), "", out var list)) return new HintRecord(seen);
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind == System.Text.Json.JsonValueKind.String && e.GetString() is { Length: > 0 } name) { if (!seen.Contains(name)) seen.Add(name); }
            else record.Problem($"{nameof(Record.Seen)}[{i}]", "is not the name of a hint");
            i++;
        }
        return new HintRecord(seen);
    }

    public bool HasSeen(HintTopic topic) => _seen.Contains(topic.ToString());

    /// <summary>Marks <paramref name="topics"/> as shown; stored with the player's next save.</summary>
    public void MarkSeen(IEnumerable<HintTopic> topics)
    {
        var changed = false;
        foreach (var t in topics)
            if (!HasSeen(t)) { _seen.Add(t.ToString()); changed = true; }
        if (changed) Preferences.SetString(StorageKey, Json.ToJson(new Record { Seen = new List<string>(_seen) }, HintRecordJson.Default.Record));
    }
}
