/*
 * Plays one level headlessly by taps, pressing ready without drawing a rope, and checks the
 * recorded result. The waits between taps matter: the ready button is looked up only once drawing
 * is on, and the result is read only once it has been added.
 */
using System.Numerics;
using Core.DISimple;
using Core.StateMachine;
using Loopcatch.Engine.UI;

namespace Game.Tests;

/// <summary>The report's per-level results, as a person's play produces them.</summary>
public sealed class LevelResultTests : GameFixture
{
    [Fact]
    public void A_level_lost_by_pressing_ready_with_nothing_drawn_is_recorded_as_lost_with_no_coins()
    {
        var (host, session) = StartGame();
        RunFrames(host, session, 10);
        host.Tap(new Vector2(360, 800));
        var controller = session.Bootstrap.LevelController!;
        Assert.True(host.RunUntil(() => controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 30), "the first platform's view never came");
        // The tap point is worked out from the button's place on the current screen, so the test
        // does not depend on fixed layout coordinates.
        var ready = UiLayout.ScreenCenter(controller.CurrentMenu!._readyButton.SceneObject, host.Scene.Screen)!.Value;
        host.Tap(ready);
        Assert.True(host.RunUntil(() => session.Results.Count == 1, 60 * 30), "no result after ready");

        var result = session.Results[0];
        Assert.False(result.Won);
        Assert.Equal(1, result.Level);
        Assert.Equal("Level01", result.Template);
        Assert.Equal(0, result.CoinsEarned);
        // The loss must come after more than two simulated seconds, not at the moment of the
        // press.
        Assert.True(result.SimSeconds > 2f, $"judged after {result.SimSeconds} s");
        Assert.Equal(GameplayStates.Finish, ServiceLocator.Resolve<IStateMachine<GameplayStates>>()!.Current!.State);
    }
}
