using System.Diagnostics;
using System.Text.Json.Nodes;

namespace Loopcatch.Robustness;

/// <summary>
/// The built-in player over many levels in one process, sampled at every level start: the working set at the end
/// must be within 10% of the one at the baseline level (50 unless told), the event hub must hold the same handlers at
/// every level start, and a level file must start with the same number of live components each time it comes round.
/// </summary>
public static class Soak
{
    public static int Run(GameProcess game, Options options)
    {
        var findings = new Findings();
        var folder = Path.Combine(options.Work, $"soak-{options.Seed}");
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
        Directory.CreateDirectory(folder);
        var samplesPath = Path.Combine(folder, "samples.jsonl");
        var report = Path.Combine(folder, "report.json");
        var watch = Stopwatch.StartNew();
        var run = game.Run(["--headless", "--autoplay", "--levels", options.N.ToString(), "--save-dir", Path.Combine(folder, "save"),
            "--report", report, "--level-samples", samplesPath], TimeSpan.FromHours(2));
        var problem = CaseChecks.Problem(run, report, 0);
        if (problem is not null) return Fail(findings, options, problem, folder);
        var samples = File.ReadAllLines(samplesPath).Select(l => JsonNode.Parse(l)!).ToList();
        if (samples.Count < options.N) return Fail(findings, options, $"{samples.Count} level starts sampled, {options.N} expected", folder);
        var baselineIndex = Math.Min((options.Baseline ?? 50) - 1, samples.Count - 1);
        var baseline = (long)samples[baselineIndex]["workingSet"]!;
        var end = (long)samples[^1]["workingSet"]!;
        var growth = (end - baseline) / (double)baseline;
        var handlers = samples[Math.Min(1, samples.Count - 1)]["handlers"]!.ToJsonString();
        var unequal = samples.Skip(1).Select((s, i) => (s, i + 2)).FirstOrDefault(x => x.s["handlers"]!.ToJsonString() != handlers);
        var firstLevel = samples[0]["handlers"]!.ToJsonString();
        var (components, compared) = ComponentsProblem(samples);
        var figures = $"{samples.Count} levels in {watch.Elapsed.TotalSeconds:0} s; working set {baseline / 1048576.0:0.0} MB at level {baselineIndex + 1}, "
            + $"{end / 1048576.0:0.0} MB at the end ({growth:+0.0%;-0.0%}); managed heap {(long)samples[baselineIndex]["managedBytes"]! / 1048576.0:0.0} → {(long)samples[^1]["managedBytes"]! / 1048576.0:0.0} MB; "
            + $"live components the same at {compared} starts of a level file played before; handlers {handlers}";
        if (growth > 0.10) findings.Failed($"seed {options.Seed}: the working set grew {growth:0.0%} from level {baselineIndex + 1} to the end; samples in {samplesPath}");
        else if (components is not null) findings.Failed($"seed {options.Seed}: {components}; samples in {samplesPath}");
        else if (unequal.s is not null) findings.Failed($"seed {options.Seed}: handler counts at level start {unequal.Item2} are {unequal.s["handlers"]!.ToJsonString()}, not {handlers}; samples in {samplesPath}");
        else if (firstLevel != handlers) findings.Failed($"seed {options.Seed}: handler counts at the first level start are {firstLevel}, later {handlers}; samples in {samplesPath}");
        else findings.Passed();
        return findings.Finish("soak", figures);
    }

    /// <summary>
    /// Each level file must start with the same number of live components every time it comes round. Different files
    /// differ (their figures, obstacles and platforms), so only starts of the same file are compared. The run's first
    /// start is left out: a few parts are made once, on first use, after it (the delayed-call runner, the win
    /// window's press blocker).
    /// </summary>
    private static (string? Problem, int Compared) ComponentsProblem(List<JsonNode> samples)
    {
        var first = new Dictionary<string, (int Level, long Count)>();
        var compared = 0;
        foreach (var s in samples.Skip(1))
        {
            var template = (string?)s["template"] ?? "";
            var level = (int)s["level"]!;
            var count = (long)s["liveComponents"]!;
            if (!first.TryGetValue(template, out var earlier))
            {
                first[template] = (level, count);
                continue;
            }
            compared++;
            if (count != earlier.Count)
                return ($"level {level} ({template}) started with {count} live components, {earlier.Count} when it was level {earlier.Level}", compared);
        }
        return (null, compared);
    }

    private static int Fail(Findings findings, Options options, string problem, string folder)
    {
        findings.Failed($"seed {options.Seed}: {problem}; files in {folder}");
        return findings.Finish("soak", "");
    }
}
