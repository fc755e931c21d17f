using System.Diagnostics.Tracing;
using System.Text.Json;
using Core;
using Core.DISimple;
using Core.StateMachine;
using Loopcatch.Engine;

namespace Loopcatch.Studio.Instruments;

/// <summary>What the game is doing in a frame, as the allocation probe groups frames.</summary>
public enum PlayPhase
{
    /// <summary>Before the game has its state machine, or the frame a level is built.</summary>
    Startup,
    Lobby,
    Walking,
    Drawing,
    /// <summary>A rope flies to its lasso and unfolds.</summary>
    RopeFlight,
    /// <summary>A rope shortens, holds taut and collects its catch.</summary>
    Tightening,
    CoinFlight,
    /// <summary>The win or fail window.</summary>
    Window,
    /// <summary>In play, none of the above (waiting for the verdict, dying figures).</summary>
    OtherPlay,
}

/// <summary>
/// Records the managed bytes the game thread allocates in each frame of a real run (the autoplayer's own work
/// left out) and groups them by <see cref="PlayPhase"/>. Also samples the runtime's allocation ticks (about one
/// per 100 KB) by type, which names the biggest sources. Used by <c>--bench frames</c>.
/// </summary>
public sealed class FrameAllocationProbe : IDisposable
{
    private readonly Scene _scene;
    private readonly ApplicationStart _bootstrap;
    private readonly PhaseStats[] _phases = Enumerable.Range(0, Enum.GetValues<PlayPhase>().Length).Select(_ => new PhaseStats()).ToArray();
    private readonly AllocationTickListener? _ticks;
    private readonly List<TestDram> _flights = new();
    private int _flightsOfLevel = int.MinValue;
    private int _eventLines;
    // Formats of the lines written in this frame and the one before: a line the frame before also wrote is a
    // per-frame trace (a rope shortening), not an event.
    private List<string> _formatsNow = new(32);
    private List<string> _formatsBefore = new(32);
    private readonly IDisposable _listening;

    /// <param name="sampleTypes">Also listen to the runtime's allocation samples (the bench does; tests need not).</param>
    public FrameAllocationProbe(Scene scene, ApplicationStart bootstrap, bool sampleTypes = false)
    {
        if (sampleTypes) _ticks = new AllocationTickListener();
        _scene = scene;
        _bootstrap = bootstrap;
        // Lines of the measured run only; the rest of the process (tests beside it) does not count.
        _listening = Log.Listen(new CountingSink(this));
    }

    /// <summary>Runs <paramref name="frame"/> and books what it allocated under the phase the frame ended in.</summary>
    public void Measure(Action frame)
    {
        var lines = _eventLines;
        var begun = _scene.ChangeCount;
        var jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var before = GC.GetAllocatedBytesForCurrentThread();
        frame();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - jitted;
        var phase = Classify();
        var eventful = _eventLines != lines || _scene.ChangeCount != begun;
        _phases[(int)phase].Add(bytes, eventful);
        Last = new FrameSample(_scene.Time.FrameCount, phase, bytes, eventful, (int)jitted);
        Samples?.Add(Last);
        (_formatsBefore, _formatsNow) = (_formatsNow, _formatsBefore);
        _formatsNow.Clear();
    }

    /// <summary>The frame measured last.</summary>
    public FrameSample Last { get; private set; }

    /// <summary>One measured frame: its number, phase, bytes allocated and whether something happened in it: it wrote a
    /// log line of a kind the frame before did not write (most events of the game write a trace line; a line written
    /// every frame, such as a shortening rope's, is the same thing going on), or something began or ended in the scene
    /// (an object woke or started, a frame task, timer or tween began or ended: a rope's next stage, a coin's flight).</summary>
    /// <param name="Jitted">Methods the runtime compiled on the game thread during the frame (a method growing hot is
    /// compiled again, and the compiler may allocate on the thread that asked for it).</param>
    public readonly record struct FrameSample(int Frame, PlayPhase Phase, long Bytes, bool Event, int Jitted = 0);

    /// <summary>Every measured frame, when set (tests read them); null keeps only the per-phase sums.</summary>
    public List<FrameSample>? Samples { get; set; }

    public IReadOnlyList<PhaseStats> Phases => _phases;

    /// <summary>The phase of the frame just run, read from the game's own state.</summary>
    public PlayPhase Classify()
    {
        if (!ServiceLocator.IsServiceExist<IStateMachine<GameplayStates>>()) return PlayPhase.Startup;
        switch (ServiceLocator.Resolve<IStateMachine<GameplayStates>>()?.Current?.State)
        {
            case GameplayStates.Lobby: return PlayPhase.Lobby;
            case GameplayStates.Finish: return PlayPhase.Window;
            case GameplayStates.Game: break;
            default: return PlayPhase.Startup;
        }
        var controller = _bootstrap.LevelController;
        var map = controller?.CurrentLevelMap;
        if (map is null) return PlayPhase.Startup;
        if (CoinsFlying(controller!)) return PlayPhase.CoinFlight;
        var weapon = controller!.CurrentPlayer?.GetWaponPlayer();
        if (weapon is { IsShooting: true })
        {
            foreach (var rope in weapon.Bullets)
            {
                if (rope.GetRopeCompressionStatus) continue;
                return rope.IsTightening || rope.IsHolding ? PlayPhase.Tightening : PlayPhase.RopeFlight;
            }
        }
        var drawer = map.CreatLineRope;
        if (drawer is { IsDrawingOn: true } && (_scene.Input.IsHeld || drawer.IsClosing)) return PlayPhase.Drawing;
        if (controller!.CurrentPlayer?.GetMovePlayer() is { IsWalking: true }) return PlayPhase.Walking;
        return PlayPhase.OtherPlay;
    }

