using System.Diagnostics;
using System.Text.Json.Nodes;
using Core.Level;
using Loopcatch.App;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

namespace Game.Tests;

/// <summary>
/// The built-in player's long headless run, as the executable makes it: two processes on fresh folders give the same
/// results, level by level and down to where every body ended, the same saved record, and a level plays the same
/// whatever was played before it. A run recorded in one process replays in another to the same end.
/// </summary>
public sealed class RunRepeatTests : GameFixture
{
    private readonly ChildProcesses _games = new();

    public override void Dispose()
    {
        _games.Dispose();
        base.Dispose();
    }

    private Process StartGame(params string[] args) => _games.StartGame(args);

    private static async Task<JsonNode> Finish(Process process, string report)
    {
        using (process)
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
            var output = process.StandardOutput.ReadToEndAsync(limit.Token);
            var errors = process.StandardError.ReadToEndAsync(limit.Token);
            await process.WaitForExitAsync(limit.Token);
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}{await output}");
        }
        var r = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(0, (int)r["exceptions"]!);
        return r;
    }

    private string Prefs(string name) => File.ReadAllText(Path.Combine(SaveDir, name, Loopcatch.Engine.Storage.PreferencesStore.FileName));

    public static TheoryData<string, int> LevelSets => new()
    {
        // A few levels, so that a long run comes back to each of them several times.
        { "fixtures", 12 },
        // The whole campaign: crowds caught in ropes, barrels going off, spaceships lifting off.
        { "campaign", 30 },
    };

    [Theory]
    [MemberData(nameof(LevelSets))]
    public async Task Two_processes_playing_many_levels_report_the_same_results_level_by_level_and_save_the_same_record(string set, int levels)
    {
        var dir = set == "fixtures" ? FixtureLevels.Directory : LevelValidator.DefaultLevelsDirectory;
        var files = Directory.GetFiles(dir, "*.json").Length;
        var runs = new[] { "a", "b" }.Select(name =>
        {
            var report = Path.Combine(SaveDir, name + ".json");
            return (Report: report, Process: StartGame("--headless", "--autoplay", "--levels", levels.ToString(), "--levels-dir", dir,
                "--save-dir", Path.Combine(SaveDir, name), "--report", report));
        }).ToList();
        var reports = new List<JsonNode>();
        foreach (var (report, process) in runs) reports.Add(await Finish(process, report));

        var (first, second) = (reports[0]["results"]!.AsArray(), reports[1]["results"]!.AsArray());
        Assert.Equal(levels, first.Count);
        var differing = Enumerable.Range(0, levels).Where(i => first[i]!.ToJsonString() != second[i]!.ToJsonString())
            .Select(i => $"level {i + 1}: {first[i]!.ToJsonString()} against {second[i]!.ToJsonString()}").ToList();
        Assert.True(differing.Count == 0, string.Join("\n", differing));
        Assert.All(first, r => Assert.Matches("^[0-9a-f]{16}$", (string)r!["poses"]!));
        Assert.Equal(Prefs("a"), Prefs("b"));

        // Past the last file the levels come round again: each must play out as it did the first time, to the last bit.
        for (var i = files; i < levels; i++)
        {
            var (again, before) = (first[i]!, first[i % files]!);
            foreach (var key in new[] { "template", "frames", "coinsEarned", "won", "poses" })
                Assert.True(again[key]!.ToJsonString() == before[key]!.ToJsonString(),
                    $"level {i + 1} played differently from level {i % files + 1}: {again.ToJsonString()} against {before.ToJsonString()}");
        }
    }

    [Fact]
    public async Task A_run_of_many_levels_recorded_in_one_process_replays_in_another_to_the_same_report_and_record()
    {
        var replay = Path.Combine(SaveDir, "run.replay");
        var (recorded, replayed) = (Path.Combine(SaveDir, "recorded.json"), Path.Combine(SaveDir, "replayed.json"));
        var original = await Finish(StartGame("--headless", "--autoplay", "--levels", "16", "--save-dir", Path.Combine(SaveDir, "a"),
            "--record", replay, "--report", recorded), recorded);
        var again = await Finish(StartGame("--replay", replay, "--save-dir", Path.Combine(SaveDir, "b"), "--report", replayed), replayed);

        Assert.Equal(16, original["results"]!.AsArray().Count);
        foreach (var key in new[] { "results", "level", "coins", "frames" })
            Assert.Equal(original[key]!.ToJsonString(), again[key]!.ToJsonString());
        Assert.Equal(File.ReadAllBytes(Path.Combine(SaveDir, "a", Loopcatch.Engine.Storage.PreferencesStore.FileName)),
            File.ReadAllBytes(Path.Combine(SaveDir, "b", Loopcatch.Engine.Storage.PreferencesStore.FileName)));
    }
}
