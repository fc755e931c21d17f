/*
 * Starts the game headless, lets the built-in player go through levels, and compares what the run
 * leaves behind with what was played. Two tests go through Modes.Run and read the report, the save
 * and the events from SaveDir. The middle one steps the frames itself, because it has to look at
 * the win window while the game is running, and then reads the captured log.
 */
using System.Text.Json.Nodes;
using Core.DISimple;
using Core.View;
using Core.View.Manager;
using Loopcatch;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Studio.Autoplay;

namespace Game.Tests;

/// <summary>The built-in player from process start, as `--headless --autoplay --levels N` runs it.</summary>
public sealed class AutoplayRunTests : GameFixture
{
    [Fact]
    public void Plays_the_shipped_levels_to_three_wins_and_the_save_and_events_show_it()
    {
        var report = Path.Combine(SaveDir, "report.json");
        // The frame limit ends a run that gets stuck; the count of three results below then fails
        // instead of the test hanging.
        var code = Modes.Run(new GameOptions { Headless = true, Autoplay = true, Levels = 3, Frames = 40_000, SaveDir = SaveDir, ReportPath = report });
        Assert.Equal(0, code);

        var r = JsonNode.Parse(File.ReadAllText(report))!;
        Assert.Equal(0, (int)r["exceptions"]!);
        var results = r["results"]!.AsArray();
        Assert.Equal(3, results.Count);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(i + 1, (int)results[i]!["level"]!);
            Assert.True((bool)results[i]!["won"]!, $"level {i + 1} lost");
            Assert.True((int)results[i]!["coinsEarned"]! > 0);
        }
        Assert.Equal(4, (int)r["level"]!);
        // The balance must equal 100 plus the sum over the results, so a reward paid twice or lost
        // between levels shows up here.
        Assert.Equal(100 + results.Sum(x => (int)x!["coinsEarned"]!), (int)r["coins"]!);

        var prefs = JsonNode.Parse(File.ReadAllText(PrefsPath))!;
        Assert.Equal(4, (int)prefs["LevelProgression"]!);

        var events = File.ReadAllLines(Path.Combine(SaveDir, "events.jsonl")).Select(l => JsonNode.Parse(l)!).ToList();
        foreach (var level in new[] { 1, 2, 3 })
        {
            foreach (var name in new[] { "hc_level_started", $"hc_level{level}_started", "hc_level_finished", $"hc_level{level}_finished" })
                Assert.Contains(events, e => (string)e["name"]! == name && (int)e["level"]! == level);
        }
        Assert.DoesNotContain(events, e => (string)e["name"]! == "hc_level_fail");
    }

    [Fact]
    public void Over_seven_levels_nobody_dies_outside_a_fight_and_each_level_earns_what_its_window_shows()
    {
        // The three fixture levels over and over: seven levels pass the spots where a level's electric pole stands
        // where the next one's enemy does (3 to 4, 6 to 7).
        using var log = Log.Capture();
        var (host, session) = StartGame(new GameOptions { Headless = true, Autoplay = true, Levels = 7, SaveDir = SaveDir, LevelsDir = FixtureLevels.Directory });
        var player = new AutoPlayer(host.Scene, host.Pointer, session.Bootstrap);
        var ui = ServiceLocator.Resolve<IUIManager>()!;
        var win = ui.GetScreen<LevelCompletedWindow>(ScreenType.Win)!;
        var shown = new List<string>();
        // The player acts before the step, so its pointer input is in place when the frame is
        // processed.
        Action step = () => { player.BeforeFrame(); host.Step(); };
        for (var i = 0; i < 60_000 && !session.LimitsReached(); i++)
        {
            session.Frame(step);
            // The window stays open for many frames, so its text is taken only while fewer texts
            // than results are held: one text for each win, in order.
            if (win.SceneObject.ActiveInHierarchy && shown.Count < session.Results.Count) shown.Add(win._addCoinsToComlitlevel.Text);
        }
        Assert.Equal(7, session.Results.Count);
        Assert.All(session.Results, r => Assert.True(r.Won, $"level {r.Level} lost"));
        Assert.Equal(session.Results.Select(r => "+" + r.CoinsEarned), shown);

        // Between a window's Next and the next level's start the lobby waits for a tap: no fight, so no death.
        var outsideFights = new List<string>();
        // Starts false, so nothing logged before the first OnNextTap is judged.
        var betweenLevels = false;
        foreach (var (_, text) in log.Lines)
        {
            // Reads the log as a switch with two positions: OnNextTap opens the gap, "GameState ==
            // enter" closes it, and a line with the given prefix counts only in between. The
            // sequence tap, prefixed line, enter gives one entry; tap, enter, prefixed line gives
            // none. The texts must match the game's log letter for letter.
            if (text == "OnNextTap") betweenLevels = true;
            else if (text == "GameState == enter") betweenLevels = false;
            else if (betweenLevels && text.StartsWith("Обект у", StringComparison.Ordinal)) outsideFights.Add(text);
        }
        Assert.Empty(outsideFights);
        Assert.Equal(0, session.Exceptions);
        session.Quit();
    }

    [Fact]
    public void A_run_stops_at_its_frame_limit_even_mid_level()
    {
        var report = Path.Combine(SaveDir, "report.json");
        Assert.Equal(0, Modes.Run(new GameOptions { Headless = true, Autoplay = true, Frames = 400, SaveDir = SaveDir, ReportPath = report }));
        var r = JsonNode.Parse(File.ReadAllText(report))!;
        // 400 frames are too few to finish a level, so the run must end with exit code 0, the
        // exact frame count and no results.
        Assert.Equal(400, (int)r["frames"]!);
        Assert.Empty(r["results"]!.AsArray());
    }
}
