using System.Diagnostics;
using System.Text;

namespace Loopcatch.Engine;

/// <summary>
/// Appends every log line to a UTF-8 file as "HH:mm:ss.fff [INF] text" (WRN, ERR for the other levels), handing each
/// line to the operating system as it is written, so a killed process loses nothing already logged. A line costs no
/// allocation: it is encoded into buffers the sink keeps. When the file would pass <see cref="MaxFileBytes"/> it is
/// renamed to NAME.1.EXT (older parts move up to NAME.2.EXT and so on, <see cref="RetainedFiles"/> files in all) and a
/// new one is started. A file that cannot be opened or written is reported once on standard error; lines are then
/// dropped, and writing is tried again after a few seconds.
/// </summary>
public sealed class LogFileSink : ILogSink, IDisposable
{
    /// <summary>Default size at which the file is rolled: 16 MB.</summary>
    public const long DefaultMaxFileBytes = 16L * 1024 * 1024;

    private static readonly TimeSpan RetryAfter = TimeSpan.FromSeconds(5);

    private readonly Lock _lock = new();
    private readonly Encoding _utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
    private char[] _chars = new char[512];
    private byte[] _bytes = new byte[1536];
    private FileStream? _stream;
    private long _length;
    private long _failedAt = -1;
    private bool _failureReported;
    private bool _disposed;
    private readonly TextWriter? _error;

    /// <param name="path">The log file; its folder must exist or be creatable.</param>
    /// <param name="maxFileBytes">Size at which the file is rolled (at least 4 KB).</param>
    /// <param name="retainedFiles">Files kept, the current one included (at least 1).</param>
    /// <param name="error">Where the one failure report goes; standard error unless given.</param>
    public LogFileSink(string path, long maxFileBytes = DefaultMaxFileBytes, int retainedFiles = 3, TextWriter? error = null)
    {
        _error = error;
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFileBytes, 4096);
        ArgumentOutOfRangeException.ThrowIfLessThan(retainedFiles, 1);
        FilePath = Path.GetFullPath(path);
        MaxFileBytes = maxFileBytes;
        RetainedFiles = retainedFiles;
        lock (_lock) Open();
    }

    public string FilePath { get; }

    /// <summary>True while lines are not reaching the file.</summary>
    public bool Failing { get { lock (_lock) return _stream is null && !_disposed; } }

    /// <summary>
    /// False when lines are written but nobody will find them: the file was removed or replaced (its folder too,
    /// perhaps) since it was opened, so what is written goes to a file without a name.
    /// </summary>
    public bool Orphaned
    {
        get
        {
            lock (_lock)
            {
                if (_stream is null || !Storage.UnixFile.Available) return false;
                if (Storage.UnixFile.TryIdentity(_stream.SafeFileHandle, out var open) != 0) return false;
                return Storage.UnixFile.TryIdentity(FilePath, out var named) != 0 || named != open;
            }
        }
    }

    public long MaxFileBytes { get; }
    public int RetainedFiles { get; }

    /// <summary>The name of the <paramref name="n"/>-th older part (1 = the newest of them).</summary>
    public string PartPath(int n) =>
        Path.Combine(Path.GetDirectoryName(FilePath)!, $"{Path.GetFileNameWithoutExtension(FilePath)}.{n}{Path.GetExtension(FilePath)}");

    public void Write(LogLevel level, string message) => Write(level, message, message);

    public void Write(LogLevel level, string format, ReadOnlySpan<char> message)
    {
        lock (_lock)
        {
            if (_disposed) return;
            if (_stream is null && !RetryDue()) return;
            // One line per entry: a line end or another control character inside a message (a path, an address from
            // outside) is written as an escape, so no text can forge a line of its own.
            var escaped = LogText.EscapedLength(message);
            var length = StampLength + escaped + Environment.NewLine.Length;
            if (_chars.Length < length) _chars = new char[Math.Max(length, _chars.Length * 2)];
            var line = _chars.AsSpan(0, length);
            WriteStamp(line, DateTime.Now, level);
            if (escaped == message.Length) message.CopyTo(line[StampLength..]);
            else LogText.Escape(message, line[StampLength..]);
            Environment.NewLine.AsSpan().CopyTo(line[(StampLength + escaped)..]);
            var max = _utf8.GetMaxByteCount(length);
            if (_bytes.Length < max) _bytes = new byte[Math.Max(max, _bytes.Length * 2)];
            var count = _utf8.GetBytes(line, _bytes);
            try
            {
                if (_stream is null) Open();
                if (_stream is null) return;
                if (_length > 0 && _length + count > MaxFileBytes) Roll();
                _stream!.Write(_bytes, 0, count);
                _length += count;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail(e);
            }
        }
    }

    private const int StampLength = 19; // "HH:mm:ss.fff [INF] "

    private static void WriteStamp(Span<char> s, DateTime t, LogLevel level)
    {
        Two(s, 0, t.Hour);
        s[2] = ':';
        Two(s, 3, t.Minute);
        s[5] = ':';
        Two(s, 6, t.Second);
        s[8] = '.';
        var ms = t.Millisecond;
        s[9] = (char)('0' + ms / 100);
        Two(s, 10, ms % 100);
        s[12] = ' ';
        s[13] = '[';
        var tag = level switch { LogLevel.Warning => "WRN", LogLevel.Error => "ERR", _ => "INF" };
        tag.AsSpan().CopyTo(s[14..]);
        s[17] = ']';
        s[18] = ' ';

        static void Two(Span<char> s, int at, int v)
        {
            s[at] = (char)('0' + v / 10);
            s[at + 1] = (char)('0' + v % 10);
        }
    }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Appending to a FIFO would wait for a reader, and to a link or device would write somewhere else.
            var kind = Storage.RegularFile.KindOf(FilePath);
            if (kind is not (Storage.FileKind.Missing or Storage.FileKind.Regular))
                throw new IOException($"it is {Storage.RegularFile.Describe(kind)}, not a regular file");
            // Unbuffered: each line goes to the operating system as it is written.
            _stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
            _length = _stream.Length;
            _failedAt = -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Fail(e);
        }
    }

    private void Roll()
    {
        _stream!.Dispose();
        _stream = null;
        if (RetainedFiles == 1) File.Delete(FilePath);
        else
        {
            File.Delete(PartPath(RetainedFiles - 1));
            for (var n = RetainedFiles - 2; n >= 1; n--)
                if (File.Exists(PartPath(n))) File.Move(PartPath(n), PartPath(n + 1));
            File.Move(FilePath, PartPath(1));
        }
        Open();
    }

    private bool RetryDue() => _failedAt >= 0 && Stopwatch.GetElapsedTime(_failedAt) >= RetryAfter;

    private void Fail(Exception e)
    {
        _stream?.Dispose();
        _stream = null;
        _failedAt = Stopwatch.GetTimestamp();
        if (_failureReported) return;
        _failureReported = true;
        try { (_error ?? Console.Error).WriteLine($"loopcatch: the log file {FilePath} cannot be written ({e.Message}); log lines are dropped until it can"); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _disposed = true;
            _stream?.Dispose();
            _stream = null;
        }
    }
}
