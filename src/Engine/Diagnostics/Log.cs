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
/// enumerators by name. Libraries' own loggers are routed here by the hosts.
/// </summary>
public static class Log
{
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();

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

    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);

    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);

    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);

    public static void Write(LogLevel level, string format, params object?[] args)
    {
        var sinks = _sinks;
        if (sinks.Length == 0) return;
        string message;
        if (args is null || args.Length == 0) message = format;
        else
        {
            try { message = string.Format(CultureInfo.InvariantCulture, format, args); }
            catch (FormatException) { message = format + " [" + string.Join(", ", args) + "]"; }
        }
        foreach (var s in sinks) s.Write(level, message);
    }

    /// <summary>Collects log lines until disposed; for tests.</summary>
    public static LogCapture Capture() => new();
}

public sealed class LogCapture : ILogSink, IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    internal LogCapture() => Log.AddSink(this);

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

    public void Dispose() => Log.RemoveSink(this);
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
