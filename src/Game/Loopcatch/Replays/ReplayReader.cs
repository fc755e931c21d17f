/*
 * Takes a replay's bytes apart in one forward pass and builds the Replay that ReplayRunner plays.
 * ReadChecked cuts the bytes at line feeds: first the magic text, then the header as JSON, then
 * window, frame and repeat lines and perhaps an end line. Fields go through the small parsers at
 * the bottom, new steps through Add, while a repeat line raises the count of the step before it. A
 * failed check throws at once, so a caller gets a whole Replay, one marked cut, or an exception.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Core;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Replays;

/// <summary>
/// Reads a replay file as outside input: every line is checked against what a recording can hold before anything
/// is played (sizes, counts, values), and whatever is wrong ends in a <see cref="FormatException"/> naming the line
/// and the field. A last line without its line end is what a kill leaves: it is left out and the replay marked cut.
/// </summary>
internal static class ReplayReader
{
    /// <summary>
    /// Throws on a broken byte sequence instead of replacing it; Parse relies on that to refuse the
    /// line.
    /// </summary>
    private static readonly UTF8Encoding Strict = new(false, throwOnInvalidBytes: true);

    public static Replay Read(string path)
    {
        // A FormatException from the checks already names the path and passes unchanged; other
        // failures are wrapped in one, so ReplayRunner needs a single catch. Running out of memory
        // is let through.
        try { return ReadChecked(path); }
        catch (FormatException) { throw; }
        // A hostile file must end in a message, whatever it breaks.
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new FormatException($"{path} cannot be read ({e.GetType().Name}: {e.Message})");
        }
    }

    private static Replay ReadChecked(string path)
    {
        var outcome = RegularFile.TryReadAll(path, ReplayFile.MaxBytes, out var bytes, out var problem);
        if (outcome == ReadOutcome.Missing) throw new FormatException($"{path}: no such file");
        if (outcome == ReadOutcome.Refused) throw new FormatException($"{path} {problem}");
        ReadOnlySpan<byte> rest = bytes;
        var magic = Encoding.ASCII.GetBytes(ReplayFile.Magic);
        var n = 0;
        Replay? replay = null;
        // Set by a frame line and cleared by a window line; a repeat line asks only whether it is
        // set.
        FrameInput? last = null;
        while (rest.Length > 0)
        {
            // Counts from 1 and includes blank lines, so the number in a message matches what an
            // editor shows.
            n++;
            var lf = rest.IndexOf((byte)'\n');
            var whole = lf >= 0;
            var raw = whole ? rest[..lf] : rest;
            // After a final line feed nothing is left, so the loop ends without seeing an extra
            // empty line.
            rest = whole ? rest[(lf + 1)..] : default;
            // Drops one carriage return, so a file with CRLF line ends reads the same. It must
            // come before the magic comparison and the length checks.
            if (raw.Length > 0 && raw[^1] == '\r') raw = raw[..^1];
            if (n == 1)
            {
                if (raw.SequenceEqual(magic)) continue;
                // The first line cut short is a recording killed as it began.
                if (!whole && magic.AsSpan().StartsWith(raw)) return new Replay(null) { Cut = true };
                throw new FormatException($"{path} is not a replay (its first line is not \"{ReplayFile.Magic}\")");
            }
            if (n == 2)
            {
                // An unfinished header is not parsed at all; the null header tells ReplayRunner
                // that there is nothing to play.
                if (!whole) return new Replay(null) { Cut = true };
                replay = new Replay(Header(path, n, raw));
                continue;
            }
            // Skipped ahead of the check on the end line, so blank lines may follow it.
            if (raw.Length == 0) continue;
            if (!whole)
            {
                // A cut line is never played: "r 4" may be the start of "r 41". Only a whole end line is taken.
                if (raw.StartsWith("end "u8) && TryEnd(path, n, raw, out var end)) replay!.End = end;
                else replay!.Cut = true;
                break;
            }
            if (replay!.End is not null) throw new FormatException($"{path} line {n}: nothing may follow the end line");
            // Takes "end" alone or "end " with more behind it; "endx" falls through to the switch
            // and is refused there. The test stands before the input line limit because an end
            // line has a limit of its own.
            if (raw.StartsWith("end"u8) && (raw.Length == 3 || raw[3] == ' '))
            {
                if (raw.Length > ReplayFile.MaxEndLineBytes) throw new FormatException($"{path} line {n}: the end line is longer than the {ReplayFile.MaxEndLineBytes} bytes allowed");
                // A bare "end" gives empty JSON, which the serialiser refuses, so it ends as a
                // FormatException too.
                replay.End = End(path, n, raw.Length > 4 ? raw[4..] : default);
                continue;
            }
            if (raw.Length > ReplayFile.MaxInputLineBytes) throw new FormatException($"{path} line {n}: longer than the {ReplayFile.MaxInputLineBytes} bytes an input line can be");
            var line = Encoding.ASCII.GetString(raw);
            // Split keeps empty parts, so spacing is exact: "w 1  0" with two spaces gives four
            // parts and matches no case.
            var parts = line.Split(' ');
            switch (parts[0])
            {
                case "w" when parts.Length == 3:
                    Add(path, n, replay, new ReplayStep(null, Bit(path, n, "focused", parts[1]), Bit(path, n, "minimised", parts[2])), 0);
                    // A repeat after a window line would raise the window step's count, so it is
                    // refused until another frame line comes.
                    last = null;
                    break;
                case "f" when parts.Length == 8:
                    last = new FrameInput(
                        Float(path, n, "time", parts[1], 0, ReplayFile.MaxFrameSeconds),
                        Int(path, n, "width", parts[2], 1, ReplayFile.MaxScreenSide),
                        Int(path, n, "height", parts[3], 1, ReplayFile.MaxScreenSide),
                        new Vector2(Float(path, n, "pointer x", parts[4], -ReplayFile.MaxPointer, ReplayFile.MaxPointer),
                            Float(path, n, "pointer y", parts[5], -ReplayFile.MaxPointer, ReplayFile.MaxPointer)),
                        Bit(path, n, "pressed", parts[6]),
                        Long(path, n, "keys", parts[7], 0, ReplayFile.MaxKeys));
                    Add(path, n, replay, new ReplayStep(last, false, false), 1);
                    break;
                case "r" when parts.Length == 2:
                    if (last is null) throw new FormatException($"{path} line {n}: a repeat must follow a frame line");
                    var times = Int(path, n, "repeat count", parts[1], 1, ReplayFile.MaxFrames);
                    // Subtracting from the limit keeps the sum from overflowing. With 3 frames of
                    // room left, "r 4" is refused and "r 3" fits.
                    if (replay.Frames > ReplayFile.MaxFrames - times) throw TooManyFrames(path, n);
                    var previous = replay.Steps[^1];
                    // Repeats are folded into the frame's own step, so a long still stretch costs
                    // one list entry. "r 2" followed by "r 4" adds 6 to Times and to Frames.
                    replay.Steps[^1] = previous with { Times = previous.Times + times };
                    replay.Frames += times;
                    break;
                default:
                    // Also reached by a known letter with the wrong number of fields, such as "r"
                    // alone.
                    throw new FormatException($"{path} line {n}: \"{(line.Length > 40 ? line[..40] + "…" : line)}\" is not a replay line");
            }
        }
        // Nothing past the first line: a recording killed before its header was written.
        return replay ?? new Replay(null) { Cut = true };
    }

    /// <summary>
    /// The frames argument is 1 for a frame step and 0 for a window step. With Frames already at
    /// the limit, a frame is refused, while a window line is held back only by the length of Steps.
    /// </summary>
    private static void Add(string path, int n, Replay replay, ReplayStep step, int frames)
    {
        // Window lines count as frames here: a file of nothing else must not fill memory either.
        if (replay.Steps.Count >= ReplayFile.MaxFrames || replay.Frames > ReplayFile.MaxFrames - frames) throw TooManyFrames(path, n);
        replay.Steps.Add(step);
        replay.Frames += frames;
    }

    private static FormatException TooManyFrames(string path, int n) =>
        new($"{path} line {n}: more than the {ReplayFile.MaxFrames} frames a recording can hold");

    private static ReplayHeader Header(string path, int n, ReadOnlySpan<byte> raw)
    {
        if (raw.Length > ReplayFile.MaxHeaderLineBytes) throw new FormatException($"{path} line {n}: the header line is longer than the {ReplayFile.MaxHeaderLineBytes} bytes allowed");
        var h = Parse<ReplayHeader>(path, n, raw);
        string? problem = null;
        // JSON can put null into these texts whatever their declared type, so this test must
        // precede the length checks. Only the first problem found is reported; a missing
        // StartRecord is allowed.
        if (h.Levels is null || h.Host is null || h.Driver is null) problem = "levels, host and driver must be texts";
        else if (h.Levels.Length > 200) problem = "levels is longer than a hash";
        else if (h.LevelsDir is { } dir && (dir.Length > 4096 || dir.Length == 0 || dir.Any(char.IsControl))) problem = "levelsDir is not a usable folder path";
        else if (h.Host.Length > 32) problem = "host is too long";
        else if (h.Driver.Length > 64) problem = "driver is too long";
        else problem = h.StartRecord?.Problem("startRecord");
        return problem is null ? h : throw new FormatException($"{path} line {n}: {problem}");
    }

    /// <summary>
    /// Decides whether a last line without its line feed is still a full end line: JSON cut in the
    /// middle fails to parse and gives false. The caller has matched "end ", so the slice from 4 is
    /// in range.
    /// </summary>
    private static bool TryEnd(string path, int n, ReadOnlySpan<byte> raw, out ReplayEnd end)
    {
        end = null!;
        try { end = End(path, n, raw[4..]); }
        catch (FormatException) { return false; }
        return true;
    }

    private static ReplayEnd End(string path, int n, ReadOnlySpan<byte> json)
    {
        var e = Parse<ReplayEnd>(path, n, json);
        string? problem = null;
        // Only the range is checked here; whether the number agrees with the frames played is for
        // ReplayRunner to compare. Results must be tested for null before its count and items are
        // read.
        if (e.Frames is < 0 or > ReplayFile.MaxFrames) problem = $"frames is not from 0 to {ReplayFile.MaxFrames}";
        else if (e.Level < 0) problem = "level is below 0";
        else if (e.Results is null) problem = "results is not a list";
        else if (e.Results.Count > ReplayFile.MaxResults) problem = $"results holds more than {ReplayFile.MaxResults} levels";
        else if (e.Results.Any(r => r is null)) problem = "results holds a null";
        else problem = e.Record?.Problem("record");
        return problem is null ? e : throw new FormatException($"{path} line {n}: {problem}");
    }

    private static T Parse<T>(string path, int n, ReadOnlySpan<byte> json) where T : class
    {
        // DecoderFallbackException is an ArgumentException, so its catch has to stand before the
        // wider one to keep its own message.
        try
        {
            // Strict UTF-8 first: the serialiser would turn broken bytes into replacement characters.
            _ = Strict.GetCharCount(json);
            // The JSON text "null" is valid and gives a null object, which is refused here rather
            // than handed on.
            return JsonSerializer.Deserialize<T>(json, ReplayFile.JsonOptions) ?? throw new FormatException($"{path} line {n}: empty");
        }
        catch (DecoderFallbackException) { throw new FormatException($"{path} line {n}: not UTF-8 text"); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            // The serialiser's message can quote characters of the file, hence the escaping.
            throw new FormatException($"{path} line {n}: {Escape(e.Message)}");
        }
    }

    private static string Escape(string s) => Loopcatch.Engine.LogText.Escape(s);

    /// <summary>
    /// Bounds are inclusive and the decimal sign is a point on any machine. "NaN" and "Infinity" do
    /// parse, so IsFinite turns them away.
    /// </summary>
    private static float Float(string path, int n, string field, string s, float min, float max) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= min && v <= max
            ? v
            : throw new FormatException($"{path} line {n}: {field} '{Cut(s)}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");

    /// <summary>
    /// NumberStyles.None takes digits only: "+4", "-1" and " 4" fail, and so does a number too
    /// large for an int, all with the same message.
    /// </summary>
    private static int Int(string path, int n, string field, string s, int min, int max) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw new FormatException($"{path} line {n}: {field} '{Cut(s)}' is not a whole number from {min} to {max}");

    private static long Long(string path, int n, string field, string s, long min, long max) =>
        long.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v >= min && v <= max
            ? v
            : throw new FormatException($"{path} line {n}: {field} '{Cut(s)}' is not a whole number from {min} to {max}");

    /// <summary>
    /// Compares the exact text, so "01" and "true" are refused.
    /// </summary>
    private static bool Bit(string path, int n, string field, string s) => s switch
    {
        "0" => false,
        "1" => true,
        _ => throw new FormatException($"{path} line {n}: {field} '{Cut(s)}' is not 0 or 1"),
    };

    /// <summary>
    /// Shortens before escaping, so an escape sequence is never cut in half; 30 characters become
    /// the first 24 and an ellipsis.
    /// </summary>
    private static string Cut(string s) => Escape(s.Length > 24 ? s[..24] + "…" : s);
}
