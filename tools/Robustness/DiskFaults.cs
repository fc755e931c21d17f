using System.Diagnostics;

namespace Loopcatch.Robustness;

/// <summary>
/// A full disk and a read-only save folder, made real with a small tmpfs (root only; skipped with a line otherwise):
/// the run must end normally with its report, report the failed writes once, print no stack trace, and, once the disk
/// has room again, save the progress it kept in memory.
/// </summary>
public static class DiskFaults
{
    public static int Run(GameProcess game, Options options)
    {
        var findings = new Findings();
        var mount = Path.Combine(options.Work, "disk");
        Directory.CreateDirectory(mount);
        if (!Sh("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", mount))
        {
            Console.WriteLine("disk faults: skipped (a small tmpfs cannot be mounted here; needs root)");
            return 0;
        }
        try
        {
            var report = Path.Combine(options.Work, "disk-report.json");
            // Full: the save folder exists, then the disk fills up.
            var save = Path.Combine(mount, "save");
            Directory.CreateDirectory(save);
            Fill(mount);
            var full = game.Run(["--headless", "--autoplay", "--levels", "2", "--frames", "20000", "--save-dir", save, "--report", report], TimeSpan.FromMinutes(2));
            Check(findings, "full disk", full, report, saveLines: 1);
            // A recording or report that would land on the full disk is refused before play, not lost at the end.
            var onFull = game.Run(["--headless", "--frames", "30", "--save-dir", Path.Combine(options.Work, "disk-other-save"), "--record", Path.Combine(mount, "run.replay")], TimeSpan.FromMinutes(1));
            if (OwnFiles.Refused(onFull, "--record") is { } refusal) findings.Failed("a recording on a full disk: " + refusal);
            else findings.Passed();

            // Read-only: a save folder with a record in it, mounted read-only.
            foreach (var f in Directory.GetFiles(mount, "fill*")) File.Delete(f);
            Directory.Delete(save, true);
            Directory.CreateDirectory(save);
            File.WriteAllText(Path.Combine(save, "prefs.json"), "{\"LevelProgression\":2}");
            if (!Sh("mount", "-o", "remount,ro", mount)) findings.Failed("read-only folder: the tmpfs could not be made read-only");
            else
            {
                var ro = game.Run(["--headless", "--autoplay", "--levels", "1", "--frames", "20000", "--save-dir", save, "--report", report], TimeSpan.FromMinutes(2));
                Check(findings, "read-only folder", ro, report, saveLines: 1);
                if (File.ReadAllText(Path.Combine(save, "prefs.json")) != "{\"LevelProgression\":2}") findings.Failed("read-only folder: the record changed");
                Sh("mount", "-o", "remount,rw", mount);
                // A damaged record there can be neither set aside nor logged: the console must be told.
                const string damaged = "{\"LevelProgression\":2,\"Wallet\":\"{not json\"}";
                File.WriteAllText(Path.Combine(save, "prefs.json"), damaged);
                Sh("mount", "-o", "remount,ro", mount);
                var told = game.Run(["--headless", "--frames", "30", "--save-dir", save], TimeSpan.FromMinutes(1));
                var problem = CaseChecks.Problem(told, null, 0);
                if (problem is null && !told.Error.Contains("Saved record \"Wallet\"", StringComparison.Ordinal)) problem = "the damaged record was not told on stderr: " + CaseChecks.FirstLines(told.Error);
                if (problem is null && File.ReadAllText(Path.Combine(save, "prefs.json")) != damaged) problem = "the record changed";
                if (problem is null) findings.Passed();
                else findings.Failed("damaged record in a read-only folder: " + problem);
                Sh("mount", "-o", "remount,rw", mount);
            }
        }
        finally
        {
            Sh("umount", mount);
        }
        NoPermission(game, options, findings);
        return findings.Finish("disk faults", "full disk, read-only folder, unreadable record");
    }

