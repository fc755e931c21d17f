using Autoplay;
using Loopcatch.Engine.Hosting;
using Tools.Editor;

namespace Game.Tests;

/// <summary>P and B: the level being edited played in the real game from its first platform, and the built-in
/// player's try of the platform in view.</summary>
public sealed class EditorPlayTests : GameFixture
{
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

    [Fact]
    public void A_play_test_plays_the_level_in_the_game_and_ends_on_its_result()
    {
        ResetStatics();
        using var play = EditorPlayTest.Start(TwoEnemiesAndAHostage(), 720, 1280, out var problem);
        Assert.True(play is not null, problem);
        var host = new HeadlessHost(play.Scene);
        using var current = play.Scene.Enter();
        var player = new AutoPlayer(play.Scene, host.Pointer, play.Session.Bootstrap);
        for (var i = 0; i < 60 * 120 && !play.Over; i++)
        {
            player.BeforeFrame();
            host.Step();
            play.AfterFrame(host.FrameSeconds);
        }
        Assert.True(play.Over);
        Assert.NotNull(play.Result);
        Assert.True(play.Result.Won);
        Assert.StartsWith("Play-test: won", play.Outcome);
    }

    [Fact]
    public void The_built_in_player_tries_the_platform_in_view_alone()
    {
        ResetStatics();
        var level = TwoEnemiesAndAHostage();
        Assert.StartsWith("Built-in player on First: won, ", EditorTrial.Run(level, 0, "play.json"));
        Assert.Contains("finish is not fought", EditorTrial.Run(level, 1, "play.json"));
    }
}
