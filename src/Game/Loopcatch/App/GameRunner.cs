using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.Storage;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

namespace Loopcatch.App;

/// <summary>Starts the game from validated options: logging, the save folder, the host, the report.</summary>
public static class GameRunner
{
    public const string NoDisplayMessage = "Loopcatch: no display available; run with --headless, or under xvfb-run.";

    /// <summary>What every run does first, whatever its mode: the text table in the language asked (the levels' menu
    /// boards take their captions when the level templates are built, before any session).</summary>
    public static void Prepare(GameOptions options) => Loopcatch.TextTables.Texts.Use(options.Language);

    /// <summary>The game as the player gets it: the save folder, its lock and log, the level check, then the run in
    /// the window or headless. Modes above the game add to it through <paramref name="extras"/>.</summary>
    public static int Play(GameOptions options, PlayExtras? extras = null)
    {
        extras ??= new PlayExtras();
        var code = SetUp(options, out var run);
        if (run is null) return code;
        using (run)
        {
            code = LoadLevels(run, extras.DriverName);
            if (code != ExitCodes.Ok) return code;
            return options.Headless ? RunHeadless(run, extras) : RunWindow(run, extras);
        }
    }

    /// <summary>Plays from a new record in a folder of its own, removed after: a bench or tour never advances the
    /// player's progress, and the same levels give the same run whatever the player has reached.</summary>
    public static int InFreshSaveFolder(GameOptions options, string purpose, Func<GameOptions, int> body)
    {
        if (options.SaveDir is not null) return body(options);
        var dir = Path.Combine(Path.GetTempPath(), "loopcatch-" + purpose + "-" + Guid.NewGuid().ToString("N"));
        try { return body(options with { SaveDir = dir }); }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Everything a run needs before its first frame: the save folder made and locked, the run's log, the
    /// display, the level files checked and loaded, the store, the replay recorder. Null with the exit code when the
    /// run cannot start; the run, disposed at its end, otherwise.</summary>
    public static int SetUp(GameOptions options, out GameRun? run)
    {
        run = null;
        var error = options.Error;
        Warmup.Start();
        StartupTrace.Mark("warm-up started");
        var saveDir = options.SaveDir ?? PreferencesStore.DefaultDirectory();
        try { Directory.CreateDirectory(saveDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error.WriteLine($"loopcatch: the save folder '{saveDir}' cannot be used: {e.Message}");
            return ExitCodes.BadInput;
        }

        // Taken before anything in the folder is touched, the log included.
        var folderLock = LockSaveFolder(saveDir, error, out var refused);
        if (refused) return ExitCodes.BadInput;
        var held = new GameRun(options) { SaveDir = saveDir };
        held.Own(folderLock);
        held.Own(Warmup.StartFileWork());
        try
        {
            var sink = held.Own(new GameLogSink(Path.Combine(saveDir, "loopcatch.log"), error));
            // The run's own lines (and those of whatever it starts); runs side by side in one process keep theirs apart.
            held.Own(Log.Listen(sink));
            if (folderLock!.FileProblem.Length > 0) Log.Info("The save folder is locked by itself; its lock file is not used ({0})", folderLock.FileProblem);
            PreferencesStore.RemoveInterruptedSaves(saveDir);
            if (!options.Headless && !WindowHost.DisplayAvailable())
            {
                error.WriteLine(NoDisplayMessage);
                held.Dispose();
                return ExitCodes.BadInput;
            }
            run = held;
            StartupTrace.Mark("save folder, lock and log");
            return ExitCodes.Ok;
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    /// <summary>The second half of the set-up, for runs that play levels: the level files read and checked (a bad file
    /// is refused before anything starts, not half-way through it), the store, the replay recorder (which notes
    /// <paramref name="driverName"/> as who moved the pointer; without one, nobody or the mouse). Each level's
    /// template is built and checked when first played or before, on a worker; one that fails its check ends the run
    /// as a bad file refuses the start (<see cref="Finish"/>).</summary>
    public static int LoadLevels(GameRun run, string? driverName = null)
    {
        var options = run.Options;
        var error = options.Error;
        var levels = LevelValidator.ReadDirectory(options.LevelsDir);
        if (!levels.AllValid)
        {
            foreach (var line in levels.ProblemLines) error.WriteLine("loopcatch: " + line);
            error.WriteLine("loopcatch: " + levels.SummaryLine + "; the game does not start on bad levels.");
            return ExitCodes.BadInput;
        }
        StartupTrace.Mark("level files checked");
        run.Levels = levels;
        var startRecord = options.RecordPath is null ? null : Replays.StoredFile.Capture(Path.Combine(run.SaveDir, PreferencesStore.FileName));
        var store = new PreferencesStore(run.SaveDir);
        Preferences.Use(store);
        // Saves in play are written off the game thread: the folder's lock is let go only once the last is on disk,
        // whichever way the run ends.
        run.Own(new WritesDone(store));
        StartupTrace.Mark("store");
        try { run.Resources = LevelBuilder.LoadResourcesOnDemand(levels); }
        catch (LevelDataException bad)
        {
            // A chapter finale is built at once (the repeats after the campaign need it): its failed check refuses the start.
            foreach (var problem in bad.Problems) error.WriteLine("loopcatch: " + problem);
            error.WriteLine("loopcatch: a level failed its check when it was built; the game does not start on bad levels.");
            return ExitCodes.BadInput;
        }
        run.Resources._templates?.MakeAllInBackground();
        StartupTrace.Mark("resources");
        if (options.RecordPath is not null)
        {
            run.Recorder = run.Own(new Replays.ReplayRecorder(options.RecordPath, new Replays.ReplayHeader
            {
                Levels = levels.ContentHash,
                LevelsDir = options.LevelsDir is null ? null : Path.GetFullPath(options.LevelsDir),
                StartRecord = startRecord,
                Host = options.Headless ? "headless" : "window",
                Driver = driverName ?? (options.Headless ? "none" : "mouse"),
            }));
        }
        return ExitCodes.Ok;
    }

    private sealed class WritesDone(PreferencesStore store) : IDisposable
    {
        public void Dispose() => store.WaitForWrites();
    }

    /// <summary>The folder's lock, or null with <paramref name="refused"/> and one line saying why: another game has the
    /// folder, or it cannot be locked at all (a game without the lock could overwrite another's progress).</summary>
    internal static SaveFolderLock? LockSaveFolder(string saveDir, TextWriter error, out bool refused)
    {
        refused = false;
        var held = SaveFolderLock.TryAcquire(saveDir, out var problem, out var inUse);
        if (held is not null) return held;
        refused = true;
        error.WriteLine(inUse
            ? $"loopcatch: the save folder {Path.GetFullPath(saveDir)} {problem}; close that game or give another --save-dir."
            : $"loopcatch: the save folder {Path.GetFullPath(saveDir)} {problem}.");
        return null;
    }

    /// <summary>Synthesises the sounds and writes them as WAV files; exit 2 for a folder or file that cannot be used.</summary>
    public static int ExportSounds(string folder, TextWriter output, TextWriter error)
    {
        try
        {
            var bank = Loopcatch.Audio.SoundBank.Synthesise();
            var files = Loopcatch.Audio.SoundExport.Write(folder, bank, output);
            output.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "{0} sounds written to {1} (synthesised in {2:0} ms)", files.Count, Path.GetFullPath(folder), bank.SynthesisMilliseconds));
            return ExitCodes.Ok;
        }
        catch (Loopcatch.Audio.SoundExport.RefusedException e)
        {
            error.WriteLine("loopcatch: " + e.Message);
            return ExitCodes.BadInput;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"loopcatch: the sounds could not be written to '{folder}': {e.Message}");
            return ExitCodes.Failure;
        }
    }

    /// <summary>Checks every level file, one line each and a last line "N levels valid"; exit 2 when any is bad.</summary>
    public static int ValidateLevels(GameOptions options, TextWriter output) =>
        PrintLevelCheck(options, output).AllValid ? ExitCodes.Ok : ExitCodes.BadInput;

    /// <summary>The level check's lines, printed; the report for whoever goes on from it.</summary>
    public static LevelValidationReport PrintLevelCheck(GameOptions options, TextWriter output)
    {
        var report = LevelValidator.ValidateDirectory(options.LevelsDir);
        foreach (var line in report.Lines) output.WriteLine(line);
        return report;
    }

    private static int RunHeadless(GameRun run, PlayExtras extras)
    {
        var options = run.Options;
        if (options.ScreenshotPath is not null || options.ScreenshotEvery is not null)
            options.Error.WriteLine("loopcatch: screenshots need the window; --headless draws nothing, so none are taken.");
        var host = new HeadlessHost(width: options.Width, height: options.Height);
        using var current = host.Scene.Enter();
        var session = new GameSession(host.Scene, options, resources: run.Resources);
        StartupTrace.Mark("session");
        Warmup.BeforeFirstFrame();
        var driver = extras.Driver?.Invoke(host.Scene, host.Pointer, session);
        if (extras.HeadlessLoop is { } loop) return loop(new HeadlessPlay(options, host, session, driver, code => Finish(session, run, driver, code)));
        using var samples = LevelSampler.Open(options, session);
        var recorder = run.Recorder;
        if (recorder is not null) session.Recorder.Recorded += _ => recorder.Checkpoint();
        var sample = new FrameSample();
        Action step = () =>
        {
            driver?.BeforeFrame();
            recorder?.Frame(sample.Take(host.FrameSeconds, host.Scene.Screen.Width, host.Scene.Screen.Height, host.Pointer, host.Keys));
            host.Step();
        };
        using var interrupt = new InterruptRequest();
        while (!session.LimitsReached() && !interrupt.Requested && driver?.Stopped is null) session.Frame(step);
        return Finish(session, run, driver, ExitCodes.Ok);
    }

    private static int RunWindow(GameRun run, PlayExtras extras)
    {
        var options = run.Options;
        var scene = new Scene();
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        using var current = scene.Enter();
        var session = new GameSession(scene, options, resources: run.Resources);
        StartupTrace.Mark("session");
        var window = WindowFor(options);
        if (options.Mute) Log.Info("Sound is off for this run (--mute); no audio device is opened.");
        window.Uncapped = extras.Uncapped;
        var pointer = extras.Driver is null ? null : new ScriptedPointer();
        var driver = pointer is null ? null : extras.Driver!(scene, pointer, session);
        using var samples = LevelSampler.Open(options, session);
        var recorder = run.Recorder;
        if (recorder is not null) session.Recorder.Recorded += _ => recorder.Checkpoint();
        using var interrupt = new InterruptRequest();
        var host = new WindowHost(scene, window)
        {
            PointerOverride = pointer,
            BeforeFrame = driver is null ? null : driver.BeforeFrame,
            StopWhen = () => session.LimitsReached() || interrupt.Requested || driver?.Stopped is not null,
            AfterFrame = session.AfterFrame,
            OnFrameError = session.ReportFrameError,
            QuitSceneOnClose = false,
            Recorder = recorder,
            // The warm-up goes on while the window opens.
            WhenOpen = Warmup.BeforeFirstFrame,
        };
        var after = extras.Window?.Invoke(scene, session, host);
        var code = host.Run();
        code = Finish(session, run, driver, code);
        return after is null ? code : after(code);
    }

    /// <summary>The game's window: portrait content (pillarboxed in a wider window), its icon, the screenshot options.</summary>
    public static WindowOptions WindowFor(GameOptions options) => new()
    {
        Title = "Loopcatch",
        Width = options.Width,
        Height = options.Height,
        ScreenshotPath = options.ScreenshotPath,
        ScreenshotEvery = options.ScreenshotEvery ?? 0,
        ScreenshotDir = options.ScreenshotDir,
        Icon = GameIcon.Build(),
        MaxAspect = PortraitAspect,
        Audio = !options.Mute,
    };

    /// <summary>Waits for every level's template to be built and checked; a level that failed is told as a bad file
    /// is at the start (its lines), and the run ends with exit 2.</summary>
    internal static int LateLevelProblems(GameRun run, TextWriter error, int code)
    {
        if (run.Resources?._templates is not { } templates) return code;
        templates.MakeAllInBackground().Wait();
        switch (templates.Failure)
        {
            case null:
                return code;
            case LevelDataException bad:
                foreach (var problem in bad.Problems) error.WriteLine("loopcatch: " + problem);
                break;
            case var other:
                error.WriteLine("loopcatch: a level could not be built: " + other.Message);
                break;
        }
        error.WriteLine("loopcatch: a level failed its check when it was built; the game does not play bad levels.");
        return ExitCodes.BadInput;
    }

    /// <summary>The widest shape the game's layout is made for (720x1280).</summary>
    public const float PortraitAspect = 720f / 1280f;

    /// <summary>The run's end: the game quits (and so saves), the driver's reason to stop is told, the replay is
    /// closed with the run's end, the report written; the exit code.</summary>
    public static int Finish(GameSession session, GameRun run, IPointerDriver? driver, int code)
    {
        var options = run.Options;
        StartupTrace.Write(Console.Error);
        session.Quit();
        code = LateLevelProblems(run, options.Error, code);
        if (driver?.Stopped is { } stopped)
        {
            options.Error.WriteLine("loopcatch: " + stopped);
            code = code == 0 ? ExitCodes.Failure : code;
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
        return report.WriteTo(options.ReportPath, options.Error, code);
    }
}

/// <summary>Ctrl-C, a polite kill (SIGTERM), a hang-up (SIGHUP) or SIGQUIT ends the run like a closed window: the game quits, and so saves,
/// instead of dying mid-frame. The signals are taken from the start of the process (<see cref="Install"/>), so one that
/// comes while the game is still starting ends the run at its first frame, with its report. A second signal ends the
/// process as usual.</summary>
public sealed class InterruptRequest : IDisposable
{
    private static readonly Lock Gate = new();
    private static bool _installed;
    private static volatile bool _requested;
    private static volatile bool _unwanted;
    private static int _signal;
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _registrations = new();

    /// <summary>Listens for the run; without <see cref="Install"/> (a game started inside another program, as by the
    /// tests) the signals are taken only while it lives.</summary>
    public InterruptRequest()
    {
        lock (Gate)
        {
            if (!_installed) Register(_registrations);
        }
    }

    /// <summary>Takes the signals for the rest of the process; the first thing the executable does.</summary>
    public static void Install()
    {
        lock (Gate)
        {
            if (_installed) return;
            _installed = true;
            Register(new List<System.Runtime.InteropServices.PosixSignalRegistration>());
        }
    }

    private static void Register(List<System.Runtime.InteropServices.PosixSignalRegistration> into)
    {
        // A closed terminal (SIGHUP) and Ctrl-\\ (SIGQUIT) are polite too: the run ends, saves and reports.
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM,
                     System.Runtime.InteropServices.PosixSignal.SIGHUP, System.Runtime.InteropServices.PosixSignal.SIGQUIT })
        {
            try { into.Add(System.Runtime.InteropServices.PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
        Registered.AddRange(into);
    }

    // Registrations of the whole process live as long as it does.
    private static readonly List<System.Runtime.InteropServices.PosixSignalRegistration> Registered = new();

    /// <summary>For work that never looks at <see cref="Requested"/> (a level check, a sound export): signals end the
    /// process as usual from now on, and one that came already ends it now.</summary>
    public static void NotWanted()
    {
        if (!_installed) return;
        _unwanted = true;
        if (_requested) Environment.Exit(128 + _signal);
    }

    public bool Requested => _requested;

    private static void OnSignal(System.Runtime.InteropServices.PosixSignalContext context)
    {
        if (_requested || _unwanted) return;
        context.Cancel = true;
        _signal = context.Signal switch
        {
            System.Runtime.InteropServices.PosixSignal.SIGINT => 2,
            System.Runtime.InteropServices.PosixSignal.SIGQUIT => 3,
            System.Runtime.InteropServices.PosixSignal.SIGHUP => 1,
            _ => 15,
        };
        _requested = true;
    }

    public void Dispose()
    {
        lock (Gate)
        {
            foreach (var r in _registrations)
            {
                Registered.Remove(r);
                r.Dispose();
            }
            _registrations.Clear();
        }
    }
}
