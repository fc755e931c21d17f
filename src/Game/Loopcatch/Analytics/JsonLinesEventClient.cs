using System.Buffers;
using System.Text.Json;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Analytics;

/// <summary>
/// Appends each event as one JSON line, {"name":"hc_level_started","level":3,"timestamp":"2025-01-01T12:00:00.000Z"},
/// to a file (by default events.jsonl beside the preferences file). Writes go straight to disk, so a
/// killed process loses at most the line being written. I/O failures are logged once and then skipped.
/// </summary>
public sealed class JsonLinesEventClient : IAnalyticsEventClient
{
    public const string DefaultFileName = "events.jsonl";

    private readonly TimeProvider _clock;
    private readonly ArrayBufferWriter<byte> _buffer = new();
    private bool _failureReported;

    /// <param name="filePath">File to append to; its folder is created on the first event.</param>
    /// <param name="clock">Source of the timestamps (UTC wall clock unless a test gives one).</param>
    public JsonLinesEventClient(string filePath, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        FilePath = Path.GetFullPath(filePath);
        _clock = clock ?? TimeProvider.System;
    }

    public string FilePath { get; }

    public bool IsReady => true;

    public void LogEvent(string name, string parameterName, long value)
    {
        _buffer.Clear();
        using (var writer = new Utf8JsonWriter(_buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", name);
            writer.WriteNumber(parameterName, value);
            writer.WriteString("timestamp", _clock.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            writer.WriteEndObject();
        }
        try
        {
            var dir = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Appending to a FIFO would wait for a reader and to a device would write who knows where.
            var kind = RegularFile.KindOf(FilePath);
            if (kind is not (FileKind.Missing or FileKind.Regular)) throw new IOException($"it is {RegularFile.Describe(kind)}, not a regular file");
            using var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(_buffer.WrittenSpan);
            stream.WriteByte((byte)'\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_failureReported) return;
            _failureReported = true;
            Log.Warning("Analytics events could not be written to {0} ({1}); further failures are not reported", FilePath, e.Message);
        }
    }

    public void Flush()
    {
    }

    public void Dispose()
    {
    }
}
