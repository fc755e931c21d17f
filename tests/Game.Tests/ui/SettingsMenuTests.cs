/*
 * Runs the game on a headless host and works the lobby's gear and the settings window with presses
 * at screen positions, then checks the player's settings, the window's active state and the saved
 * preferences. A test calls Start first, which fills _host and _session. The properties look their
 * objects up in ServiceLocator at each read, so after a second Start they follow the new run
 * instead of holding on to the old one. Single presses go through Tap, which waits and steps
 * frames itself, while the double-tap test waits and presses through the host.
 */
using System.Text.Json.Nodes;
using Core.DISimple;
using Core.PlayerModule;
using Core.StateMachine;
using Core.View;
using Core.View.Manager;
using Loopcatch.App;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.UI;

namespace Game.Tests;

/// <summary>The lobby's gear and the settings window, from process start, through the pointer only.</summary>
public sealed class SettingsMenuTests : GameFixture
{
    private HeadlessHost _host = null!;
    private GameSession _session = null!;

    private IUIManager Ui => ServiceLocator.Resolve<IUIManager>()!;
    private LobbyScreen Lobby => Ui.GetScreen<LobbyScreen>(ScreenType.Lobby)!;
    private SettingsWindow Window => Ui.GetWindow<SettingsWindow>(WindowType.Settings)!;
    private GameplayStates Current => ServiceLocator.Resolve<IStateMachine<GameplayStates>>()!.Current!.State;
    private ISettings Settings => ServiceLocator.Resolve<IPlayer>()!.Settings;

    private void Start()
    {
        (_host, _session) = StartGame();
        RunFrames(_host, _session, 3);
        Assert.Equal(GameplayStates.Lobby, Current);
    }

    private void Tap(Component node)
    {
        // The centre is worked out once, before the wait, so a node still moving would be pressed
        // where it was. The press then stays down for two frames, and one more frame runs after
        // the release so that callers can assert at once.
        var at = UiLayout.ScreenRect(node.SceneObject, _host.Scene.Screen).Center;
        // As a person would: not before the screen there has come up.
        for (var i = 0; i < HeadlessHost.MaxTapWaitFrames && _host.HoldsPressBack(at); i++) RunFrames(_host, _session, 1);
        _host.Pointer.Press(at);
        RunFrames(_host, _session, 2);
        _host.Pointer.Release();
        RunFrames(_host, _session, 1);
    }

    [Fact]
    public void A_double_tap_on_the_gear_opens_the_window_once_and_one_on_Close_leaves_the_lobby_waiting()
    {
        Start();
        var gear = UiLayout.ScreenRect(Lobby._settingsButton.SceneObject, _host.Scene.Screen).Center;
        Assert.True(_host.RunUntil(() => !_host.HoldsPressBack(gear), 60));
        // Taken before the double tap: the second tap can land on the window that the first one
        // opened, and an unchanged pair shows that it switched neither toggle.
        var switches = (Settings.MusicOn, Settings.SoundFXOn);

        _host.DoubleTap(gear);
        Assert.True(Window.SceneObject.ActiveInHierarchy);
        Assert.Equal(switches, (Settings.MusicOn, Settings.SoundFXOn));

        var close = UiLayout.ScreenRect(Window._closeButton.SceneObject, _host.Scene.Screen).Center;
        Assert.True(_host.RunUntil(() => !_host.HoldsPressBack(close), 60));
        // Here the second tap can fall through to the lobby under the closed window, so the state
        // check below proves that it started no level.
        _host.DoubleTap(close);
        Assert.False(Window.SceneObject.ActiveInHierarchy);
        Assert.Equal(GameplayStates.Lobby, Current);
    }

    [Fact]
    public void The_gear_opens_the_window_over_the_lobby_its_toggles_switch_and_store_and_close_closes_it()
    {
        using var log = Log.Capture();
        Start();
        Assert.True(Lobby._settingsButton.SceneObject.ActiveInHierarchy);

        Tap(Lobby._settingsButton);
        Assert.True(Window.SceneObject.ActiveInHierarchy);
        Assert.Equal(GameplayStates.Lobby, Current);
        Assert.True(Window._musicToggle.IsOn && Window._soundToggle.IsOn);
        Assert.True(Settings.MusicOn && Settings.SoundFXOn);

        Tap(Window._soundToggle);
        Assert.False(Settings.SoundFXOn);
        Assert.True(Settings.MusicOn);
        Tap(Window._musicToggle);
        Tap(Window._musicToggle);
        Assert.True(Settings.MusicOn);
        // The preferences file is a JSON object whose entry is itself JSON kept as a string, hence
        // GetValue before the compare. It is read while the session still runs, so the switches
        // must reach the disk without waiting for Quit.
        var stored = JsonNode.Parse(File.ReadAllText(PrefsPath))![AudioChoices.StorageKey]!.GetValue<string>();
        Assert.Equal("{\"MusicOn\":true,\"SoundOn\":false}", stored);

        Tap(Window._closeButton);
        Assert.False(Window.SceneObject.ActiveInHierarchy);
        Assert.Equal(GameplayStates.Lobby, Current);
        Assert.True(Lobby.SceneObject.ActiveInHierarchy);

        // The lobby takes presses again once the window is gone.
        Tap(Lobby._levelXnumber);
        Assert.Equal(GameplayStates.Game, Current);
        Assert.Equal(0, _session.Exceptions);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Sound_switched_off_is_off_after_a_restart_and_the_window_shows_it()
    {
        Start();
        Tap(Lobby._settingsButton);
        Tap(Window._soundToggle);
        // Quit comes before the second Start, which overwrites _host and _session. The sound
        // choice can then reach the new run only through what was saved.
        _session.Quit();

        Start();
        Assert.False(Settings.SoundFXOn);
        Assert.True(Settings.MusicOn);
        Tap(Lobby._settingsButton);
        Assert.False(Window._soundToggle.IsOn);
        Assert.False(Window._soundToggle.Checkmark!.ActiveSelf);
        Assert.True(Window._musicToggle.IsOn);
    }
}
