using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Loopcatch.App;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Replays;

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

    // What a recording can hold; the recorder stops at the same limits, so every recording reads back (docs/REPLAYS.md).
    /// <summary>The whole file: about ten hours in the window, where no two frame lines are alike.</summary>
    public const int MaxBytes = 128 << 20;
    /// <summary>Frames in all, repeats included: a day of play at 60 frames a second.</summary>
    public const int MaxFrames = 24 * 3600 * 60;
    /// <summary>The header line: a starting record of the largest size the store reads, every byte escaped.</summary>
    public const int MaxHeaderLineBytes = 8 << 20;
    /// <summary>The end line: the record as in the header, and the results of every level.</summary>
    public const int MaxEndLineBytes = 16 << 20;
    /// <summary>A frame, repeat or window line.</summary>
    public const int MaxInputLineBytes = 256;
    public const int MaxResults = 100_000;
    /// <summary>Screen sides and pointer positions: far beyond any display.</summary>
    public const int MaxScreenSide = 1 << 15;
    public const float MaxPointer = 1 << 20;
    /// <summary>A frame's time as the window measured it: an hour covers a machine that slept.</summary>
    public const float MaxFrameSeconds = 3600;
    /// <summary>Keys held, one bit per <c>Key</c>: every key the engine knows may be down.</summary>
    public static readonly long MaxKeys = (1L << Enum.GetValues<Loopcatch.Engine.Input.Key>().Length) - 1;

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        WriteIndented = false,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string FrameLine(in FrameInput f) => string.Create(CultureInfo.InvariantCulture,
        $"f {f.DeltaSeconds:R} {f.Width} {f.Height} {f.Pointer.X:R} {f.Pointer.Y:R} {(f.Pressed ? 1 : 0)} {f.Keys}");

    /// <summary>Reads a replay, checking every line against what a recording can hold before anything is played; a
    /// damaged one fails with <see cref="FormatException"/> naming the line and the field, and nothing else is thrown.
    /// A last line without its line end (a recording cut by a kill) is left out and <see cref="Replay.Cut"/> set.</summary>
    public static Replay Read(string path) => ReplayReader.Read(path);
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

/// <summary>One input: a frame to step <paramref name="Times"/> times, or (Frame null) a window focus change.</summary>
public readonly record struct ReplayStep(FrameInput? Frame, bool Focused, bool Minimised, int Times = 1);

/// <summary>A replay as read.</summary>
public sealed class Replay(ReplayHeader? header)
{
    /// <summary>Null when the recording was cut before its header line was whole.</summary>
    public ReplayHeader? Header { get; } = header;
    /// <summary>The inputs in order; a frame line and its repeats are one step.</summary>
    public List<ReplayStep> Steps { get; } = new();
    /// <summary>Frames in all, repeats included.</summary>
    public int Frames { get; set; }
    /// <summary>Null when the recorded run did not end (it was killed, or crashed).</summary>
    public ReplayEnd? End { get; set; }
    /// <summary>The file ended in the middle of a line: the recording was cut (a kill, a crash, a full disk).</summary>
    public bool Cut { get; set; }
}
