/*
 * Tests the settings window by itself: it comes from Manager, is shown and tapped, and the
 * callbacks given to InitCallback write into _heard, whose content and order are compared. The two
 * callback tests begin with Open, which also runs one frame. The fade test fetches the window
 * itself, because Open would use up the first frame, the one it has to measure.
 */
using Core.View;
using Loopcatch.Engine;
using Loopcatch.Engine.UI;

namespace Game.Tests;

public sealed class SettingsWindowTests : ScreenFixture
{
    private readonly List<string> _heard = new();

    private SettingsWindow Open()
    {
        var window = Manager.GetWindow<SettingsWindow>(WindowType.Settings)!;
        // Asking twice must give the same object, or callbacks set on one window would be missing
        // from the one shown later.
        Assert.Same(window, Manager.GetWindow<SettingsWindow>(WindowType.Settings));
        Assert.Equal((WindowType.Settings, ViewType.Window), (window.Type, window.View));
        window.Show();
        Host.Step();
        return window;
    }

    [Fact]
    public void Only_the_music_toggle_calls_back_with_its_new_state()
    {
        var window = Open();
        window.InitCallback(() => _heard.Add("close"), on => _heard.Add("music " + on));

        // InitCallback takes no action for sound, so this toggle flips from off to on by itself
        // and _heard stays empty.
        TapOn(window._soundToggle);
        Assert.True(window._soundToggle.IsOn);
        Assert.Empty(_heard);

        TapOn(window._musicToggle);
        TapOn(window._musicToggle);
        TapOn(window._closeButton);
        // The music toggle starts off, so two taps report True and then False; the capitals come
        // from joining a bool to a string.
        Assert.Equal(["music True", "music False", "close"], _heard);
    }

    [Fact]
    public void Presses_before_callbacks_do_nothing_and_restoring_values_is_silent()
    {
        var window = Open();
        TapOn(window._closeButton);
        TapOn(window._musicToggle);
        Assert.Equal(0, Scene.UnhandledExceptions);
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);

        window.InitCallback(() => _heard.Add("close"), on => _heard.Add("music " + on));
        // The callbacks are attached before the values are restored, so a restore that counted as
        // a press would show up in _heard.
        window.SetupInitialValue(isMusicOn: false, isSoundOn: true);
        Assert.False(window._musicToggle.IsOn);
        Assert.True(window._soundToggle.IsOn);
        Assert.True(window._soundToggle.Checkmark!.ActiveSelf);
        Assert.Empty(_heard);
    }

    [Fact]
    public void The_card_is_solid_from_the_first_frame_and_only_the_shade_fades_in()
    {
        var window = Manager.GetWindow<SettingsWindow>(WindowType.Settings)!;
        var canvas = window.GetComponent<Canvas>()!;
        var card = window.Transform.Find("Card")!.SceneObject.GetComponent<UiImage>()!;
        var shade = window.Transform.Find("Shade")!.SceneObject.GetComponent<UiImage>()!;
        window.Show();
        var shades = new List<float>();
        for (var t = 0f; t < 0.4f; t += Host.FrameSeconds)
        {
            Host.Step();
            // What is drawn takes the canvas's alpha times its own: anything under 1 lets the lobby show through the card.
            Assert.Equal(1f, canvas.Alpha * card.Color.A);
            shades.Add(canvas.Alpha * shade.Color.A);
        }
        Assert.True(shades[0] < 0.2f, $"the shade starts at {shades[0]:0.00}");
        // The last sample must be at the full 0.6 to three decimals, so the fade has to end within
        // the 0.4 seconds stepped above.
        Assert.Equal(0.6f, shades[^1], 3);
    }
}
