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
        // First of all: the levels' menu boards take their captions when the level templates are built, before the session.
        Core.UI.Texts.Use(options.Language);
        // A bench plays from a new record in a folder of its own: it never advances the player's progress, and the same
        // levels give the same run whatever the player has reached.
        if (options.Bench is "frames" or "game" or "window" && options.SaveDir is null)
        {
            var benchDir = Path.Combine(Path.GetTempPath(), "loopcatch-bench-" + Guid.NewGuid().ToString("N"));
            try { return Run(options with { SaveDir = benchDir }); }
            finally
            {
                try { Directory.Delete(benchDir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        var error = options.Error;
        // Work that never looks for a signal lets it end the process as usual.
        if (options.ExportSoundsDir is not null || options.Bench == "ropes") InterruptRequest.NotWanted();
        if (options.ExportSoundsDir is { } exportDir) return ExportSounds(exportDir, Console.Out, error);
        if (options.Bench == "ropes")
        {
            if (string.IsNullOrEmpty(options.ReportPath))
            {
                error.WriteLine("loopcatch: --bench ropes needs --report FILE for its results.");
                return CommandLine.ExitBadInput;
            }
            return Instruments.RopeBench.Run(options.ReportPath);
        }
        if (options.Bench is "frames" or "game")
        {
            if (string.IsNullOrEmpty(options.ReportPath))
            {
                error.WriteLine($"loopcatch: --bench {options.Bench} needs --report FILE for its results.");
                return CommandLine.ExitBadInput;
            }
            // The built-in player's headless run: the frame bench plays three levels, the game bench every shipped
            // level once (counted once the levels are checked), unless told otherwise.
            options = options with
            {
                Headless = true,
                Autoplay = true,
                Levels = options.Levels ?? (options.Bench == "frames" ? 3 : null),
                ScreenshotPath = null,
                ScreenshotEvery = null,
                ScreenshotDir = null,
                ValidateLevels = false,
            };
        }
        if (options.Bench == "window")
        {
            if (string.IsNullOrEmpty(options.ReportPath))
            {
                error.WriteLine("loopcatch: --bench window needs --report FILE for its results.");
                return CommandLine.ExitBadInput;
            }
            if (options.Headless)
            {
                error.WriteLine("loopcatch: --bench window measures the window; it cannot run with --headless.");
                return CommandLine.ExitBadInput;
            }
            // The built-in player in the window, three levels unless told otherwise.
            options = options with { Autoplay = true, Levels = options.Levels ?? 3, ValidateLevels = false };
        }
        if (options.ValidateLevels)
        {
            InterruptRequest.NotWanted();
            return ValidateLevels(options, Console.Out);
        }
        if (options.EditPath is not null) return Tools.Editor.EditorRunner.Run(options);
        if (options.ReplayPath is not null) return Replays.ReplayRunner.Run(options);
        Warmup.Start();

        // The tour plays levels: it keeps to a folder of its own, never the player's record.
        if (options.TourDir is not null && options.SaveDir is null)
            options = options with { SaveDir = Path.Combine(Path.GetTempPath(), "loopcatch-tour-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)) };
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

        using var sink = new GameLogSink(Path.Combine(saveDir, "loopcatch.log"), error);
        // The run's own lines (and those of whatever it starts); runs side by side in one process keep theirs apart.
        using var listening = Log.Listen(sink);
        if (folderLock!.FileProblem.Length > 0) Log.Info("The save folder is locked by itself; its lock file is not used ({0})", folderLock.FileProblem);
        PreferencesStore.RemoveInterruptedSaves(saveDir);
        if (!options.Headless && !WindowHost.DisplayAvailable())
        {
            error.WriteLine(NoDisplayMessage);
            return CommandLine.ExitBadInput;
        }
        if (options.DebugScene is not null) return RunDebugScene(options);
        // A bad level is refused before anything starts, not half-way through it.
        var levels = LevelValidator.ValidateDirectory(options.LevelsDir);
        if (!levels.AllValid)
        {
            foreach (var line in levels.ProblemLines) error.WriteLine("loopcatch: " + line);
            error.WriteLine("loopcatch: " + levels.SummaryLine + "; the game does not start on bad levels.");
            return CommandLine.ExitBadInput;
        }
        if (options.Bench == "game" && options.Levels is null) options = options with { Levels = levels.Files.Count };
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
        if (options.TourDir is not null) return RunTour(run);
        return options.Headless ? RunHeadless(run) : RunWindow(run);
    }

    /// <summary>What one run is made of besides its options.</summary>
    private sealed record RunParts(GameOptions Options, Core.Resourses.ResourceHolder Resources, Replays.ReplayRecorder? Recorder);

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
            var bank = Core.Audio.SoundBank.Synthesise();
            var files = Core.Audio.SoundExport.Write(folder, bank, output);
            output.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "{0} sounds written to {1} (synthesised in {2:0} ms)", files.Count, Path.GetFullPath(folder), bank.SynthesisMilliseconds));
            return CommandLine.ExitOk;
        }
        catch (Core.Audio.SoundExport.RefusedException e)
        {
            error.WriteLine("loopcatch: " + e.Message);
            return CommandLine.ExitBadInput;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"loopcatch: the sounds could not be written to '{folder}': {e.Message}");
            return CommandLine.ExitFailure;
        }
    }

    /// <summary>Checks every level file, one line each and a last line "N levels valid"; exit 2 when any is bad.
    /// With <see cref="GameOptions.Solve"/> the built-in player then plays each valid level, one line each, and any
    /// level not won at the first try gives exit 2 as well.</summary>
    public static int ValidateLevels(GameOptions options, TextWriter output)
    {
        var report = LevelValidator.ValidateDirectory(options.LevelsDir);
        foreach (var line in report.Lines) output.WriteLine(line);
        var ok = report.AllValid;
        if (options.Solve || options.Critic)
        {
            var won = 0;
            var played = 0;
            foreach (var file in report.Files.Where(f => f.IsValid))
            {
                var result = LevelSolver.SolveOne(file.Definition!, options.AutoplaySeed);
                output.WriteLine(result.Line);
                output.Flush();
                played++;
                if (result.Won && result.Exceptions == 0) won++;
            }
            output.WriteLine($"{won} of {played} level{(played == 1 ? "" : "s")} won at the first try{(options.AutoplaySeed != 0 ? $" (strokes of seed {options.AutoplaySeed})" : "")}");
            ok &= won == played;
        }
        if (options.Critic)
            ok &= Critic(report, options, output);
        return ok ? CommandLine.ExitOk : CommandLine.ExitBadInput;
    }

    /// <summary>The level critic over every valid level: a line per fighting platform and a summary; with a report path,
    /// the same as JSON and a plot of difficulty by level beside it. False when a declared lesson does not hold or a
    /// game went wrong.</summary>
    private static bool Critic(LevelValidationReport report, GameOptions options, TextWriter output)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var critiques = LevelCritic.Critique(report.Files.Where(f => f.IsValid).Select(f => f.Definition!), seed: options.AutoplaySeed);
        var seconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds;
        foreach (var c in critiques)
            foreach (var line in c.Lines()) output.WriteLine(line);
        foreach (var line in CriticReport.Summary(critiques, seconds)) output.WriteLine(line);
        var ok = critiques.All(c => c.LessonsHold && c.Exceptions == 0 && c.SawOtherwise == 0);
        if (options.ReportPath is { } path)
        {
            var plot = CriticReport.PlotPathFor(path);
            try
            {
                AtomicFile.WriteAllText(path, CriticReport.Json(critiques, Path.GetFileName(plot)));
                AtomicFile.WriteAllText(plot, CriticReport.Svg(critiques));
                output.WriteLine($"critic report: {path}, plot: {plot}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                options.Error.WriteLine($"loopcatch: cannot write the critic's report '{path}' or its plot: {e.Message}");
                return false;
            }
        }
        return ok;
    }

    /// <summary>A debug scene in place of the game; headless it runs its frames (600 unless told) and ends.</summary>
    private static int RunDebugScene(GameOptions options)
    {
        using var interrupt = new InterruptRequest();
        Core.UI.Texts.Use(options.Language);
        if (options.Headless)
        {
            var headless = new HeadlessHost(width: options.Width, height: options.Height);
            using var inHeadless = headless.Scene.Enter();
            Tools.CurveScene.Build(headless.Scene);
            var frames = options.Frames ?? 600;
            for (var i = 0; i < frames && !interrupt.Requested; i++) headless.Step();
            return headless.Scene.UnhandledExceptions == 0 ? CommandLine.ExitOk : CommandLine.ExitFailure;
        }
        var scene = new Scene();
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        using var current = scene.Enter();
        Tools.CurveScene.Build(scene);
        var window = WindowFor(options);
        window.MaxFrames = options.Frames ?? 0;
        // Nothing in a debug scene makes a sound.
        window.Audio = false;
        var code = new WindowHost(scene, window) { StopWhen = () => interrupt.Requested }.Run();
        return code != CommandLine.ExitOk ? code : scene.UnhandledExceptions == 0 ? CommandLine.ExitOk : CommandLine.ExitFailure;
    }

    private static int RunHeadless(RunParts run)
    {
        var options = run.Options;
        if (options.ScreenshotPath is not null || options.ScreenshotEvery is not null)
            options.Error.WriteLine("loopcatch: screenshots need the window; --headless draws nothing, so none are taken.");
        var host = new HeadlessHost(width: options.Width, height: options.Height);
        using var current = host.Scene.Enter();
        var session = new GameSession(host.Scene, options, resources: run.Resources);
        Warmup.BeforeFirstFrame();
        var driver = Driver(options, host.Scene, host.Pointer, session);
        if (options.Bench == "frames") return RunFrameBench(options, host, session, (AutoPlayer)driver!);
        if (options.Bench == "game") return RunGameBench(options, host, session, (AutoPlayer)driver!);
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
        while (!session.LimitsReached() && !interrupt.Requested && driver is not MonkeyPlayer { Stuck: not null }) session.Frame(step);
        return Finish(session, run, driver, CommandLine.ExitOk);
    }

    /// <summary>Who moves the pointer: the built-in player, the monkey, or nobody (headless) / the mouse (window).</summary>
    private static IPointerDriver? Driver(GameOptions options, Scene scene, ScriptedPointer pointer, GameSession session)
    {
        if (options.MonkeySeed is { } seed) return new MonkeyPlayer(scene, pointer, session.Bootstrap, seed, () => session.Results.Count);
        if (options.Autoplay) return new AutoPlayer(scene, pointer, session.Bootstrap, options.AutoplaySeed);
        return null;
    }

    /// <summary>The built-in player's run with each frame's managed allocations booked by phase of play.</summary>
    private static int RunFrameBench(GameOptions options, HeadlessHost host, GameSession session, AutoPlayer player)
    {
        using var probe = new Instruments.FrameAllocationProbe(host.Scene, session.Bootstrap, sampleTypes: true);
        Action frame = host.Step;
        // The player's own planning is not the game's cost: only the scene's frame is measured.
        Action step = () => { player.BeforeFrame(); probe.Measure(frame); };
        using var interrupt = new InterruptRequest();
        while (!session.LimitsReached() && !interrupt.Requested) session.Frame(step);
        var code = Finish(session, new RunParts(options, null!, null), player, CommandLine.ExitOk);
        var report = probe.Report();
        report["run"] = session.MakeReport();
        return WriteBench($"the bench report '{options.ReportPath}'", () => Instruments.FrameAllocationProbe.WriteJson(options.ReportPath!, report), probe.Summary, code);
    }

    /// <summary>The built-in player's run with every frame timed; the report and a plot of frame time beside it.</summary>
    private static int RunGameBench(GameOptions options, HeadlessHost host, GameSession session, AutoPlayer player)
    {
        using var probe = new Instruments.FrameAllocationProbe(host.Scene, session.Bootstrap);
        using var bench = new Instruments.GameBench(session, probe, expectedFrames: (options.Levels ?? 1) * 4000);
        Action frame = host.Step;
        Action move = player.BeforeFrame;
        Action step = () => bench.Frame(move, frame);
        using var interrupt = new InterruptRequest();
        while (!session.LimitsReached() && !interrupt.Requested) session.Frame(step);
        var code = Finish(session, new RunParts(options, null!, null), player, CommandLine.ExitOk);
        var reportPath = options.ReportPath!;
        var plotPath = Path.ChangeExtension(reportPath, ".svg");
        var report = bench.Report(Path.GetFileName(plotPath));
        report["run"] = session.MakeReport();
        return WriteBench($"the bench report '{reportPath}' or its plot", () =>
        {
            Instruments.FrameAllocationProbe.WriteJson(reportPath, report);
            File.WriteAllText(plotPath, bench.Plot($"Loopcatch --bench game: frame time over {report["frames"]} frames of {report["levels"]} levels"));
        }, () => Instruments.GameBench.Summary(report), code);
    }

    /// <summary>Writes a bench's files, then prints its summary; files that cannot be written fail the run.</summary>
    private static int WriteBench(string what, Action write, Func<string> summary, int code)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"loopcatch: cannot write {what}: {e.Message}");
            return CommandLine.ExitFailure;
        }
        Console.WriteLine(summary());
        return code;
    }

    private static int RunWindow(RunParts run)
    {
        var options = run.Options;
        var scene = new Scene();
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        using var current = scene.Enter();
        var session = new GameSession(scene, options, resources: run.Resources);
        Warmup.BeforeFirstFrame();
        var window = WindowFor(options);
        if (options.Mute) Log.Info("Sound is off for this run (--mute); no audio device is opened.");
        window.Uncapped = options.Bench == "window";
        var pointer = options.Autoplay || options.MonkeySeed is not null ? new ScriptedPointer() : null;
        var driver = pointer is null ? null : Driver(options, scene, pointer, session);
        using var samples = LevelSampler.Open(options, session);
        var recorder = run.Recorder;
        if (recorder is not null) session.Recorder.Recorded += _ => recorder.Checkpoint();
        using var interrupt = new InterruptRequest();
        using var bench = options.Bench == "window" ? new Instruments.WindowBench(scene, session.Bootstrap) : null;
        var host = new WindowHost(scene, window)
        {
            PointerOverride = pointer,
            BeforeFrame = driver is null ? null : driver.BeforeFrame,
            StopWhen = () => session.LimitsReached() || interrupt.Requested || driver is MonkeyPlayer { Stuck: not null },
            AfterFrame = session.AfterFrame,
            OnFrameError = session.ReportFrameError,
            QuitSceneOnClose = false,
            FrameMeasured = bench is null ? null : bench.Add,
            Recorder = recorder,
        };
        var code = host.Run();
        code = Finish(session, run, driver, code);
        if (bench is null) return code;
        bench.Stop();
        var report = bench.Report();
        report["run"] = session.MakeReport();
        return WriteBench($"the bench report '{options.ReportPath}'", () => Instruments.FrameAllocationProbe.WriteJson(options.ReportPath!, report), bench.Summary, code);
    }

    /// <summary>The screenshot tour in the window, at fixed 1/60 s frames so every run takes the same pictures.</summary>
    private static int RunTour(RunParts run)
    {
        var options = run.Options;
        var dir = options.TourDir!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            options.Error.WriteLine($"loopcatch: the tour folder '{dir}' cannot be used: {e.Message}");
            return CommandLine.ExitBadInput;
        }
        // A fresh tour starts on the first level with a barrel, so that one goes off in the pictures.
        if (!Preferences.HasKey(Core.PlayerModule.LevelProgression.StoreageKey))
            Preferences.SetInt(Core.PlayerModule.LevelProgression.StoreageKey, Instruments.ScreenshotTour.StartLevel(run.Resources));
        var scene = new Scene();
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        using var current = scene.Enter();
        var session = new GameSession(scene, options, resources: run.Resources);
        Warmup.BeforeFirstFrame();
        var pointer = new ScriptedPointer();
        var keys = new ScriptedKeys();
        var tour = new Instruments.ScreenshotTour(scene, pointer, keys, session.Bootstrap);
        var window = WindowFor(options);
        window.FixedFrameSeconds = 1f / 60f;
        using var interrupt = new InterruptRequest();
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
        var code = Finish(session, run, null, host.Run());
        var missing = tour.Missing.ToList();
        Console.WriteLine($"loopcatch: tour took {tour.Taken.Count} pictures into {dir}");
        if (missing.Count > 0)
        {
            options.Error.WriteLine("loopcatch: the tour did not reach " + string.Join(", ", missing));
            return code == CommandLine.ExitOk ? CommandLine.ExitFailure : code;
        }
        return code;
    }

    /// <summary>The game's window: portrait content (pillarboxed in a wider window), its icon, the screenshot options.</summary>
    internal static WindowOptions WindowFor(GameOptions options) => new()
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

    /// <summary>The widest shape the game's layout is made for (720x1280).</summary>
    public const float PortraitAspect = 720f / 1280f;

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
        return report.WriteTo(options.ReportPath, options.Error, code);
    }
}

/// <summary>Ctrl-C, a polite kill (SIGTERM), a hang-up (SIGHUP) or SIGQUIT ends the run like a closed window: the game quits, and so saves,
/// instead of dying mid-frame. The signals are taken from the start of the process (<see cref="Install"/>), so one that
/// comes while the game is still starting ends the run at its first frame, with its report. A second signal ends the
/// process as usual.</summary>
internal sealed class InterruptRequest : IDisposable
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
