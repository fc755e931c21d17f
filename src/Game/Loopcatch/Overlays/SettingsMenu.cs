using Core.DISimple;
using Core.View;
using Core.View.Manager;
using Loopcatch.Audio;

namespace Loopcatch.Overlays;

/// <summary>
/// Opens the settings window over whatever is showing (the lobby's gear, the pause panel): the window comes from the
/// UI manager, shows the stored music, sound and text size choices, sends the player's changes to them, and its close button
/// hides it. Registered as a service for every screen that offers settings.
/// </summary>
public sealed class SettingsMenu
{
    private readonly AudioChoices _choices;
    private readonly TextChoices? _text;
    private SettingsWindow? _window;

    /// <param name="text">The text size switch; without it the window's switch changes nothing.</param>
    public SettingsMenu(AudioChoices choices, TextChoices? text = null)
    {
        _choices = choices ?? throw new ArgumentNullException(nameof(choices));
        _text = text;
    }

    public bool IsOpen => _window is { IsDestroyed: false } w && w.SceneObject.ActiveSelf;

    /// <summary>Shows the window with the current choices; null (with the registry's error) when there is no UI manager.</summary>
    public SettingsWindow? Open()
    {
        var window = ServiceLocator.Resolve<IUIManager>()?.GetWindow<SettingsWindow>(WindowType.Settings);
        if (window is null) return null;
        _window = window;
        window.InitCallback(Close, _choices.SetMusic, _choices.SetSound);
        window.SetupInitialValue(_choices.MusicOn, _choices.SoundOn);
        if (_text is not null) window.InitLargeText(_text.LargeText, _text.SetLargeText);
        window.Show();
        return window;
    }

    public void Close() => _window?.Hide();
}
