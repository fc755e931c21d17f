using Loopcatch.Engine;
using Loopcatch.Storage;

namespace Loopcatch.App;

/// <summary>The game's log: every line to the log file in the save folder, errors also to standard error as "[ERR] text",
/// and warnings too ("loopcatch: text") while the log file is not being written or nobody can find it (removed, its
/// folder replaced): a warning must reach a person somewhere.</summary>
public sealed class GameLogSink : ILogSink, INoticeSink, IDisposable
{
    private static readonly ProcessShared<GameLogSink?> Current = new(null);
    private readonly LogFileSink? _file;
    private readonly TextWriter _error;

    /// <param name="logFile">The log file; null writes errors to the console only.</param>
    /// <param name="error">Standard error, or where a test wants it.</param>
    public GameLogSink(string? logFile, TextWriter? error = null)
    {
        _error = EscapingTextWriter.Over(error ?? Console.Error);
        if (logFile is not null) _file = new LogFileSink(logFile, error: _error);
        Current.Value = this;
        PreferencesFlush.Notices = this;
    }

    /// <summary>
    /// A warning a person must see: into the log, and when the log file is not being written (or there is none),
    /// one line on standard error as well.
    /// </summary>
    public static void Notice(string format, params object?[] args)
    {
        Log.Warning(format, args);
        // With a sink the warning has reached the console already if the log cannot carry it.
        if (Current.Value is not null) return;
        var err = EscapingTextWriter.Over(Console.Error);
        lock (err) err.WriteLine("loopcatch: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    }

    internal static void ResetForTests() => Current.Isolate(null);

    void INoticeSink.Notice(string format, params object?[] args) => Notice(format, args);

    public void Write(LogLevel level, string message) => Write(level, message, message);

    public void Write(LogLevel level, string format, ReadOnlySpan<char> message)
    {
        _file?.Write(level, format, message);
        if (level == LogLevel.Warning)
        {
            if (_file is { Failing: false, Orphaned: false }) return;
            lock (_error)
            {
                _error.Write("loopcatch: ");
                _error.Write(message);
                _error.WriteLine();
            }
            return;
        }
        if (level != LogLevel.Error) return;
        var err = _error;
        lock (err)
        {
            err.Write("[ERR] ");
            err.Write(message);
            err.WriteLine();
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(Current.Value, this)) Current.Value = null;
        if (ReferenceEquals(PreferencesFlush.Notices, this)) PreferencesFlush.Notices = null;
        _file?.Dispose();
    }
}
