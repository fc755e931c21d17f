using Core.Events;
using Core.Storage;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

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

    public LevelProgression()
    {
        CurrentLevel = new IntProperty(1);
        _tutor = new TutorDate();
        int count = Enum.GetNames<TypeTutor>().Length;
        Log.Info("Current enumy == {0}", count);
        // The cast needs TypeTutor values that run from 0 without gaps: with values 0 and 5 it
        // would create types 0 and 1, and GetStatusTutor would find nothing for 5.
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
        int level = Preferences.GetInt(StoreageKey, 1);
        // The store answers the default for a key that holds a text; that is a damaged save, not a first run.
        if (Preferences.HasKey(StoreageKey) && Preferences.GetInt(StoreageKey, int.MinValue) == int.MinValue
            && Preferences.GetInt(StoreageKey, int.MaxValue) == int.MaxValue)
            Log.Warning("Saved record \"{0}\" does not hold a level number; starting from level 1", StoreageKey);
        // Levels are 1-based and the level choice divides by them; a lower number can only come from a damaged save.
        if (level < 1)
        {
            Log.Warning("Saved record \"{0}\" holds level {1}, below 1; starting from level 1", StoreageKey, level);
            level = 1;
        }
        CurrentLevel.SetValue(level, false);

        var stored = StoredRecord.Read(TutorKey, StoredJson.Default.TutorDate);
        if (stored is null) return;
        if (stored.TutorDiscriptors is null)
        {
            Log.Warning("Saved record \"{0}\" has no tutorial list; keeping the tutorial flags", TutorKey);
            return;
        }
        var descriptors = _tutor.TutorDiscriptors;
        // Matched by position; entries past the known kinds have no place and are dropped.
        if (stored.TutorDiscriptors.Count > descriptors.Count)
            Log.Warning("Saved record \"{0}\" lists {1} tutorials, more than the {2} known; the extra ones are ignored",
                TutorKey, stored.TutorDiscriptors.Count, descriptors.Count);
        int n = Math.Min(stored.TutorDiscriptors.Count, descriptors.Count);
        for (int i = 0; i < n; i++)
        {
            var entry = stored.TutorDiscriptors[i];
            if (entry is null)
            {
                Log.Warning("Saved record \"{0}\" has an empty tutorial entry at {1}; it keeps its default", TutorKey, i);
                continue;
            }
            descriptors[i] = new TutorDiscriptor { TypeTutor = entry.TypeTutor, StatusCoplit = entry.StatusCoplit };
        }
    }

    public void Save()
    {
        Preferences.SetInt(StoreageKey, CurrentLevel.Value);
        var data = new TutorDate();
        data.TutorDiscriptors.AddRange(_tutor.TutorDiscriptors);
        Preferences.SetString(TutorKey, Json.ToJson(data, StoredJson.Default.TutorDate));
    }
}
