using System.Text.Json.Nodes;
using Core.DISimple;
using Core.StateMachine;
using Loopcatch;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Studio.Autoplay;
using Loopcatch.Studio.Instruments;

namespace Game.Tests;

/// <summary>
/// The real game's steady frames allocate nothing on the game thread, its log file included. Frames in which something
/// happens (a level built, a rope fired, a waypoint reached, a timer or a tween run out) write a new kind of trace line
/// or begin or end something in the scene, and may allocate; the frames between them may not.
/// </summary>
// Counts the bytes each frame of play allocates.
[Collection(ProcessWideCollection.Name)]
public sealed class FrameAllocationTests : GameFixture
{
    [Fact]
    public void An_idle_lobby_frame_allocates_nothing()
    {
        var (host, session) = StartGame();
        RunFrames(host, session, 60);
        Assert.Equal(GameplayStates.Lobby, ServiceLocator.Resolve<IStateMachine<GameplayStates>>()!.Current!.State);
        Action step = host.Step;
        var allocating = new List<string>();
        for (var i = 0; i < 180; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            session.Frame(step);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes != 0) allocating.Add($"frame {host.Scene.Time.FrameCount}: {bytes} B");
        }
        AssertNoneAllocate(allocating);
    }

    private static void AssertNoneAllocate(List<string> allocating) =>
        Assert.True(allocating.Count == 0, "allocating steady frames: " + string.Join(", ", allocating));

    /// <summary>Every phase of play: between events none may allocate. Drawing lays a marker every 0.56 units of stroke
    /// and a shortening rope writes a trace line every frame; both are steady work, not events.</summary>
    public static readonly TheoryData<PlayPhase> SteadyPhases = new()
    {
        PlayPhase.Lobby, PlayPhase.Walking, PlayPhase.Drawing, PlayPhase.RopeFlight, PlayPhase.Tightening, PlayPhase.CoinFlight, PlayPhase.Window, PlayPhase.OtherPlay,
    };

    [Theory]
    [MemberData(nameof(SteadyPhases))]
    public void Frames_of_a_played_level_between_events_allocate_nothing(PlayPhase phase)
    {
        // One level serves every phase. It is played three times and the first run is not measured: the first use of a
        // code path (a type's static set-up, a pool of the physics engine growing) allocates once per process, and
        // which of those an earlier test already paid for depends on the order the tests run in. A frame counts as
        // allocating when it does so in both measured runs (the runs are frame for frame the same play): a habit shows
        // in both, a stray few kilobytes the runtime allocates while other threads are busy lands in one.
        var samples = _firstLevel ??= PlayFirstLevelWarm();
        var steady = SteadyFrames(samples, phase);
        Assert.True(steady.Count >= 20, $"only {steady.Count} steady {phase} frames in the level");
        var allocating = steady.Where(s => s.Bytes != 0).Select(s => $"frame {s.Frame}: {s.Bytes} B{(s.Jitted > 0 ? $" ({s.Jitted} methods compiled)" : "")}").ToList();
        AssertNoneAllocate(allocating);
    }

    /// <summary>Frames of <paramref name="phase"/> between events, past the first frames of each run of it (the
    /// frames right after the event that started it, such as the first physics steps of a level just built, in which
    /// the physics engine makes room for the new contacts).</summary>
    private static List<FrameAllocationProbe.FrameSample> SteadyFrames(List<FrameAllocationProbe.FrameSample> samples, PlayPhase phase)
    {
        const int settle = 5;
        var steady = new List<FrameAllocationProbe.FrameSample>();
        var run = 0;
        foreach (var s in samples)
        {
            run = s.Phase == phase ? run + 1 : 0;
            if (run > settle && !s.Event) steady.Add(s);
        }
        return steady;
    }

    private static List<FrameAllocationProbe.FrameSample>? _firstLevel;

    private List<FrameAllocationProbe.FrameSample> PlayFirstLevelWarm()
    {
        PlayFirstLevel();
        // A fresh record each time, so every run plays level 1 again.
        Directory.Delete(SaveDir, true);
        var first = PlayFirstLevel();
        Directory.Delete(SaveDir, true);
        var second = PlayFirstLevel().ToDictionary(s => s.Frame);
        return first.Select(s => second.TryGetValue(s.Frame, out var again) && again.Phase == s.Phase
            ? s with { Bytes = Math.Min(s.Bytes, again.Bytes) }
            : s).ToList();
    }

    private List<FrameAllocationProbe.FrameSample> PlayFirstLevel()
    {
        var (host, session) = StartGame(new GameOptions { Headless = true, Autoplay = true, Levels = 1, SaveDir = SaveDir });
        // The game's own log file, as a real run has it: lines written every frame go through it.
        using var log = new GameLogSink(Path.Combine(SaveDir, "loopcatch.log"));
        // This run's lines only, as the game's own run listens: tests beside it write theirs elsewhere.
        using var listening = Log.Listen(log);
        var player = new AutoPlayer(host.Scene, host.Pointer, session.Bootstrap);
        using var probe = new FrameAllocationProbe(host.Scene, session.Bootstrap) { Samples = new(4000) };
        Action frame = host.Step;
        Action step = () => { player.BeforeFrame(); probe.Measure(frame); };
        // Through the win window and its Next button into the second level's lobby.
        for (var i = 0; i < 6000 && (session.Results.Count < 1 || probe.Classify() != PlayPhase.Lobby); i++) session.Frame(step);
        for (var i = 0; i < 30; i++) session.Frame(step);
        Assert.Single(session.Results);
        Assert.True(session.Results[0].Won);
        Assert.Equal(0, session.Exceptions);
        session.Quit();
        return probe.Samples!;
    }
}

/// <summary>The same headless run twice gives the same report.</summary>
public sealed class HeadlessDeterminismTests : GameFixture
{
    [Fact]
    public void Two_autoplay_runs_of_two_levels_report_the_same_frames_coins_and_results()
    {
        JsonNode RunOnce(string name)
        {
            var dir = Path.Combine(SaveDir, name);
            var report = Path.Combine(dir, "report.json");
            ResetStatics();
            Assert.Equal(0, Modes.Run(new GameOptions { Headless = true, Autoplay = true, Levels = 2, Frames = 20_000, SaveDir = dir, ReportPath = report }));
            var r = JsonNode.Parse(File.ReadAllText(report))!.AsObject();
            // Start-up time is wall clock by nature; everything else comes from game time.
            r.Remove("startupMs");
            return r;
        }
        var first = RunOnce("a");
        var second = RunOnce("b");
        Assert.Equal(2, first["results"]!.AsArray().Count);
        Assert.Equal(first.ToJsonString(), second.ToJsonString());
    }
}
