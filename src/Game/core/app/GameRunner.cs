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
        if (options.Bench == "ropes")
        {
            if (string.IsNullOrEmpty(options.ReportPath))
            {
                Console.Error.WriteLine("loopcatch: --bench ropes needs --report FILE for its results.");
                return CommandLine.ExitBadInput;
            }
            return Instruments.RopeBench.Run(options.ReportPath);
        }
        if (options.Bench is "frames" or "game")
        {
            if (string.IsNullOrEmpty(options.ReportPath))
            {
                Console.Error.WriteLine($"loopcatch: --bench {options.Bench} needs --report FILE for its results.");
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
        if (options.ValidateLevels) return ValidateLevels(options, Console.Out);

        // The tour plays levels: it keeps to a folder of its own, never the player's record.
        if (options.TourDir is not null && options.SaveDir is null)
            options = options with { SaveDir = Path.Combine(Path.GetTempPath(), "loopcatch-tour-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)) };
        var saveDir = options.SaveDir ?? PreferencesStore.DefaultDirectory();
        try { Directory.CreateDirectory(saveDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"loopcatch: the save folder '{saveDir}' cannot be used: {e.Message}");
            return CommandLine.ExitBadInput;
        }

        using var sink = new SerilogSink(Path.Combine(saveDir, "loopcatch.log"));
        Log.AddSink(sink);
        try
        {
            if (!options.Headless && !WindowHost.DisplayAvailable())
            {
                Console.Error.WriteLine(NoDisplayMessage);
                return CommandLine.ExitBadInput;
            }
            if (options.DebugScene is not null) return RunDebugScene(options);
            // A bad level is refused before anything starts, not half-way through it.
            var levels = LevelValidator.ValidateDirectory(options.LevelsDir);
            if (!levels.AllValid)
            {
                foreach (var line in levels.ProblemLines) Console.Error.WriteLine("loopcatch: " + line);
                Console.Error.WriteLine("loopcatch: " + levels.SummaryLine + "; the game does not start on bad levels.");
                return CommandLine.ExitBadInput;
            }
            if (options.Bench == "game" && options.Levels is null) options = options with { Levels = levels.Files.Count };
            Preferences.Use(new PreferencesStore(saveDir));
            if (options.TourDir is not null) return RunTour(options);
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>Checks every level file, one line each and a last line "N levels valid"; exit 2 when any is bad.</summary>
    public static int ValidateLevels(GameOptions options, TextWriter output)
    {
        var report = LevelValidator.ValidateDirectory(options.LevelsDir);
        foreach (var line in report.Lines) output.WriteLine(line);
        return report.AllValid ? CommandLine.ExitOk : CommandLine.ExitBadInput;
    }

    /// <summary>A debug scene in place of the game; headless it runs its frames (600 unless told) and ends.</summary>
    private static int RunDebugScene(GameOptions options)
    {
        using var interrupt = new InterruptRequest();
        if (options.Headless)
        {
            var headless = new HeadlessHost(width: options.Width, height: options.Height);
            Tools.CurveScene.Build(headless.Scene);
            var frames = options.Frames ?? 600;
            for (var i = 0; i < frames && !interrupt.Requested; i++) headless.Step();
            return headless.Scene.UnhandledExceptions == 0 ? CommandLine.ExitOk : CommandLine.ExitFailure;
        }
        var scene = new Scene();
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        Tools.CurveScene.Build(scene);
        var window = WindowFor(options);
        window.MaxFrames = options.Frames ?? 0;
        var code = new WindowHost(scene, window) { StopWhen = () => interrupt.Requested }.Run();
        return code != CommandLine.ExitOk ? code : scene.UnhandledExceptions == 0 ? CommandLine.ExitOk : CommandLine.ExitFailure;
    }

    private static int RunHeadless(GameOptions options)
    {
        if (options.ScreenshotPath is not null || options.ScreenshotEvery is not null)
            Console.Error.WriteLine("loopcatch: screenshots need the window; --headless draws nothing, so none are taken.");
        var host = new HeadlessHost(width: options.Width, height: options.Height);
        var session = new GameSession(host.Scene, options);
        var player = options.Autoplay ? new AutoPlayer(host.Scene, host.Pointer, session.Bootstrap) : null;
        if (options.Bench == "frames") return RunFrameBench(options, host, session, player!);
        if (options.Bench == "game") return RunGameBench(options, host, session, player!);
        Action step = player is null ? host.Step : () => { player.BeforeFrame(); host.Step(); };
        using var interrupt = new InterruptRequest();
        while (!session.LimitsReached() && !interrupt.Requested) session.Frame(step);
        return Finish(session, options, CommandLine.ExitOk);
    }

    /// <summary>The built-in player's run with each frame's managed allocations booked by phase of play.</summary>
    private static int RunFrameBench(GameOptions options, HeadlessHost host, GameSession session, AutoPlayer player)
    {
        using var probe = new Instruments.FrameAllocationProbe(host.Scene, session.Bootstrap, sampleTypes: true);
        Action frame = host.Step;
        // The player's own planning is not the game's cost: only the scene's frame is measured.
        Action step = () => { player.BeforeFrame(); probe.Measure(frame); };
        while (!session.LimitsReached()) session.Frame(step);
        var code = Finish(session, options, CommandLine.ExitOk);
        var report = probe.Report();
        report["run"] = session.MakeReport();
        try { Instruments.FrameAllocationProbe.WriteJson(options.ReportPath!, report); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"loopcatch: cannot write the bench report '{options.ReportPath}': {e.Message}");
            return CommandLine.ExitFailure;
        }
        Console.WriteLine(probe.Summary());
        return code;
    }

    /// <summary>The built-in player's run with every frame timed; the report and a plot of frame time beside it.</summary>
    private static int RunGameBench(GameOptions options, HeadlessHost host, GameSession session, AutoPlayer player)
    {
        using var probe = new Instruments.FrameAllocationProbe(host.Scene, session.Bootstrap);
        using var bench = new Instruments.GameBench(session, probe, expectedFrames: (options.Levels ?? 1) * 4000);
        Action frame = host.Step;
        Action move = player.BeforeFrame;
        Action step = () => bench.Frame(move, frame);
        while (!session.LimitsReached()) session.Frame(step);
        var code = Finish(session, options, CommandLine.ExitOk);
        var reportPath = options.ReportPath!;
        var plotPath = Path.ChangeExtension(reportPath, ".svg");
        var report = bench.Report(Path.GetFileName(plotPath));
        report["run"] = session.MakeReport();
        try
        {
            Instruments.FrameAllocationProbe.WriteJson(reportPath, report);
            File.WriteAllText(plotPath, bench.Plot($"Loopcatch --bench game: frame time over {report["frames"]} frames of {report["levels"]} levels"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"loopcatch: cannot write the bench report '{reportPath}' or its plot: {e.Message}");
            return CommandLine.ExitFailure;
        }
        Console.WriteLine(Instruments.GameBench.Summary(report));
        return code;
    }

    private static int RunWindow(GameOptions options)
    {
        var scene = new Scene();
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        Scene.Current = scene;
        var session = new GameSession(scene, options);
        var window = WindowFor(options);
        var pointer = options.Autoplay ? new ScriptedPointer() : null;
        var player = pointer is null ? null : new AutoPlayer(scene, pointer, session.Bootstrap);
        using var interrupt = new InterruptRequest();
        var host = new WindowHost(scene, window)
        {
            PointerOverride = pointer,
            BeforeFrame = player is null ? null : player.BeforeFrame,
            StopWhen = () => session.LimitsReached() || interrupt.Requested,
            AfterFrame = session.AfterFrame,
            OnFrameError = session.ReportFrameError,
            QuitSceneOnClose = false,
        };
        var code = host.Run();
        return Finish(session, options, code);
    }

    /// <summary>The screenshot tour in the window, at fixed 1/60 s frames so every run takes the same pictures.</summary>
    private static int RunTour(GameOptions options)
    {
        var dir = options.TourDir!;
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"loopcatch: the tour folder '{dir}' cannot be used: {e.Message}");
            return CommandLine.ExitBadInput;
        }
        var scene = new Scene();
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        Scene.Current = scene;
        var session = new GameSession(scene, options);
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
            ShotAfterFrame = () => tour.TakeShot() is { } name ? Path.Combine(dir, name + ".png") : null,
            StopWhen = () => tour.Done || session.LimitsReached() || interrupt.Requested,
            AfterFrame = session.AfterFrame,
            OnFrameError = session.ReportFrameError,
            QuitSceneOnClose = false,
        };
        var code = Finish(session, options, host.Run());
        var missing = tour.Missing.ToList();
        Console.WriteLine($"loopcatch: tour took {tour.Taken.Count} pictures into {dir}");
        if (missing.Count > 0)
        {
            Console.Error.WriteLine("loopcatch: the tour did not reach " + string.Join(", ", missing));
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
    };

    /// <summary>The widest shape the game's layout is made for (720x1280).</summary>
    public const float PortraitAspect = 720f / 1280f;

    private static int Finish(GameSession session, GameOptions options, int code)
    {
        session.Quit();
        if (options.ReportPath is { } path)
        {
            try { session.MakeReport().Write(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"loopcatch: the report could not be written to '{path}': {e.Message}");
                return CommandLine.ExitFailure;
            }
        }
        return code;
    }
}

/// <summary>Ctrl-C or a polite kill (SIGTERM) ends the run like a closed window: the game quits, and so saves,
/// instead of dying mid-frame. A second signal ends the process as usual.</summary>
internal sealed class InterruptRequest : IDisposable
{
    private readonly List<System.Runtime.InteropServices.PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    public InterruptRequest()
    {
        foreach (var signal in new[] { System.Runtime.InteropServices.PosixSignal.SIGINT, System.Runtime.InteropServices.PosixSignal.SIGTERM })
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
