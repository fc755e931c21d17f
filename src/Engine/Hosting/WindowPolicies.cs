namespace Loopcatch.Engine.Hosting;

/// <summary>
/// Turns the window's focus and minimised state into the scene's calls. Hidden = minimised: on a desktop, losing focus
/// leaves the game running and shown behind other windows (two windows side by side both play on).
/// Order: hiding calls SetVisible(false) then Pause(true); showing after a minimise first draws a frame of the scene
/// as it was left (the restored window would otherwise show black until the next frame is drawn), then calls
/// Pause(false) and SetVisible(true).
/// </summary>
internal sealed class FocusTracker
{
    /// <summary>How often a minimised window looks whether it is back: a restore is answered with a frame at once.</summary>
    public const double MinimisedPollSeconds = 0.005;

    public bool Hidden { get; private set; }
    public bool Paused { get; private set; }

    /// <param name="drawFrame">Draws and shows one frame of the scene without stepping it.</param>
    public void Apply(bool focused, bool minimised, Scene scene, Action? drawFrame = null)
    {
        var hidden = minimised;
        var paused = minimised;
        if (hidden && !Hidden) { Hidden = true; scene.SetVisible(false); }
        if (paused != Paused)
        {
            if (!paused) drawFrame?.Invoke();
            Paused = paused;
            scene.Pause(paused);
        }
        if (!hidden && Hidden) { Hidden = false; scene.SetVisible(true); }
    }
}

/// <summary>The scene's frame pacing as the window applies it: vertical sync wins over a frame-rate cap.</summary>
internal static class FramePolicy
{
    /// <returns>vsync on or off, and the frame cap for the loop (0 = none).</returns>
    public static (bool VSync, int TargetFps) From(GameTime time) =>
        time.VSyncCount > 0 ? (true, 0) : (false, Math.Max(0, time.TargetFrameRate));
}

/// <summary>Whether a window can be opened at all, decided without touching the graphics library.</summary>
internal static class DisplayProbe
{
    /// <param name="needsDisplayServer">True where windows need an X11 or Wayland server (Linux, BSD).</param>
    /// <param name="environment">Reads an environment variable (null when unset).</param>
    public static bool Available(bool needsDisplayServer, Func<string, string?> environment) =>
        !needsDisplayServer
        || !string.IsNullOrWhiteSpace(environment("DISPLAY"))
        || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));

    public static bool NeedsDisplayServer => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();
}
