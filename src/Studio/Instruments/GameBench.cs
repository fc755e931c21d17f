using System.Diagnostics;
using Loopcatch.App;

namespace Loopcatch.Studio.Instruments;

/// <summary>
/// The whole-game benchmark (<c>--bench game</c>): times every frame of a headless run of the built-in player, books
/// its managed allocations through <see cref="FrameAllocationProbe"/>, and reports start-up, frame time percentiles
/// (over all frames and after the first level), bytes per steady frame, peak working set and simulation speed.
/// The player's own planning is left out of the frame times, as it is of the allocations; it still counts in
/// <c>simSpeed</c>, which is how fast a headless run goes.
/// </summary>
public sealed class GameBench : IDisposable
{
    /// <summary>What the report says of the goals; the plot draws them as dashed lines.</summary>
    public const double GoalFrameUsP99 = 60;
    public const double GoalFrameUsMax = 2000;

    private readonly GameSession _session;
    private readonly FrameAllocationProbe _probe;
    private readonly List<FrameRecord> _frames;
    private readonly List<int> _levelEnds = new();
    private readonly List<string> _levelLabels = new();
    private readonly Action _timedStep;
    private Action _sceneStep = () => { };
    private long _frameTicks;
    private long _runStart;
    private long _runEnd;

    /// <summary>One frame of the run. <see cref="Level"/> is the number of level results before it.</summary>
    public readonly record struct FrameRecord(int Frame, int Level, PlayPhase Phase, long Ticks, long Bytes, bool Event,
        double JitMs, int JitMethods, int Collections, long StartUtc = 0, long EndUtc = 0);

    /// <summary>The runtime's allocation samples, when asked for (<see cref="AllocationSamples.Variable"/>): the
    /// report names what the steady frames that allocated allocated, where a sample fell on them.</summary>
    public AllocationSamples? Samples { get; init; }
    private readonly long _gameThread = AllocationSamples.CurrentThread();

    public GameBench(GameSession session, FrameAllocationProbe probe, int expectedFrames = 0)
    {
        _session = session;
        _probe = probe;
        _frames = new List<FrameRecord>(Math.Max(1024, expectedFrames));
        _timedStep = TimedStep;
        session.Recorder.Recorded += OnRecorded;
    }

    public IReadOnlyList<FrameRecord> Frames => _frames;

    /// <summary>Frame indices (into <see cref="Frames"/>) at which each level result was recorded.</summary>
    public IReadOnlyList<int> LevelEnds => _levelEnds;

    /// <summary>Runs one frame: the player's move (not timed), then the scene's frame, timed and probed.</summary>
    public void Frame(Action? playerStep, Action sceneStep)
    {
        var start = Stopwatch.GetTimestamp();
        if (_frames.Count == 0) _runStart = start;
        playerStep?.Invoke();
        _sceneStep = sceneStep;
        var level = _session.Results.Count;
        var jit0 = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        var methods0 = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var gcs0 = GC.CollectionCount(0);
        var startUtc = Samples is null ? 0 : DateTime.UtcNow.Ticks;
        _probe.Measure(_timedStep);
        var endUtc = Samples is null ? 0 : DateTime.UtcNow.Ticks;
        var jit = System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jit0;
        var methods = (int)(System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methods0);
        var sample = _probe.Last;
        _frames.Add(new FrameRecord(sample.Frame, level, sample.Phase, _frameTicks, sample.Bytes, sample.Event,
            jit.TotalMilliseconds, methods, GC.CollectionCount(0) - gcs0, startUtc, endUtc));
        _runEnd = Stopwatch.GetTimestamp();
    }

    private void TimedStep()
    {
        var t0 = Stopwatch.GetTimestamp();
        _sceneStep();
        _frameTicks = Stopwatch.GetTimestamp() - t0;
    }

    private void OnRecorded(LevelResultEntry entry)
    {
        // Recorded inside the frame that is being measured: that frame is the level's last.
        _levelEnds.Add(_frames.Count);
        _levelLabels.Add(entry.Level.ToString(System.Globalization.CultureInfo.InvariantCulture) + (entry.Won ? "" : " lost"));
    }

    private static double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency;

