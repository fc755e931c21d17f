/*
 * Puts an obstacle where the lock file belongs and starts two games on the same save folder, for
 * each kind of obstacle and each round. Run prepares the folder and hands it to TwoGames, which
 * returns null for a pass or the text of the problem. The order there matters: the first game must
 * be seen playing before the second starts, and the second must have ended before the first is
 * told to stop. Start hides whether a game runs as the current user or through setpriv, and
 * WaitUntilPlaying learns from the game's log that play has begun.
 */
using System.Diagnostics;

namespace Loopcatch.Robustness;

/// <summary>
/// A lock file that cannot be taken: a folder of that name, a dangling link, a FIFO, another user's file (root only:
/// the games then run as an unprivileged user). A first game plays on the folder; a second one started beside it must
/// be refused with exit 2 while the first plays on, and when the first is told to stop it must end normally with its
/// progress kept (never below where it started).
/// </summary>
public static class LockFaults
{
    /// <summary>
    /// These texts are matched by the switch in Run. The last has no label and takes the default
    /// branch, so a new kind without a case would get that setup too.
    /// </summary>
    private static readonly string[] Kinds = ["folder", "dangling link", "FIFO", "another user's file"];

    public static int Run(GameProcess game, Options options)
    {
        var findings = new Findings();
        if (!OperatingSystem.IsLinux())
        {
            Console.WriteLine("lock faults: skipped (Linux only)");
            return 0;
        }
        var watch = Stopwatch.StartNew();
        var lost = 0;
        var root = Path.Combine(options.Work, "locks");
        if (Directory.Exists(root)) Directory.Delete(root, true);
        Directory.CreateDirectory(root);
        // 0x1ED is octal 755: the unprivileged game can pass through this folder to its save
        // folder but not write here.
        File.SetUnixFileMode(root, (UnixFileMode)0x1ED);
        // At least one round is played, even when N is zero or less.
        for (var round = 0; round < Math.Max(1, options.N); round++)
            foreach (var kind in Kinds)
            {
                var unprivileged = kind == "another user's file";
                if (unprivileged && !CanDropPrivileges())
                {
                    if (round == 0) Console.WriteLine("lock faults: another user's lock file skipped (needs root and setpriv)");
                    continue;
                }
                // Spaces and the apostrophe are taken out of the name: round 0 gives
                // save-0-another-users-file.
                var save = Path.Combine(root, $"save-{round}-{kind.Replace(' ', '-').Replace("'", "")}");
                Directory.CreateDirectory(save);
                // Level 5 is the floor that TwoGames checks the final record against; change both
                // together.
                File.WriteAllText(Path.Combine(save, "prefs.json"), "{\"LevelProgression\":5}");
                var lockPath = Path.Combine(save, "loopcatch.lock");
                switch (kind)
                {
                    case "folder": Directory.CreateDirectory(lockPath); break;
                    case "dangling link": File.CreateSymbolicLink(lockPath, Path.Combine(save, "gone")); break;
                    // Opening a FIFO for reading or writing alone normally waits for the other
                    // end, so a careless open would hang the game.
                    case "FIFO": Process.Start("mkfifo", [lockPath])!.WaitForExit(); break;
                    default:
                        // Left by a run as root: the player cannot open it.
                        File.WriteAllText(lockPath, "1\n");
                        File.SetUnixFileMode(lockPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                        // Only the folder and the record change hands, so the game can save while
                        // the lock file stays out of its reach.
                        Chown(save, "prefs.json");
                        break;
                }
                var problem = TwoGames(game, save, unprivileged, ref lost);
                if (problem is null) findings.Passed();
                else findings.Failed($"lock file that is {kind} (round {round}, folder {save}): {problem}");
            }
        return findings.Finish("lock faults", $"{watch.Elapsed.TotalSeconds:0} s, {lost} records that lost progress");
    }

    /// <summary>
    /// Reports the first problem met. The lost counter rises only when the final record cannot be
    /// read or is below level 5, not for a hang or a wrong exit code.
    /// </summary>
    private static string? TwoGames(GameProcess game, string save, bool unprivileged, ref int lost)
    {
        using var first = Start(game, unprivileged, ["--headless", "--autoplay", "--save-dir", save]);
        var firstError = first.StandardError.ReadToEndAsync();
        try
        {
            // The error text is taken only if its reading has ended; asking for the result of a
            // game still running would block here.
            if (!WaitUntilPlaying(first, save)) return "the first game did not start: " + CaseChecks.FirstLines(firstError.IsCompleted ? firstError.Result : "");
            using var second = Start(game, unprivileged, ["--headless", "--frames", "30", "--save-dir", save]);
            var secondError = second.StandardError.ReadToEndAsync();
            if (!second.WaitForExit(60_000)) { second.Kill(); return "the second game hung"; }
            second.WaitForExit();
            // Exit code 2 is not enough, because a refused output option ends with it too; the
            // message must say the folder is in use.
            if (second.ExitCode != 2 || !secondError.Result.Contains("in use", StringComparison.Ordinal))
                return $"the second game was let in: exit {second.ExitCode}: {CaseChecks.FirstLines(secondError.Result)}";
            // Checked before the signal is sent, while an exit of the first game is still a
            // failure.
            if (first.HasExited) return $"the first game ended with {first.ExitCode} while the second was refused";
            // Process.Kill would send SIGKILL and leave no chance to save. The id is the game's
            // own even under setpriv, which replaces itself with the command it runs.
            Process.Start("kill", ["-TERM", first.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
            if (!first.WaitForExit(30_000)) return "the first game did not end when told to";
            first.WaitForExit();
            if (first.ExitCode != 0) return $"the first game ended with {first.ExitCode}: {CaseChecks.FirstLines(firstError.Result)}";
            var record = SavedRecord.Read(save, out var problem);
            if (record is null || record.Level < 5)
            {
                lost++;
                return record is null ? "prefs.json " + problem : $"progress went back to level {record.Level}";
            }
            return null;
        }
        finally
        {
            // The early returns above can leave the first game running; it must not outlive its
            // case.
            if (!first.HasExited) first.Kill();
        }
    }

    /// <summary>
    /// The unprivileged branch repeats what GameProcess.Start does about input and the environment,
    /// so a change there belongs here too. The numeric ids must be those of the user nobody, to
    /// whom Chown gives the files.
    /// </summary>
    private static Process Start(GameProcess game, bool unprivileged, string[] args)
    {
        if (!unprivileged) return game.Start(args);
        var info = new ProcessStartInfo("setpriv") { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", game.GameDll }.Concat(args)) info.ArgumentList.Add(a);
        // The inherited home is root's and may be closed to the unprivileged user.
        info.Environment["HOME"] = Path.GetTempPath();
        info.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        info.Environment.Remove("LOOPCATCH_ANALYTICS_ENDPOINT");
        var p = Process.Start(info)!;
        p.StandardInput.Close();
        // Read and dropped, so that a full pipe cannot stall the game.
        _ = p.StandardOutput.ReadToEndAsync();
        return p;
    }

    /// <summary>
    /// Looks up to 600 times with 50 ms between, about 30 seconds in all. False means either that
    /// the game exited or that the time ran out.
    /// </summary>
    private static bool WaitUntilPlaying(Process p, string save)
    {
        var log = Path.Combine(save, "loopcatch.log");
        for (var i = 0; i < 600; i++)
        {
            if (p.HasExited) return false;
            try
            {
                // The game still has its log open for writing, hence the sharing mode. A log that
                // does not exist yet raises an IOException and is simply tried again.
                using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                // Must match the game's log line letter for letter, or the wait runs out and the
                // case fails.
                if (new StreamReader(s).ReadToEnd().Contains("Current enumy", StringComparison.Ordinal)) return true;
            }
            catch (IOException) { }
            Thread.Sleep(50);
        }
        return false;
    }

    private static bool CanDropPrivileges() =>
        OperatingSystem.IsLinux() && Environment.UserName == "root" && Run("id", "nobody") && Run("setpriv", "--version");

    private static void Chown(string save, string file)
    {
        Run("chown", "nobody", save);
        Run("chown", "nobody", Path.Combine(save, file));
    }

    /// <summary>
    /// A command that is not installed raises Win32Exception and counts as false, which lets
    /// CanDropPrivileges turn a missing tool into a skipped case.
    /// </summary>
    private static bool Run(string command, params string[] args)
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
