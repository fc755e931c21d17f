/*
 * Feeds damaged, oversized and cut replay files to the command line and checks the exit code and
 * the message, then drives the recorder and the reader directly. The command-line tests go through
 * Run, which resets the statics and catches what the game prints; several first record a real run
 * and then spoil or shorten its file. Exit 2 means the file was refused, exit 0 that it was played
 * or was cut too early to play. The files lie in a folder of the test's own, next to the fixture's
 * save folder, and both go in Dispose.
 */
using System.Text;
using Loopcatch;
using Loopcatch.App;
using Loopcatch.Replays;

namespace Game.Tests;

/// <summary>A replay file is outside input: anything a recording cannot hold is refused before playing, in one line
/// naming the line and the field; a recording cut by a kill plays its whole lines and says it was cut.</summary>
public sealed class HostileReplayTests : GameFixture
{
    private readonly string _work = Path.Combine(Path.GetTempPath(), "lc-hostile-replay-" + Guid.NewGuid().ToString("N"));

    public HostileReplayTests() => Directory.CreateDirectory(_work);

    public override void Dispose()
    {
        base.Dispose();
        Directory.Delete(_work, true);
    }

    private (int Code, string Output, string Error) Run(params string[] args)
    {
        // One test may record and then replay in the same process, so each run starts from fresh
        // statics and takes nothing over from the one before.
        ResetStatics();
        var err = new StringWriter();
        var output = new StringWriter();
        var console = Console.Out;
        // Output comes from the console itself, which belongs to the whole process; the writer
        // handed to the command line is dropped. The finally block puts the old console back even
        // when the run throws, or later output would land in this buffer.
        Console.SetOut(output);
        try
        {
            var code = CommandLine.Run(args, Modes.Run, new StringWriter(), err);
            return (code, output.ToString(), err.ToString());
        }
        finally { Console.SetOut(console); }
    }

    /// <summary>
    /// Within this class the name hides System.IO.File, which is why the file calls below are
    /// written out in full.
    /// </summary>
    private string File(string name) => Path.Combine(_work, name);

    /// <summary>The first two lines of a real recording: the shipped levels' hash, so a refusal comes from the lines.</summary>
    private string RecordedHeader()
    {
        Assert.Equal(0, Run("--headless", "--frames", "5", "--save-dir", SaveDir, "--record", File("short.replay")).Code);
        var lines = System.IO.File.ReadAllLines(File("short.replay"));
        return lines[0] + "\n" + lines[1] + "\n";
    }

    private const string Frame = "f 0.016666668 720 1280 360 640 0 0\n";

    [Theory]
    [InlineData(Frame + "r 100000000\n", "line 4: repeat count")]
    [InlineData(Frame + "r 5000000\nr 5000000\n", "line 5: more than the 5184000 frames")]
    [InlineData(Frame + "r 0\n", "line 4: repeat count")]
    [InlineData("f 1e30 720 1280 360 640 0 0\n", "line 3: time")]
    [InlineData("f 0.016 720 2147483647 360 640 0 0\n", "line 3: height")]
    [InlineData("f 0.016 720 1280 NaN 640 0 0\n", "line 3: pointer x")]
    // A bit past the last key the engine knows, and a number past any 64-bit mask.
    [InlineData("f 0.016 720 1280 360 640 0 1099511627776\n", "line 3: keys")]
    [InlineData("f 0.016 720 1280 360 640 0 99999999999999999999\n", "line 3: keys")]
    [InlineData("w 1 2\n", "line 3: minimised")]
    [InlineData("end {\"frames\":1,\"results\":[],\"record\":{\"base64\":\"!!!\"}}\n", "line 3: record.base64 is not base64")]
    [InlineData("end {\"frames\":1,\"results\":[],\"record\":{\"text\":\"{}\",\"kind\":\"fifo\"}}\n", "line 3: record must hold one of")]
    [InlineData("end {\"frames\":-4,\"results\":[]}\n", "line 3: frames")]
    [InlineData("end {\"frames\":1,\"results\":null}\n", "line 3: results")]
    [InlineData("end {\"frames\":1,\"results\":[null]}\n", "line 3: results holds a null")]
    [InlineData("end {\"frames\":1,\"level\":1e400}\n", "line 3:")]
    [InlineData("end [[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]]\n", "line 3:")]
    [InlineData("end {}\nf 0.016 720 1280 360 640 0 0\n", "line 4: nothing may follow")]
    public void A_line_no_recording_can_hold_is_refused_with_exit_2_naming_it_before_anything_is_played(string lines, string named)
    {
        var path = File("hostile.replay");
        System.IO.File.WriteAllText(path, RecordedHeader() + lines);
        var (code, output, error) = Run("--replay", path, "--report", File("r.json"));
        Assert.True(code == 2, error);
        Assert.Contains(named, error);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The refusal has to come before play: no count of played frames is printed and no report
        // file is made.
        Assert.DoesNotContain("frames played", output);
        Assert.False(System.IO.File.Exists(File("r.json")));
    }

    [Theory]
    [InlineData("{\"levels\":\"x\",\"startRecord\":{\"kind\":\"oversize\",\"size\":1000000000000000000}}", "startRecord.size")]
    [InlineData("{\"levels\":\"x\",\"startRecord\":{\"base64\":\"%%%%\"}}", "startRecord.base64")]
    [InlineData("{\"levels\":\"x\",\"startRecord\":{\"kind\":\"socketish\"}}", "startRecord.kind")]
    [InlineData("{\"levels\":null}", "levels, host and driver")]
    [InlineData("{\"levels\":\"x\",\"levelsDir\":\"/tmp/a\\u0000b\"}", "levelsDir")]
    [InlineData("[1,2]", "line 2:")]
    public void A_header_no_recording_can_hold_is_refused_with_exit_2(string header, string named)
    {
        var path = File("hostile.replay");
        System.IO.File.WriteAllText(path, ReplayFile.Magic + "\n" + header + "\n" + Frame);
        var (code, _, error) = Run("--replay", path);
        Assert.True(code == 2, error);
        Assert.Contains("line 2", error);
        Assert.Contains(named, error);
    }

