using Core.DISimple;
using Core.View;
using Loopcatch.Engine;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.UI;

namespace Loopcatch.Overlays;

/// <summary>
/// Esc (or a gamepad's B) pauses: game time stops (tweens, walks, ropes, delays) and a panel offers resume, settings and quit. Esc again,
/// or Resume, goes on where the game stopped; with the settings window open, Esc closes that first, and with the chapter
/// map open, Esc closes the map instead of pausing. Quit ends the run
/// the way closing the window does, so the record is saved.
/// </summary>
public sealed class PauseMenu : Component
{
    internal SceneObject _panel = null!;
    /// <summary>The card with the buttons; it steps aside while the settings window is open over the panel.</summary>
    internal SceneObject _card = null!;
    internal UiButton _resumeButton = null!;
    internal UiButton _settingsButton = null!;
    internal UiButton _quitButton = null!;
    private SettingsWindow _settingsWindow = null!;

    public bool IsPaused { get; private set; }

    protected override void Awake()
    {
        _panel?.SetActive(false);
        _resumeButton?.OnClick.AddListener(Resume);
        _settingsButton?.OnClick.AddListener(OpenSettings);
        _quitButton?.OnClick.AddListener(Quit);
    }

    protected override void Update()
    {
        if (Scene.Keys.WasPressed(Key.Escape) || Scene.Keys.WasPressed(Key.PadB))
        {
            // Over the lobby the map is a page of its own: Esc leaves it, as Back does.
            if (!IsPaused && OpenMap() is { } map) map.Close();
            else if (!IsPaused) Pause();
            else if (_settingsWindow is { IsDestroyed: false } w && w.SceneObject.ActiveSelf) w.Hide();
            else Resume();
        }
        // Showing the window again after a focus loss restarts game time; a paused game stays paused.
        if (IsPaused && Time.TimeScale != 0f) Time.TimeScale = 0f;
        var settingsOpen = _settingsWindow is { IsDestroyed: false } s && s.SceneObject.ActiveSelf;
        if (_card is not null && _card.ActiveSelf == settingsOpen) _card.SetActive(!settingsOpen);
    }

    private static ChapterMap? OpenMap() =>
        ServiceLocator.IsServiceExist<ChapterMap>() && ServiceLocator.Resolve<ChapterMap>() is { IsOpen: true } map ? map : null;

    public void Pause()
    {
        if (IsPaused) return;
        IsPaused = true;
        Time.TimeScale = 0f;
        _panel?.SetActive(true);
        Log.Info("Game paused");
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        if (_settingsWindow is { IsDestroyed: false } w && w.SceneObject.ActiveSelf) w.Hide();
        _panel?.SetActive(false);
        Time.TimeScale = 1f;
        Log.Info("Game resumed");
    }

    /// <summary>The settings window, as the UI manager keeps it, over the pause panel; its switches are the stored ones.</summary>
    public void OpenSettings()
    {
        var window = ServiceLocator.Resolve<SettingsMenu>()?.Open();
        if (window is not null) _settingsWindow = window;
    }

    public void Quit()
    {
        Log.Info("Quit from the pause panel");
        Scene.RequestQuit();
    }
}
