/*
 * Records play through the command line with --record, feeds the file to --replay and checks that
 * the replay ends the same way or is refused. The tests that play go through Run, which starts the
 * command line inside the test process with cleared statics and hands back its exit code and error
 * text. Replay files, reports and altered copies sit in a work folder of the test's own, while the
 * recorded game saves to the fixture's SaveDir. The last test skips the command line and checks
 * the text form of a single frame.
 */
using System.Text.Json.Nodes;
using Core.Level;
using Loopcatch;
using Loopcatch.App;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;
using Loopcatch.Replays;

namespace Game.Tests;

/// <summary>A run recorded with --record plays again with --replay to the same end, and a replay refuses other levels.</summary>
public sealed class ReplayTests : GameFixture
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random name keeps one case's files
    /// away from another's.
    /// </summary>
    private readonly string _work = Path.Combine(Path.GetTempPath(), "lc-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_work);

    public override void Dispose()
    {
        // The delete is recursive because tests put subfolders such as "again" and "levels" in the
        // work folder.
        base.Dispose();
        Directory.Delete(_work, true);
    }

    /// <summary>
    /// Recording and replaying happen in one process, so the statics are reset first; otherwise the
    /// second run would start with state left by the first. Standard output is dropped, and the
    /// error text is returned so that a failed assertion can show it.
    /// </summary>
    private (int Code, string Error) Run(params string[] args)
    {
        ResetStatics();
        var err = new StringWriter();
        var code = CommandLine.Run(args, Modes.Run, new StringWriter(), err);
        return (code, err.ToString());
    }

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the tests spell that type out
    /// in full.
    /// </summary>
    private string File(string name) => Path.Combine(_work, name);

    [Fact]
    public void The_built_in_player_over_several_levels_replays_to_the_same_results_and_record_from_a_saved_start()
    {
        Directory.CreateDirectory(SaveDir);
        // A start that is not a first run: coins, a level and the tutorial already done.
        System.IO.File.WriteAllText(PrefsPath, "{\"LevelProgression\":2,\"Tutor\":\"{\\\"TutorDiscriptors\\\":[{\\\"StatusCoplit\\\":true,\\\"TypeTutor\\\":0}]}\",\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":40}]}\"}");
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "3", "--save-dir", SaveDir, "--record", File("run.replay"), "--report", File("run.json")).Code);
        var recorded = JsonNode.Parse(System.IO.File.ReadAllText(File("run.json")))!;
        Assert.Equal(3, recorded["results"]!.AsArray().Count);

        var replayDir = File("again");
        // The replay gets a folder of its own with no save in it, so the 40 coins and level 2 it
        // starts from have to come out of the replay file.
        var (code, error) = Run("--replay", File("run.replay"), "--save-dir", replayDir, "--report", File("again.json"));
        Assert.True(code == 0, error);
        var again = JsonNode.Parse(System.IO.File.ReadAllText(File("again.json")))!;
        // These are the values that play decides. The report also carries a startup time, which
        // need not repeat from run to run.
        foreach (var key in new[] { "results", "level", "coins", "frames" })
            Assert.Equal(recorded[key]!.ToJsonString(), again[key]!.ToJsonString());
        // Comparing bytes makes key order and spacing count as well as the values.
        Assert.Equal(System.IO.File.ReadAllBytes(PrefsPath), System.IO.File.ReadAllBytes(Path.Combine(replayDir, "prefs.json")));
    }

    [Fact]
    public void A_monkey_run_replays_to_the_same_end_and_ends_its_levels()
    {
        var (code, error) = Run("--headless", "--monkey", "11", "--levels", "4", "--save-dir", SaveDir, "--record", File("monkey.replay"), "--report", File("m.json"));
        Assert.True(code == 0, error);
        Assert.Equal(4, JsonNode.Parse(System.IO.File.ReadAllText(File("m.json")))!["results"]!.AsArray().Count);
        // No report is asked for here: the replay compares its own end with the recorded one, and
        // the exit code carries the verdict.
        var again = Run("--replay", File("monkey.replay"));
        Assert.True(again.Code == 0, again.Error);
    }

    [Theory]
    [InlineData("coins", "coins")]
    [InlineData("frames", "frames")]
    [InlineData("level", "level")]
    [InlineData("a level's frames", "results")]
    [InlineData("a level's outcome", "results")]
    [InlineData("the saved record", "saved record")]
    public void A_replay_that_ends_otherwise_than_recorded_says_so_and_fails(string edited, string named)
    {
        Assert.Equal(0, Run("--headless", "--autoplay", "--levels", "1", "--save-dir", SaveDir, "--record", File("run.replay")).Code);
        // The last line of a replay is "end " followed by JSON, so cutting four characters leaves
        // text that parses.
        var lines = System.IO.File.ReadAllLines(File("run.replay"));
        // Claim an end the run did not have: the replay must notice each part on its own.
        var end = JsonNode.Parse(lines[^1][4..])!;
        var result = end["results"]![0]!;
        // Each case alters one value by the smallest step, so a recorded 900 frames would become
        // 901, and the record's text gains one space. The run totals use the case name as their
        // JSON key; both edits to a level must be reported under "results".
        switch (edited)
        {
            case "coins" or "frames" or "level": end[edited] = (int)end[edited]! + 1; break;
            case "a level's frames": result["frames"] = (int)result["frames"]! + 1; break;
            case "a level's outcome": result["won"] = !(bool)result["won"]!; break;
            case "the saved record": end["record"]!["text"] = (string)end["record"]!["text"]! + " "; break;
        }
        // The prefix goes back on so that the file still reads as a replay and fails on the
        // comparison, not on its form.
        lines[^1] = "end " + end.ToJsonString();
        System.IO.File.WriteAllLines(File("edited.replay"), lines);
        var (code, error) = Run("--replay", File("edited.replay"));
        Assert.Equal(ReplayRunner.ExitDiffers, code);
        Assert.Contains(named, error);
    }

    [Fact]
    public void A_replay_against_other_level_files_says_so_and_exits_2_before_playing()
    {
        Assert.Equal(0, Run("--headless", "--frames", "30", "--save-dir", SaveDir, "--record", File("run.replay")).Code);
        var levels = File("levels");
        Directory.CreateDirectory(levels);
        foreach (var f in Directory.GetFiles(FixtureLevels.ShippedDirectory, "*.json"))
            System.IO.File.Copy(f, Path.Combine(levels, Path.GetFileName(f)));
        // Ordinal order picks the same file whatever order the file system lists them in.
        var first = Directory.GetFiles(levels, "*.json").Order(StringComparer.Ordinal).First();
        // A trailing comment leaves the level's data alone, so the refusal has to come from the
        // text of the files, not from what they describe.
        System.IO.File.AppendAllText(first, "\n// moved a little\n");
        var (code, error) = Run("--replay", File("run.replay"), "--levels-dir", levels, "--report", File("r.json"));
        Assert.Equal(2, code);
        Assert.Contains("other level files", error);
        // The missing report shows that the refusal came before a run that would have written one.
        Assert.False(System.IO.File.Exists(File("r.json")));
    }

    /// <summary>
    /// The cases are a wrong first line, a frame line with too few values, a repeat line with no
    /// frame before it to repeat, and a header that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("not a replay\n")]
    [InlineData("loopcatch-replay 1\n{\"levels\":\"x\"}\nf 0.016 720 1280 1 2\n")]
    [InlineData("loopcatch-replay 1\n{\"levels\":\"x\"}\nr 3\n")]
    [InlineData("loopcatch-replay 1\n{broken\n")]
    public void A_damaged_replay_is_refused_with_exit_2_naming_the_line(string text)
    {
        System.IO.File.WriteAllText(File("bad.replay"), text);
        var (code, error) = Run("--replay", File("bad.replay"));
        Assert.Equal(2, code);
        Assert.Contains("bad.replay", error);
    }

    [Theory]
    [InlineData(0L)]
    // The last key of all: past the 32 bits a frame's keys once had.
    [InlineData(1L << (int)Loopcatch.Engine.Input.Key.Z | 1L << (int)Loopcatch.Engine.Input.Key.Escape)]
    public void Frame_lines_read_back_to_the_same_bits(long keys)
    {
        // 1/60 and the pointer coordinates have no short decimal form, so writing them with too
        // few digits would bring back different floats and fail the equality below.
        var input = new Loopcatch.Engine.Hosting.FrameInput(1f / 60f, 720, 1280, new System.Numerics.Vector2(0.1f + 1e-7f, 1279.99994f), true, keys);
        var line = ReplayFile.FrameLine(input);
        var path = File("one.replay");
        System.IO.File.WriteAllText(path, $"{ReplayFile.Magic}\n{{\"levels\":\"x\"}}\n{line}\nr 2\n");
        var replay = ReplayFile.Read(path);
        // One frame line plus "r 2", which repeats it twice more, makes 3 frames. The text has no
        // end line, and reading accepts that.
        Assert.Equal(3, replay.Frames);
        Assert.All(replay.Steps, s => Assert.Equal(input, s.Frame));
    }
}
