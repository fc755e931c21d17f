/*
 * Runs the game bench over two levels and checks that its JSON report agrees with itself, with the
 * run's own report nested in it and with the plot beside it. Timings vary between runs, so they
 * are mainly held to an order or a range, while frame and result counts are matched exactly where
 * two places state them.
 */
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Loopcatch;
using Loopcatch.App;

namespace Game.Tests;

public sealed class GameBenchTests : GameFixture
{
    [Fact]
    public void The_game_bench_reports_figures_that_agree_with_its_run_and_plots_each_level()
    {
        var report = Path.Combine(SaveDir, "bench", "game.json");
        Assert.Equal(0, Modes.Run(new GameOptions { Bench = "game", Levels = 2, SaveDir = SaveDir, ReportPath = report }));
        var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
        var run = r["run"]!.AsObject();

        Assert.Equal("game", (string?)r["bench"]);
        Assert.Equal(2, (int)r["levels"]!);
        Assert.Equal(2, run["results"]!.AsArray().Count);
        Assert.Equal((int)run["frames"]!, (int)r["frames"]!);
        Assert.Equal(0, (int)run["exceptions"]!);
        Assert.True((double)r["startupMs"]! > 0);

        // A missing figure arrives as null and the cast throws, so a dropped field fails instead
        // of reading as zero.
        double D(JsonNode? n) => (double)n!;
        Assert.InRange(D(r["frameUsP50"]), 0.001, D(r["frameUsP99"]));
        Assert.True(D(r["frameUsP99"]) <= D(r["frameUsMax"]));
        Assert.True(D(r["frameUsMaxAfterFirstFrame"]) <= D(r["frameUsMax"]));
        var after = r["afterFirstLevel"]!.AsObject();
        // The second level's frames, from the one after the first result to the end.
        var firstLevelFrames = (int)run["results"]![0]!["frames"]!;
        // With 1000 frames in all and 400 in the first level, at most 600 may be counted here.
        Assert.InRange((int)after["frames"]!, 1, (int)r["frames"]! - firstLevelFrames);
        Assert.True(D(after["frameUsMax"]) <= D(r["frameUsMax"]));
        // Every frame is booked under one phase of play.
        var phases = r["byPhase"]!.AsObject();
        Assert.Contains("Drawing", phases.Select(p => p.Key));
        Assert.Equal((int)r["frames"]!, phases.Sum(p => (int)p.Value!["frames"]!));
        Assert.All(phases, p => Assert.InRange(D(p.Value!["frameUsP99"]), D(p.Value!["frameUsP50"]), D(p.Value!["frameUsMax"])));
        // The slowest frame lies in some phase, so the largest phase maximum must be the overall
        // one.
        Assert.Equal(D(r["frameUsMax"]), phases.Max(p => D(p.Value!["frameUsMax"])));
        Assert.InRange((int)r["steadyFrames"]!, 1, (int)after["frames"]!);
        Assert.True(D(r["allocBytesPerFrame"]) >= 0);
        Assert.True(D(r["peakWorkingSetMb"]) > 1);
        // Both are rounded to the millisecond on their own, so they may differ in the last digit.
        Assert.Equal(D(run["simSeconds"]), D(r["simSeconds"]), tolerance: 0.01);
        // Worked out again from rounded seconds, hence the one percent: 30 s played in 2 s gives
        // 15, and 14.85 to 15.15 passes.
        var speed = D(r["simSeconds"]) / D(r["wallSeconds"]);
        Assert.InRange(D(r["simSpeed"]), speed * 0.99, speed * 1.01);
        Assert.NotEmpty(r["slowestFrames"]!.AsArray());

        // The plot sits beside the report and is well-formed SVG with a boundary per level result.
        Assert.Equal("game.svg", (string?)r["plot"]);
        var svg = XDocument.Load(Path.Combine(SaveDir, "bench", "game.svg"));
        // Element names in the file carry this namespace; searching for a bare "text" would find
        // nothing.
        XNamespace ns = "http://www.w3.org/2000/svg";
        var labels = svg.Descendants(ns + "text").Select(t => t.Value).ToList();
        Assert.Equal(["L1", "L2"], labels.Where(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^L\d")).ToArray());
        Assert.Contains(labels, l => l.Contains("ms"));
        Assert.Contains(labels, l => l.Contains("µs"));
        Assert.Equal(2, svg.Descendants(ns + "polyline").Count());
    }
}
