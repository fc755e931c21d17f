using Autoplay;
using Core.Level;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.Storage;

namespace Core.App;

/// <summary>Starts the game from validated options: logging, the save folder, the host, the report.</summary>
public static class GameRunner
{
    public const string NoDisplayMessage = "Loopcatch: no display available; run with --headless, or under xvfb-run.";

    public static int Run(GameOptions options)
    {
        var error = options.Error;
        if (options.Bench == "ropes")
        {
            if (string.IsNullOrEmpty(options.ReportPath))
            {
                error.WriteLine("loopcatch: --bench ropes needs --report FILE for its results.");
                return CommandLine.ExitBadInput;
            }
            return Instruments.RopeBench.Run(options.ReportPath);
        }
        if (options.Bench == "frames")
        {
            if (string.IsNullOrEmpty(options.ReportPath))
            {
                error.WriteLine("loopcatch: --bench frames needs --report FILE for its results.");
                return CommandLine.ExitBadInput;
            }
            // The built-in player's headless run; three levels unless told otherwise.
            options = new GameOptions
            {
                Headless = true,
                Autoplay = true,
                Bench = "frames",
                Frames = options.Frames,
                Levels = options.Levels ?? 3,
                SaveDir = options.SaveDir,
                ReportPath = options.ReportPath,
                LevelsDir = options.LevelsDir,
                AnalyticsEndpoint = options.AnalyticsEndpoint,
                Width = options.Width,
                Height = options.Height,
                Error = options.Error,
            };
        }
        if (options.ValidateLevels) return ValidateLevels(options, Console.Out);
        if (options.ReplayPath is not null) return Replays.ReplayRunner.Run(options);

        var saveDir = options.SaveDir ?? PreferencesStore.DefaultDirectory();
        try { Directory.CreateDirectory(saveDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"loopcatch: the save folder '{saveDir}' cannot be used: {e.Message}");
            return CommandLine.ExitBadInput;
        }
        // Taken before anything in the folder is touched, the log included.
        using var folderLock = LockSaveFolder(saveDir, error, out var refused);
        if (refused) return CommandLine.ExitBadInput;

        using var sink = new SerilogSink(Path.Combine(saveDir, "loopcatch.log"), error);
        Log.AddSink(sink);
        try
        {
            if (folderLock is not null) PreferencesStore.RemoveInterruptedSaves(saveDir);
            if (!options.Headless && !WindowHost.DisplayAvailable())
            {
                error.WriteLine(NoDisplayMessage);
                return CommandLine.ExitBadInput;
            }
            // A bad level is refused before anything starts, not half-way through it.
            var levels = LevelValidator.ValidateDirectory(options.LevelsDir);
            if (!levels.AllValid)
            {
                foreach (var line in levels.ProblemLines) error.WriteLine("loopcatch: " + line);
                error.WriteLine("loopcatch: " + levels.SummaryLine + "; the game does not start on bad levels.");
                return CommandLine.ExitBadInput;
            }
            var startRecord = options.RecordPath is null ? null : Replays.StoredFile.Capture(Path.Combine(saveDir, PreferencesStore.FileName));
            Preferences.Use(new PreferencesStore(saveDir));
            var resources = LevelBuilder.LoadResources(levels);
            using var recorder = options.RecordPath is null ? null : new Replays.ReplayRecorder(options.RecordPath, new Replays.ReplayHeader
            {
                Levels = levels.ContentHash,
                LevelsDir = options.LevelsDir is null ? null : Path.GetFullPath(options.LevelsDir),
                StartRecord = startRecord,
                Host = options.Headless ? "headless" : "window",
                Driver = options.MonkeySeed is { } seed ? "monkey " + seed : options.Autoplay ? "autoplay" : options.Headless ? "none" : "mouse",
            });
            var run = new RunParts(options, resources, recorder);
            return options.Headless ? RunHeadless(run) : RunWindow(run);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>What one run is made of besides its options.</summary>
    private sealed record RunParts(GameOptions Options, Core.Resourses.ResourceHolder Resources, Replays.ReplayRecorder? Recorder);

    /// <summary>The folder's lock; null with <paramref name="refused"/> false when the folder cannot hold one (read-only):
    /// then no one can save there either, so nothing can be lost by running on.</summary>
    private static SaveFolderLock? LockSaveFolder(string saveDir, TextWriter error, out bool refused)
    {
        refused = false;
        var held = SaveFolderLock.TryAcquire(saveDir, out var problem, out var inUse);
        if (held is not null) return held;
        if (inUse)
        {
            error.WriteLine($"loopcatch: the save folder {Path.GetFullPath(saveDir)} {problem}; close that game or give another --save-dir.");
            refused = true;
            return null;
        }
        error.WriteLine($"loopcatch: the save folder cannot be locked ({problem}); running on without the lock.");
        return null;
    }

    /// <summary>Checks every level file, one line each and a last line "N levels valid"; exit 2 when any is bad.</summary>
    public static int ValidateLevels(GameOptions options, TextWriter output)
    {
        var report = LevelValidator.ValidateDirectory(options.LevelsDir);
        foreach (var line in report.Lines) output.WriteLine(line);
        return report.AllValid ? CommandLine.ExitOk : CommandLine.ExitBadInput;
    }

    private static int RunHeadless(RunParts run)
    {
        var options = run.Options;
        if (options.ScreenshotPath is not null || options.ScreenshotEvery is not null)
            options.Error.WriteLine("loopcatch: screenshots need the window; --headless draws nothing, so none are taken.");
        var host = new HeadlessHost(width: options.Width, height: options.Height);
        var session = new GameSession(host.Scene, options, resources: run.Resources);
        var driver = Driver(options, host.Scene, host.Pointer, session);
        if (options.Bench == "frames") return RunFrameBench(options, host, session, (AutoPlayer)driver);
        using var samples = LevelSampler.Open(options, session);
        var recorder = run.Recorder;
        if (recorder is not null) session.Recorder.Recorded += _ => recorder.Checkpoint();
        var pointer = host.Pointer;
        Action step = () =>
        {
            driver?.BeforeFrame();
            recorder?.Frame(new FrameInput(host.FrameSeconds, host.Scene.Screen.Width, host.Scene.Screen.Height, pointer.Position, pointer.Pressed));
            host.Step();
        };
        using var interrupt = new InterruptRequest();
        while (!session.LimitsReached() && !interrupt.Requested && driver is not MonkeyPlayer { Stuck: not null }) session.Frame(step);
        return Finish(session, run, driver, CommandLine.ExitOk);
    }

    /// <summary>Who moves the pointer: the built-in player, the monkey, or nobody (headless) / the mouse (window).</summary>
    private static IPointerDriver? Driver(GameOptions options, Scene scene, ScriptedPointer pointer, GameSession session)
    {
        if (options.MonkeySeed is { } seed) return new MonkeyPlayer(scene, pointer, session.Bootstrap, seed, () => session.Results.Count);
        if (options.Autoplay) return new AutoPlayer(scene, pointer, session.Bootstrap);
        return null;
    }

    /// <summary>The built-in player's run with each frame's managed allocations booked by phase of play.</summary>
    private static int RunFrameBench(GameOptions options, HeadlessHost host, GameSession session, AutoPlayer player)
    {
        using var probe = new Instruments.FrameAllocationProbe(host.Scene, session.Bootstrap, sampleTypes: true);
        Action frame = host.Step;
        // The player's own planning is not the game's cost: only the scene's frame is measured.
        Action step = () => { player.BeforeFrame(); probe.Measure(frame); };
        while (!session.LimitsReached()) session.Frame(step);
        var code = Finish(session, new RunParts(options, null!, null), player, CommandLine.ExitOk);
        var report = probe.Report();
        report["run"] = session.MakeReport();
        try { Instruments.FrameAllocationProbe.WriteJson(options.ReportPath!, report); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            options.Error.WriteLine($"loopcatch: cannot write the bench report '{options.ReportPath}': {e.Message}");
            return CommandLine.ExitFailure;
        }
        Console.WriteLine(probe.Summary());
        return code;
    }

    private static int RunWindow(RunParts run)
    {
        var options = run.Options;
        var scene = new Scene();
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        Scene.Current = scene;
        var session = new GameSession(scene, options, resources: run.Resources);
        var window = new WindowOptions
        {
            Title = "Loopcatch",
            Width = options.Width,
            Height = options.Height,
            ScreenshotPath = options.ScreenshotPath,
            ScreenshotEvery = options.ScreenshotEvery ?? 0,
            ScreenshotDir = options.ScreenshotDir,
        };
        var pointer = options.Autoplay || options.MonkeySeed is not null ? new ScriptedPointer() : null;
        var driver = pointer is null ? null : Driver(options, scene, pointer, session);
        using var samples = LevelSampler.Open(options, session);
        var recorder = run.Recorder;
        if (recorder is not null) session.Recorder.Recorded += _ => recorder.Checkpoint();
        using var interrupt = new InterruptRequest();
        var host = new WindowHost(scene, window)
        {
            PointerOverride = pointer,
            BeforeFrame = driver is null ? null : driver.BeforeFrame,
            StopWhen = () => session.LimitsReached() || interrupt.Requested || driver is MonkeyPlayer { Stuck: not null },
            AfterFrame = session.AfterFrame,
            OnFrameError = session.ReportFrameError,
            QuitSceneOnClose = false,
            Recorder = recorder,
        };
        var code = host.Run();
        return Finish(session, run, driver, code);
    }

    private static int Finish(GameSession session, RunParts run, IPointerDriver? driver, int code)
    {
        var options = run.Options;
        session.Quit();
        if (driver is MonkeyPlayer monkey && monkey.Stuck is { } stuck)
        {
            options.Error.WriteLine("loopcatch: monkey " + stuck);
            code = code == 0 ? CommandLine.ExitFailure : code;
        }
        var report = session.MakeReport();
        run.Recorder?.End(new Replays.ReplayEnd
        {
            Frames = report.Frames,
            Level = report.Level,
            Coins = report.Coins,
            Results = report.Results,
            Record = Replays.StoredFile.Capture(Preferences.Store.FilePath),
        });
        if (options.ReportPath is { } path)
        {
            try { report.Write(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                options.Error.WriteLine($"loopcatch: the report could not be written to '{path}': {e.Message}");
                return CommandLine.ExitFailure;
            }
        }
        return code;
    }
}

/// <summary>Ctrl-C, a polite kill (SIGTERM), a hang-up (SIGHUP) or SIGQUIT ends the run like a closed window: the game quits, and so saves,
/// instead of dying mid-frame. A second signal ends the process as usual.</summary>
internal sealed class InterruptRequest : IDisposable
{
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    public InterruptRequest()
    {
        // A closed terminal (SIGHUP) and Ctrl-\ (SIGQUIT) are polite too: the run ends, saves and reports.
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM,
                     System.Runtime.InteropServices.PosixSignal.SIGHUP, System.Runtime.InteropServices.PosixSignal.SIGQUIT })
        {
            try { _registrations.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    public bool Requested => _requested;

    private void OnSignal(System.Runtime.InteropServices.PosixSignalContext context)
    {
        if (_requested) return;
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