    /// <summary>The report as written to <c>--report</c>; <paramref name="plotFile"/> is the plot's file name.</summary>
    public Dictionary<string, object> Report(string? plotFile)
    {
        var all = _frames.Select(f => Us(f.Ticks)).ToArray();
        var firstLevelEnd = _levelEnds.Count > 0 ? _levelEnds[0] : _frames.Count - 1;
        var afterFirstLevel = _frames.Skip(firstLevelEnd + 1).ToList();
        var steady = afterFirstLevel.Where(f => !f.Event).ToList();
        var wall = (_runEnd - _runStart) / (double)Stopwatch.Frequency;
        var sim = _session.Scene.Time.Time;
        var slowest = _frames.Skip(1).OrderByDescending(f => f.Ticks).Take(12).Select(f => new Dictionary<string, object>
        {
            ["frame"] = f.Frame,
            ["levelsDone"] = f.Level,
            ["phase"] = f.Phase.ToString(),
            ["us"] = Math.Round(Us(f.Ticks), 1),
            ["jitMs"] = Math.Round(f.JitMs, 2),
            ["jitMethods"] = f.JitMethods,
            ["gen0Collections"] = f.Collections,
            ["bytes"] = f.Bytes,
            ["event"] = f.Event,
        }).ToList();
        using var process = Process.GetCurrentProcess();
        var report = new Dictionary<string, object>
        {
            ["bench"] = "game",
            ["levels"] = _session.Results.Count,
            ["levelsWon"] = _session.Results.Count(r => r.Won),
            ["frames"] = _frames.Count,
            ["startupMs"] = Math.Round(_session.StartupMs, 1),
            ["frameUsP50"] = Round(Percentile(all, 0.50)),
            ["frameUsP99"] = Round(Percentile(all, 0.99)),
            ["frameUsMax"] = Round(all.DefaultIfEmpty().Max()),
            ["frameUsMaxAfterFirstFrame"] = Round(all.Skip(1).DefaultIfEmpty().Max()),
            ["afterFirstLevel"] = TimeFigures(afterFirstLevel),
            ["byPhase"] = _frames.GroupBy(f => f.Phase).OrderBy(g => g.Key).ToDictionary(g => g.Key.ToString(), g => (object)TimeFigures(g.ToList())),
            ["allocBytesPerFrame"] = steady.Count == 0 ? 0 : Math.Round((double)steady.Sum(f => f.Bytes) / steady.Count, 1),
            ["steadyFrames"] = steady.Count,
            ["steadyFramesAllocating"] = steady.Count(f => f.Bytes != 0),
            // Which they were, to tell the game's own allocations from a runtime's one-off.
            ["steadyAllocations"] = steady.Where(f => f.Bytes != 0).Take(12).Select(f => new Dictionary<string, object>
            {
                ["frame"] = f.Frame,
                ["levelsDone"] = f.Level,
                ["phase"] = f.Phase.ToString(),
                ["bytes"] = f.Bytes,
                ["jitMethods"] = f.JitMethods,
                ["gen0Collections"] = f.Collections,
                ["msIntoRun"] = Samples is null ? 0 : Math.Round((f.StartUtc - _frames[0].StartUtc) / 1e4, 1),
                ["sampled"] = Samples is null ? "" : string.Join("; ", Samples.Between(_gameThread, f.StartUtc, f.EndUtc).Select(s => $"{s.Type} {s.Bytes} B")),
            }).ToList(),
            ["allocationSamples"] = Samples?.Count ?? 0,
            ["allocBytesPerFrameAfterFirstLevel"] = afterFirstLevel.Count == 0 ? 0 : Math.Round((double)afterFirstLevel.Sum(f => f.Bytes) / afterFirstLevel.Count, 1),
            ["peakWorkingSetMb"] = Math.Round(process.PeakWorkingSet64 / (1024.0 * 1024.0), 1),
            ["simSeconds"] = Math.Round(sim, 2),
            ["wallSeconds"] = Math.Round(wall, 3),
            ["simSpeed"] = wall > 0 ? Math.Round(sim / wall, 1) : 0,
            ["jitMsOnGameThread"] = Math.Round(_frames.Sum(f => f.JitMs), 1),
            ["jitMsAfterFirstLevel"] = Math.Round(afterFirstLevel.Sum(f => f.JitMs), 1),
            ["jitMethodsAfterFirstLevel"] = afterFirstLevel.Sum(f => f.JitMethods),
            ["gcCollections"] = new[] { GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2) },
            ["slowestFrames"] = slowest,
        };
        if (plotFile is not null) report["plot"] = plotFile;
        return report;
    }

    private static Dictionary<string, object> TimeFigures(List<FrameRecord> frames)
    {
        var us = frames.Select(f => Us(f.Ticks)).ToArray();
        return new Dictionary<string, object>
        {
            ["frames"] = us.Length,
            ["frameUsP50"] = Round(Percentile(us, 0.50)),
            ["frameUsP99"] = Round(Percentile(us, 0.99)),
            ["frameUsMax"] = Round(us.DefaultIfEmpty().Max()),
        };
    }

    private static double Round(double v) => Math.Round(v, 1);

    /// <summary>Nearest-rank percentile of unsorted values.</summary>
    public static double Percentile(double[] values, double p)
    {
        if (values.Length == 0) return 0;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    /// <summary>The plot of frame time over the run, as SVG.</summary>
    public string Plot(string title)
    {
        var levels = new List<FrameTimePlot.Boundary>();
        for (var i = 0; i < _levelEnds.Count; i++) levels.Add(new FrameTimePlot.Boundary(_levelEnds[i], _levelLabels[i]));
        return FrameTimePlot.Svg(_frames.Select(f => Us(f.Ticks)).ToArray(), levels, title,
            [new FrameTimePlot.Goal(GoalFrameUsP99, "p99 goal 60 µs"), new FrameTimePlot.Goal(GoalFrameUsMax, "max goal 2 ms")]);
    }

    /// <summary>One line for the console.</summary>
    public static string Summary(Dictionary<string, object> r)
    {
        var after = (Dictionary<string, object>)r["afterFirstLevel"];
        return $"game bench: {r["levels"]} levels, {r["frames"]} frames, startup {r["startupMs"]} ms; frame p50 {r["frameUsP50"]} us, p99 {r["frameUsP99"]} us, " +
               $"max {r["frameUsMax"]} us (after the first frame {r["frameUsMaxAfterFirstFrame"]} us); after the first level p50 {after["frameUsP50"]} us, " +
               $"p99 {after["frameUsP99"]} us, max {after["frameUsMax"]} us; {r["allocBytesPerFrame"]} B per steady frame ({r["steadyFramesAllocating"]} of {r["steadyFrames"]} allocating); " +
               $"peak working set {r["peakWorkingSetMb"]} MB; sim speed {r["simSpeed"]}x";
    }

    public void Dispose() => _session.Recorder.Recorded -= OnRecorded;
}
