using System.Text;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;
using Serilog;
using Serilog.Events;

namespace Core.App;

/// <summary>
/// Routes the engine log into Serilog: errors to the console, everything to a log file. A log file that cannot be
/// written (full disk, read-only folder, or something other than a regular file at its name) is reported once on
/// standard error; the game runs on without it and writes again as soon as it can.
/// </summary>
public sealed class SerilogSink : ILogSink, IDisposable
{
    private static SerilogSink? _current;
    private readonly Serilog.Core.Logger _logger;
    private readonly TextWriter _error;
    private int _failureReported;

    public SerilogSink(string? logFile, TextWriter? error = null)
    {
        _error = error ?? Console.Error;
        LogFile = logFile;
        var cfg = new LoggerConfiguration()
            .MinimumLevel.Information()
            .WriteTo.Console(restrictedToMinimumLevel: LogEventLevel.Error, outputTemplate: "[{Level:u3}] {Message:l}{NewLine}", standardErrorFromLevel: LogEventLevel.Verbose);
        if (logFile is not null && CanOpen(logFile))
            cfg = cfg.WriteTo.File(logFile, outputTemplate: "{Timestamp:HH:mm:ss.fff} [{Level:u3}] {Message:l}{NewLine}", fileSizeLimitBytes: 16 * 1024 * 1024,
                rollOnFileSizeLimit: true, retainedFileCountLimit: 3, hooks: new FailureHooks(this));
        _logger = cfg.CreateLogger();
        _current = this;
    }

    public string? LogFile { get; }

    /// <summary>True while the log file is not being written.</summary>
    public bool FileFailing { get; private set; }

    /// <summary>
    /// A warning a person must see: into the log, and when the log file is not being written (or there is none),
    /// one line on standard error as well.
    /// </summary>
    public static void Notice(string format, params object?[] args)
    {
        Loopcatch.Engine.Log.Warning(format, args);
        var sink = _current;
        if (sink is null || sink.FileFailing || sink.LogFile is null)
            (sink?._error ?? Console.Error).WriteLine("loopcatch: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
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

    public void Dispose()
    {
        if (ReferenceEquals(_current, this)) _current = null;
        _logger.Dispose();
    }

    private bool CanOpen(string logFile)
    {
        var kind = RegularFile.KindOf(logFile);
        if (kind is not (FileKind.Missing or FileKind.Regular))
        {
            Failed($"is {RegularFile.Describe(kind)}, not a regular file");
            return false;
        }
        try
        {
            using (new FileStream(logFile, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
            // Still tried later: a folder that frees up takes the log again.
            return true;
        }
    }

    private void Failed(string why)
    {
        FileFailing = true;
        if (Interlocked.Exchange(ref _failureReported, 1) == 0)
            _error.WriteLine($"loopcatch: the log file {LogFile} cannot be written ({why}); the game goes on without it");
    }

    private void Recovered() => FileFailing = false;

    private sealed class FailureHooks(SerilogSink owner) : Serilog.Sinks.File.FileLifecycleHooks
    {
        public override Stream OnFileOpened(string path, Stream underlyingStream, Encoding encoding) => new GuardedStream(underlyingStream, owner);
    }

    /// <summary>Swallows write failures of the log file so that a full disk costs log lines, never the game.</summary>
    private sealed class GuardedStream(Stream inner, SerilogSink owner) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => inner.CanSeek;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }

        public override void Write(byte[] buffer, int offset, int count) => Guard(() => inner.Write(buffer, offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            try { inner.Write(buffer); owner.Recovered(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { owner.Failed(e.Message); }
        }

        public override void Flush() => Guard(inner.Flush);

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);

        protected override void Dispose(bool disposing)
        {
            if (disposing) Guard(inner.Dispose);
            base.Dispose(disposing);
        }

        private void Guard(Action a)
        {
            try { a(); owner.Recovered(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { owner.Failed(e.Message); }
        }
    }
}
