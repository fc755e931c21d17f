/*
 * Lets AutoPlayer play the game headless and checks what a press held during the watching of the
 * ropes does to it. A frame goes through session.Frame with an action in which the player acts
 * before host.Step, so input is in place when the frame runs. PlayTwoLevels packs a run into a
 * Play, and the comparing test sets a plain run beside a held one. The other two tests let the
 * player reach the first watching, then use presses of their own to check a hold kept too long,
 * the hint and the pause.
 */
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
    /// <summary>
    /// HostFrames counts the session's frames and FastHostFrames those that were sped up; HintShown
    /// tells whether the hint was up after at least one step.
    /// </summary>
    private sealed record Play(List<LevelResultEntry> Results, string Record, int HostFrames, int FastHostFrames, bool HintShown);

    /// <summary>The built-in player plays two levels; <paramref name="hold"/> ("", "pointer", "space") is held by a
    /// second hand from each ready press to the platform's judgment.</summary>
    private Play PlayTwoLevels(string hold)
    {
        // The save folder is cleared so that the second play does not start from the first one's
        // progress or its record of the hint; the two saved records could not be compared
        // otherwise.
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
            // Acts only when the watching starts or ends, so there is one press and one release
            // for each. With an empty hold the block is never entered and the run stays plain.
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
            // IsFast is read after the step, so the two checks below judge the state that the
            // sped-up frame has left behind.
            if (!watching.IsFast) return;
            fastFrames++;
            var controller = session.Bootstrap.LevelController!;
            Assert.True(controller.RopesWatched, "sped up while the ropes were not out");
            // With no map or no drawer there is nothing to draw on, and null counts as not
            // drawing.
            Assert.False(controller.CurrentLevelMap?.CreatLineRope?.IsDrawingOn ?? false, "sped up while drawing");
        };
        // The cap only stops a run that hangs; the normal end is the limit of two levels. A run
        // cut off here would fail the caller's comparisons.
        for (var i = 0; i < 40_000 && !session.LimitsReached(); i++) session.Frame(step);
        Assert.True(session.Exceptions == 0, string.Join("\n", log.Messages(LogLevel.Error)));
        // Frames and results are copied before Quit, while the preferences file is read after it,
        // when the session has ended.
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
        // Guards against an empty comparison: if the hold sped up nothing, the equal results below
        // would prove nothing.
        Assert.True(held.FastHostFrames > 100, $"only {held.FastHostFrames} frames sped up");

        // The described lines include game frames, simulated seconds and poses, so equality means
        // the same course of play and not just the same winner and coins.
        Assert.Equal(plain.Results.Select(Describe), held.Results.Select(Describe));
        Assert.Equal(plain.Record, held.Record);
        Assert.True(plain.HintShown && held.HintShown);
        Assert.Contains("\"WatchHint\"", plain.Record);
        // Every sped-up frame shows three game frames: the run is shorter by two for each, give or take a frame or two
        // where each watching starts and ends.
        var expected = plain.HostFrames - 2 * held.FastHostFrames;
        // With 3000 plain frames and 500 sped-up ones, 2000 are expected and 1988 to 2012
        // accepted.
        Assert.InRange(held.HostFrames, expected - 12, expected + 12);
    }

    /// <summary>
    /// Puts the compared fields into one labelled line, so a failing comparison shows which of them
    /// differs.
    /// </summary>
    private static string Describe(LevelResultEntry r) =>
        $"{r.Level} {r.Template} won={r.Won} coins={r.CoinsEarned} frames={r.Frames} t={r.SimSeconds} poses={r.Poses}";

    [Fact]
    public void A_hold_kept_from_the_ropes_into_the_next_platform_draws_nothing_and_speeds_nothing_and_a_new_press_draws()
    {
        var (host, session) = StartGame(new GameOptions { Headless = true, Autoplay = true, SaveDir = SaveDir, LevelsDir = FixtureLevels.Directory });
        var player = new AutoPlayer(host.Scene, host.Pointer, session.Bootstrap);
        Action auto = () => { player.BeforeFrame(); host.Step(); };
        // The pattern is also false while LevelController is null, so the loop covers the time
        // before a level exists.
        for (var i = 0; i < 20_000 && session.Bootstrap.LevelController is not { RopesWatched: true }; i++) session.Frame(auto);
        var controller = session.Bootstrap.LevelController!;
        Assert.True(controller.RopesWatched);
        Assert.Equal(0, controller.CurrentPlatformIndex);

        // From here the test's hand alone: pressed while the ropes fly, and kept down through the walk.
        host.Pointer.Press(new System.Numerics.Vector2(360f, 1100f));
        // The player is no longer called from here on, so the press made above is the only input
        // while the game walks to platform 1 and opens its drawing.
        Assert.True(RunUntil(host, session, () => controller.CurrentPlatformIndex == 1 && controller.CurrentLevelMap!.CreatLineRope!.IsDrawingOn, 20_000));
        Assert.Equal(1, host.Scene.Time.StepsPerFrame);
        var drawer = controller.CurrentLevelMap!.CreatLineRope!;
        // Noted before the moves, to show at the end that the old hold used up no rope.
        var ropes = controller._ropeCount.Value;
        var centre = Loopcatch.Studio.Autoplay.PlatformSight.PlatformCentre(controller);
        // Forty points on a circle of radius 2, 0.2 radians apart: the last is at 7.8, so the
        // pointer goes round more than once (6.28).
        for (var k = 0; k < 40; k++)
        {
            // Still down, moving over the platform as a stroke would.
            var at = drawer.Camera!.WorldToScreenPoint(new System.Numerics.Vector3(centre.X + 2f * MathF.Cos(k * 0.2f), Loopcatch.Levels.LevelLayout.ContactSurfaceTop, centre.Y + 2f * MathF.Sin(k * 0.2f)));
            host.Pointer.MoveTo(new System.Numerics.Vector2(at.X, at.Y));
            RunFrames(host, session, 1);
            Assert.False(drawer.IsStrokeInProgress, "a hold from before the view came up started a stroke");
            Assert.Equal(1, host.Scene.Time.StepsPerFrame);
        }
        // Letting go must not complete a stroke either: no lasso stored, the rope count as before
        // and the progress bar still at 1.
        host.Pointer.Release();
        RunFrames(host, session, 2);
        Assert.False(drawer.IsStrokeInProgress);
        Assert.Equal(0, drawer.StoredLassoCount);
        Assert.Equal(ropes, controller._ropeCount.Value);
        Assert.Equal(1f, controller._ropeProgresBar.Value);

        // A press made now draws as ever.
        var start = drawer.Camera!.WorldToScreenPoint(new System.Numerics.Vector3(centre.X + 2f, Loopcatch.Levels.LevelLayout.ContactSurfaceTop, centre.Y));
        host.Pointer.Press(new System.Numerics.Vector2(start.X, start.Y));
        RunFrames(host, session, 2);
        Assert.True(drawer.IsStrokeInProgress);
        Assert.Equal(0, session.Exceptions);
        session.Quit();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hint_shows_three_seconds_the_first_time_only_and_a_pause_stops_the_speed_up(bool shownBefore)
    {
        if (shownBefore)
        {
            Directory.CreateDirectory(SaveDir);
            var seed = new Loopcatch.Engine.Storage.PreferencesStore(SaveDir);
            seed.SetString(WatchHintRecord.StorageKey, "{\"HintShown\":true}");
            // Saved before StartGame, so the game finds the record on disk like that of a player
            // who has already seen the hint.
            seed.Save();
        }
        var (host, session) = StartGame(new GameOptions { Headless = true, Autoplay = true, SaveDir = SaveDir, LevelsDir = FixtureLevels.Directory });
        var player = new AutoPlayer(host.Scene, host.Pointer, session.Bootstrap);
        var watching = host.Scene.Find(GameScene.RootName + "/FasterWatching")!.GetComponent<FasterWatching>()!;
        Action auto = () => { player.BeforeFrame(); host.Step(); };
        // The condition is tested again after the frame because that frame may be the one in which
        // the watching begins, and then the hint may already be up.
        for (var i = 0; i < 20_000 && session.Bootstrap.LevelController is not { RopesWatched: true }; i++)
        {
            session.Frame(auto);
            if (session.Bootstrap.LevelController is not { RopesWatched: true }) Assert.False(watching.IsHintShown, "the hint showed before any rope was out");
        }
        var controller = session.Bootstrap.LevelController!;
        var shownFrames = 0;
        // Runs until the watching ends. The frame that began it belongs to the loop above and is
        // not counted, and the range below leaves one frame either side of 180.
        while (controller.RopesWatched)
        {
            session.Frame(auto);
            if (watching.IsHintShown) shownFrames++;
        }
        // 3 s at 60 frames a second, and then gone while the ropes were still out; or never, for a player told before.
        Assert.InRange(shownFrames, shownBefore ? 0 : 179, shownBefore ? 0 : 181);
        Assert.False(watching.IsHintShown);

        // Next platform's ropes, held, then paused: a paused game runs one frame at a time.
        Assert.True(RunUntil(host, session, () => { player.BeforeFrame(); return controller.RopesWatched; }, 20_000));
        // Space goes down only once the second watching has begun, and the player is not called
        // any more.
        host.Keys.Press(Loopcatch.Engine.Input.Key.Space);
        RunFrames(host, session, 2);
        Assert.Equal(FasterWatching.Speed, host.Scene.Time.StepsPerFrame);
        // Space is still held when the pause starts, so the fall to one step a frame comes from
        // the pause and not from a release.
        host.Scene.Find(GameScene.RootName + "/PauseMenu")!.GetComponent<Loopcatch.Overlays.PauseMenu>()!.Pause();
        RunFrames(host, session, 2);
        Assert.Equal(1, host.Scene.Time.StepsPerFrame);
        Assert.False(watching.IsHintShown);
        session.Quit();
    }
}
