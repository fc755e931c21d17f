using Core;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Studio.Instruments;

/// <summary>
/// Frame cost of the real window during the built-in player's run: each frame's whole time (step, drawing and buffer
/// swap, frame rate uncapped) and the draw calls the renderer issued, overall and by <see cref="PlayPhase"/>. Used by
/// <c>--bench window</c>. The first frames (window, shaders and fonts warming up) are left out of the figures.
/// </summary>
public sealed class WindowBench : IDisposable
{
    /// <summary>Frames at the start that are not measured.</summary>
    public const int WarmupFrames = 30;

    private readonly FrameAllocationProbe _phases;
    private readonly List<double>[] _ms = NewLists<double>();
    private readonly List<int>[] _calls = NewLists<int>();
    private readonly List<int>[] _meshes = NewLists<int>();
    private readonly List<double>[] _present = NewLists<double>();
    private readonly List<int>[] _triangles = NewLists<int>();
    private readonly List<double> _allMs = new();
    private readonly List<int> _allCalls = new();
    private int _seen;
    private long _allocatedBefore;
    private long _framesAllocating;
    private long _bytesAllocated;
    private long _drawFramesAllocating;
    private long _drawBytes;
    private TimeSpan _cpuAtStart;
    private TimeSpan _cpuAtEnd;

    public WindowBench(Scene scene, ApplicationStart bootstrap)
    {
        _phases = new FrameAllocationProbe(scene, bootstrap);
        // Room for a few minutes of frames, so the lists do not grow while measuring.
        foreach (var l in _ms) l.Capacity = 4096;
        foreach (var l in _calls) l.Capacity = 4096;
        foreach (var l in _meshes) l.Capacity = 4096;
        foreach (var l in _present) l.Capacity = 4096;
        foreach (var l in _triangles) l.Capacity = 4096;
        _allMs.Capacity = 65536;
        _allCalls.Capacity = 65536;
    }

    /// <summary>Books one drawn frame.</summary>
    public void Add(double seconds, RenderStats stats)
    {
        // Everything the game thread allocated since the last frame: the step, the drawing and the swap.
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var bytes = allocated - _allocatedBefore;
        _allocatedBefore = allocated;
        if (++_seen <= WarmupFrames)
        {
            // Process time (every thread, the software rasteriser's included) from the first measured frame on.
            if (_seen == WarmupFrames) _cpuAtStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            return;
        }
        if (bytes > 0) _framesAllocating++;
        _bytesAllocated += bytes;
        if (stats.AllocatedBytes > 0) _drawFramesAllocating++;
        _drawBytes += stats.AllocatedBytes;
        var phase = (int)_phases.Classify();
        var ms = seconds * 1000.0;
        _ms[phase].Add(ms);
        _calls[phase].Add(stats.DrawCalls);
        _meshes[phase].Add(stats.MeshDraws);
        _present[phase].Add(stats.PresentSeconds * 1000.0);
        _triangles[phase].Add(stats.Triangles);
        _allMs.Add(ms);
        _allCalls.Add(stats.DrawCalls);
    }

    public int Frames => _allMs.Count;

    /// <summary>Call once the run is over: reads the process time the measured frames used.</summary>
    public void Stop() => _cpuAtEnd = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;

    /// <summary>Processor time a measured frame cost on average, all threads together: the work a frame asks for,
    /// which, unlike its wall time, does not grow when other programs crowd the machine.</summary>
    public double CpuMsPerFrame => Frames == 0 || _cpuAtEnd <= _cpuAtStart ? 0 : (_cpuAtEnd - _cpuAtStart).TotalMilliseconds / Frames;

