using Loopcatch.Engine;
using Loopcatch.Engine.Storage;
using Loopcatch.Storage;

namespace Loopcatch.Watching;

/// <summary>
/// Whether the player has been told that holding speeds the watching up, kept under <see cref="StorageKey"/> as
/// {"HintShown":true}. A new player and a record from before it have not; a damaged one is named in a warning, the
/// file kept aside, and the hint shows again.
/// </summary>
public sealed class WatchHintRecord
{
    public const string StorageKey = "WatchHint";

    /// <summary>The stored form.</summary>
    [Serializable]
    public sealed class Record
    {
        public bool HintShown;
    }

    private WatchHintRecord(bool shown) => Shown = shown;

    public bool Shown { get; private set; }

    public static WatchHintRecord Load()
    {
        var shown = false;
        using (var record = StoredRecord.Open(StorageKey, "the hint shows again"))
        {
            if (record is not null && record.TryObject(record.Root, "the record"))
            {
                record.CheckFields(record.Root, "", nameof(Record.HintShown));
                if (record.TryBool(record.Root, nameof(Record.HintShown), "", out var stored)) shown = stored;
            }
        }
        return new WatchHintRecord(shown);
    }

    /// <summary>Stored at once: the hint is for the first time only, also when the run ends in the middle of a level.</summary>
    public void MarkShown()
    {
        if (Shown) return;
        Shown = true;
        Preferences.SetString(StorageKey, Json.ToJson(new Record { HintShown = true }, WatchingJson.Default.Record));
        PreferencesFlush.SaveSoon();
    }
}
