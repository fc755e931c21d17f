/*
 * Follows the game through its states: start-up to lobby, play, win or loss, and back to a lobby
 * with a new level copy. Each test sets the player's level if it needs one, calls Start, then taps
 * screens or posts a GameFinishEvent, which ends an unfinished level as a loss. Results are read
 * from the current states, visible windows, log counts, analytics events and saved preferences.
 * Handler counts are checked after each round trip, because a state that fails to let go would
 * make the next level react twice.
 */
using Core.DISimple;
using Core.Events;
using Core.PlayerModule;
using Core.StateMachine;
using Core.States;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;
using Loopcatch.Engine.UI;

namespace Game.Tests;

public sealed class GameFlowTests : FlowTest
{
    [Fact]
    public void Start_up_ends_in_the_lobby_with_the_level_built_and_nothing_reported()
    {
        Start();
        Host.Run(3);

        Assert.Equal(ApplicationStates.Gameplay, App.Current!.State);
        Assert.Equal(GameplayStates.Lobby, Current);
        // Logged once per level build, so the count shows that start-up did not build the level
        // twice.
        Assert.Equal(1, CountLog(LogLevel.Info, "start Status Level"));
        Assert.True(Lobby.SceneObject.ActiveSelf);
        Assert.False(GameView.SceneObject.ActiveSelf);
        Assert.False(WinView.SceneObject.ActiveSelf);
        Assert.False(FailView.SceneObject.ActiveSelf);
        Assert.Equal(1, Controller.CurrentLevel!.LevelNumber);
        Assert.Equal("Level 1", Lobby._levelXnumber.Text);
        Assert.Empty(Events.Events);
        // Registered by the gameplay state while the application machine was built, and only then.
        Assert.Equal(0, GameplayRegistrationsSeen);
        // The machine found through the service locator must be the one that the gameplay state
        // owns, or the tests would watch a different machine from the one that runs.
        Assert.Same(((GameplayState)((BaseStateMachine<ApplicationStates>)App).Current!).GameplayStateMachine, Gameplay);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Tapping_the_lobby_starts_the_level_and_reports_it_after_the_frame()
    {
        Start();
        GameplayStates? currentAtStart = null;
        // Reads the state at the moment the event is posted, which shows that the machine has
        // already moved to Game when listeners hear of the start.
        EventAggregator.Subscribe<GameStartEvent>((_, _) => currentAtStart = Current);

        var at = new System.Numerics.Vector2(360, 640);
        // A screen that has just come up holds presses back for a while, so a press before this
        // would be lost.
        Assert.True(Host.RunUntil(() => !Host.HoldsPressBack(at), 60));
        Host.Pointer.Press(at);
        Host.Step();
        // The pointer is still down: the press alone starts the level, without waiting for the
        // release.
        Assert.Equal(GameplayStates.Game, currentAtStart);
        Assert.False(Lobby.SceneObject.ActiveSelf);
        Assert.True(GameView.SceneObject.ActiveSelf);
        Assert.Equal(1, CountLog(LogLevel.Warning, "GameState == enter"));
        Host.Pointer.Release();
        Host.Step();

        // Read after one more step, since reports are only expected once the frame of the start is
        // over.
        Assert.Equal(["hc_level_started", "hc_level1_started"], EventNames);
        Assert.All(Events.Events, e => Assert.Equal(("level", 1L), (e.Parameter, e.Value)));
        // One handler of each kind while the level is played.
        Assert.Equal(1, EventAggregator.HandlerCount<GameFinishEvent>());
        Assert.Single(Controller.FithigButtonActiv!.GetInvocationList());
    }

    [Fact]
    public void Losing_keeps_the_level_shows_the_fail_window_reports_and_saves()
    {
        // Set before Start, because the level is built from this number during start-up.
        Player.LevelProgression.CurrentLevel.SetValue(3, false);
        Start();
        Tap(Lobby._levelXnumber);
        Player.Wallet.AddMoney(MoneyType.Coins, 7); // as if coins had flown in during the level

        // Nothing has been won at this point, so the finish counts as a loss. The checks follow
        // without a step, so the whole change of state must happen inside Post.
        EventAggregator.Post(this, new GameFinishEvent());

        Assert.Equal(GameplayStates.Finish, Current);
        Assert.Equal(1, CountLog(LogLevel.Warning, "GameState == exit"));
        Assert.Equal(1, CountLog(LogLevel.Warning, "FinishState == enter"));
        Assert.True(FailView.SceneObject.ActiveSelf);
        Assert.False(WinView.SceneObject.ActiveSelf);
        Assert.False(GameView.SceneObject.ActiveSelf);
        // The window shows what was gained during the level. The player began with no coins, so
        // the saved wallet below holds the same 7.
        Assert.Equal("+7", FailView._addCoinsLevelFaild.Text);
        // A loss must leave the level number alone, in memory and in the saved preferences.
        Assert.Equal(3, Player.LevelProgression.CurrentLevel.Value);
        Assert.Equal("hc_level_fail", EventNames[^1]);
        Assert.Equal(3L, Events.Events[^1].Value);
        Assert.Equal(1, Saves);
        Assert.Equal(3, Preferences.GetInt(LevelProgression.StoreageKey, 0));
        Assert.Equal("{\"MoneyData\":[{\"Type\":0,\"Count\":7}]}", Preferences.GetString(Wallet.StorageKey, ""));

        // The game state has let go: a late second finish changes nothing.
        EventAggregator.Post(this, new GameFinishEvent());
        Assert.Equal(1, CountLog(LogLevel.Warning, "FinishState == enter"));
        Assert.Single(EventNames, n => n == "hc_level_fail");
        // Leaving the game state removes its handler from the controller, and a delegate without
        // handlers is null.
        Assert.Null(Controller.FithigButtonActiv);
    }

    [Fact]
    public void Try_again_rebuilds_the_same_level_with_every_handler_registered_once()
    {
        Player.LevelProgression.CurrentLevel.SetValue(2, false);
        Start();
        // Kept to show later that the retry destroys this copy and builds another one of the same
        // level.
        var firstCopy = Controller.CurrentLevel!;
        Tap(Lobby._levelXnumber);
        EventAggregator.Post(this, new GameFinishEvent());
        Host.Step();

        Tap(FailView._tryAgainButton);

        Assert.Equal(1, CountLog(LogLevel.Warning, "FinishState == Exit"));
        Assert.Equal(1, CountLog(LogLevel.Info, "Reset Button Handler"));
        // One build at start-up and one for the retry.
        Assert.Equal(2, CountLog(LogLevel.Info, "start Status Level"));
        Assert.Equal(GameplayStates.Lobby, Current);
        Assert.Equal(ApplicationStates.Gameplay, App.Current!.State);
        Assert.False(FailView.SceneObject.ActiveSelf);
        Assert.False(WinView.SceneObject.ActiveSelf);
        Assert.True(Lobby.SceneObject.ActiveSelf);
        // The fresh lobby blocks input at first, so the tap that closed the fail window cannot
        // also start the level.
        Assert.True(Lobby._blockPanel.ActiveSelf);
        Assert.NotSame(firstCopy, Controller.CurrentLevel);
        Assert.True(firstCopy.IsDestroyed);
        Assert.Equal(2, Controller.CurrentLevel!.LevelNumber);
        Assert.Equal("Level 2", Lobby._levelXnumber.Text);
        AssertHandlersOnce(inGame: false);

        // The retried level plays like the first: one start, handlers once each.
        Tap(Lobby._levelXnumber);
        Assert.Equal(GameplayStates.Game, Current);
        AssertHandlersOnce(inGame: true);
        EventAggregator.Post(this, new GameFinishEvent());
        // Each loss is reported, so the two attempts give two fail events but, as checked below,
        // one start.
        Assert.Equal(2, EventNames.Count(n => n == "hc_level_fail"));
        // The same level started again is not reported again.
        Assert.Equal(1, EventNames.Count(n => n == "hc_level_started"));
        Assert.Equal(0, Scene.UnhandledExceptions);
    }

    [Fact]
    public void Winning_raises_the_level_saves_it_and_next_builds_the_following_level()
    {
        // Level 4 plays the first of the three shipped templates; reports carry the player's number.
        Player.LevelProgression.CurrentLevel.SetValue(4, false);
        Start();
        // With three templates, level 4 wraps round to template 1, and level 5 later gives
        // template 2.
        Assert.Equal(1, Controller.CurrentLevel!.LevelNumber);
        var coinsBefore = Player.Wallet.GetMoneyCount(MoneyType.Coins);
        Tap(Lobby._levelXnumber);

        // The solution is chosen by template number 1, not by the player's level 4.
        Play(FixtureLevelsTests.Solutions[1]);

        var level = Player.LevelProgression.CurrentLevel;
        // The level is raised before the window and reports are checked, so what they show must
        // come from the level just played: the texts and events below still say 4, while the saved
        // value is already 5.
        Assert.Equal((5, 4), (level.Value, level.PreviousValue));
        Assert.True(WinView.SceneObject.ActiveSelf);
        Assert.Equal("Level 4 Completed", WinView._levelXnumber.Text);
        // Worked out as a difference, because the window shows the gain of this level and not the
        // total.
        var earned = Player.Wallet.GetMoneyCount(MoneyType.Coins) - coinsBefore;
        Assert.True(earned > 0, "the enemies paid no coins");
        Assert.Equal("+" + earned, WinView._addCoinsToComlitlevel.Text);
        Assert.Equal(5, Preferences.GetInt(LevelProgression.StoreageKey, 0));
        Assert.Equal(["hc_level_started", "hc_level4_started", "hc_level_finished", "hc_level4_finished"], EventNames);
        Assert.All(Events.Events, e => Assert.Equal(4L, e.Value));

        Host.Step();
        Tap(WinView._nextLevelButton);

        Assert.Equal(1, CountLog(LogLevel.Info, "OnNextTap"));
        Assert.Equal(GameplayStates.Lobby, Current);
        Assert.False(WinView.SceneObject.ActiveSelf);
        Assert.False(WinView._blockUI.ActiveSelf);
        // The lobby shows the player's number, 5, while the level built for it carries its
        // template's own number, 2.
        Assert.Equal(2, Controller.CurrentLevel.LevelNumber);
        Assert.Equal("Level 5", Lobby._levelXnumber.Text);
        Assert.Equal("Level 5", GameView._levelNumber.Text);
        AssertHandlersOnce(inGame: false);
        Assert.Equal(0, Scene.UnhandledExceptions);
    }

    /// <summary>
    /// True goes through the win window and its Next button, false through the fail window and Try
    /// again.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_double_tap_on_Next_or_Try_again_stops_at_the_new_lobby_instead_of_starting_the_level(bool won)
    {
        Player.LevelProgression.CurrentLevel.SetValue(4, false);
        Start();
        Tap(Lobby._levelXnumber);
        if (won) Play(FixtureLevelsTests.Solutions[1]);
        else EventAggregator.Post(this, new GameFinishEvent());
        var button = won ? WinView._nextLevelButton : FailView._tryAgainButton;
        var at = UiLayout.ScreenRect(button.SceneObject, Scene.Screen).Center;
        // Waits until the window accepts presses at this point. Otherwise the first tap would be
        // held back and the button not pressed at all.
        Assert.True(Host.RunUntil(() => !Host.HoldsPressBack(at), 120));
        var reported = EventNames.Length;

        // The first tap presses the button and brings up the lobby. The second lands at the same
        // point on that new lobby, which must swallow it.
        Host.DoubleTap(at);

        Assert.Equal(GameplayStates.Lobby, Current);
        Assert.True(Lobby.SceneObject.ActiveSelf);
        Assert.True(Lobby._blockPanel.ActiveSelf);
        // No event was added, so the second tap did not start and report the next level.
        Assert.Equal(reported, EventNames.Length);
        // Once it has come up, the lobby starts the level as always.
        Tap(Lobby._levelXnumber);
        Assert.Equal(GameplayStates.Game, Current);
    }

    [Fact]
    public void Restarting_the_application_machine_mid_level_leaves_the_game_and_rebuilds_the_level()
    {
        Start();
        Tap(Lobby._levelXnumber);
        var copy = Controller.CurrentLevel;

        // Restarts the outer machine while the inner one is in Game. The inner state has to be
        // left properly on the way, or its handlers would stay and count double after the rebuild.
        // No step follows, so all of this happens within the call.
        App.SwitchToState(ApplicationStates.Loading);

        Assert.Equal(1, CountLog(LogLevel.Warning, "GameState == exit"));
        Assert.Equal(2, CountLog(LogLevel.Info, "start Status Level"));
        Assert.Equal(GameplayStates.Lobby, Current);
        Assert.False(GameView.SceneObject.ActiveSelf);
        Assert.True(Lobby.SceneObject.ActiveSelf);
        Assert.NotSame(copy, Controller.CurrentLevel);
        AssertHandlersOnce(inGame: false);
    }

    [Fact]
    public void Without_the_analytics_manager_the_level_is_still_played_and_judged()
    {
        EngineObject.Destroy(Scene.Find("AnalyticManager"));
        // Lets the destruction finish before Start, so the manager is gone when the level begins.
        Host.Step();
        Start();

        Tap(Lobby._levelXnumber);
        Host.Step();
        EventAggregator.Post(this, new GameFinishEvent());

        Assert.Equal(GameplayStates.Finish, Current);
        Assert.True(FailView.SceneObject.ActiveSelf);
        Assert.Empty(Events.Events);
        // One start and one finish leave two failed lookups in the log. They are logged and must
        // not stop the change of state.
        Assert.Equal(2, CountLog(LogLevel.Error, "Service AnalyticManager did not exist"));
        Assert.Equal(0, Scene.UnhandledExceptions);
    }

    /// <summary>
    /// Checks that each handler is registered exactly as often as the state allows. Two of the
    /// events and the save handler have one subscriber in the lobby and in play alike, while the
    /// finish event and the controller's delegates have one only in play. A count of 2 would point
    /// to a state entered again without having let go.
    /// </summary>
    private void AssertHandlersOnce(bool inGame)
    {
        Assert.Equal(1, EventAggregator.HandlerCount<MovePlayerCkeckPointComlitEvent>());
        Assert.Equal(1, EventAggregator.HandlerCount<StatusCameraUiShowEvent>());
        Assert.Equal(inGame ? 1 : 0, EventAggregator.HandlerCount<GameFinishEvent>());
        Assert.Equal(1, EventAggregator.HandlerCount<StorageEvent>());
        // A delegate with no handlers is null and counts as 0 here, which is what the lobby
        // expects.
        foreach (var list in new Delegate?[] { Controller.FithigButtonActiv, Controller.AddButtonActiv, Controller.CountFreeSolderInLevelActiv })
            Assert.Equal(inGame ? 1 : 0, list?.GetInvocationList().Length ?? 0);
    }
}
