using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;

namespace Core.App.Replays;

using FileKind = Loopcatch.Engine.Storage.FileKind;

/// <summary>
/// A replay: what a run's outcome depends on, as plain text lines (docs/REPLAYS.md):
/// <code>
/// loopcatch-replay 1
/// {"levels":"sha256:…","levelsDir":"…","startRecord":{"text":"…"},"host":"window","driver":"mouse"}
/// w 1 0                                  window focused, not minimised (only changes are written)
/// f 0.016666668 720 1280 360.5 768 1 0   frame: time, screen width, height, pointer x, y, pressed, keys held (bit mask)
/// r 41                                   the frame line before it, 41 more times
/// end {"frames":…,"level":…,"coins":…,"results":[…],"record":{"text":"…"}}
/// </code>
/// Numbers use the invariant culture; floats are written so that they read back to the same bits.
/// </summary>
public static class ReplayFile
{
    public const string Magic = "loopcatch-replay 1";

    /// <summary>Far above a long session (an hour in the window is a few megabytes).</summary>
    public const int MaxBytes = 256 << 20;

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string FrameLine(in FrameInput f) => string.Create(CultureInfo.InvariantCulture,
        $"f {f.DeltaSeconds:R} {f.Width} {f.Height} {f.Pointer.X:R} {f.Pointer.Y:R} {(f.Pressed ? 1 : 0)} {f.Keys}");

    /// <summary>Reads a replay; a damaged one fails with <see cref="FormatException"/> naming the line.</summary>
    public static Replay Read(string path)
    {
        var outcome = RegularFile.TryReadAll(path, MaxBytes, out var bytes, out var problem);
        if (outcome == ReadOutcome.Missing) throw new FormatException($"{path}: no such file");
        if (outcome == ReadOutcome.Refused) throw new FormatException($"{path} {problem}");
        var text = new UTF8Encoding(false, throwOnInvalidBytes: true);
        string all;
        try { all = text.GetString(bytes); }
        catch (DecoderFallbackException) { throw new FormatException($"{path} is not UTF-8 text"); }
        var lines = all.Split('\n');
        if (lines.Length < 2 || lines[0].TrimEnd('\r') != Magic) throw new FormatException($"{path} is not a replay (its first line is not \"{Magic}\")");
        var header = Parse<ReplayHeader>(path, 2, lines[1]);
        var replay = new Replay(header);
        FrameInput? last = null;
        for (var i = 2; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            var n = i + 1;
            if (line.Length == 0) continue;
            if (replay.End is not null) throw new FormatException($"{path} line {n}: nothing may follow the end line");
            var parts = line.Split(' ');
            switch (parts[0])
            {
                case "w" when parts.Length == 3:
                    replay.Steps.Add(new ReplayStep(null, Bit(path, n, parts[1]), Bit(path, n, parts[2])));
                    break;
                case "f" when parts.Length == 8:
                    last = new FrameInput(Float(path, n, parts[1]), Int(path, n, parts[2]), Int(path, n, parts[3]),
                        new Vector2(Float(path, n, parts[4]), Float(path, n, parts[5])), Bit(path, n, parts[6]), Long(path, n, parts[7]));
                    replay.Steps.Add(new ReplayStep(last, false, false));
                    break;
                case "r" when parts.Length == 2 && last is not null:
                    var times = Int(path, n, parts[1]);
                    if (times < 1 || times > 100_000_000) throw new FormatException($"{path} line {n}: repeat count {parts[1]} is out of range");
                    for (var k = 0; k < times; k++) replay.Steps.Add(new ReplayStep(last, false, false));
                    break;
                case "end":
                    replay.End = Parse<ReplayEnd>(path, n, line.Length > 4 ? line[4..] : "");
                    break;
                default:
                    throw new FormatException($"{path} line {n}: \"{(line.Length > 40 ? line[..40] + "…" : line)}\" is not a replay line");
            }
        }
        return replay;
    }

    private static T Parse<T>(string path, int line, string json) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(json, JsonOptions) ?? throw new FormatException($"{path} line {line}: empty");
        }
        catch (JsonException e)
        {
            throw new FormatException($"{path} line {line}: {e.Message}");
        }
    }

    private static float Float(string path, int line, string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : throw new FormatException($"{path} line {line}: '{s}' is not a number");

    private static int Int(string path, int line, string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"{path} line {line}: '{s}' is not a whole number");

    private static long Long(string path, int line, string s) =>
        long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"{path} line {line}: '{s}' is not a whole number");

    private static bool Bit(string path, int line, string s) => s switch
    {
        "0" => false,
        "1" => true,
        _ => throw new FormatException($"{path} line {line}: '{s}' is not 0 or 1"),
    };
}

