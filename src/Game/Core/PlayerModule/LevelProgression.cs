/*
 * Holds the current level and the tutorial flags in memory and moves them to and from Preferences
 * under two separate keys. The constructor builds a full set of defaults, and Load then overlays
 * whatever stored values pass the checks, so absent or damaged data leaves usable state behind.
 * Setting a flag changes memory only; Save writes both keys, and Player.Save calls it before
 * requesting the flush to disk.
 */
using Core.Events;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;
using Loopcatch.Storage;

namespace Core.PlayerModule;

/// <summary>
/// Current level under <see cref="StoreageKey"/> (int) and tutorial flags under
/// <see cref="TutorKey"/> as {"TutorDiscriptors":[{"StatusCoplit":false,"TypeTutor":0}]}.
/// </summary>
public class LevelProgression : ILevelProgression
{
    public const string StoreageKey = "LevelProgression";
    public const string TutorKey = "Tutor";

    private TutorDate _tutor;

    /// <summary>
    /// Position i receives the enum value i, which pairs flags with tutorials correctly only while
    /// TypeTutor's values run from 0 without gaps. Load relies on the same positions, so reordering
    /// the enum would shift the meaning of saved flags.
    /// </summary>
    public LevelProgression()
    {
        CurrentLevel = new IntProperty(1);
        _tutor = new TutorDate();
        int count = Enum.GetNames<TypeTutor>().Length;
        Log.Info("Current enumy == {0}", count);
        for (int i = 0; i < count; i++)
            _tutor.TutorDiscriptors.Add(new TutorDiscriptor { StatusCoplit = false, TypeTutor = (TypeTutor)i });
    }

    public IntProperty CurrentLevel { get; set; }

    public TutorDate TutorDate => _tutor;

    public bool GetStatusTutor(TypeTutor type)
    {
        foreach (var descriptor in _tutor.TutorDiscriptors)
            if (descriptor.TypeTutor == type) return descriptor.StatusCoplit;
        return false;
    }

    public void SetStatusTutor(TypeTutor type)
    {
        foreach (var descriptor in _tutor.TutorDiscriptors)
            if (descriptor.TypeTutor == type) descriptor.StatusCoplit = true;
    }

    public void Load()
    {
        // The level is set before the flags are read, so a damaged tutorial record cannot cost the
        // player their level.
        CurrentLevel.SetValue(StoredLevel(), false);
        var stored = ReadStoredTutor();
        // The index below stays in range because ReadStoredTutor returns no more entries than
        // there are descriptors.
        if (stored is null) return;
        // Matched by position, as they were written.
        for (int i = 0; i < stored.Count; i++)
            if (stored[i] is { } entry) _tutor.TutorDiscriptors[i] = entry;
    }

    /// <summary>The stored level, or 1 (with a warning, the file kept aside) when it is not a level number of 1 or more.</summary>
    private static int StoredLevel()
    {
        var store = Preferences.Store;
        // A missing key is the normal first run, so it returns 1 without the fallback report that
        // a present but unusable value gets.
        if (!store.HasKey(StoreageKey)) return 1;
        if (!store.TryGetInt(StoreageKey, out var level))
        {
            StoredRecord.Fallback(StoreageKey, $"holds {store.Describe(StoreageKey)}, not a whole level number", "starting from level 1");
            return 1;
        }
        // Levels are 1-based and the level choice divides by them; a lower number can only come from a damaged save.
        if (level < 1)
        {
            StoredRecord.Fallback(StoreageKey, $"holds level {level}, below 1", "starting from level 1");
            return 1;
        }
        return level;
    }

    /// <summary>Stored flags by position; a damaged entry is null and keeps its default.</summary>
    private List<TutorDiscriptor?>? ReadStoredTutor()
    {
        using var record = StoredRecord.Open(TutorKey, "what is damaged keeps its tutorial flag not done");
        if (record is null) return null;
        if (!record.TryObject(record.Root, "the record")) return null;
        record.CheckFields(record.Root, "", nameof(TutorDate.TutorDiscriptors));
        if (!record.TryList(record.Root, nameof(TutorDate.TutorDiscriptors), "", out var list)) return null;
        var known = _tutor.TutorDiscriptors.Count;
        var entries = new List<TutorDiscriptor?>();
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var at = $"TutorDiscriptors[{i}]";
            // With 2 known tutorials, a third entry has i = 2 and is reported and skipped; the
            // increment happens on both paths.
            if (i++ >= known)
            {
                record.Problem(at, $"is past the {known} known tutorial(s)");
                continue;
            }
            // The null is added before any check, so each later continue still occupies its
            // position and the following entries stay aligned with their descriptors.
            entries.Add(null);
            if (!record.TryObject(e, at)) continue;
            record.CheckFields(e, at, nameof(TutorDiscriptor.StatusCoplit), nameof(TutorDiscriptor.TypeTutor));
            var statusOk = record.TryBool(e, nameof(TutorDiscriptor.StatusCoplit), at, out var status);
            var typeOk = record.TryInt(e, nameof(TutorDiscriptor.TypeTutor), at, int.MinValue, out var type);
            // Both fields are read before either result is tested, so one bad field does not keep
            // the other from being examined.
            if (!statusOk || !typeOk) continue;
            entries[^1] = new TutorDiscriptor { StatusCoplit = status, TypeTutor = (TypeTutor)type };
        }
        return entries;
    }

    public void Save()
    {
        Preferences.SetInt(StoreageKey, CurrentLevel.Value);
        var data = new TutorDate();
        // Copies the list but shares the descriptor objects, which are only read for serialization
        // here.
        data.TutorDiscriptors.AddRange(_tutor.TutorDiscriptors);
        Preferences.SetString(TutorKey, Json.ToJson(data, StoredJson.Default.TutorDate));
    }
}
