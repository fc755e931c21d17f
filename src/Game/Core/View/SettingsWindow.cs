using Loopcatch.Engine.UI;

namespace Core.View;

/// <summary>Music, sound and larger-text toggles and a close button, forwarded to callbacks given by whoever opens the window.</summary>
public class SettingsWindow : BaseWindowView
{
    internal UiToggle _musicToggle = null!;
    internal UiToggle _soundToggle = null!;
    internal UiToggle _largeTextToggle = null!;
    internal UiButton _closeButton = null!;
    private Action<bool>? _largeTextCallback;
    private Action _closeButtonCallback = null!;
    private Action<bool> _musicToggleCallback = null!;
    private Action<bool> _soundToggleCallback = null!;

    public override WindowType Type => WindowType.Settings;

    public override ViewType View => ViewType.Window;

    public void InitCallback(Action closeButtonCallback, Action<bool> musicToggleCallback)
    {
        _closeButtonCallback = closeButtonCallback;
        _musicToggleCallback = musicToggleCallback;
    }

    /// <summary>As the two-callback form, and the sound toggle's changes go to <paramref name="soundToggleCallback"/>;
    /// without it the sound toggle reaches nobody.</summary>
    public void InitCallback(Action closeButtonCallback, Action<bool> musicToggleCallback, Action<bool> soundToggleCallback)
    {
        InitCallback(closeButtonCallback, musicToggleCallback);
        _soundToggleCallback = soundToggleCallback;
    }

    /// <summary>Puts the toggles in the given states without calling back: restoring values is not a change by the player.</summary>
    public void SetupInitialValue(bool isMusicOn, bool isSoundOn)
    {
        _musicToggle.SetIsOnWithoutNotify(isMusicOn);
        _soundToggle.SetIsOnWithoutNotify(isSoundOn);
    }

    /// <summary>Puts the larger-text toggle in its stored state (without calling back) and sends its changes on.</summary>
    public void InitLargeText(bool isOn, Action<bool> callback)
    {
        _largeTextToggle.SetIsOnWithoutNotify(isOn);
        _largeTextCallback = callback;
    }

    protected override void OnAwake()
    {
        _largeTextToggle.OnValueChanged.AddListener(on => _largeTextCallback?.Invoke(on));
        _closeButton.OnClick.AddListener(OnCloseButtonHandler);
        _musicToggle.OnValueChanged.AddListener(OnMusicToggleHandler);
        _soundToggle.OnValueChanged.AddListener(OnSoundToggleHandler);
    }

    private void OnCloseButtonHandler() => _closeButtonCallback?.Invoke();

    private void OnMusicToggleHandler(bool isOn) => _musicToggleCallback?.Invoke(isOn);

    private void OnSoundToggleHandler(bool isOn) => _soundToggleCallback?.Invoke(isOn);
}
