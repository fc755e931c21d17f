using System.Diagnostics;
using System.Text.Json;
using Core.Events;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Loopcatch.App;

/// <summary>
/// For soak runs: at every level start, after a full collection, one JSON line with the level file played, the
/// process's working set, the managed heap, the scene's live components and the event hub's handler count per event
/// type. A leak shows as a number that keeps growing each time the same level comes round again.
/// </summary>
public sealed class LevelSampler : IDisposable
{
    private readonly GameSession _session;
    private readonly StreamWriter _writer;
    private int _index;

    private LevelSampler(GameSession session, StreamWriter writer)
    {
        _session = session;
        _writer = writer;
        EventAggregator.Subscribe<GameStartEvent>(OnGameStart);
    }

    public static LevelSampler? Open(GameOptions options, GameSession session)
    {
        if (options.LevelSamplesPath is not { } path) return null;
        try
        {
            if (RegularFile.ProblemWritingTo(path) is { } problem) throw new IOException($"{path} {problem}");
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
            return new LevelSampler(session, new StreamWriter(stream) { AutoFlush = true, NewLine = "\n" });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GameLogSink.Notice("Level samples cannot be written to {0} ({1})", path, e.Message);
            return null;
        }
    }

    private void OnGameStart(object sender, GameStartEvent e)
    {
        // A full, compacting collection first: a leak is what stays live, not where the collector happens to be in
        // its cycle (the heap may double between collections, and the working set with it).
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        using var process = Process.GetCurrentProcess();
        var line = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["index"] = _index++,
            ["level"] = _session.Bootstrap.Player?.LevelProgression.CurrentLevel.Value ?? 0,
            // Levels repeat in order past the last file, and each file has its own number of parts.
            ["template"] = _session.Bootstrap.LevelController?.CurrentLevel is { } data && EngineObject.IsAlive(data) ? data.SceneObject.Name : "",
            ["frame"] = _session.Frames,
            ["workingSet"] = process.WorkingSet64,
            ["managedBytes"] = GC.GetTotalMemory(false),
            ["liveComponents"] = _session.Scene.LiveComponentCount,
            ["handlers"] = EventAggregator.HandlerCounts(),
        });
        try { _writer.WriteLine(line); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        EventAggregator.Unsubscribe<GameStartEvent>(OnGameStart);
        try { _writer.Dispose(); }
        catch (IOException) { }
    }
}
