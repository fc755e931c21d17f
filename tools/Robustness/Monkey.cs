using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Loopcatch.Robustness;

/// <summary>
/// Random pointer input over many levels, split over several seeded processes (--monkey SEED): no error may be caught
/// and no level may be stuck in a screen a person could not leave. Every run records a replay; a failing one keeps it.
/// </summary>
public static class Monkey
{
    public static int Run(GameProcess game, Options options)
    {
        var findings = new Findings();
        var root = Path.Combine(options.Work, $"monkey-{options.Seed}");
        if (Directory.Exists(root)) Directory.Delete(root, true);
        Directory.CreateDirectory(root);
        var watch = Stopwatch.StartNew();
        const int LevelsPerRun = 40;
        var runs = (options.N + LevelsPerRun - 1) / LevelsPerRun;
        var levels = 0;
        var won = 0;
        Parallel.For(0, runs, new ParallelOptions { MaxDegreeOfParallelism = options.Jobs }, i =>
        {
            try
            {
                var seed = options.Seed * 10_000 + i;
                var count = Math.Min(LevelsPerRun, options.N - i * LevelsPerRun);
                var folder = Path.Combine(root, "seed-" + seed);
                Directory.CreateDirectory(folder);
                var report = Path.Combine(folder, "report.json");
                var replay = Path.Combine(folder, "run.replay");
                var run = game.Run(["--headless", "--monkey", seed.ToString(), "--levels", count.ToString(), "--save-dir", Path.Combine(folder, "save"),
                    "--report", report, "--record", replay], TimeSpan.FromMinutes(30));
                var problem = CaseChecks.Problem(run, report, 0);
                if (problem is null)
                {
                    var results = JsonNode.Parse(File.ReadAllText(report))!["results"]!.AsArray();
                    if (results.Count != count) problem = $"{results.Count} levels ended, {count} expected";
                    Interlocked.Add(ref levels, results.Count);
                    Interlocked.Add(ref won, results.Count(x => (bool)x!["won"]!));
                }
                if (problem is null)
                {
                    findings.Passed();
                    Directory.Delete(folder, true);
                    return;
                }
                findings.Failed($"monkey seed {seed}: {problem}; replay {replay} (dotnet Loopcatch.dll --replay {replay})");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NullReferenceException or System.Text.Json.JsonException)
            {
                // A case the harness itself could not set up or read is a failure too, never a crash of the whole run.
                findings.Failed($"seed {options.Seed} case {i}: the harness failed on it: {e.GetType().Name}: {e.Message}");
            }
        });
        return findings.Finish("monkey", $"{levels} levels ({won} won) in {runs} runs, {watch.Elapsed.TotalSeconds:0} s, {findings.Failures} with errors or stuck levels");
    }
}
