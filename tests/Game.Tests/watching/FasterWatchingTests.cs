using Core.Level;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Input;
using Loopcatch.Studio.Autoplay;
using Loopcatch.Watching;

namespace Game.Tests;

/// <summary>Holding the pointer or Space while the ropes are watched runs the game faster and changes nothing it decides.</summary>
public sealed class FasterWatchingTests : GameFixture
{
    private sealed record Play(List<LevelResultEntry> Results, string Record, int HostFrames, int FastHostFrames, bool HintShown);

    /// <summary>The built-in player plays two levels; <paramref name="hold"/> ("", "pointer", "space") is held by a
    /// second hand from each ready press to the platform's judgment.</summary>
    private Play PlayTwoLevels(string hold)
    {
        if (Directory.Exists(SaveDir)) Directory.Delete(SaveDir, true);
        using var log = Log.Capture();
        var (host, session) = StartGame(new GameOptions { Headless = true, Autoplay = true, Levels = 2, SaveDir = SaveDir, LevelsDir = FixtureLevels.Directory });
        var player = new AutoPlayer(host.Scene, host.Pointer, session.Bootstrap);
        var watching = host.Scene.Find(GameScene.RootName + "/FasterWatching")!.GetComponent<FasterWatching>()!;
        var holding = false;
        var fastFrames = 0;
        var hintShown = false;
        Action step = () =>
        {
            player.BeforeFrame();
            var watched = session.Bootstrap.LevelController is { RopesWatched: true };
            if (watched != holding && hold.Length > 0)
            {
                holding = watched;
                if (hold == "pointer")
                {
                    // Low on the screen, on no button; the drawer is off while the ropes are out.
                    if (holding) host.Pointer.Press(new System.Numerics.Vector2(360f, 1100f));
                    else host.Pointer.Release();
                }
                else if (holding) host.Keys.Press(Key.Space);
                else host.Keys.Release(Key.Space);
            }
            host.Step();
            hintShown |= watching.IsHintShown;
            if (!watching.IsFast) return;
            fastFrames++;
            var controller = session.Bootstrap.LevelController!;
            Assert.True(controller.RopesWatched, "sped up while the ropes were not out");
            Assert.False(controller.CurrentLevelMap?.CreatLineRope?.IsDrawingOn ?? false, "sped up while drawing");
        };
        for (var i = 0; i < 40_000 && !session.LimitsReached(); i++) session.Frame(step);
        Assert.True(session.Exceptions == 0, string.Join("\n", log.Messages(LogLevel.Error)));
        var hostFrames = session.Frames;
        var results = session.Results.ToList();
        session.Quit();
        return new Play(results, File.ReadAllText(PrefsPath), hostFrames, fastFrames, hintShown);
    }

    [Theory]
    [InlineData("pointer")]
    [InlineData("space")]
    public void Held_while_the_ropes_fly_the_same_play_ends_in_the_same_results_record_and_poses_in_fewer_frames(string hold)
    {
        var plain = PlayTwoLevels("");
        var held = PlayTwoLevels(hold);

        Assert.Equal(2, plain.Results.Count);
        Assert.All(plain.Results, r => Assert.True(r.Won, $"level {r.Level} lost"));
        Assert.Equal(0, plain.FastHostFrames);
        Assert.True(held.FastHostFrames > 100, $"only {held.FastHostFrames} frames sped up");

        Assert.Equal(plain.Results.Select(Describe), held.Results.Select(Describe));
        Assert.Equal(plain.Record, held.Record);
        Assert.True(plain.HintShown && held.HintShown);
        Assert.Contains("\"WatchHint\"", plain.Record);
        // Every sped-up frame shows three game frames: the run is shorter by two for each, give or take a frame or two
        // where each watching starts and ends.
        var expected = plain.HostFrames - 2 * held.FastHostFrames;
        Assert.InRange(held.HostFrames, expected - 12, expected + 12);
    }

    private static string Describe(LevelResultEntry r) =>
        $"{r.Level} {r.Template} won={r.Won} coins={r.CoinsEarned} frames={r.Frames} t={r.SimSeconds} poses={r.Poses}";
}
