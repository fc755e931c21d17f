using System.Globalization;

namespace Loopcatch.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line. Sinks are called on the thread that logs.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The one log of the process. Messages use composite formatting ({0} is the first argument), invariant culture,
/// enumerators by name. Libraries' own loggers are routed here by the hosts. Sinks added with <see cref="AddSink"/>
/// hear every line of the process; <see cref="Listen"/> and <see cref="Capture"/> hear one flow's.
/// </summary>
public static class Log
{
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();

    // Listeners of one flow of execution only: a test's capture must not see the lines of the test beside it.
    private static readonly AsyncLocal<FlowListener[]?> FlowListeners = new();

    public static void AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ILogSink[] old, updated;
        do
        {
            old = _sinks;
            updated = [.. old, sink];
        } while (Interlocked.CompareExchange(ref _sinks, updated, old) != old);
    }

    public static void RemoveSink(ILogSink sink)
    {
        ILogSink[] old, updated;
        do
        {
            old = _sinks;
            updated = old.Where(s => !ReferenceEquals(s, sink)).ToArray();
        } while (Interlocked.CompareExchange(ref _sinks, updated, old) != old);
    }

    /// <summary>Sends the lines logged by the calling flow (this code, what it calls and the tasks it starts) to
    /// <paramref name="sink"/> until the result is disposed; lines of other threads and flows are not sent.</summary>
    public static IDisposable Listen(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var listener = new FlowListener(sink);
        FlowListeners.Value = [.. FlowListeners.Value ?? [], listener];
        return listener;
    }

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);

    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);

    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);

    public static void Write(LogLevel level, string format, params object?[] args)
    {
        var sinks = _sinks;
        var listeners = FlowListeners.Value;
        if (sinks.Length == 0 && listeners is null) return;
        string message;
        if (args is null || args.Length == 0) message = format;
        else
        {
            try { message = string.Format(CultureInfo.InvariantCulture, format, args); }
            catch (FormatException) { message = format + " [" + string.Join(", ", args) + "]"; }
        }
        foreach (var s in sinks) s.Write(level, message);
        if (listeners is null) return;
        foreach (var l in listeners)
            if (!l.Stopped) l.Sink.Write(level, message);
    }

    /// <summary>Collects the calling flow's log lines until disposed; for tests.</summary>
    public static LogCapture Capture() => new();

    private sealed class FlowListener(ILogSink sink) : IDisposable
    {
        public readonly ILogSink Sink = sink;
        public volatile bool Stopped;

        public void Dispose()
        {
            Stopped = true;
            // Dropped from the list when disposed in the flow that listens; elsewhere the flag keeps it quiet.
            var current = FlowListeners.Value;
            if (current is null || Array.IndexOf(current, this) < 0) return;
            var rest = current.Where(l => !ReferenceEquals(l, this)).ToArray();
            FlowListeners.Value = rest.Length == 0 ? null : rest;
        }
    }
}

/// <summary>The lines logged by the flow that made it (a test, what it calls and the tasks it starts) until it is disposed.</summary>
public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();
    private readonly IDisposable _listening;

    internal LogCapture() => _listening = Log.Listen(this);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);

    public bool Contains(LogLevel level, string message) => Lines.Any(l => l.Level == level && l.Message == message);

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    public void Dispose() => _listening.Dispose();
}

/// <summary>Writes lines to standard error as "[level] text".</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly LogLevel _minimum;
    public ConsoleLogSink(LogLevel minimum = LogLevel.Info) => _minimum = minimum;

    public void Write(LogLevel level, string message)
    {
        if (level < _minimum) return;
        Console.Error.WriteLine(level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " } + message);
    }
}