    [Fact]
    public void A_header_line_longer_than_any_recording_writes_is_refused_without_reading_it_as_json()
    {
        var path = File("huge.replay");
        using (var w = new StreamWriter(path, false, new UTF8Encoding(false)))
        {
            w.Write(ReplayFile.Magic + "\n{\"levels\":\"");
            // The filler alone is as long as the limit, and the 13 bytes of JSON around it push
            // the line over. The JSON is well formed, so the refusal must rest on the length.
            w.Write(new string('a', ReplayFile.MaxHeaderLineBytes));
            w.Write("\"}\n");
        }
        var (code, _, error) = Run("--replay", path);
        Assert.Equal(2, code);
        Assert.Contains("line 2: the header line is longer", error);
    }

    [Theory]
    [InlineData(3)]   // inside the header
    [InlineData(20)]  // the frame line before the end, "r 4" of "r 41" among them
    [InlineData(5)]   // inside the end line
    public void A_recording_cut_by_a_kill_plays_its_whole_lines_and_says_it_was_cut(int cutFromEnd)
    {
        Assert.Equal(0, Run("--headless", "--autoplay", "--frames", "200", "--save-dir", SaveDir, "--record", File("run.replay")).Code);
        var bytes = System.IO.File.ReadAllBytes(File("run.replay"));
        var text = Encoding.UTF8.GetString(bytes);
        // The newline in the search ties the match to the start of a line; adding 1 steps over it
        // to the first letter of the end line.
        var endAt = text.LastIndexOf("\nend ", StringComparison.Ordinal) + 1;
        var cutAt = cutFromEnd == 3 ? text.IndexOf('\n') + 1 + 3 : cutFromEnd == 20 ? endAt - 3 : bytes.Length - cutFromEnd;
        System.IO.File.WriteAllBytes(File("cut.replay"), bytes[..cutAt]);
        var (code, output, error) = Run("--replay", File("cut.replay"));
        Assert.True(code == 0, error);
        Assert.Contains("cut", output);
        // With the header itself cut there is nothing to play, so a count of frames is expected
        // only of the other two cuts.
        if (cutFromEnd != 3) Assert.Contains("frames played", output);
    }

    /// <summary>
    /// Four stages of a file barely begun: nothing, part of the magic line, the whole magic line,
    /// part of the header. Each ends with exit 0, unlike a damaged file.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("loopcatch-repl")]
    [InlineData("loopcatch-replay 1\n")]
    [InlineData("loopcatch-replay 1\n{\"levels\":\"sha")]
    public void An_empty_recording_is_one_cut_before_it_began_not_a_damaged_one(string text)
    {
        System.IO.File.WriteAllText(File("empty.replay"), text);
        var (code, output, error) = Run("--replay", File("empty.replay"));
        Assert.True(code == 0, error);
        Assert.Contains("cut before its header", output);
    }

    [Fact]
    public void The_recorder_hands_the_file_whole_lines_and_its_repeats_read_back_as_frames()
    {
        var path = File("lines.replay");
        var header = new ReplayHeader { Levels = "x", Host = "headless", Driver = "none" };
        var input = new Loopcatch.Engine.Hosting.FrameInput(1f / 60f, 720, 1280, new System.Numerics.Vector2(3, 4), false);
        using (var recorder = new ReplayRecorder(path, header))
        {
            // One pressed frame is followed by six equal ones, so the input keeps changing and
            // both single frames and repeats have to add up to 50000 on reading.
            for (var i = 0; i < 50_000; i++) recorder.Frame(input with { Pressed = i % 7 == 0 });
            // Mid-run, before any checkpoint: what is on disk ends with a whole line.
            var now = System.IO.File.ReadAllBytes(path);
            Assert.Equal((byte)'\n', now[^1]);
            recorder.Checkpoint();
        }
        var replay = ReplayFile.Read(path);
        // The recorder was closed without an end line, and that alone does not make a recording
        // count as cut.
        Assert.False(replay.Cut);
        Assert.Equal(50_000, replay.Frames);
    }

    [Fact]
    public void A_recording_stops_at_what_a_replay_holds_and_still_reads_back()
    {
        var path = File("long.replay");
        var input = new Loopcatch.Engine.Hosting.FrameInput(1f / 60f, 720, 1280, new System.Numerics.Vector2(3, 4), false);
        using (var recorder = new ReplayRecorder(path, new ReplayHeader { Levels = "x", Host = "headless", Driver = "none" }))
        {
            // Ten frames more than a replay may hold; the recorder has to drop them without
            // throwing, or the file would be refused on reading.
            for (var i = 0; i < ReplayFile.MaxFrames + 10; i++) recorder.Frame(input);
            recorder.End(new ReplayEnd { Frames = ReplayFile.MaxFrames + 10 });
        }
        var replay = ReplayFile.Read(path);
        Assert.Equal(ReplayFile.MaxFrames, replay.Frames);
        // The end given above claims ten frames more than the file holds, so the replay must read
        // back without one.
        Assert.Null(replay.End);
    }
}
