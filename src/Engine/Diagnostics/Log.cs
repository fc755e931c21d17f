using System.Globalization;

namespace Loopcatch.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>Receives every log line. Sinks are called on the thread that logs.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>
    /// A line as <see cref="Log"/> hands it over: <paramref name="message"/> is valid only during the call (it may sit
    /// in a reused buffer); <paramref name="format"/> is the composite format it was made from, the message itself for a
    /// line without arguments, so that a sink can tell lines of one kind apart without reading their numbers. Sinks that
    /// can take the text without a string override this; the default makes one (none for a line without arguments).
    /// </summary>
    void Write(LogLevel level, string format, ReadOnlySpan<char> message) =>
        Write(level, IsText(message, format) ? format : message.ToString());

    private static bool IsText(ReadOnlySpan<char> message, string text) =>
        message.Length == text.Length && System.Runtime.CompilerServices.Unsafe.AreSame(
            ref System.Runtime.InteropServices.MemoryMarshal.GetReference(message),
            ref System.Runtime.InteropServices.MemoryMarshal.GetReference(text.AsSpan()));
}

/// <summary>
/// The one log of the process. Messages use composite formatting ({0} is the first argument), invariant culture,
/// enumerators by name. Libraries' own loggers are routed here by the hosts. Sinks added with <see cref="AddSink"/>
/// hear every line of the process; <see cref="Listen"/> and <see cref="Capture"/> hear one flow's.
/// <para>A line of up to three arguments is formatted into a per-thread buffer without boxing and handed to the sinks
/// as a span, so that lines written every frame cost no allocation with sinks that take spans (the game's log file
/// does). Lines of more arguments go through <see cref="string.Format(IFormatProvider, string, object[])"/>.</para>
/// </summary>
public static class Log
{
    private static ILogSink[] _sinks = Array.Empty<ILogSink>();

    // Listeners of one flow of execution only: a test's capture must not hear the test beside it.
    private static readonly AsyncLocal<FlowListener[]?> FlowListeners = new();

    [ThreadStatic] private static char[]? _buffer;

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

    public static void Info(string format) => Write(LogLevel.Info, format);
    public static void Info<T0>(string format, T0 arg0) => Write(LogLevel.Info, format, arg0);
    public static void Info<T0, T1>(string format, T0 arg0, T1 arg1) => Write(LogLevel.Info, format, arg0, arg1);
    public static void Info<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Write(LogLevel.Info, format, arg0, arg1, arg2);
    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);

    public static void Warning(string format) => Write(LogLevel.Warning, format);
    public static void Warning<T0>(string format, T0 arg0) => Write(LogLevel.Warning, format, arg0);
    public static void Warning<T0, T1>(string format, T0 arg0, T1 arg1) => Write(LogLevel.Warning, format, arg0, arg1);
    public static void Warning<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Write(LogLevel.Warning, format, arg0, arg1, arg2);
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);

    public static void Error(string format) => Write(LogLevel.Error, format);
    public static void Error<T0>(string format, T0 arg0) => Write(LogLevel.Error, format, arg0);
    public static void Error<T0, T1>(string format, T0 arg0, T1 arg1) => Write(LogLevel.Error, format, arg0, arg1);
    public static void Error<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2) => Write(LogLevel.Error, format, arg0, arg1, arg2);
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);

    /// <summary>A line without arguments: written as it stands, braces and all.</summary>
    public static void Write(LogLevel level, string format)
    {
        var sinks = _sinks;
        foreach (var s in sinks) s.Write(level, format, format);
        if (FlowListeners.Value is { } listeners)
            foreach (var l in listeners)
                if (!l.Stopped) l.Sink.Write(level, format, format);
    }

    public static void Write<T0>(LogLevel level, string format, T0 arg0) =>
        WriteFormatted(level, format, 1, arg0, default(LogFormat.None), default(LogFormat.None));

    public static void Write<T0, T1>(LogLevel level, string format, T0 arg0, T1 arg1) =>
        WriteFormatted(level, format, 2, arg0, arg1, default(LogFormat.None));

    public static void Write<T0, T1, T2>(LogLevel level, string format, T0 arg0, T1 arg1, T2 arg2) =>
        WriteFormatted(level, format, 3, arg0, arg1, arg2);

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
        // Only span-aware sinks read the format; this rare path (many arguments, a bad format) hands the string as it is.
        foreach (var s in sinks) s.Write(level, message);
        if (listeners is null) return;
        foreach (var l in listeners)
            if (!l.Stopped) l.Sink.Write(level, message);
    }

    /// <summary>Formats into this thread's buffer, which doubles until the line fits (a few times per thread at most), and
    /// hands the line to the sinks. The buffer is taken while they read it, so a sink that logs gets a buffer of its own.
    /// A format that does not fit its arguments is logged the slow way, which says so.</summary>
    private static void WriteFormatted<T0, T1, T2>(LogLevel level, string format, int count, T0 a0, T1 a1, T2 a2)
    {
        var sinks = _sinks;
        var listeners = FlowListeners.Value;
        if (sinks.Length == 0 && listeners is null) return;
        var buffer = _buffer ?? new char[256];
        _buffer = null;
        try
        {
            int written;
            try
            {
                while (!LogFormat.TryFormat(buffer, format, count, a0, a1, a2, out written)) buffer = new char[buffer.Length * 2];
            }
            catch (FormatException)
            {
                Write(level, format, count switch { 1 => [a0], 2 => [a0, a1], _ => new object?[] { a0, a1, a2 } });
                return;
            }
            foreach (var s in sinks) s.Write(level, format, buffer.AsSpan(0, written));
            if (listeners is not null)
                foreach (var l in listeners)
                    if (!l.Stopped) l.Sink.Write(level, format, buffer.AsSpan(0, written));
        }
        finally
        {
            _buffer = buffer;
        }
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