    public Dictionary<string, object> Report()
    {
        var phases = new Dictionary<string, object>();
        string? heaviest = null;
        var heaviestP99 = double.MinValue;
        foreach (var phase in Enum.GetValues<PlayPhase>())
        {
            var ms = _ms[(int)phase];
            if (ms.Count == 0) continue;
            var entry = Figures(ms, _calls[(int)phase]);
            entry["meshDrawsPerFrame"] = Math.Round(_meshes[(int)phase].Average(), 1);
            // The swap, where the software rasteriser does most of its work: the rest is the step and the draw calls.
            entry["presentMsP50"] = Math.Round(Percentile(_present[(int)phase], 0.5), 2);
            entry["trianglesPerFrame"] = Math.Round(_triangles[(int)phase].Average(), 0);
            phases[phase.ToString()] = entry;
            // A phase needs a fair number of frames for its p99 to mean anything.
            var p99 = Percentile(ms, 0.99);
            if (ms.Count >= 30 && p99 > heaviestP99) { heaviestP99 = p99; heaviest = phase.ToString(); }
        }
        var report = new Dictionary<string, object>
        {
            ["bench"] = "window",
            ["warmupFrames"] = WarmupFrames,
            ["all"] = Figures(_allMs, _allCalls),
            ["heaviestPhase"] = heaviest ?? "",
            ["cpuMsPerFrame"] = Math.Round(CpuMsPerFrame, 2),
            // The frames of a run include its events (a level built, a rope fired), which allocate; steady frames do not.
            ["framesAllocating"] = _framesAllocating,
            ["bytesPerFrame"] = Frames == 0 ? 0 : Math.Round((double)_bytesAllocated / Frames, 1),
            // The renderer's share alone.
            ["drawFramesAllocating"] = _drawFramesAllocating,
            ["drawBytesPerFrame"] = Frames == 0 ? 0 : Math.Round((double)_drawBytes / Frames, 1),
            ["phases"] = phases,
            ["machine"] = new Dictionary<string, object>
            {
                ["cores"] = Environment.ProcessorCount,
                ["loadAverage"] = LoadAverage(),
            },
        };
        return report;
    }

    public string Summary()
    {
        var lines = new List<string>
        {
            $"all         {Frames,6} frames  p50 {Percentile(_allMs, 0.5),6:F2} ms  p99 {Percentile(_allMs, 0.99),6:F2} ms  max {Max(_allMs),7:F2} ms  draw calls {Average(_allCalls),6:F1} (max {MaxInt(_allCalls)})",
        };
        foreach (var phase in Enum.GetValues<PlayPhase>())
        {
            var ms = _ms[(int)phase];
            if (ms.Count == 0) continue;
            lines.Add($"{phase,-11} {ms.Count,6} frames  p50 {Percentile(ms, 0.5),6:F2} ms  p99 {Percentile(ms, 0.99),6:F2} ms  max {Max(ms),7:F2} ms  draw calls {Average(_calls[(int)phase]),6:F1} (max {MaxInt(_calls[(int)phase])})");
        }
        lines.Add($"allocations: {_framesAllocating} of {Frames} frames allocated, {(Frames == 0 ? 0 : (double)_bytesAllocated / Frames):F1} bytes a frame on average; drawing alone: {_drawFramesAllocating} frames, {(Frames == 0 ? 0 : (double)_drawBytes / Frames):F1} bytes a frame");
        lines.Add($"processor time per frame, all threads: {CpuMsPerFrame:F2} ms");
        lines.Add("load average: " + LoadAverage());
        return string.Join(Environment.NewLine, lines);
    }

    private static Dictionary<string, object> Figures(List<double> ms, List<int> calls) => new()
    {
        ["frames"] = ms.Count,
        ["frameMsP50"] = Math.Round(Percentile(ms, 0.5), 2),
        ["frameMsP99"] = Math.Round(Percentile(ms, 0.99), 2),
        ["frameMsMax"] = Math.Round(Max(ms), 2),
        ["drawCallsPerFrame"] = Math.Round(Average(calls), 1),
        ["drawCallsMax"] = MaxInt(calls),
    };

    /// <summary>Nearest-rank percentile of <paramref name="values"/> (0 when empty).</summary>
    public static double Percentile(IReadOnlyList<double> values, double q)
    {
        if (values.Count == 0) return 0;
        var sorted = values.ToArray();
        Array.Sort(sorted);
        var rank = (int)Math.Ceiling(q * sorted.Length) - 1;
        return sorted[Math.Clamp(rank, 0, sorted.Length - 1)];
    }

    private static double Max(List<double> v) => v.Count == 0 ? 0 : v.Max();
    private static int MaxInt(List<int> v) => v.Count == 0 ? 0 : v.Max();
    private static double Average(List<int> v) => v.Count == 0 ? 0 : v.Average();

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Trim(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unknown"; }
    }

    private static List<T>[] NewLists<T>() =>
        Enumerable.Range(0, Enum.GetValues<PlayPhase>().Length).Select(_ => new List<T>()).ToArray();

    public void Dispose() => _phases.Dispose();
}
