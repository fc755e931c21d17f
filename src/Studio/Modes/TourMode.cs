/*
 * Plays the game under a scripted pointer and scripted keys while a tour object decides what to do
 * and when to take a picture. Run settles the save folder, sets up and loads levels, stopping at
 * the first failure; Play then builds scene, session and tour, hands their callbacks to the window
 * host, and turns pictures not reached into a failing exit code.
 */
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Studio.Modes;

/// <summary>The screenshot tour in the window, at fixed 1/60 s frames so every run takes the same pictures.</summary>
public static class TourMode
{
    /// <summary>
    /// The save folder has to be chosen before SetUp, which receives the options. The process id in
    /// its name keeps two tours running at once out of each other's saves; a folder given by the
    /// caller is used as it is.
    /// </summary>
    public static int Run(GameOptions options)
    {
        // The tour plays levels: it keeps to a folder of its own, never the player's record.
        if (options.SaveDir is null)
            options = options with { SaveDir = Path.Combine(Path.GetTempPath(), "loopcatch-tour-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)) };
        var code = GameRunner.SetUp(options, out var run);
        if (run is null) return code;
        using (run)
        {
            code = GameRunner.LoadLevels(run);
            return code != ExitCodes.Ok ? code : Play(run);
        }
    }

    private static int Play(GameRun run)
    {
        var options = run.Options;
        var dir = options.TourDir!;
        // Tried before any scene or window is made, so an unusable folder ends the run with a
        // message and BadInput.
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            options.Error.WriteLine($"loopcatch: the tour folder '{dir}' cannot be used: {e.Message}");
            return ExitCodes.BadInput;
        }
        // A fresh tour starts on the first level with a barrel, so that one goes off in the pictures.
        if (!Preferences.HasKey(Core.PlayerModule.LevelProgression.StoreageKey))
            Preferences.SetInt(Core.PlayerModule.LevelProgression.StoreageKey, Loopcatch.Studio.Instruments.ScreenshotTour.StartLevel(run.Resources!));
        var scene = new Scene();
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        using var current = scene.Enter();
        var session = new GameSession(scene, options, resources: run.Resources);
        Warmup.BeforeFirstFrame();
        var pointer = new ScriptedPointer();
        var keys = new ScriptedKeys();
        var tour = new Loopcatch.Studio.Instruments.ScreenshotTour(scene, pointer, keys, session.Bootstrap);
        var window = GameRunner.WindowFor(options);
        window.FixedFrameSeconds = 1f / 60f;
        using var interrupt = new InterruptRequest();
        // The host asks ShotWanted for a path, and null means no picture. The run ends at
        // whichever comes first: the tour is done, the session reaches its limits, or an interrupt
        // is requested.
        var host = new WindowHost(scene, window)
        {
            PointerOverride = pointer,
            KeysOverride = keys,
            BeforeFrame = tour.BeforeFrame,
            ShotWanted = () => tour.TakeShot() is { } name ? Path.Combine(dir, name + ".png") : null,
            StopWhen = () => tour.Done || session.LimitsReached() || interrupt.Requested,
            AfterFrame = session.AfterFrame,
            OnFrameError = session.ReportFrameError,
            QuitSceneOnClose = false,
        };
        var code = GameRunner.Finish(session, run, null, host.Run());
        var missing = tour.Missing.ToList();
        Console.WriteLine($"loopcatch: tour took {tour.Taken.Count} pictures into {dir}");
        if (missing.Count > 0)
        {
            options.Error.WriteLine("loopcatch: the tour did not reach " + string.Join(", ", missing));
            // A tour stopped early by a limit or an interrupt also lands here if pictures are
            // left. An earlier failure code is kept rather than replaced.
            return code == ExitCodes.Ok ? ExitCodes.Failure : code;
        }
        return code;
    }
}
