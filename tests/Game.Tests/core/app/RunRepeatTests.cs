using System.Diagnostics;
using System.Text.Json.Nodes;
using Core.App;

namespace Game.Tests;

/// <summary>
/// The built-in player's long headless run, as the executable makes it: two processes on fresh folders give the same
/// results, level by level, and a level plays the same whatever was played before it.
/// </summary>
public sealed class RunRepeatTests : GameFixture
{
    private const int Levels = 12;

    private static Process StartRun(string levelsDir, string saveDir, string report)
    {
        var game = typeof(GameRunner).Assembly.Location;
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { game, "--headless", "--autoplay", "--levels", Levels.ToString(), "--levels-dir", levelsDir, "--save-dir", saveDir, "--report", report })
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    [Fact]
    public async Task Two_processes_playing_twelve_levels_report_the_same_frames_and_coins_level_by_level()
    {
        // A few levels, so that a long run comes back to each of them several times.
        var levels = FixtureLevels.Directory;
        var files = Directory.GetFiles(levels, "*.json").Length;
        var runs = new[] { "a", "b" }.Select(name =>
        {
            var report = Path.Combine(SaveDir, name + ".json");
            return (Report: report, Process: StartRun(levels, Path.Combine(SaveDir, name), report));
        }).ToList();
        var results = new List<JsonArray>();
        foreach (var (report, process) in runs)
        {
            using var limit = new CancellationTokenSource(TimeSpan.FromMinutes(5));
            var output = process.StandardOutput.ReadToEndAsync(limit.Token);
            var errors = process.StandardError.ReadToEndAsync(limit.Token);
            await process.WaitForExitAsync(limit.Token);
            Assert.True(process.ExitCode == 0, $"exit {process.ExitCode}: {await errors}{await output}");
            var r = JsonNode.Parse(File.ReadAllText(report))!;
            Assert.Equal(0, (int)r["exceptions"]!);
            results.Add(r["results"]!.AsArray());
        }

        var (first, second) = (results[0], results[1]);
        Assert.Equal(Levels, first.Count);
        for (var i = 0; i < Levels; i++)
            Assert.True(first[i]!.ToJsonString() == second[i]!.ToJsonString(), $"level {i + 1}: {first[i]!.ToJsonString()} against {second[i]!.ToJsonString()}");

        // Past the last file the levels come round again: each must play out as it did the first time, frame for frame.
        for (var i = files; i < Levels; i++)
        {
            var (again, before) = (first[i]!, first[i % files]!);
            Assert.True((string)again["template"]! == (string)before["template"]!
                && (int)again["frames"]! == (int)before["frames"]! && (int)again["coinsEarned"]! == (int)before["coinsEarned"]!
                && (bool)again["won"]! == (bool)before["won"]!,
                $"level {i + 1} played differently from level {i % files + 1}: {again.ToJsonString()} against {before.ToJsonString()}");
        }
    }
}