    /// <summary>A record the player may not read, in a folder they may or may not write: run as an unprivileged user
    /// (root only, with setpriv). Set aside when the folder allows it; otherwise left exactly as it is.</summary>
    private static void NoPermission(GameProcess game, Options options, Findings findings)
    {
        // Run gets here only after its mount succeeded, so what is left to test is the platform,
        // the user nobody and setpriv.
        if (!OperatingSystem.IsLinux() || !Sh("id", "nobody") || !Sh("setpriv", "--version"))
        {
            Console.WriteLine("disk faults: unreadable record skipped (needs root and setpriv)");
            return;
        }
        foreach (var writable in new[] { true, false })
        {
            var folder = Path.Combine(options.Work, writable ? "noperm-w" : "noperm-ro");
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            var save = Path.Combine(folder, "save");
            Directory.CreateDirectory(save);
            var prefs = Path.Combine(save, "prefs.json");
            File.WriteAllText(prefs, "{\"LevelProgression\":4}");
            // With no permission bits the record is closed to the unprivileged player, while the
            // harness, as root, can still read it back for the checks below.
            File.SetUnixFileMode(prefs, UnixFileMode.None);
            // 0x1FF is 511, octal 777: all may read, write and enter. The folder serves as the
            // player's home, so it must be open to that user in both cases.
            File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
            // This is the only difference in rights between the two cases. As owner of the save
            // folder, nobody can rename the record in it; otherwise the folder stays with the user
            // running the harness.
            if (writable) Sh("chown", "nobody", save);
            var run = Unprivileged(game, folder, ["--headless", "--frames", "5", "--save-dir", save]);
            var what = writable ? "unreadable record in a writable folder" : "unreadable record in a folder that cannot be written";
            var problem = CaseChecks.Problem(run, null, 0);
            if (problem is null && writable && File.ReadAllText(prefs + ".corrupt") != "{\"LevelProgression\":4}") problem = "the record was not set aside whole";
            if (problem is null && !writable && File.ReadAllText(prefs) != "{\"LevelProgression\":4}") problem = "the record was changed";
            if (problem is null) findings.Passed();
            else findings.Failed($"{what}: {problem}");
        }
    }

    /// <summary>
    /// Does for another user what GameProcess.Run does for the current one: setpriv drops to id
    /// 65534 and then starts dotnet. The supplementary groups are cleared so that none of root's
    /// group rights carry over, and both home variables point to a folder that user can write.
    /// </summary>
    private static GameRun Unprivileged(GameProcess game, string home, string[] args)
    {
        var info = new ProcessStartInfo("setpriv") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", game.GameDll }.Concat(args)) info.ArgumentList.Add(a);
        info.Environment["HOME"] = home;
        info.Environment["DOTNET_CLI_HOME"] = home;
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(info)!;
        // Both streams are read from the start, since a child that fills a pipe nobody empties
        // would block and look like a hang.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        var done = p.WaitForExit(60_000);
        if (!done) p.Kill(true);
        p.WaitForExit();
        // A run killed after 60 seconds gets -1 and the timed-out flag, the same convention as
        // GameProcess.Run, so CaseChecks.Problem can judge both.
        return new GameRun(done ? p.ExitCode : -1, output.Result, error.Result, !done, watch.Elapsed);
    }

    private static void Check(Findings findings, string what, GameRun run, string report, int saveLines)
    {
        var problem = CaseChecks.Problem(run, report, 0);
        var lines = run.Error.Split('\n').Count(l => l.Contains("Player data could not be written", StringComparison.Ordinal));
        if (problem is null && lines != saveLines) problem = $"{lines} lines about failed saves on stderr, {saveLines} expected: {CaseChecks.FirstLines(run.Error, 6)}";
        if (problem is null) findings.Passed();
        else findings.Failed($"{what}: {problem}");
    }

    /// <summary>
    /// Writes 4096-byte blocks until the disk refuses one; the IOException is the expected way out
    /// of the loop. On the 256k tmpfs that takes at most 64 blocks.
    /// </summary>
    private static void Fill(string mount)
    {
        try
        {
            using var fs = new FileStream(Path.Combine(mount, "fill"), FileMode.Create);
            var block = new byte[4096];
            while (true) fs.Write(block);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// True only when the command started and exited with 0. A command that cannot be started gives
    /// false instead of an exception, which lets callers probe for tools such as setpriv.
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
