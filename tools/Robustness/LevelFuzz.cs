/*
 * Damages copies of the shipped levels at random and checks that the game's level validation and a
 * real start judge each copy alike. Run works through the cases in parallel, each with its own
 * folder and random generator. Mutate does the damage and returns a description of it for the
 * failure line. The validation goes first, and its exit code becomes the only one the start may
 * end with. Totals shared by the threads change only through Interlocked or Findings. A passing
 * case deletes its folder, while a failed one keeps its levels for study.
 */
using System.Diagnostics;
using System.Text;
using System.Text.RegularExpressions;

namespace Loopcatch.Robustness;

/// <summary>
/// Mutated level folders: the level check and a start on each must either refuse with exit 2 naming the file (or the
/// folder), or play a level with no error caught; both must agree, and neither may hang.
/// </summary>
public static class LevelFuzz
{
    public static int Run(GameProcess game, Options options)
    {
        var findings = new Findings();
        var shipped = Path.Combine(Path.GetDirectoryName(game.GameDll)!, "Content", "Levels");
        var root = Path.Combine(options.Work, $"levels-{options.Seed}");
        // Clears what an earlier run with the same seed left, so that no old case mixes with the
        // new ones.
        if (Directory.Exists(root)) Directory.Delete(root, true);
        Directory.CreateDirectory(root);
        var watch = Stopwatch.StartNew();
        var refused = 0;
        var played = 0;
        Parallel.For(0, options.N, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, i =>
        {
            try
            {
                // The generator depends only on seed and case number, not on which thread runs the
                // case or when, so a failure can be repeated. Seed 1, case 5 gives 7924. Large
                // seeds may wrap around, which does no harm here.
                var random = new Random(unchecked(options.Seed * 7_919 + i));
                var folder = Path.Combine(root, "case-" + i);
                var levels = Path.Combine(folder, "levels");
                Directory.CreateDirectory(levels);
                foreach (var f in Directory.GetFiles(shipped, "*.json")) File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
                var name = Mutate(random, levels);
                var check = game.Run(["--validate-levels", "--levels-dir", levels], TimeSpan.FromSeconds(60));
                // Both exits are fine at this point: 0 accepts the damaged folder, 2 refuses it.
                // Much of the damage can leave a level valid, so neither answer is wrong by
                // itself.
                var problem = CaseChecks.Problem(check, null, 0, 2);
                if (problem is null && check.ExitCode == 2 && !NamesAFile(check.Output + check.Error)) problem = "the check refused without naming a file: " + CaseChecks.FirstLines(check.Output);
                var report = Path.Combine(folder, "report.json");
                var replay = Path.Combine(folder, "case.replay");
                if (problem is null)
                {
                    var play = game.Run(["--headless", "--autoplay", "--levels", "1", "--frames", "8000", "--levels-dir", levels, "--save-dir", Path.Combine(folder, "save"),
                        "--report", report, "--record", replay], TimeSpan.FromSeconds(120));
                    // Passing the check's exit code as the only allowed one is what enforces
                    // agreement. After a check that ended with 2, a start that plays and ends with
                    // 0 is a problem; after a 0, the report must also show no caught exceptions.
                    problem = CaseChecks.Problem(play, report, check.ExitCode);
                    if (problem is null && play.ExitCode == 2 && !NamesAFile(play.Error)) problem = "the start refused without naming a file: " + CaseChecks.FirstLines(play.Error);
                    // Replaces the general exit code message with one that shows the disagreement.
                    // A hang keeps its own message, because its -1 is not an answer from the game.
                    if (problem is not null && play.ExitCode != check.ExitCode && !play.TimedOut)
                        problem = $"the check said {check.ExitCode} but the start {play.ExitCode}: {CaseChecks.FirstLines(play.Error)}";
                }
                if (problem is null)
                {
                    // The conditional ref picks which counter is raised, so each passing case
                    // lands in exactly one of the two totals.
                    Interlocked.Increment(ref check.ExitCode == 2 ? ref refused : ref played);
                    findings.Passed();
                    Directory.Delete(folder, true);
                    return;
                }
                findings.Failed($"seed {options.Seed} case {i} ({name}): {problem}; levels kept in {levels}; replay {replay}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NullReferenceException or System.Text.Json.JsonException)
            {
                // A case the harness itself could not set up or read is a failure too, never a crash of the whole run.
                findings.Failed($"seed {options.Seed} case {i}: the harness failed on it: {e.GetType().Name}: {e.Message}");
            }
        });
        return findings.Finish("level fuzz", $"{watch.Elapsed.TotalSeconds:0} s, {refused} folders refused by name, {played} played");
    }

    /// <summary>
    /// A refusal may concern the folder as a whole, as when no level files are left, so the word
    /// folder is accepted in place of a file name.
    /// </summary>
    private static bool NamesAFile(string text) => text.Contains(".json", StringComparison.Ordinal) || text.Contains("folder", StringComparison.Ordinal);

    /// <summary>
    /// These are put into the file as raw JSON text, hence the quotes inside the string entry. NaN
    /// and Infinity are not valid JSON, 1e400 is beyond a double and 99999999999 beyond a 32-bit
    /// integer.
    /// </summary>
    private static readonly string[] Hostile = ["-1", "0", "1e400", "99999999999", "\"x\"", "null", "true", "[]", "{}", "-0.0", "1e-300", "NaN", "Infinity"];

    private static string Mutate(Random r, string levels)
    {
        // The order in which a folder lists its files is not guaranteed; sorting makes the same
        // seed pick the same file.
        var files = Directory.GetFiles(levels, "*.json").Order(StringComparer.Ordinal).ToArray();
        var file = files[r.Next(files.Length)];
        var text = File.ReadAllText(file);
        var bytes = File.ReadAllBytes(file);
        var short_ = Path.GetFileName(file);
        switch (r.Next(16))
        {
            case 0:
                // Flips one bit in each of 1 to 6 random bytes. Two flips may hit the same bit and
                // cancel out.
                for (var k = 1 + r.Next(6); k > 0; k--) bytes[r.Next(bytes.Length)] ^= (byte)(1 << r.Next(8));
                File.WriteAllBytes(file, bytes);
                return $"byte flips in {short_}";
            case 1:
                // The length drawn runs from 0 to one less than the full size, so the file always
                // loses at least one byte and may end up empty.
                File.WriteAllBytes(file, bytes[..r.Next(bytes.Length)]);
                return $"{short_} truncated";
            case 2:
            case 3:
            // Three of the sixteen draws come here, which makes bad numbers the most frequent
            // damage. The pattern takes only numbers directly after a colon, not those inside
            // arrays; a file without any gets byte flips instead.
            case 4:
            {
                var numbers = Regex.Matches(text, @"(?<=:\s*)-?[0-9][0-9.eE+-]*");
                if (numbers.Count == 0) goto case 0;
                var m = numbers[r.Next(numbers.Count)];
                var value = Hostile[r.Next(Hostile.Length)];
                File.WriteAllText(file, text[..m.Index] + value + text[(m.Index + m.Length)..]);
                return $"{short_}: {m.Value} at {m.Index} made {value}";
            }
            case 5:
            {
                var fields = Regex.Matches(text, "\"[A-Za-z]+\"\\s*:");
                var m = fields[r.Next(fields.Count)];
                // For a field "size": the result is either "zzsize":, which leaves the expected
                // name missing, or "size": 1, "size":, which gives the name twice with the old
                // value last.
                var renamed = r.Next(2) == 0 ? "\"zz" + m.Value[1..] : m.Value + " 1, " + m.Value;
                File.WriteAllText(file, text[..m.Index] + renamed + text[(m.Index + m.Length)..]);
                return $"{short_}: field {m.Value} renamed or given twice";
            }
            case 6:
            {
                var depth = r.Next(10, 3000);
                // Goes in right after the first brace as an extra member, with balanced brackets,
                // so the depth is the only thing unusual about it.
                File.WriteAllText(file, text.Insert(text.IndexOf('{') + 1, "\"deep\": " + new string('[', depth) + new string(']', depth) + ","));
                return $"{short_}: nesting {depth}";
            }
            case 7:
                File.WriteAllText(file, new[] { "[]", "null", "\"level\"", "", "{}", "42" }[r.Next(6)]);
                return $"{short_} holds no level object";
            case 8:
                foreach (var f in files) File.Delete(f);
                return "no level files";
            case 9:
                File.WriteAllBytes(Path.Combine(levels, "._" + short_), [0x00, 0x05, 0x16, 0x07, 0x00, 0x02]);
                File.WriteAllText(Path.Combine(levels, ".backup.json"), "{ not a level");
                return "hidden files";
            case 10:
                // Opening a FIFO for reading normally blocks until something writes to it, so a
                // game that simply opens each .json would hang and be caught by the time limit.
                Process.Start("mkfifo", [Path.Combine(levels, "level99.json")])!.WaitForExit();
                return "a FIFO among the levels";
            case 11:
                // These devices never reach an end, so reading such a file whole would not finish.
                File.CreateSymbolicLink(Path.Combine(levels, "level99.json"), r.Next(2) == 0 ? "/dev/zero" : "/dev/urandom");
                return "a link to a device among the levels";
            case 12:
                // One byte over 1 MiB, 1,048,577 in all; SetLength gives the size without writing
                // any content.
                using (var fs = File.Create(Path.Combine(levels, "level99.json"))) fs.SetLength((1 << 20) + 1);
                return "an oversized level file";
            case 13:
                File.Copy(file, Path.Combine(levels, "level99.json"));
                return $"{short_} copied as level99.json (its number twice)";
            case 14:
                File.Move(file, Path.Combine(levels, "zz" + short_));
                File.WriteAllText(Path.Combine(levels, "notes.txt"), "not a level");
                // A folder whose name ends in .json matches a search by name but cannot be read as
                // a file.
                Directory.CreateDirectory(Path.Combine(levels, "sub.json"));
                return $"{short_} renamed, a text file and a folder named sub.json";
            default:
            {
                var junk = new StringBuilder(text);
                // Inserts one printable ASCII character, space to tilde, before an existing one.
                // Within a string or between tokens the JSON may well stay valid.
                junk.Insert(r.Next(junk.Length), (char)r.Next(0x20, 0x7F));
                File.WriteAllText(file, junk.ToString());
                return $"{short_}: a stray character";
            }
        }
    }
}
