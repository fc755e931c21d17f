/*
 * Points the game's output options at its own save files and checks that it refuses to start. Run
 * crosses options, file names and spellings into cases that run in parallel, each in a folder of
 * its own, and Spell builds the path for a case or returns null where that spelling cannot be
 * made. Refused judges the exit code and error text, after which the files are compared with the
 * bytes first written. A second, sequential pass aims --report at targets that cannot be written.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Loopcatch.Robustness;

/// <summary>
/// Every file option the run writes, pointed at the game's own files in the save folder in every spelling that
/// leads there: the plain path, links to the folder (and links to links), /proc/self/root, /proc/self/cwd and
/// /proc/thread-self paths, dot and double-slash spellings, hard links, a bind mount of the folder (root only); and at
/// files that cannot be written (/proc, /sys, a path too long). Each must be refused before play with exit 2 and one
/// line naming the option, and every file in the save folder left byte for byte as it was.
/// </summary>
public static class OwnFiles
{
    private static readonly string[] Options = ["--report", "--record", "--level-samples"];
    private static readonly string[] Names = ["prefs.json", "prefs.json.corrupt", "loopcatch.log", "loopcatch.1.log", "events.jsonl", "loopcatch.lock"];
    /// <summary>
    /// Each spelling except the last has its own label in Spell; an entry without one would be
    /// treated as a bind mount.
    /// </summary>
    private static readonly string[] Spellings = ["plain", "link", "link to a link", "/proc/self/root", "/proc/self/cwd", "/proc/thread-self/root", "dot", "double slash", "up and back", "hard link", "bind mount"];
    private static readonly string[] Unwritable = ["/proc/version", "/proc/self/status", "/sys/kernel/loopcatch.out", "/proc/loopcatch.out", "too long"];

    public static int Run(GameProcess game, Options options)
    {
        var findings = new Findings();
        var root = Path.Combine(options.Work, "own-files");
        if (Directory.Exists(root)) Directory.Delete(root, true);
        Directory.CreateDirectory(root);
        var watch = Stopwatch.StartNew();
        var lost = 0;
        var skipped = 0;
        // 3 options, 6 names and 11 spellings make 198 cases.
        var cases = (from o in Options from n in Names from s in Spellings select (Option: o, Name: n, Spelling: s)).ToList();
        Parallel.For(0, cases.Count, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, i =>
        {
            var (option, name, spelling) = cases[i];
            // The case number keeps folders apart, so parallel games never meet on one lock or
            // record.
            var folder = Path.Combine(root, "case-" + i);
            var save = Path.Combine(folder, "save");
            Directory.CreateDirectory(save);
            // Needs an entry for each of Names: the target must exist before it can be
            // hard-linked, and its bytes must be known for the comparison.
            var originals = new Dictionary<string, byte[]>
            {
                ["prefs.json"] = "{\"LevelProgression\":26,\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":4321}]}\"}"u8.ToArray(),
                ["prefs.json.corrupt"] = "{\"LevelProgression\":11}"u8.ToArray(),
                ["loopcatch.log"] = "an older run's log\n"u8.ToArray(),
                ["loopcatch.1.log"] = "an older part\n"u8.ToArray(),
                ["events.jsonl"] = "{\"name\":\"hc_level_started\"}\n"u8.ToArray(),
                ["loopcatch.lock"] = "1\n"u8.ToArray(),
            };
            foreach (var (n, b) in originals) File.WriteAllBytes(Path.Combine(save, n), b);
            // Set by Spell through ref, so the finally block knows about a mount whichever way the
            // case ends.
            var mounted = false;
            try
            {
                var path = Spell(folder, save, name, spelling, ref mounted);
                if (path is null)
                {
                    // A skipped case is neither passed nor failed, so it is missing from the case
                    // count in the summary.
                    Interlocked.Increment(ref skipped);
                    return;
                }
                var run = game.Run(["--headless", "--frames", "30", "--save-dir", save, option, path], TimeSpan.FromSeconds(60));
                var problem = Refused(run, option);
                foreach (var (n, b) in originals)
                {
                    var now = Path.Combine(save, n);
                    // A run that played rewrites its record and log as any run does: then the aimed-at file is what counts.
                    if (run.ExitCode != 2 && n != name) continue;
                    // A file that is gone counts as changed; testing for it first keeps the read
                    // from throwing.
                    if (!File.Exists(now) || !File.ReadAllBytes(now).AsSpan().SequenceEqual(b))
                    {
                        // The loop stops at the first changed file, so a case adds at most one to
                        // lost however many files differ.
                        Interlocked.Increment(ref lost);
                        problem = (problem is null ? "" : problem + "; ") + $"{n} is not as it was";
                        break;
                    }
                }
                if (problem is null) findings.Passed();
                else findings.Failed($"{option} {spelling} to {name} ({path}): {problem}");
            }
            finally
            {
                // A mount left behind would still sit inside the tree that the next run deletes at
                // its start.
                if (mounted) Sh("umount", Path.Combine(folder, "bound"));
            }
        });
        foreach (var target in Unwritable)
        {
            // Forty names of 250 characters come to over 10,000, beyond Linux's limit of 4096 for
            // a path, while each name stays within the 255 allowed for one.
            var path = target == "too long" ? Path.Combine(root, string.Join('/', Enumerable.Repeat(new string('d', 250), 40)), "r.json") : target;
            // These runs share a save folder, which works because they follow one another; in
            // parallel they would compete for its lock.
            var run = game.Run(["--headless", "--frames", "30", "--save-dir", Path.Combine(root, "unwritable-save"), "--report", path], TimeSpan.FromSeconds(60));
            if (Refused(run, "--report") is { } problem) findings.Failed($"--report {target}: {problem}");
            else findings.Passed();
        }
        return findings.Finish("own files", $"{watch.Elapsed.TotalSeconds:0} s, {lost} originals lost{(skipped > 0 ? $", {skipped} bind-mount cases skipped (need root)" : "")}");
    }

    /// <summary>
    /// Null means a proper refusal. The time limit is tested first, because a hung run carries exit
    /// code -1 and would otherwise be reported as a wrong exit. An option named on no line, or on
    /// two, is a problem as well.
    /// </summary>
    internal static string? Refused(GameRun run, string option)
    {
        if (run.TimedOut) return "hung";
        if (run.ExitCode != 2) return $"not refused: exit {run.ExitCode}";
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var about = lines.Count(l => l.Contains(option, StringComparison.Ordinal));
        return about == 1 ? null : $"{about} lines about {option}, not one: {CaseChecks.FirstLines(run.Error)}";
    }

    /// <summary>
    /// Whatever a spelling needs is created beside the save folder, not in it, so that folder
    /// starts with the originals alone.
    /// </summary>
    private static string? Spell(string folder, string save, string name, string spelling, ref bool mounted)
    {
        var link = Path.Combine(folder, "svlink");
        switch (spelling)
        {
            case "plain": return Path.Combine(save, name);
            case "link":
                Directory.CreateSymbolicLink(link, save);
                return Path.Combine(link, name);
            case "link to a link":
                Directory.CreateSymbolicLink(link, save);
                Directory.CreateSymbolicLink(link + "2", link);
                return Path.Combine(link + "2", name);
            // Joined with +, because Path.Combine drops its first part when the second is an
            // absolute path.
            case "/proc/self/root": return "/proc/self/root" + Path.Combine(save, name);
            case "/proc/thread-self/root": return "/proc/thread-self/root" + Path.Combine(save, name);
            // The game resolves this link to its own working directory, which it inherits from
            // this process; the relative path is therefore taken from here.
            case "/proc/self/cwd": return Path.Combine("/proc/self/cwd", Path.GetRelativePath(Environment.CurrentDirectory, Path.Combine(save, name)));
            case "dot": return save + "/./" + name;
            case "double slash": return save + "//" + name;
            case "up and back":
                // The folder must exist, because the system looks it up before it steps back over
                // it.
                Directory.CreateDirectory(Path.Combine(folder, "other"));
                return Path.Combine(folder, "other", "..", "save", name);
            case "hard link":
                // A hard link is a second name for the same file, with no link to follow, so
                // comparing resolved paths cannot reveal it.
                var hard = Path.Combine(folder, "hard-" + name);
                return Link(Path.Combine(save, name), hard) == 0 ? hard : null;
            default:
                var bound = Path.Combine(folder, "bound");
                Directory.CreateDirectory(bound);
                if (!Sh("mount", "--bind", save, bound)) return null;
                // Set only once the mount has succeeded, so the cleanup never unmounts a folder
                // that was not mounted.
                mounted = true;
                return Path.Combine(bound, name);
        }
    }

    /// <summary>
    /// The C library's link returns 0 on success and -1 on failure, for which Spell gives up the
    /// case.
    /// </summary>
    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link(string existing, string created);

    /// <summary>
    /// False covers both a command that failed and one that could not be started, so a missing
    /// mount tool skips the case just as missing rights do.
    /// </summary>
    private static bool Sh(string command, params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo(command) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a);
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
