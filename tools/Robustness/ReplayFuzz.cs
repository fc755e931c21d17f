/*
 * Records one autoplayed level, derives a damaged copy of it for each numbered case, and feeds
 * each to a fresh game process with --replay. Run spreads the cases over parallel workers; a case
 * gets its file from Mutate, or from KilledRecording for one case in 25, and Judge turns the
 * finished process into a problem text or null. Run then adds its own checks on cut files, the
 * replay's bytes and the temporary folder. Cases share the base bytes, the findings and the
 * counters, while each has its own folder and random source.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Loopcatch.Robustness;

/// <summary>
/// Hostile replay files, made from a real recording: huge and broken repeat counts, numbers out of range, cut files
/// (at any byte, as a kill leaves them), byte flips, lines moved, doubled or dropped, damaged header and end lines
/// (stored files, sizes, nesting, a header far longer than any recording), empty files and random bytes; and
/// recordings cut by real kills. Every replay must end by itself: exit 2 with one line naming what is wrong, or exit 0
/// or 1 with its report and no error caught; the replay file must be left as it was and no folder left behind.
/// </summary>
public static class ReplayFuzz
{
    /// <summary>
    /// Comes to 5,184,000 frames. Mutate uses it as the edge for repeat counts: one kind goes just
    /// above it, another passes it only in sum.
    /// </summary>
    private const int MaxFrames = 24 * 3600 * 60;

    /// <summary>
    /// Makes the base recording first, since the mutated cases are built from it, then runs
    /// options.N cases. The value from Finish goes back to Main as the exit code, or into the sum
    /// that Short adds up.
    /// </summary>
    public static int Run(GameProcess game, Options options)
    {
        var findings = new Findings();
        var root = Path.Combine(options.Work, $"replay-{options.Seed}");
        // Clears what an earlier run with the same seed left, including replays kept from its
        // failures; copy those elsewhere before running that seed again.
        if (Directory.Exists(root)) Directory.Delete(root, true);
        Directory.CreateDirectory(root);
        var watch = Stopwatch.StartNew();
        var baseReplay = Path.Combine(root, "base.replay");
        var recorded = game.Run(["--headless", "--autoplay", "--levels", "1", "--save-dir", Path.Combine(root, "base-save"), "--record", baseReplay], TimeSpan.FromMinutes(2));
        // Without a base recording there is nothing to damage, so the run ends here with one
        // failure instead of failing in each case.
        if (recorded.ExitCode != 0 || !File.Exists(baseReplay))
        {
            findings.Failed($"seed {options.Seed}: the base recording could not be made: {CaseChecks.FirstLines(recorded.Error)}");
            return findings.Finish("replay fuzz", "no base recording");
        }
        var original = File.ReadAllBytes(baseReplay);
        // Changed from several workers at once, hence the Interlocked increments below; a plain ++
        // could lose counts.
        int refused = 0, played = 0, cut = 0, hangs = 0, crashes = 0, lost = 0;
        Parallel.For(0, options.N, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, i =>
        {
            // Depends on the seed and the case number alone, not on which worker runs the case, so
            // the same damage comes back with any --jobs value. Seed 1, case 7 gives 1,000,010;
            // large seeds wrap round instead of throwing.
            var random = new Random(unchecked(options.Seed * 1_000_003 + i));
            var folder = Path.Combine(root, "case-" + i);
            var tmp = Path.Combine(folder, "tmp");
            Directory.CreateDirectory(tmp);
            var replay = Path.Combine(folder, "case.replay");
            try
            {
                string name;
                // Picks cases 24, 49, 74 and so on, so 150 cases hold 6 real kills. The moment of
                // a kill depends on timing, so these do not repeat exactly from the seed.
                if (i % 25 == 24) name = KilledRecording(game, random, folder, replay);
                else
                {
                    // Every kind of damage in turn, so that a short run meets each of them several times.
                    (name, var bytes) = Mutate(random, original, i % Kinds);
                    File.WriteAllBytes(replay, bytes);
                }
                // Read back from disk because a killed recording was written by the game, not by
                // this method; the comparison after the run needs the exact bytes the game was
                // given.
                var before = File.ReadAllBytes(replay);
                var report = Path.Combine(folder, "report.json");
                // The case's own empty folder serves as TMPDIR, so whatever is found in it
                // afterwards came from this one process and not from a neighbour running in
                // parallel.
                var run = game.Run(["--replay", replay, "--report", report], TimeSpan.FromSeconds(90), new Dictionary<string, string> { ["TMPDIR"] = tmp });
                // Judge accepts a refusal, which suits damaged files. The next check is stricter
                // for names starting with "cut" or "recording killed": those must exit 0. The
                // names returned by Mutate and KilledRecording are therefore part of the logic,
                // not just labels.
                var problem = Judge(run, report);
                // What a kill leaves is a recording to play, not a damaged file.
                if (problem is null && name.StartsWith("cut", StringComparison.Ordinal) | name.StartsWith("recording killed", StringComparison.Ordinal) && run.ExitCode != 0)
                    problem = $"a recording cut short was not played: exit {run.ExitCode}: {CaseChecks.FirstLines(run.Error)}";
                // Crashes are recognised by the first word of Judge's text, so rewording that
                // message would stop them being counted.
                if (run.TimedOut) Interlocked.Increment(ref hangs);
                else if (problem is not null && problem.StartsWith("crash", StringComparison.Ordinal)) Interlocked.Increment(ref crashes);
                // Compares content, not timestamps, and only when nothing worse was found, so that
                // the first problem is the one reported.
                if (problem is null && !File.ReadAllBytes(replay).AsSpan().SequenceEqual(before)) { problem = "the replay file was changed"; Interlocked.Increment(ref lost); }
                if (problem is null && Directory.EnumerateFileSystemEntries(tmp).Any()) problem = "left behind in its temporary folder: " + string.Join(", ", Directory.EnumerateFileSystemEntries(tmp).Select(Path.GetFileName));
                if (problem is null)
                {
                    if (run.ExitCode == 2) Interlocked.Increment(ref refused);
                    else Interlocked.Increment(ref played);
                    if (run.Output.Contains("cut", StringComparison.Ordinal)) Interlocked.Increment(ref cut);
                    findings.Passed();
                    // Only a passing case is cleaned up; a failing one skips this and keeps its
                    // folder, which the failure message points to.
                    Directory.Delete(folder, true);
                    return;
                }
                findings.Failed($"seed {options.Seed} case {i} ({name}): {problem}; replay kept at {replay}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or System.Text.Json.JsonException)
            {
                // Turns a harness error, such as a file that cannot be read, into a finding for
                // this case. Left uncaught it would end the whole Parallel.For and lose the
                // remaining cases.
                findings.Failed($"seed {options.Seed} case {i}: the harness failed on it: {e.GetType().Name}: {e.Message}");
            }
        });
        return findings.Finish("replay fuzz", $"{watch.Elapsed.TotalSeconds:0} s, {crashes} crashes, {hangs} hangs, {lost} replay files changed; {refused} refused, {played} played ({cut} said they were cut)");
    }

    /// <summary>Exit 2 with one line naming the line (or the file), or a played replay with its report: nothing else.</summary>
    private static string? Judge(GameRun run, string report)
    {
        // Tested before the exit code and the error text, so a process that ran out of time is
        // reported as a hang whatever else it left.
        if (run.TimedOut) return $"hung (no exit after {run.Took.TotalSeconds:0} s)";
        // A stack trace on the error stream counts as a crash even when the exit code is 0, 1 or
        // 2, so an error that was caught and printed does not pass.
        if (run.Error.Contains("   at ", StringComparison.Ordinal) || run.Error.Contains("Unhandled exception", StringComparison.Ordinal) || run.ExitCode is not (0 or 1 or 2))
            return $"crash: exit {run.ExitCode}: {CaseChecks.FirstLines(run.Error)}";
        if (run.ExitCode == 2)
        {
            // Empty entries are dropped so that the closing line break does not count as a second
            // line. A silent exit 2 gives 0 lines and fails as well.
            var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (lines.Length != 1) return $"refused in {lines.Length} lines, not one: {CaseChecks.FirstLines(run.Error)}";
            var line = lines[0];
            if (!line.StartsWith("loopcatch: ", StringComparison.Ordinal)) return "refused without saying so: " + line;
            // Only messages starting "loopcatch: replay " must name a line or one of the listed
            // whole-file reasons; other refusals pass on the "loopcatch: " prefix alone.
            if (line.StartsWith("loopcatch: replay ", StringComparison.Ordinal) && !line.Contains(" line ", StringComparison.Ordinal) && !line.Contains("is not a replay", StringComparison.Ordinal)
                && !line.Contains("bytes", StringComparison.Ordinal) && !line.Contains("UTF-8", StringComparison.Ordinal))
                return "refused without naming the line: " + line;
            return null;
        }
        // A recording cut before its header holds nothing to play, and no run to report.
        if (run.ExitCode == 0 && run.Output.Contains("cut before its header", StringComparison.Ordinal)) return null;
        return CaseChecks.Problem(run, report, 0, 1);
    }

    /// <summary>A real recording cut by SIGKILL at a random moment.</summary>
    private static string KilledRecording(GameProcess game, Random random, string folder, string replay)
    {
        // From 150 to 2,499 ms, so the kill can fall during start-up, before a recording exists,
        // or well into play.
        var delay = random.Next(150, 2500);
        using var p = game.Start(["--headless", "--autoplay", "--save-dir", Path.Combine(folder, "save"), "--record", replay]);
        if (!p.WaitForExit(delay))
        {
            p.Kill();
            // Waits until the process is really gone, so that the file is no longer being written
            // when Run reads it.
            p.WaitForExit();
        }
        // A kill before the file was created becomes an empty recording, which Run still expects
        // the game to accept with exit 0.
        if (!File.Exists(replay)) File.WriteAllBytes(replay, []);
        return $"recording killed after {delay} ms";
    }

    /// <summary>
    /// Must equal the number of branches in Mutate: cases 0 to 14 plus the default, which serves
    /// 15. A new case needs this raised, or it is never reached.
    /// </summary>
    private const int Kinds = 16;

    private static (string, byte[]) Mutate(Random r, byte[] original, int kind)
    {
        var text = Encoding.UTF8.GetString(original);
        var lines = text.Split('\n').ToList();
        // The final line break leaves an empty last entry; removing it makes lines[^1] a real
        // line, and Join puts the break back.
        if (lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1);
        string Join() => string.Join('\n', lines) + "\n";
        // Picks an input line but spares the last one: with 10 lines the index is 2 to 8.
        int Input() => lines.Count > 3 ? r.Next(2, lines.Count - 1) : 2;
        switch (kind)
        {
            case 0:
            {
                // Past what a recording holds (refused at once), or small enough to play in seconds.
                var count = r.Next(3) switch { 0 => Pick(r, "100000000", "2147483647", "2147483648", "-1", "0", "1e3", "+5", " 3", "0x10", "99999999999999"), 1 => (MaxFrames + 1 + r.Next(1000)).ToString(CultureInfo.InvariantCulture), _ => r.Next(1, 3000).ToString(CultureInfo.InvariantCulture) };
                var at = FrameLine(lines, r);
                lines.Insert(at + 1, "r " + count);
                // Each of the three repeats is 2,592,000 frames, within the limit by itself, but
                // together they make 7,776,000, so a check on single counts would miss them.
                if (r.Next(4) == 0) for (var k = 0; k < 3; k++) lines.Insert(at + 1, "r " + (MaxFrames / 2).ToString(CultureInfo.InvariantCulture));
                return ("repeat " + count, Utf8(Join()));
            }
            case 1:
                // The length kept is 0 up to one less than the whole, so at least one byte is lost
                // and the file may be empty.
                return ("cut at a byte", original[..r.Next(original.Length)]);
            case 2:
            {
                // Works on a copy because the original array is shared by cases running at the
                // same time.
                var b = (byte[])original.Clone();
                for (var k = 1 + r.Next(6); k > 0; k--) b[r.Next(b.Length)] ^= (byte)(1 << r.Next(8));
                return ("byte flips", b);
            }
            case 3:
            {
                var at = FrameLine(lines, r);
                var parts = lines[at].Split(' ');
                // Starts at 1 to leave the "f" marker alone, so the line is still read as a frame
                // and the damage lands in a value.
                var field = 1 + r.Next(parts.Length - 1);
                parts[field] = Pick(r, "1e30", "-1e30", "NaN", "Infinity", "-0", "2147483648", "-2147483649", "99999999", "", "x", "1,5", "0.016e400", "٣");
                lines[at] = string.Join(' ', parts);
                return ($"frame field {field} out of range", Utf8(Join()));
            }
            case 4:
            {
                var at = Input();
                // A moved line may land anywhere from index 2 to the very end, even after the end
                // line.
                var op = r.Next(3);
                if (op == 0) lines.RemoveAt(at);
                else if (op == 1) lines.Insert(at, lines[at]);
                else { var l = lines[at]; lines.RemoveAt(at); lines.Insert(r.Next(2, lines.Count + 1), l); }
                return (op switch { 0 => "line dropped", 1 => "line doubled", _ => "line moved" }, Utf8(Join()));
            }
            case 5:
            {
                var record = Pick(r, "{\"base64\":\"!!!\"}", "{\"base64\":\"QUJD\"}", "{\"kind\":\"oversize\",\"size\":1000000000000000000}", "{\"kind\":\"oversize\",\"size\":-5}",
                    "{\"kind\":\"special\"}", "{\"kind\":\"fifo\"}", "{\"kind\":\"directory\"}", "{\"kind\":\"unknown\"}", "{\"text\":\"{}\",\"base64\":\"e30=\"}", "{}", "null", "[]", "{\"text\":null}",
                    "{\"text\":\"" + new string('a', (1 << 20) + 10) + "\"}", "{\"text\":\"{\\\"LevelProgression\\\":99999}\"}");
                var header = lines[1];
                // Replaces the record if the header has one, otherwise inserts it after the
                // opening brace. Dollar signs are doubled because Regex.Replace would read them as
                // group references.
                lines[1] = header.Contains("\"startRecord\":", StringComparison.Ordinal)
                    ? System.Text.RegularExpressions.Regex.Replace(header, "\"startRecord\":\\{[^}]*\\}", "\"startRecord\":" + record.Replace("$", "$$"))
                    : header.Insert(1, "\"startRecord\":" + record + ",");
                // Shortened because one of the records is over a million characters long and would
                // flood the failure message.
                return ("start record " + (record.Length > 60 ? record[..60] : record), Utf8(Join()));
            }
            case 6:
            {
                var end = lines.FindLastIndex(l => l.StartsWith("end ", StringComparison.Ordinal));
                if (end < 0) return ("no end line", Utf8(Join()));
                var replacement = Pick(r, "\"record\":{\"base64\":\"!!!\"}", "\"results\":null", "\"results\":[null]", "\"frames\":-1", "\"frames\":1e400", "\"level\":\"x\"",
                    "\"results\":[{\"level\":1,\"template\":null,\"poses\":null}]", "\"record\":{\"kind\":\"oversize\",\"size\":9223372036854775807}");
                // Last, so that it wins over the field it replaces.
                lines[end] = lines[end][..^1] + "," + replacement + "}";
                return ("end line " + replacement, Utf8(Join()));
            }
            case 7:
            {
                var depth = r.Next(2) == 0 ? r.Next(60, 200) : r.Next(1000, 100_000);
                var nest = new string('[', depth) + new string(']', depth);
                if (r.Next(2) == 0) lines[1] = lines[1].Insert(1, "\"deep\":" + nest + ",");
                else lines.Add("end " + nest);
                return ($"nesting {depth}", Utf8(Join()));
            }
            case 8:
            {
                // A header far longer than any recording writes.
                var length = r.Next(3) == 0 ? r.Next(8 << 20, 12 << 20) : r.Next(10_000, 1 << 20);
                lines[1] = lines[1].Insert(1, "\"pad\":\"" + new string('x', length) + "\",");
                return ($"header of {lines[1].Length} bytes", Utf8(Join()));
            }
            case 9:
                return ("empty or nearly", Utf8(Pick(r, "", "\n", "loopcatch-replay 1", "loopcatch-replay 1\n", "loopcatch-replay", "loopcatch-replay 1\n{", "loopcatch-replay 2\n{}\n", "\uFEFFloopcatch-replay 1\n" + string.Join('\n', lines.Skip(1)) + "\n")));
            case 10:
            {
                var b = new byte[r.Next(1, 5000)];
                r.NextBytes(b);
                // Half of these start with a valid format line, so the random bytes reach the
                // parsing behind that first check.
                if (r.Next(2) == 0) b = [.. Utf8("loopcatch-replay 1\n"), .. b];
                return ("random bytes", b);
            }
            case 11:
            {
                var at = Input();
                lines[at] = Pick(r, "w 1", "w 2 0", "w 1 1 1", "f", "r", "end", "x 1 2", "f " + new string('1', 400), "\t", "w 0 1\r", "r 3\r");
                return ("bad line " + lines[at].Trim(), Utf8(Join()));
            }
            case 12:
            {
                var count = r.Next(2) == 0 ? r.Next(1000, 20_000) : r.Next(200_000, 400_000);
                var many = Enumerable.Range(0, count).Select(k => k % 2 == 0 ? "w 0 0" : "w 1 0");
                lines.InsertRange(2, many);
                return ($"{count} window lines", Utf8(Join()));
            }
            case 13:
                return ("CRLF line ends", Utf8(Join().Replace("\n", "\r\n")));
            case 14:
            {
                var field = Pick(r, "\"levelsDir\":\"/proc/self\"", "\"levelsDir\":\"\"", "\"levelsDir\":\"/tmp/a\\u0000b\"", "\"levelsDir\":\"/dev/zero\"", "\"host\":\"" + new string('h', 100) + "\"",
                    "\"levels\":null", "\"levels\":5", "\"driver\":[1]", "\"levelsDir\":\"" + new string('d', 5000) + "\"");
                lines[1] = lines[1].Insert(1, field + ",");
                return ("header " + (field.Length > 50 ? field[..50] : field), Utf8(Join()));
            }
            default:
            {
                // Frame lines of invalid UTF-8 or control characters.
                var at = FrameLine(lines, r);
                var b = Utf8(Join()).ToList();
                // Counts bytes, not characters, up to the chosen line, plus 2 to step over "f ".
                // With 18 and 100 bytes in the two lines before it, the offset is 19 + 101 + 2 =
                // 122.
                var offset = Utf8(string.Join('\n', lines.Take(at)) + "\n").Length + 2;
                b.Insert(Math.Min(offset, b.Count), (byte)Pick(r, 0xFF, 0xC0, 0x00, 0x1B, 0x7F));
                return ("odd byte in a frame line", b.ToArray());
            }
        }
    }

    private static int FrameLine(List<string> lines, Random r)
    {
        var frames = Enumerable.Range(0, lines.Count).Where(k => lines[k].StartsWith("f ", StringComparison.Ordinal)).ToArray();
        // With no frame line left to choose, falls back to index 2, or to the last line of a
        // shorter file.
        return frames.Length == 0 ? Math.Min(2, lines.Count - 1) : frames[r.Next(frames.Length)];
    }

    private static T Pick<T>(Random r, params T[] items) => items[r.Next(items.Length)];

    /// <summary>
    /// GetBytes writes no byte order mark, so a file has one only where Mutate puts it in the text.
    /// </summary>
    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
