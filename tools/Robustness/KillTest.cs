using System.Diagnostics;

namespace Loopcatch.Robustness;

/// <summary>
/// SIGKILL at random moments of the built-in player's run over one reused save folder. After every kill the record
/// must read back sound, nothing may have been set aside as unreadable, the next start must not be refused, and
/// progress never goes back (the level in play is all a kill may cost: its coins, never a won level).
/// </summary>
public static class KillTest
{
    public static int Run(GameProcess game, Options options)
    {
        var findings = new Findings();
        var random = new Random(options.Seed);
        var save = Path.Combine(options.Work, $"kill-{options.Seed}");
        if (Directory.Exists(save)) Directory.Delete(save, true);
        Directory.CreateDirectory(save);
        var before = SavedRecord.Read(save, out _)!;
        var kills = 0;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < options.N; i++)
        {
            // Start-up, the first frames, and deep into a run: kills land everywhere a save can be in flight.
            var delay = random.Next(4) == 0 ? random.Next(20, 400) : random.Next(400, 2500);
            using var p = game.Start(["--headless", "--autoplay", "--save-dir", save]);
            var error = p.StandardError.ReadToEndAsync();
            var ended = p.WaitForExit(delay);
            if (!ended)
            {
                p.Kill();
                p.WaitForExit();
                kills++;
            }
            var stderr = error.Result;
            var where = $"seed {options.Seed}, kill {i + 1} after {delay} ms, folder {save}";
            if (stderr.Contains("in use", StringComparison.Ordinal)) findings.Failed($"{where}: the next start was refused: {stderr.Trim()}");
            var after = SavedRecord.Read(save, out var problem);
            if (after is null) { findings.Failed($"{where}: prefs.json {problem}"); break; }
            var aside = Directory.GetFileSystemEntries(save, "prefs.json.corrupt*");
            if (aside.Length > 0) { findings.Failed($"{where}: the game found its own save unreadable and set it aside: {string.Join(", ", aside)}"); break; }
            if (after.Level < before.Level || after.Coins < before.Coins)
            {
                findings.Failed($"{where}: progress went back from level {before.Level}, {before.Coins} coins to level {after.Level}, {after.Coins} coins");
                break;
            }
            findings.Passed();
            before = after;
        }
        // The start after the last kill cleans up what it interrupted.
        var last = game.Run(["--headless", "--frames", "5", "--save-dir", save], TimeSpan.FromSeconds(60));
        if (last.ExitCode != 0) findings.Failed($"seed {options.Seed}: the start after the last kill ended with {last.ExitCode}: {last.Error.Trim()}");
        var leftovers = Directory.GetFiles(save, ".prefs.json.*.tmp");
        if (leftovers.Length > 0) findings.Failed($"seed {options.Seed}: temporary files of interrupted saves were left: {string.Join(", ", leftovers)}");
        return findings.Finish("kill test", $"{kills} kills in {watch.Elapsed.TotalSeconds:0} s, {findings.Failures} broken stores; reached level {before.Level} with {before.Coins} coins");
    }
}