    private bool CoinsFlying(Core.Level.LevelController controller)
    {
        var id = controller.CurrentLevel?.InstanceId ?? 0;
        if (id != _flightsOfLevel)
        {
            _flightsOfLevel = id;
            _flights.Clear();
            foreach (var root in _scene.Roots) _flights.AddRange(root.GetComponentsInChildren<TestDram>(includeInactive: true));
        }
        foreach (var f in _flights)
            if (IsAlive(f) && f.T > 0f && !f.IsPaid) return true;
        return false;
    }

    private static bool IsAlive(EngineObject o) => EngineObject.IsAlive(o);

    /// <summary>The report: per phase frames, bytes per frame, frames that allocated, and the sampled types.</summary>
    public Dictionary<string, object> Report()
    {
        var phases = new Dictionary<string, object>();
        foreach (var phase in Enum.GetValues<PlayPhase>())
        {
            var s = _phases[(int)phase];
            if (s.Frames == 0) continue;
            phases[phase.ToString()] = new Dictionary<string, object>
            {
                ["frames"] = s.Frames,
                ["bytesPerFrame"] = Math.Round((double)s.Bytes / s.Frames, 1),
                ["framesAllocating"] = s.FramesAllocating,
                ["maxFrameBytes"] = s.Max,
                ["framesWithEvents"] = s.FramesWithEvents,
                ["bytesPerFrameBetweenEvents"] = s.FramesQuiet == 0 ? 0 : Math.Round((double)s.BytesQuiet / s.FramesQuiet, 1),
                ["quietFramesAllocating"] = s.QuietFramesAllocating,
            };
        }
        return new Dictionary<string, object>
        {
            ["bench"] = "frames",
            ["phases"] = phases,
            ["sampledTypes"] = _ticks?.Snapshot() ?? new Dictionary<string, long>(),
        };
    }

    public string Summary()
    {
        var lines = new List<string>();
        foreach (var phase in Enum.GetValues<PlayPhase>())
        {
            var s = _phases[(int)phase];
            if (s.Frames == 0) continue;
            lines.Add($"{phase,-11} {s.Frames,6} frames {(double)s.Bytes / s.Frames,9:F1} B/frame  {s.FramesAllocating,5} allocating" +
                      $"  quiet {(s.FramesQuiet == 0 ? 0 : (double)s.BytesQuiet / s.FramesQuiet),8:F1} B/frame {s.QuietFramesAllocating,5} allocating  max {s.Max}");
        }
        return string.Join(Environment.NewLine, lines);
    }

    public static void WriteJson(string path, object report)
    {
        var json = JsonSerializer.Serialize(report, new JsonSerializerOptions { WriteIndented = true });
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, json);
    }

    public void Dispose()
    {
        _listening.Dispose();
        _ticks?.Dispose();
    }

    public sealed class PhaseStats
    {
        public int Frames;
        public long Bytes;
        public int FramesAllocating;
        public long Max;
        public int FramesWithEvents;
        public int FramesQuiet;
        public long BytesQuiet;
        public int QuietFramesAllocating;

        internal void Add(long bytes, bool eventful)
        {
            Frames++;
            Bytes += bytes;
            if (bytes > 0) FramesAllocating++;
            Max = Math.Max(Max, bytes);
            if (eventful) { FramesWithEvents++; return; }
            FramesQuiet++;
            BytesQuiet += bytes;
            if (bytes > 0) QuietFramesAllocating++;
        }
    }

    // Reads only the lines' formats, so it adds no allocation of its own to the frames it measures.
    private sealed class CountingSink(FrameAllocationProbe probe) : ILogSink
    {
        // A line that came without its format is taken for an event.
        public void Write(LogLevel level, string message) => probe._eventLines++;

        public void Write(LogLevel level, string format, ReadOnlySpan<char> message)
        {
            if (!probe._formatsBefore.Contains(format)) probe._eventLines++;
            if (!probe._formatsNow.Contains(format) && probe._formatsNow.Count < probe._formatsNow.Capacity) probe._formatsNow.Add(format);
        }
    }

    /// <summary>The runtime's allocation samples; events arrive on another thread, so they do not count against the game's.</summary>
    private sealed class AllocationTickListener : EventListener
    {
        private readonly Dictionary<string, long> _byType = new();

        protected override void OnEventSourceCreated(EventSource source)
        {
            // Keyword 0x1 = GC, verbose level carries AllocationTick.
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
            var i = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            var type = i >= 0 ? e.Payload[i] as string ?? "?" : "?";
            lock (_byType) _byType[type] = _byType.GetValueOrDefault(type) + 1;
        }

        public Dictionary<string, long> Snapshot()
        {
            lock (_byType) return _byType.OrderByDescending(p => p.Value).Take(30).ToDictionary(p => p.Key, p => p.Value);
        }
    }
}
