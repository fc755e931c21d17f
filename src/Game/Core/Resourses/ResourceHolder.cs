using Core.Level;

namespace Core.Resourses;

/// <summary>The level templates in play order and the player template; registered as a service at start-up.</summary>
[Serializable]
public class ResourceHolder
{
    internal List<LevelData> _levels = new();
    internal PlayerData _player = null!;
    internal int _maxBeginningLevel = 5;
    internal List<LevelData> _repeatingLevels = new();

    // Set by the game's start instead of _levels: templates made on first use.
    internal LevelTemplates? _templates;

    public IReadOnlyList<LevelData> Levels => _templates is null ? _levels : _templates;
    public PlayerData Player => _player;
    public int MaxBeginningLevel => _maxBeginningLevel;
    public IReadOnlyList<LevelData> RepeatingLevels => _repeatingLevels;

    public PlayerData GetPlayer() => _player;

    /// <summary>The first template numbered <paramref name="levelNumber"/>; otherwise the entry at
    /// <paramref name="levelNumber"/> mod the number of templates (truncated, so it keeps the sign).</summary>
    public LevelData GetLevel(int levelNumber)
    {
        RequireLevels();
        var levels = Levels;
        for (var i = 0; i < levels.Count; i++)
            if (NumberAt(i) == levelNumber) return levels[i];
        return levels[Index(levelNumber, levels.Count)];
    }

    // Read without making a template that is made on first use; an empty entry has no number.
    internal int? NumberAt(int index) => _templates is { } t ? t.NumberAt(index) : _levels[index]?.LevelNumber;

    /// <summary>For <paramref name="levelNumber"/> past <see cref="MaxBeginningLevel"/>: the repeating template at
    /// (<paramref name="levelNumber"/> − <see cref="MaxBeginningLevel"/> − 1) mod their number; an empty entry falls
    /// back to <see cref="GetLevel"/>'s position rule.</summary>
    public LevelData GetRepeatingLevel(int levelNumber)
    {
        if (_repeatingLevels.Count == 0) throw new InvalidOperationException("There are no repeating levels to choose from.");
        var entry = _repeatingLevels[Index(levelNumber - _maxBeginningLevel - 1, _repeatingLevels.Count)];
        if (entry is not null) return entry;
        RequireLevels();
        return Levels[Index(levelNumber, Levels.Count)];
    }

    // A negative remainder (levels below 1) would index before the list; it wraps to the same place from the end.
    private static int Index(int number, int count)
    {
        var r = number % count;
        return r < 0 ? r + count : r;
    }

    private void RequireLevels()
    {
        if (Levels.Count == 0) throw new InvalidOperationException("The resource holder lists no level templates.");
    }
}
