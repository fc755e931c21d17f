/*
 * Checks the pause panel of a started game: what stops, what takes the presses and what Esc closes
 * first. The constructor starts the game and runs 30 frames, so the tests begin in the lobby with
 * the menu already found. They then act through Tap and Escape and read the pause flag, the time
 * scale and the state. Tests that need game time to pass run whole session frames, while the
 * others step the host alone.
 */
using Core.DISimple;
using Core.UI;
using Core.View;
using Core.View.Manager;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.UI;
using Loopcatch.Overlays;

namespace Game.Tests;

/// <summary>The Esc panel in the running game, pressed through the pointer like the mouse.</summary>
public sealed class PauseMenuTests : GameFixture
{
    private readonly HeadlessHost _host;
    private readonly Loopcatch.App.GameSession _session;
    private readonly PauseMenu _menu;

    public PauseMenuTests()
    {
        (_host, _session) = StartGame();
        RunFrames(_host, _session, 30);
        // The menu is searched for from the bootstrap's parent, because it does not have to lie
        // under the bootstrap itself.
        _menu = _session.Bootstrap.Transform.Parent!.SceneObject.GetComponentInChildren<PauseMenu>()!;
    }

    /// <summary>
    /// The centre is worked out at the moment of the tap, and the button must have one: Value
    /// throws when it is missing.
    /// </summary>
    private void Tap(UiButton button) => _host.Tap(UiLayout.ScreenCenter(button.SceneObject, _host.Scene.Screen)!.Value);

    private void Escape() => _host.TapKey(Key.Escape);

    [Fact]
    public void Esc_stops_game_time_behind_the_panel_and_Esc_again_goes_on_where_it_stopped()
    {
        Escape();
        Assert.True(_menu.IsPaused);
        Assert.True(_menu._panel.ActiveInHierarchy);
        // Exact equality is meant: 30 frames at a time scale of zero add nothing at all. The later
        // check needs time to pass this same value after resuming.
        var stoppedAt = _host.Scene.Time.Time;
        RunFrames(_host, _session, 30);
        Assert.Equal(stoppedAt, _host.Scene.Time.Time);

        Escape();
        Assert.False(_menu.IsPaused);
        Assert.False(_menu._panel.ActiveInHierarchy);
        Assert.Equal(1f, _host.Scene.Time.TimeScale);
        RunFrames(_host, _session, 10);
        Assert.True(_host.Scene.Time.Time > stoppedAt);
    }

    [Fact]
    public void Esc_over_the_chapter_map_closes_the_map_and_does_not_pause()
    {
        var lobby = ServiceLocator.Resolve<IUIManager>()!.GetScreen<LobbyScreen>(ScreenType.Lobby)!;
        Tap(lobby._mapButton);
        var map = ServiceLocator.Resolve<ChapterMap>()!;
        Assert.True(map.IsOpen);

        // One Esc may do only one thing. It closes the map and leaves the game unpaused, and the
        // second Esc, with no map left to close, pauses.
        Escape();

        Assert.False(map.IsOpen);
        Assert.False(_menu.IsPaused);
        Assert.Equal(1f, _host.Scene.Time.TimeScale);
        Escape();
        Assert.True(_menu.IsPaused);
    }

    [Fact]
    public void The_panel_takes_presses_so_the_lobby_behind_it_does_not_start_the_level_and_Resume_closes_it()
    {
        Escape();
        // The tap falls on the panel and away from the resume button. On an uncovered lobby it
        // would start the level, so the state must still be Lobby.
        _host.Tap(new System.Numerics.Vector2(360f, 1100f));
        Assert.Equal(Core.StateMachine.GameplayStates.Lobby, ServiceLocator.Resolve<Core.StateMachine.IStateMachine<Core.StateMachine.GameplayStates>>()!.Current!.State);
        Tap(_menu._resumeButton);
        Assert.False(_menu.IsPaused);
        Assert.Equal(1f, _host.Scene.Time.TimeScale);
    }

    [Fact]
    public void Resume_tapped_twice_resumes_and_the_lobby_it_uncovers_still_waits_for_its_own_tap()
    {
        Escape();
        var at = UiLayout.ScreenCenter(_menu._resumeButton.SceneObject, _host.Scene.Screen)!.Value;
        // Waits until the panel takes presses at this spot, so that the double tap tests the
        // second tap and not the opening delay.
        Assert.True(_host.RunUntil(() => !_host.HoldsPressBack(at), 60));

        _host.DoubleTap(at);

        Assert.False(_menu.IsPaused);
        // The second tap lands where the panel was a moment ago, now over the lobby, and must not
        // start the level.
        Assert.Equal(Core.StateMachine.GameplayStates.Lobby, ServiceLocator.Resolve<Core.StateMachine.IStateMachine<Core.StateMachine.GameplayStates>>()!.Current!.State);
    }

    [Fact]
    public void Showing_the_window_again_after_a_focus_loss_leaves_a_paused_game_paused()
    {
        Escape();
        // Hiding and showing again must not put the time scale back to 1 while the menu is paused.
        _host.Scene.SetVisible(false);
        _host.Scene.SetVisible(true);
        _host.Step();
        Assert.Equal(0f, _host.Scene.Time.TimeScale);
        Assert.True(_menu.IsPaused);
    }

    [Fact]
    public void Settings_opens_the_settings_window_of_the_UI_manager_over_the_panel_and_Esc_closes_it_first()
    {
        Escape();
        Tap(_menu._settingsButton);
        var window = ServiceLocator.Resolve<IUIManager>()!.GetWindow<SettingsWindow>(WindowType.Settings)!;
        Assert.True(window.SceneObject.ActiveInHierarchy);
        // The window must sort above the panel to be seen and pressed, and the panel's card is
        // hidden while the window is open.
        Assert.True(window.GetComponent<Canvas>()!.SortingOrder > _menu.GetComponent<Canvas>()!.SortingOrder);
        Assert.False(_menu._card.ActiveInHierarchy);
        // The same stored switches as the lobby's gear opens.
        Assert.True(window._soundToggle.IsOn);
        // The switch starts on, so one tap turns it off, and both the audio choices and the
        // player's stored settings must follow.
        _host.Tap(UiLayout.ScreenCenter(window._soundToggle.SceneObject, _host.Scene.Screen)!.Value);
        Assert.False(ServiceLocator.Resolve<Loopcatch.Audio.AudioChoices>()!.SoundOn);
        Assert.False(ServiceLocator.Resolve<Core.PlayerModule.IPlayer>()!.Settings.SoundFXOn);

        // The first Esc closes the window and brings the card back with the game still paused;
        // only the second one resumes.
        Escape();
        Assert.False(window.SceneObject.ActiveInHierarchy);
        Assert.True(_menu.IsPaused);
        Assert.True(_menu._card.ActiveInHierarchy);
        Escape();
        Assert.False(_menu.IsPaused);
    }

    [Fact]
    public void Quit_ends_the_run_and_the_record_is_saved()
    {
        Escape();
        Tap(_menu._quitButton);
        Assert.True(_host.Scene.QuitRequested);
        // The button only asks for the end of the run. The file does not exist until the session's
        // Quit is called, so whoever runs the frames has to call it after the limits are reached.
        Assert.True(_session.LimitsReached());
        Assert.False(File.Exists(PrefsPath));
        _session.Quit();
        Assert.True(File.Exists(PrefsPath));
    }
}
