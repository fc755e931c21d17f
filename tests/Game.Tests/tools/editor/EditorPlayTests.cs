/*
 * Plays edited levels in the real game without a window and checks how a play-test ends and what a
 * trial reports. EditorPlayTest.Start builds a scene, a HeadlessHost steps it, and AfterFrame must
 * follow each step for the play-test to notice a result or the Esc key. ResetStatics comes first
 * in each test, since the game keeps static state. The last test leaves the play-test aside:
 * EditorTrial cuts one platform out of the level and runs the built-in player on it.
 */
using Loopcatch.Engine.Hosting;
using Loopcatch.Studio.Autoplay;
using Loopcatch.Studio.Editor;

namespace Game.Tests;

/// <summary>P and B: the level being edited played in the real game from its first platform, and the built-in
/// player's try of the platform in view.</summary>
public sealed class EditorPlayTests : GameFixture
{
    /// <summary>
    /// The enemies stand 2.4 apart on one side and the hostage is 5.5 further back, so a single
    /// loop can take both enemies without the hostage. The allowance of two leaves one rope to
    /// spare.
    /// </summary>
    private static EditorLevel TwoEnemiesAndAHostage()
    {
        var level = EditorLevel.New(7);
        var editing = new LevelEditing(level, "play.json");
        Assert.True(editing.Place("Enemy", 1.2f, 1.5f));
        Assert.True(editing.Place("Enemy", -1.2f, 1.5f));
        Assert.True(editing.Place("Hostage", 0f, -4f));
        Assert.True(editing.SetRopeAllowance(2));
        return editing.Level;
    }

    /// <summary>Two enemies too far apart for the one rope the platform allows: whatever is drawn, one lives.</summary>
    private static EditorLevel OneRopeTooFew()
    {
        // The two are about 13 units apart (7.6 across and 10.5 along), and the rope allowance
        // stays as the new level sets it.
        var editing = new LevelEditing(EditorLevel.New(), "play.json");
        Assert.True(editing.Place("Enemy", 3.8f, 5.5f));
        Assert.True(editing.Place("Enemy", -3.8f, -5f));
        return editing.Level;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_play_test_plays_the_level_in_the_game_and_ends_on_its_result(bool winnable)
    {
        ResetStatics();
        // One left with Esc first: a later play-test in the same editor starts from scratch.
        using (var first = EditorPlayTest.Start(TwoEnemiesAndAHostage(), 720, 1280, out _))
        {
            // Runs for 30 frames and is then left by disposal: the block ends its scene scope and
            // the play-test before the second one starts.
            var firstHost = new HeadlessHost(first!.Scene);
            using var inFirst = first.Scene.Enter();
            firstHost.Run(30);
        }
        using var play = EditorPlayTest.Start(winnable ? TwoEnemiesAndAHostage() : OneRopeTooFew(), 720, 1280, out var problem);
        Assert.True(play is not null, problem);
        var host = new HeadlessHost(play.Scene);
        using var current = play.Scene.Enter();
        var player = new AutoPlayer(play.Scene, host.Pointer, play.Session.Bootstrap);
        // At most 7200 frames, two minutes at 60 a second, so that a game that never ends fails
        // the check below instead of hanging the run.
        for (var i = 0; i < 60 * 120 && !play.Over; i++)
        {
            // The order matters: the player sets the pointer, the step lets the game act on it,
            // and AfterFrame then looks at the outcome.
            player.BeforeFrame();
            host.Step();
            play.AfterFrame(host.FrameSeconds);
        }
        Assert.True(play.Over);
        Assert.NotNull(play.Result);
        Assert.Equal(winnable, play.Result.Won);
        Assert.StartsWith(winnable ? "Play-test: won" : "Play-test: failed", play.Outcome);
    }

    [Fact]
    public void Esc_ends_a_play_test_before_its_result_and_the_players_own_record_is_not_touched()
    {
        ResetStatics();
        using var play = EditorPlayTest.Start(TwoEnemiesAndAHostage(), 720, 1280, out var problem);
        Assert.True(play is not null, problem);
        var store = Loopcatch.Engine.Storage.Preferences.Store;
        // While the play-test runs, preferences are stored under the temporary folder, away from
        // the player's own record.
        Assert.StartsWith(Path.GetTempPath(), store.Directory);
        var host = new HeadlessHost(play.Scene);
        using var current = play.Scene.Enter();
        for (var i = 0; i < 30; i++) { host.Step(); play.AfterFrame(host.FrameSeconds); }
        Assert.False(play.Over);
        // The press alone ends nothing; the step takes it in, and AfterFrame then closes the
        // play-test.
        host.Keys.Press(Loopcatch.Engine.Input.Key.Escape);
        host.Step();
        play.AfterFrame(host.FrameSeconds);
        Assert.True(play.Over);
        // Over without a Result is how leaving early differs from winning or failing.
        Assert.Null(play.Result);
        Assert.Equal("Play-test: left with Esc.", play.Outcome);
    }

    [Fact]
    public void The_games_music_stops_when_the_play_test_ends()
    {
        ResetStatics();
        var play = EditorPlayTest.Start(TwoEnemiesAndAHostage(), 720, 1280, out var problem)!;
        Assert.True(play is not null, problem);
        var sound = new RecordingAudioOutput();
        // Set before the first step, so the start of the music cannot be missed.
        play.Scene.Audio = sound;
        var host = new HeadlessHost(play.Scene);
        using (play.Scene.Enter())
        {
            // The sounds are made beside the game; the music starts once they are ready.
            var until = DateTime.UtcNow.AddSeconds(20);
            // Waits in real time because the sounds are made on another thread, and stepping
            // faster would not hurry them. After 20 seconds the loop gives up and the next
            // assertion reports the missing music.
            while (sound.Music is null && DateTime.UtcNow < until)
            {
                host.Step();
                Thread.Sleep(1);
            }
            Assert.NotNull(sound.Music);
            // Disposed by hand, while its scene is still current, because the effect of disposing
            // is what this test checks.
            play.Dispose();
        }
        Assert.Null(sound.Music);
    }

    [Fact]
    public async Task B_runs_the_built_in_player_and_the_critic_on_the_platform_in_view_alone()
    {
        ResetStatics();
        var editing = new LevelEditing(TwoEnemiesAndAHostage(), "play.json");
        // A second fighting platform is added so that the single one in the definition shows a
        // choice was made.
        Assert.True(editing.AddPlatform());
        var level = editing.Level;
        Assert.Equal(2, level.Fighting.Count());
        var alone = EditorTrial.Definition(level, 0, "play.json", out var refusal);
        Assert.True(alone is not null, refusal);
        Assert.Single(alone.FightingPlatforms);
        var lines = await EditorTrial.Start(alone, "First");
        // The first line is the player's try: two ropes allowed less one used gives a slack of 1.
        // The second line holds the critic's finding.
        Assert.StartsWith("First: built-in player won with 1 of 2 ropes; slack 1", lines[0]);
        // Two enemies side by side with the hostage far off: one loop round every enemy is the answer, and wins.
        Assert.Contains("loopAllEnemies", lines[1]);
        // The last platform is the finish. For it no definition is returned, and the reason comes
        // back in the out argument.
        Assert.Null(EditorTrial.Definition(level, level.Platforms.Count - 1, "play.json", out refusal));
        Assert.Contains("finish is not fought", refusal);
    }
}
