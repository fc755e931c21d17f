using Loopcatch.Engine;

namespace Core.App;

/// <summary>The game's log: every line to the log file in the save folder, errors also to standard error as "[ERR] text".</summary>
public sealed class GameLogSink : ILogSink, IDisposable
{
    private readonly LogFileSink? _file;

    /// <param name="logFile">The log file; null writes errors to the console only.</param>
    public GameLogSink(string? logFile)
    {
        if (logFile is not null) _file = new LogFileSink(logFile);
    }

    public void Write(LogLevel level, string message) => Write(level, message, message);

    public void Write(LogLevel level, string format, ReadOnlySpan<char> message)
    {
        _file?.Write(level, format, message);
        if (level != LogLevel.Error) return;
        var err = Console.Error;
        lock (err)
        {
            err.Write("[ERR] ");
            err.Write(message);
            err.WriteLine();
        }
    }

    public void Dispose() => _file?.Dispose();
}
