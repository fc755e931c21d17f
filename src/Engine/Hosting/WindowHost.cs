using Loopcatch.Engine.Hosting.Window;
using Loopcatch.Engine.Rendering;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting;

/// <summary>
/// Runs a scene in a desktop window (raylib): one <see cref="Scene.Step"/> per frame with the real (clamped) frame time,
/// the mouse as the pointer (left button = finger), the window size as <see cref="Scene.Screen"/>, focus and minimise
/// as visibility and pause, closing as <see cref="Scene.Quit"/>. Esc does not close the window.
/// Call <see cref="DisplayAvailable"/> first: without a display the graphics library kills the process.
/// </summary>
public sealed class WindowHost
{
    public WindowHost(Scene scene, WindowOptions? options = null)
    {
        Scene = scene ?? throw new ArgumentNullException(nameof(scene));
        Options = options ?? new WindowOptions();
    }

    /// <summary>The scene shown now: the one given at the start, or the last one <see cref="SceneWanted"/> returned.</summary>
    public Scene Scene { get; private set; }
    public WindowOptions Options { get; }

    /// <summary>Asked before every frame for the scene to show; another than <see cref="Scene"/> is shown from that frame
    /// on, in the same window (a tool that runs the game in place of its own scene, and back).</summary>
    public Func<Scene>? SceneWanted { get; set; }
    /// <summary>Checked after every frame; true ends the run as the frame limit would.</summary>
    public Func<bool>? StopWhen { get; set; }

    /// <summary>Called once the window is open and the renderer ready, before the first frame: work that need not
    /// hold the window back (a game's warm-up goes on while the window opens).</summary>
    public Action? WhenOpen { get; set; }

    /// <summary>Called before every stepped frame (a scripted player moves the pointer here).</summary>
    public Action? BeforeFrame { get; set; }

    /// <summary>Called after every stepped frame.</summary>
    public Action? AfterFrame { get; set; }

    /// <summary>Gets an error that escaped a frame; without it the error ends the run.</summary>
    public Action<Exception>? OnFrameError { get; set; }

    /// <summary>Feeds the pointer instead of the mouse (the built-in player draws through it).</summary>
    public Loopcatch.Engine.Input.IPointerSource? PointerOverride { get; set; }

    /// <summary>Feeds the keys instead of the keyboard (a scripted tour presses them).</summary>
    public Loopcatch.Engine.Input.IKeySource? KeysOverride { get; set; }

    /// <summary>Told of every focus change and stepped frame, so that the run can be replayed headless.</summary>
    public IFrameRecorder? Recorder { get; set; }

    /// <summary>Whether closing the window calls <see cref="Scene.Quit"/>; a caller that quits the scene itself turns it off.</summary>
    public bool QuitSceneOnClose { get; set; } = true;

    /// <summary>Called after every stepped frame with its whole cost in seconds (step, drawing and buffer swap) and what
    /// the renderer issued for it; a benchmark reads frames here.</summary>
    public Action<double, RenderStats>? FrameMeasured { get; set; }

    /// <summary>Asked after every stepped frame for a file to save that frame to (a PNG path), or null for none.</summary>
    public Func<string?>? ShotWanted { get; set; }

    /// <summary>Frames stepped so far (minimised frames are not stepped and not counted).</summary>
    public int FramesRun { get; private set; }

    /// <summary>True when a window can be opened: on Linux DISPLAY or WAYLAND_DISPLAY is set; always on Windows and macOS.
    /// Touches no graphics code.</summary>
    public static bool DisplayAvailable() => DisplayProbe.Available(DisplayProbe.NeedsDisplayServer, Environment.GetEnvironmentVariable);

