using System.Text;
using System.Text.Json;
using Loopcatch.App;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Replays;

/// <summary>
/// Writes a replay as the run goes: the header at once, each input as it is given, the end when the run is over.
/// Lines are gathered and handed to the system whole, at the latest after every level, so a run that is killed
/// leaves its input behind with at most one line cut short. A recording stops at what a replay can hold
/// (<see cref="ReplayFile.MaxFrames"/>, <see cref="ReplayFile.MaxBytes"/>) and then has no end line. A recording that
/// cannot be written is reported once; the game goes on.
/// </summary>
public sealed class ReplayRecorder : IFrameRecorder, IDisposable
{
    private const int WriteAtBytes = 64 * 1024;
    // Room kept for the end line, so that a recording stopped for size still reads back.
    private const long InputBytesLimit = ReplayFile.MaxBytes - ReplayFile.MaxEndLineBytes;

    private static readonly UTF8Encoding Utf8 = new(false);
    private readonly FileStream? _stream;
    private readonly MemoryStream _pending = new();
    private string? _lastFrame;
    private int _repeats;
    private long _written;
    private int _frames;
    private bool _failed;
    private bool _full;

    public ReplayRecorder(string path, ReplayHeader header)
    {
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            if (RegularFile.ProblemWritingTo(Path) is { } problem) throw new IOException($"{Path} {problem}");
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _stream = new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize: 0);
            Append(ReplayFile.Magic);
            Append(JsonSerializer.Serialize(header, ReplayFile.JsonOptions));
            Push();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public string Path { get; }

    public void Window(bool focused, bool minimised)
    {
        if (!Room(0)) return;
        FlushRepeats();
        _lastFrame = null;
        Append($"w {(focused ? 1 : 0)} {(minimised ? 1 : 0)}");
    }

    public void Frame(in FrameInput input)
    {
        if (!Room(1)) return;
        _frames++;
        var line = ReplayFile.FrameLine(input);
        if (line == _lastFrame)
        {
            _repeats++;
            return;
        }
        FlushRepeats();
        _lastFrame = line;
        Append(line);
    }

    /// <summary>Hands what is gathered so far to the system (after each level).</summary>
    public void Checkpoint()
    {
        if (_full) return;
        FlushRepeats();
        _lastFrame = null;
        Push();
    }

    public void End(ReplayEnd end)
    {
        if (_full) return;
        FlushRepeats();
        Append("end " + JsonSerializer.Serialize(end, ReplayFile.JsonOptions));
        Push();
    }

    public void Dispose()
    {
        if (_stream is null) return;
        if (!_full) Push();
        Guard(_stream.Dispose);
    }

    /// <summary>Whether one more input fits; the first that does not ends the recording, which is said once.</summary>
    private bool Room(int frames)
    {
        if (_full || _failed) return false;
        if (_frames + frames <= ReplayFile.MaxFrames && _written + _pending.Length <= InputBytesLimit) return true;
        FlushRepeats();
        Push();
        _full = true;
        GameLogSink.Notice("The replay {0} is full ({1} frames, the most a replay holds); the rest of the run is not recorded", Path, _frames);
        return false;
    }

    private void FlushRepeats()
    {
        if (_repeats == 0) return;
        Append("r " + _repeats.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _repeats = 0;
    }

    private void Append(string line)
    {
        if (_failed) return;
        var bytes = Utf8.GetBytes(line + "\n");
        _pending.Write(bytes);
        if (_pending.Length >= WriteAtBytes) Push();
    }

    // Whole lines only reach the file, in one write each time.
    private void Push()
    {
        if (_pending.Length == 0 || _stream is null) return;
        Guard(() =>
        {
            _stream.Write(_pending.GetBuffer(), 0, (int)_pending.Length);
            _written += _pending.Length;
        });
        _pending.SetLength(0);
    }

    private void Guard(Action write)
    {
        if (_failed || _stream is null) return;
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Fail(e); }
    }

    private void Fail(Exception e)
    {
        if (_failed) return;
        _failed = true;
        GameLogSink.Notice("The replay {0} cannot be written ({1}); the run goes on without it", Path, e.Message);
    }
}
