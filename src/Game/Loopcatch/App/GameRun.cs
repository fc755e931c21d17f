using Core.Resourses;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

namespace Loopcatch.App;

/// <summary>One run once it is set up: its options, the save folder and what it holds open until the run ends (the
/// folder's lock, the log, the replay recorder), and, once loaded, the checked level files.</summary>
public sealed class GameRun : IDisposable
{
    private readonly List<IDisposable> _held = new();

    public GameRun(GameOptions options) => Options = options;

    public GameOptions Options { get; internal set; }
    public required string SaveDir { get; init; }
    public LevelValidationReport? Levels { get; internal set; }
    public ResourceHolder? Resources { get; internal set; }
    public Replays.ReplayRecorder? Recorder { get; internal set; }

    /// <summary>Holds <paramref name="item"/> open until the run ends; disposed in the reverse order.</summary>
    internal T Own<T>(T item) where T : IDisposable?
    {
        if (item is not null) _held.Add(item);
        return item;
    }

    public void Dispose()
    {
        for (var i = _held.Count - 1; i >= 0; i--) _held[i].Dispose();
        _held.Clear();
    }
}