/// <summary>The second line of a replay.</summary>
public sealed class ReplayHeader
{
    /// <summary>Hash of the level files the run was played on.</summary>
    [JsonPropertyName("levels")] public string Levels { get; set; } = "";
    /// <summary>The level folder given with --levels-dir, as a full path; absent for the shipped levels.</summary>
    [JsonPropertyName("levelsDir")] public string? LevelsDir { get; set; }
    /// <summary>prefs.json as it was before the run; absent when there was none.</summary>
    [JsonPropertyName("startRecord")] public StoredFile? StartRecord { get; set; }
    /// <summary>"window" or "headless": where the frames came from.</summary>
    [JsonPropertyName("host")] public string Host { get; set; } = "";
    /// <summary>Who moved the pointer: "mouse", "autoplay", "monkey SEED" or "none".</summary>
    [JsonPropertyName("driver")] public string Driver { get; set; } = "";
}

/// <summary>The last line: how the run ended, to be matched by the replay.</summary>
public sealed class ReplayEnd
{
    [JsonPropertyName("frames")] public int Frames { get; set; }
    [JsonPropertyName("level")] public int Level { get; set; }
    [JsonPropertyName("coins")] public int Coins { get; set; }
    [JsonPropertyName("results")] public List<LevelResultEntry> Results { get; set; } = new();
    /// <summary>prefs.json as the run left it.</summary>
    [JsonPropertyName("record")] public StoredFile? Record { get; set; }
}

/// <summary>A file's content in a replay: its text, or its bytes when they are not UTF-8, or what it was when it was
/// not a regular file (a FIFO, a folder) or too large to keep.</summary>
public sealed class StoredFile
{
    [JsonPropertyName("text")] public string? Text { get; set; }
    [JsonPropertyName("base64")] public string? Base64 { get; set; }
    /// <summary>"directory", "fifo" or "oversize" for what cannot be kept as bytes.</summary>
    [JsonPropertyName("kind")] public string? Kind { get; set; }
    [JsonPropertyName("size")] public long? Size { get; set; }

    /// <summary>What is at <paramref name="path"/> now; null when nothing is.</summary>
    public static StoredFile? Capture(string path)
    {
        var kind = RegularFile.KindOf(path, followLinks: true);
        switch (kind)
        {
            case FileKind.Missing: return null;
            case FileKind.Directory: return new StoredFile { Kind = "directory" };
            case FileKind.Fifo: return new StoredFile { Kind = "fifo" };
            case not FileKind.Regular: return new StoredFile { Kind = "special" };
        }
        var outcome = RegularFile.TryReadAll(path, Loopcatch.Engine.Storage.PreferencesStore.MaxFileBytes, out var bytes, out _);
        if (outcome != ReadOutcome.Read)
        {
            long size = 0;
            try { size = new FileInfo(path).Length; }
            catch (IOException) { }
            return new StoredFile { Kind = "oversize", Size = size };
        }
        return FromBytes(bytes);
    }

    public static StoredFile FromBytes(byte[] bytes)
    {
        try { return new StoredFile { Text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes) }; }
        catch (DecoderFallbackException) { return new StoredFile { Base64 = Convert.ToBase64String(bytes) }; }
    }

    /// <summary>Puts the file back at <paramref name="path"/> as it was captured.</summary>
    public void Restore(string path)
    {
        switch (Kind)
        {
            case "directory": Directory.CreateDirectory(path); return;
            case "fifo": UnixFile.MakeFifo(path); return;
            case "oversize":
                using (var fs = new FileStream(path, FileMode.CreateNew)) fs.SetLength(Math.Max(Size ?? 0, PreferencesStore.MaxFileBytes + 1L));
                return;
            case "special": throw new FormatException("the starting record was a device or socket, which a replay cannot make again");
        }
        File.WriteAllBytes(path, Bytes());
    }

    public byte[] Bytes() => Text is not null ? new UTF8Encoding(false).GetBytes(Text) : Base64 is not null ? Convert.FromBase64String(Base64) : [];

    public bool SameAs(StoredFile? other) =>
        other is not null && Kind == other.Kind && (Kind is not null || Bytes().AsSpan().SequenceEqual(other.Bytes()));
}

/// <summary>One input: a frame to step, or (Frame null) a window focus change.</summary>
public readonly record struct ReplayStep(FrameInput? Frame, bool Focused, bool Minimised);

/// <summary>A replay as read.</summary>
public sealed class Replay(ReplayHeader header)
{
    public ReplayHeader Header { get; } = header;
    public List<ReplayStep> Steps { get; } = new();
    /// <summary>Null when the recorded run did not end (it was killed, or crashed).</summary>
    public ReplayEnd? End { get; set; }
}