    /// <summary>Opens the window and runs until it is closed or the frame limit is reached.</summary>
    /// <returns>0 when all went well, 1 when a screenshot could not be saved, 2 when no window could be opened.</returns>
    public int Run()
    {
        if (!Options.Validate(out var bad))
        {
            Log.Error("Window options: {0}", bad);
            return 2;
        }
        if (!DisplayAvailable())
        {
            Log.Error("No display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset).");
            return 2;
        }
        if (!PrepareShotFolder()) return 1;

        StartupTrace.Mark("window: host runs");
        RaylibTrace.Install();
        // Rasterising the UI font needs no window: it goes on while the window opens, for a display of scale 1.
        var font = FontAtlas.Start(RaylibRenderer.FontAtlasSize());
        var flags = ConfigFlags.AlwaysRunWindow;
        if (Options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (Options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (Options.HighDpi) flags |= ConfigFlags.HighDpiWindow;
        var (vsync, fps) = Policy();
        if (vsync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!(bool)Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened ({0}x{1}).", Options.Width, Options.Height);
            return 2;
        }
        StartupTrace.Mark("window: opened");
        Raylib.SetExitKey(KeyboardKey.Null);
        var initial = Measure();
        Log.Info("Window: {0}x{1} pixels, drawn as {2}x{3} at scale {4:0.##}.", initial.FramebufferWidth, initial.FramebufferHeight,
            initial.ScreenWidth, initial.ScreenHeight, initial.ScaleX);
        if (Options.Icon is { } icon) SetIcon(icon);
        // The smallest window in logical pixels; the window system takes its own units.
        Raylib.SetWindowMinSize((int)MathF.Round(180 * initial.ScaleX / initial.PointerToPixels), (int)MathF.Round(320 * initial.ScaleY / initial.PointerToPixels));
        Raylib.SetTargetFPS(fps);

        var failedShots = 0;
        var previous = Attached.Of(Scene);
        using (var audio = OpenAudio())
        using (var renderer = new RaylibRenderer(initial.ScaleY, font))
        {
            StartupTrace.Mark("window: sound and renderer");
            renderer.Map = initial;
            // The scene's screen is the content column in logical pixels; the mouse is mapped into it.
            var mouse = new RaylibPointer { Map = initial };
            var pointerSource = PointerOverride ?? mouse;
            var keySource = KeysOverride ?? new RaylibKeys();
            // The scene reads pointer and keys once per frame, as they were sampled here (and as the recorder saw them).
            var sampled = new FrameSample();
            var mine = new Attached(renderer, sampled.Pointer, sampled.Keys, audio);
            mine.ApplyTo(Scene);
            // The host's own hooks (before and after each frame) run in its scene too.
            var current = Scene.Enter();
            var focus = new FocusTracker();
            Action drawFrame = () =>
            {
                Raylib.BeginDrawing();
                renderer.Render(Scene);
                Raylib.EndDrawing();
            };
            (bool Focused, bool Minimised)? toldWindow = null;
            WhenOpen?.Invoke();
            var appliedVsync = vsync;
            var appliedFps = fps;
            var drewAny = false;
            try
            {
                while (!(bool)Raylib.WindowShouldClose())
                {
                    (vsync, fps) = Policy();
                    if (vsync != appliedVsync)
                    {
                        if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                        appliedVsync = vsync;
                    }
                    if (fps != appliedFps) { Raylib.SetTargetFPS(fps); appliedFps = fps; }

                    var window = ((bool)Raylib.IsWindowFocused(), (bool)Raylib.IsWindowMinimized());
                    if (toldWindow != window)
                    {
                        Recorder?.Window(window.Item1, window.Item2);
                        toldWindow = window;
                    }
                    focus.Apply(window.Item1, window.Item2, Scene, drawFrame);
                    Scene.Audio.Pause(focus.Paused);
                    if (focus.Paused)
                    {
                        // Nothing to show while minimised; look often, so that a restored window gets a frame at once.
                        Raylib.WaitTime(FocusTracker.MinimisedPollSeconds);
                        Raylib.PollInputEvents();
                        continue;
                    }

                    if (SceneWanted?.Invoke() is { } next && !ReferenceEquals(next, Scene))
                    {
                        // The scene left gets back what it had; the one shown takes the window's renderer, input and sound.
                        current.Dispose();
                        previous.ApplyTo(Scene);
                        previous = Attached.Of(next);
                        Scene = next;
                        mine.ApplyTo(Scene);
                        current = Scene.Enter();
                    }
                    if (Options.FullscreenKey && (bool)Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
                    var map = Measure();
                    Scene.Screen.Width = map.ColumnWidth;
                    Scene.Screen.Height = map.ScreenHeight;
                    renderer.Map = map;
                    mouse.Map = map;
                    var dt = Options.FixedFrameSeconds ?? Raylib.GetFrameTime();

                    var started = System.Diagnostics.Stopwatch.GetTimestamp();
                    Raylib.BeginDrawing();
                    try
                    {
                        BeforeFrame?.Invoke();
                        var input = sampled.Take(dt, Scene.Screen.Width, Scene.Screen.Height, pointerSource, keySource);
                        Recorder?.Frame(input);
                        Scene.Step(dt);
                    }
                    catch (Exception e) when (OnFrameError is not null) { OnFrameError(e); }
                    Scene.Audio.Update(dt);
                    FramesRun++;
                    drewAny = true;
                    AfterFrame?.Invoke();
                    var last = (Options.MaxFrames > 0 && FramesRun >= Options.MaxFrames) || Scene.QuitRequested || (StopWhen?.Invoke() ?? false);
                    if (last && Options.ScreenshotPath is { } shot && !SaveScreen(shot, map)) failedShots++;
                    if (Options.IsNumberedShotFrame(FramesRun)
                        && !SaveScreen(Path.Combine(Options.ScreenshotDir!, WindowOptions.NumberedShotName(FramesRun)), map)) failedShots++;
                    if (ShotWanted?.Invoke() is { } wanted && !SaveScreen(wanted, map)) failedShots++;
                    var presenting = System.Diagnostics.Stopwatch.GetTimestamp();
                    Raylib.EndDrawing();
                    if (FramesRun == 1) StartupTrace.Mark("window: first frame shown");
                    renderer.Stats.PresentSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(presenting).TotalSeconds;
                    FrameMeasured?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds, renderer.Stats);
                    if (last) break;
                }

                var closedByUser = (bool)Raylib.WindowShouldClose();
                if (closedByUser && drewAny && Options.ScreenshotPath is { } closing)
                {
                    // Closed by hand: draw the last state once more and keep that.
                    var map = Measure();
                    renderer.Map = map;
                    Raylib.BeginDrawing();
                    renderer.Render(Scene);
                    if (!SaveScreen(closing, map)) failedShots++;
                    Raylib.EndDrawing();
                }
                if (QuitSceneOnClose) Scene.Quit();
            }
            finally
            {
                current.Dispose();
                previous.ApplyTo(Scene);
            }
        }
        Raylib.CloseWindow();
        return failedShots > 0 ? 1 : 0;
    }

    /// <summary>
    /// The window's mapping from what raylib reports now. Only the framebuffer size and the display scale are trusted:
    /// after a resize raylib's screen size turns into device pixels while its mouse scaling stays at the opening scale,
    /// so the mouse is read unscaled and mapped here.
    /// </summary>
    private WindowMapping Measure()
    {
        Raylib.SetMouseScale(1f, 1f);
        var fbW = Raylib.GetRenderWidth();
        var fbH = Raylib.GetRenderHeight();
        var dpi = Options.HighDpi ? Raylib.GetWindowScaleDPI() : System.Numerics.Vector2.One;
        // The window system reports the pointer in window units: device pixels, except on macOS, where they are logical.
        var pointer = OperatingSystem.IsMacOS() ? (float)fbW / Math.Max(1, Raylib.GetScreenWidth()) : 1f;
        return new WindowMapping(fbW, fbH, dpi.X, dpi.Y, pointer, Options.MaxAspect);
    }

    /// <summary>Switches between the window and borderless full screen. Coming back, the window gets its own size
    /// again: raylib restores the opening size in logical pixels, which on a double-density display is half the window.</summary>
    private void ToggleFullscreen()
    {
        var leaving = (bool)Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (!leaving)
        {
            var m = Measure();
            _windowedSize = ((int)MathF.Round(m.FramebufferWidth / m.PointerToPixels), (int)MathF.Round(m.FramebufferHeight / m.PointerToPixels));
        }
        Raylib.ToggleBorderlessWindowed();
        if (leaving && _windowedSize is { } size) Raylib.SetWindowSize(size.W, size.H);
    }

    private (int W, int H)? _windowedSize;

    /// <summary>What a host lends the scene it shows.</summary>
    private sealed record Attached(IFrameRenderer? Renderer, Loopcatch.Engine.Input.IPointerSource? Pointer,
        Loopcatch.Engine.Input.IKeySource? Keys, Audio.IAudioOutput? Audio)
    {
        public static Attached Of(Scene scene) => new(scene.Renderer, scene.PointerSource, scene.KeySource, scene.Audio);

        public void ApplyTo(Scene scene)
        {
            scene.Renderer = Renderer;
            scene.PointerSource = Pointer;
            scene.KeySource = Keys;
            if (Audio is not null) scene.Audio = Audio;
        }
    }

    private (bool VSync, int Fps) Policy() => Options.Uncapped ? (false, 0) : FramePolicy.From(Scene.Time);

    /// <summary>The sound device for the run, or null (one info line says why): the run then plays silently.</summary>
    private RaylibAudioOutput? OpenAudio()
    {
        if (!Options.Audio) return null;
        var audio = RaylibAudioOutput.TryOpen(out var reason);
        if (audio is null) Log.Info("No sound: {0}; playing silently.", reason);
        else Log.Info("Sound: audio device open.");
        return audio;
    }

    private static unsafe void SetIcon(WindowIcon icon)
    {
        // raylib hands the pixels to the window system, which copies them.
        fixed (byte* data = icon.Rgba)
        {
            var image = new Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }

    private bool PrepareShotFolder()
    {
        try
        {
            if (Options.ScreenshotEvery > 0) Directory.CreateDirectory(Options.ScreenshotDir!);
            if (Options.ScreenshotPath is { } p && Path.GetDirectoryName(Path.GetFullPath(p)) is { Length: > 0 } d) Directory.CreateDirectory(d);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Cannot create the screenshot folder: {0}", e.Message);
            return false;
        }
    }

    /// <summary>Saves the frame drawn so far (call before EndDrawing), at the framebuffer's full resolution. Only a regular file is replaced: a link, a FIFO, a
    /// device or a folder at the path is refused, and the picture is written beside it first, then renamed into place.</summary>
    private static unsafe bool SaveScreen(string path, WindowMapping map)
    {
        var full = Path.GetFullPath(path);
        if (Storage.RegularFile.ProblemWritingTo(full) is { } problem)
        {
            Log.Error("Screenshot not saved: {0} {1}", full, problem);
            return false;
        }
        var tmp = Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileNameWithoutExtension(full) + "." + Environment.ProcessId + ".tmp.png");
        Rlgl.DrawRenderBatchActive();
        // The whole framebuffer at its own size: raylib's own screen grab sizes it from the screen size, which is off
        // after a resize on a high-density display.
        var pixels = Rlgl.ReadScreenPixels(map.FramebufferWidth, map.FramebufferHeight);
        var image = new Image { Data = pixels, Width = map.FramebufferWidth, Height = map.FramebufferHeight, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var ok = (bool)Raylib.ExportImage(image, tmp);
        Raylib.MemFree(pixels);
        if (ok)
        {
            try { File.Move(tmp, full, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error("Screenshot could not be saved to {0}: {1}", full, e.Message);
                ok = false;
            }
        }
        if (!ok)
        {
            try { File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        if (ok) Log.Info("Screenshot saved to {0}", full);
        else Log.Error("Screenshot could not be saved to {0}", full);
        return ok;
    }
}
