/*
 * Drives the running game with keys and pad buttons alone and checks what gets pressed, focused
 * and paused. The first test hands over to Walk and compares the recorded presses with a fixed
 * sequence. The other two step a few keys at a time through PressKey and read the focus, the state
 * and the pause flag after it.
 */
using Loopcatch.Engine.Input;

namespace Game.Tests;

public sealed class KeyboardMenuTests : KeyboardWalkFixture
{
    [Fact]
    public void Every_screen_and_window_is_reached_and_every_button_pressed_with_keys()
    {
        Start("en");
        Walk();
        // Order counts as much as content. A toggle appears twice because the walk flips it and
        // flips it back, and the second Lobby is followed by two Readys, one for each platform of
        // the won level.
        Assert.Equal(
            ["SettingsButton", "MusicToggle", "MusicToggle", "SoundToggle", "SoundToggle", "LargeTextToggle", "LargeTextToggle", "CloseButton",
             "Lobby", "Reset", "Ready", "TryAgainButton", "Lobby", "Ready", "Ready", "NextButton", "ResetButton", "SettingsButton", "CloseButton",
             "ResumeButton", "QuitButton"],
            Pressed);
    }

    [Fact]
    public void The_focus_ring_shows_after_a_key_and_goes_with_the_next_pointer_press()
    {
        Start("en");
        Assert.False(UiSys.FocusVisible);
        PressKey(Key.Tab);
        Assert.True(UiSys.FocusVisible);
        var first = UiSys.Focused;
        Assert.NotNull(first);
        PressKey(Key.Down);
        Assert.NotSame(first, UiSys.Focused);
        PressKey(Key.Up);
        Assert.Same(first, UiSys.Focused);
        // The pad moves the same way.
        PressKey(Key.PadDown);
        // Down and then up must land on the same element, so the pad shares one focus order with
        // the arrows.
        PressKey(Key.PadUp);
        Assert.Same(first, UiSys.Focused);
        HostRun.Pointer.Press(new System.Numerics.Vector2(700, 1270));
        Run(1);
        HostRun.Pointer.Release();
        Run(1);
        Assert.False(UiSys.FocusVisible);
    }

    [Fact]
    public void The_pads_a_presses_what_enter_would_and_its_b_pauses_and_resumes_like_esc()
    {
        Start("en");
        Run(30);
        PressKey(Key.PadA);
        // Nothing has been focused yet, so A acts on the lobby itself, which is why the only
        // recorded press is Lobby.
        Assert.True(RunUntil(() => Current == Core.StateMachine.GameplayStates.Game, 60), "A did not start the level");
        var pause = HostRun.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<Loopcatch.Overlays.PauseMenu>()).Single();
        PressKey(Key.PadB);
        Assert.True(pause.IsPaused);
        PressKey(Key.PadB);
        Assert.False(pause.IsPaused);
        Assert.Equal(["Lobby"], Pressed);
    }
}
