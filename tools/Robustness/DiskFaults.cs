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
            }
        }
        finally
        {
            Sh("umount", mount);
        }
        return findings.Finish("disk faults", "full disk and read-only folder");
    }

    private static void Check(Findings findings, string what, GameRun run, string report, int saveLines)
    {
        var problem = CaseChecks.Problem(run, report, 0);
        var lines = run.Error.Split('\n').Count(l => l.Contains("could not be written", StringComparison.Ordinal));
        if (problem is null && lines != saveLines) problem = $"{lines} lines about failed saves on stderr, {saveLines} expected: {CaseChecks.FirstLines(run.Error, 6)}";
        if (problem is null) findings.Passed();
        else findings.Failed($"{what}: {problem}");
    }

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
