using Core.Storage;
using Loopcatch.Engine.Storage;
using Loopcatch.Storage;

namespace Core.PlayerModule;

/// <summary>
/// The player's best result per won level, under <see cref="StorageKey"/> as
/// {"Levels":[{"Level":1,"Stars":3,"Ropes":1}]}: the most stars earned there and the fewest ropes of any win.
/// A record from before the stars loads as none won yet. A damaged entry is named in a warning, the save file as it
/// was is kept aside, and every sound entry still loads. Written only when a result improved, so a save without a
/// new best leaves the stored text as it was.
/// </summary>
public sealed class StarsRecord : IStoragable
{
    public const string StorageKey = "Stars";

    // Level number -> best; kept in level order so the stored text is always the same for the same bests.
    private readonly SortedDictionary<int, StarsLevel> _levels = new();
    private bool _changed;

    /// <summary>Stars earned on <paramref name="level"/> at best; 0 when it was never won.</summary>
    public int BestStars(int level) => _levels.TryGetValue(level, out var l) ? l.Stars : 0;

    /// <summary>The fewest ropes of a win on <paramref name="level"/>, or null when it was never won.</summary>
    public int? FewestRopes(int level) => _levels.TryGetValue(level, out var l) ? l.Ropes : null;

    /// <summary>Raised after a best improved, with the level.</summary>
    public event Action<int>? Changed;

    /// <summary>Keeps a win's result where it beats the best: more stars, or fewer ropes. True when anything improved.</summary>
    public bool Record(int level, int stars, int ropes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(stars, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(stars, LevelStars.Most);
        ArgumentOutOfRangeException.ThrowIfNegative(ropes);
        if (_levels.TryGetValue(level, out var best) && best.Stars >= stars && best.Ropes <= ropes) return false;
        _levels[level] = best is null
            ? new StarsLevel { Level = level, Stars = stars, Ropes = ropes }
            : new StarsLevel { Level = level, Stars = Math.Max(best.Stars, stars), Ropes = Math.Min(best.Ropes, ropes) };
        _changed = true;
        Changed?.Invoke(level);
        return true;
    }

    public void Save()
    {
        if (!_changed) return;
        var data = new StarsData();
        data.Levels.AddRange(_levels.Values);
        Preferences.SetString(StorageKey, Json.ToJson(data, StoredJson.Default.StarsData));
        _changed = false;
    }

    public void Load()
    {
        using var record = StoredRecord.Open(StorageKey, "what is damaged counts as not won yet");
        if (record is null || !record.TryObject(record.Root, "the record")) return;
        record.CheckFields(record.Root, "", nameof(StarsData.Levels));
        if (!record.TryList(record.Root, nameof(StarsData.Levels), "", out var list)) return;
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var at = $"Levels[{i++}]";
            if (!record.TryObject(e, at)) continue;
            record.CheckFields(e, at, nameof(StarsLevel.Level), nameof(StarsLevel.Stars), nameof(StarsLevel.Ropes));
            var levelOk = record.TryInt(e, nameof(StarsLevel.Level), at, 1, out var level);
            var starsOk = record.TryInt(e, nameof(StarsLevel.Stars), at, 1, out var stars);
            var ropesOk = record.TryInt(e, nameof(StarsLevel.Ropes), at, 0, out var ropes);
            if (!levelOk || !starsOk || !ropesOk) continue;
            if (stars > LevelStars.Most)
            {
                record.Problem(at + "." + nameof(StarsLevel.Stars), $"is {stars}, more than {LevelStars.Most}");
                continue;
            }
            if (_levels.TryGetValue(level, out var before))
            {
                // Never written twice; the better of the two is kept.
                record.Problem(at + "." + nameof(StarsLevel.Level), $"is {level} again");
                stars = Math.Max(stars, before.Stars);
                ropes = Math.Min(ropes, before.Ropes);
            }
            _levels[level] = new StarsLevel { Level = level, Stars = stars, Ropes = ropes };
        }
    }
}

/// <summary>The stored stars record.</summary>
[Serializable]
public sealed class StarsData
{
    public List<StarsLevel> Levels = new();
}

/// <summary>One won level's best: the most stars earned and the fewest ropes of a win.</summary>
[Serializable]
public sealed class StarsLevel
{
    public int Level;
    public int Stars;
    public int Ropes;
}
