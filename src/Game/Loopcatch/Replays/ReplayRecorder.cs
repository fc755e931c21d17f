using System.Text;
using System.Text.Json;
using Loopcatch.App;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Replays;

/// <summary>
/// Writes a replay as the run goes: the header at once, each input as it is given, the end when the run is over.
/// Lines are pushed to disk after every level, so a run that crashes still leaves its input behind. A recording that
/// cannot be written is reported once; the game goes on.
/// </summary>
public sealed class ReplayRecorder : IFrameRecorder, IDisposable
{
    private readonly StreamWriter? _writer;
    private string? _lastFrame;
    private int _repeats;
    private bool _failed;

    public ReplayRecorder(string path, ReplayHeader header)
    {
        Path = System.IO.Path.GetFullPath(path);
        try
        {
            if (RegularFile.ProblemWritingTo(Path) is { } problem) throw new IOException($"{Path} {problem}");
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { NewLine = "\n" };
            _writer.WriteLine(ReplayFile.Magic);
            _writer.WriteLine(JsonSerializer.Serialize(header, ReplayFile.JsonOptions));
            _writer.Flush();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e);
        }
    }

    public string Path { get; }

    public void Window(bool focused, bool minimised)
    {
        FlushRepeats();
        _lastFrame = null;
        Write($"w {(focused ? 1 : 0)} {(minimised ? 1 : 0)}");
    }

    public void Frame(in FrameInput input)
    {
        var line = ReplayFile.FrameLine(input);
        if (line == _lastFrame)
        {
            _repeats++;
            return;
        }
        FlushRepeats();
        _lastFrame = line;
        Write(line);
    }

    /// <summary>Pushes what is written so far to disk (after each level).</summary>
    public void Checkpoint()
    {
        FlushRepeats();
        _lastFrame = null;
        Guard(() => _writer!.Flush());
    }

    public void End(ReplayEnd end)
    {
        FlushRepeats();
        Write("end " + JsonSerializer.Serialize(end, ReplayFile.JsonOptions));
        Guard(() => _writer!.Flush());
    }

    public void Dispose()
    {
        if (_writer is null) return;
        Guard(_writer.Dispose);
    }

    private void FlushRepeats()
    {
        if (_repeats == 0) return;
        Write("r " + _repeats.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _repeats = 0;
    }

    private void Write(string line) => Guard(() => _writer!.WriteLine(line));

    private void Guard(Action write)
    {
        if (_failed || _writer is null) return;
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
