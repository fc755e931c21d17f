using Loopcatch.Engine;
using Serilog;
using Serilog.Events;

namespace Core.App;

/// <summary>Routes the engine log into Serilog: errors to the console, everything to a log file.</summary>
public sealed class SerilogSink : ILogSink, IDisposable
{
    private readonly Serilog.Core.Logger _logger;

    public SerilogSink(string? logFile)
    {
        var cfg = new LoggerConfiguration()
            .MinimumLevel.Information()
            .WriteTo.Console(restrictedToMinimumLevel: LogEventLevel.Error, outputTemplate: "[{Level:u3}] {Message:l}{NewLine}", standardErrorFromLevel: LogEventLevel.Verbose);
        if (logFile is not null)
            cfg = cfg.WriteTo.File(logFile, outputTemplate: "{Timestamp:HH:mm:ss.fff} [{Level:u3}] {Message:l}{NewLine}", fileSizeLimitBytes: 16 * 1024 * 1024, rollOnFileSizeLimit: true, retainedFileCountLimit: 3);
        _logger = cfg.CreateLogger();
    }

    public void Write(LogLevel level, string message)
    {
        // Messages are already formatted; pass them as a literal so braces in them stay as they are.
        switch (level)
        {
            case LogLevel.Error: _logger.Error("{Message:l}", message); break;
            case LogLevel.Warning: _logger.Warning("{Message:l}", message); break;
            default: _logger.Information("{Message:l}", message); break;
        }
    }

    public void Dispose() => _logger.Dispose();
}
