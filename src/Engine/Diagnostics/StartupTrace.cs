using System.Diagnostics;
using System.Globalization;

namespace Loopcatch.Engine;

/// <summary>
/// Where start-up time goes: with <see cref="Variable"/> set, <see cref="Mark"/> notes the moment of each step and
/// <see cref="Write"/> prints them as milliseconds since the process started, one line each, on standard error.
/// Unset, a mark costs one flag test. Steps on other threads are marked too (the warm-up's).
/// </summary>
public static class StartupTrace
{
    /// <summary>Environment setting that turns the trace on (any non-empty value).</summary>
    public const string Variable = "LOOPCATCH_STARTUP_TRACE";

    private static readonly bool On = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable));
    private static readonly Lock Gate = new();
    private static readonly List<(long Ticks, string Step, int Thread)> Marks = new();
    private static bool _written;

    public static bool Enabled => On;

    public static void Mark(string step)
    {
        if (!On) return;
        var now = Stopwatch.GetTimestamp();
        lock (Gate) Marks.Add((now, step, Environment.CurrentManagedThreadId));
    }

    /// <summary>Prints the marks so far, once per process; later calls do nothing.</summary>
    public static void Write(TextWriter to)
    {
        if (!On) return;
        List<(long Ticks, string Step, int Thread)> marks;
        lock (Gate)
        {
            if (_written) return;
            _written = true;
            marks = Marks.OrderBy(m => m.Ticks).ToList();
        }
        // The process's start is known only as a wall-clock time; the marks are placed back from now.
        var now = Stopwatch.GetTimestamp();
        double uptime;
        using (var self = Process.GetCurrentProcess()) uptime = (DateTime.Now - self.StartTime).TotalMilliseconds;
        var previous = 0.0;
        foreach (var (ticks, step, thread) in marks)
        {
            var at = uptime - Stopwatch.GetElapsedTime(ticks, now).TotalMilliseconds;
            to.WriteLine(string.Format(CultureInfo.InvariantCulture, "startup {0,8:0.0} ms  +{1,6:0.0}  [{2,2}] {3}", at, at - previous, thread, step));
            previous = at;
        }
    }
}
