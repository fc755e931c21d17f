using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Loopcatch.Studio.Instruments;

/// <summary>
/// The runtime's own samples of allocations (type and size; about one per 100 KB allocated, at random), with the
/// thread and moment of each, so that a frame that allocated can be told what it allocated: the game's bench turns
/// it on with <see cref="Variable"/> set. A sample lands on a small allocation only now and then; many runs name the
/// rare ones.
/// </summary>
public sealed partial class AllocationSamples : EventListener
{
    public const string Variable = "LOOPCATCH_ALLOCATION_SAMPLES";

    // The runtime's keywords: GC (the 100 KB allocation tick) and allocation sampling.
    private const EventKeywords Gc = (EventKeywords)0x1;
    private const EventKeywords Sampling = (EventKeywords)0x80000000000;

    private readonly Lock _gate = new();
    private readonly List<Sample> _samples = new();

    /// <summary>One sampled allocation: when (UTC ticks), on which system thread, what and how big.</summary>
    public readonly record struct Sample(long UtcTicks, long Thread, string Type, long Bytes, string Event);

    public static bool Wanted => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));

    /// <summary>The calling thread's system id (what the samples name), or -1 where it cannot be read.</summary>
    public static long CurrentThread()
    {
        try { return OperatingSystem.IsLinux() ? gettid() : -1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return -1; }
    }

    [LibraryImport("libc")]
    private static partial int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, Gc | Sampling);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not ("AllocationSampled" or "GCAllocationTick_V4") || e.PayloadNames is null) return;
        var type = Field(e, "TypeName") as string ?? "?";
        var bytes = Convert.ToInt64(Field(e, "ObjectSize") ?? Field(e, "AllocationAmount64") ?? 0L, System.Globalization.CultureInfo.InvariantCulture);
        lock (_gate) _samples.Add(new Sample(e.TimeStamp.ToUniversalTime().Ticks, e.OSThreadId, type, bytes, e.EventName));
    }

    private static object? Field(EventWrittenEventArgs e, string name)
    {
        var i = e.PayloadNames!.IndexOf(name);
        return i < 0 ? null : e.Payload![i];
    }

    /// <summary>The samples taken on <paramref name="thread"/> between the two moments (UTC ticks), after a short wait for
    /// the runtime to hand over what it has.</summary>
    public List<Sample> Between(long thread, long fromUtc, long toUtc)
    {
        lock (_gate) return _samples.Where(s => (thread < 0 || s.Thread == thread) && s.UtcTicks >= fromUtc && s.UtcTicks <= toUtc).ToList();
    }

    public int Count
    {
        get { lock (_gate) return _samples.Count; }
    }
}
