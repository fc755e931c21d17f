using Loopcatch.App;
using Loopcatch.Studio.Autoplay;
using Loopcatch.Studio.Instruments;

namespace Loopcatch.Studio.Modes;

/// <summary>The benches: the rope bench on its own, and the built-in player's run measured headless (allocations by
/// phase, or the whole game) or in the window (frame time and draw calls). Each plays from a record of its own.</summary>
public static class BenchModes
{
    public static int Ropes(GameOptions options)
    {
        if (NoReport(options)) return ExitCodes.BadInput;
        return Loopcatch.Studio.Instruments.RopeBench.Run(options.ReportPath!);
    }

    /// <summary>The built-in player's headless run: the frame bench plays three levels, the game bench every shipped
    /// level once, unless told otherwise.</summary>
    public static int Headless(GameOptions options)
    {
        if (NoReport(options)) return ExitCodes.BadInput;
        var levels = options.Levels ?? (options.Bench == "frames" ? 3 : LevelCount(options));
        options = options with
        {
            Headless = true,
            Autoplay = true,
            Levels = levels,
            ScreenshotPath = null,
            ScreenshotEvery = null,
            ScreenshotDir = null,
            ValidateLevels = false,
        };
        var extras = new PlayExtras
        {
            Driver = DriverModes.BuiltInPlayer(options),
            DriverName = "autoplay",
            HeadlessLoop = options.Bench == "frames" ? FrameBench : GameBench,
        };
        return GameRunner.InFreshSaveFolder(options, "bench", o => GameRunner.Play(o, extras));
    }

    /// <summary>The built-in player in the window, three levels unless told otherwise, frame rate uncapped.</summary>
    public static int Window(GameOptions options)
    {
        if (NoReport(options)) return ExitCodes.BadInput;
        if (options.Headless)
        {
            options.Error.WriteLine("loopcatch: --bench window measures the window; it cannot run with --headless.");
            return ExitCodes.BadInput;
        }
        options = options with { Autoplay = true, Levels = options.Levels ?? 3, ValidateLevels = false };
        var extras = new PlayExtras
        {
            Driver = DriverModes.BuiltInPlayer(options),
            DriverName = "autoplay",
            Uncapped = true,
            Window = (scene, session, host) =>
            {
                var bench = new Loopcatch.Studio.Instruments.WindowBench(scene, session.Bootstrap);
                host.FrameMeasured = bench.Add;
                return code =>
                {
                    using (bench)
                    {
                        bench.Stop();
                        var report = bench.Report();
                        report["run"] = session.MakeReport();
                        return WriteBench($"the bench report '{options.ReportPath}'", () => Loopcatch.Studio.Instruments.FrameAllocationProbe.WriteJson(options.ReportPath!, report), bench.Summary, code);
                    }
                };
            },
        };
        return GameRunner.InFreshSaveFolder(options, "bench", o => GameRunner.Play(o, extras));
    }

    private static bool NoReport(GameOptions options)
    {
        if (!string.IsNullOrEmpty(options.ReportPath)) return false;
        options.Error.WriteLine($"loopcatch: --bench {options.Bench} needs --report FILE for its results.");
        return true;
    }

    // Counted once the levels are checked; bad levels are refused by the run itself.
    private static int? LevelCount(GameOptions options)
    {
        var report = Loopcatch.Levels.Building.LevelValidator.ValidateDirectory(options.LevelsDir);
        return report.AllValid ? report.Files.Count : null;
    }

    /// <summary>The built-in player's run with each frame's managed allocations booked by phase of play.</summary>
    private static int FrameBench(HeadlessPlay play)
    {
        var (options, host, session, driver, end) = play;
        var player = (AutoPlayer)driver!;
        using var probe = new Loopcatch.Studio.Instruments.FrameAllocationProbe(host.Scene, session.Bootstrap, sampleTypes: true);
        Action frame = host.Step;
        // The player's own planning is not the game's cost: only the scene's frame is measured.
        Action step = () => { player.BeforeFrame(); probe.Measure(frame); };
        using var interrupt = new InterruptRequest();
        while (!session.LimitsReached() && !interrupt.Requested) session.Frame(step);
        var code = end(ExitCodes.Ok);
        var report = probe.Report();
        report["run"] = session.MakeReport();
        return WriteBench($"the bench report '{options.ReportPath}'", () => Loopcatch.Studio.Instruments.FrameAllocationProbe.WriteJson(options.ReportPath!, report), probe.Summary, code);
    }

    /// <summary>The built-in player's run with every frame timed; the report and a plot of frame time beside it.</summary>
    private static int GameBench(HeadlessPlay play)
    {
        var (options, host, session, driver, end) = play;
        var player = (AutoPlayer)driver!;
        using var probe = new Loopcatch.Studio.Instruments.FrameAllocationProbe(host.Scene, session.Bootstrap);
        using var samples = Loopcatch.Studio.Instruments.AllocationSamples.Wanted ? new Loopcatch.Studio.Instruments.AllocationSamples() : null;
        using var bench = new Loopcatch.Studio.Instruments.GameBench(session, probe, expectedFrames: (options.Levels ?? 1) * 4000) { Samples = samples };
        Action frame = host.Step;
        Action move = player.BeforeFrame;
        Action step = () => bench.Frame(move, frame);
        using var interrupt = new InterruptRequest();
        while (!session.LimitsReached() && !interrupt.Requested) session.Frame(step);
        var code = end(ExitCodes.Ok);
        var reportPath = options.ReportPath!;
        var plotPath = Path.ChangeExtension(reportPath, ".svg");
        var report = bench.Report(Path.GetFileName(plotPath));
        report["run"] = session.MakeReport();
        return WriteBench($"the bench report '{reportPath}' or its plot", () =>
        {
            Loopcatch.Studio.Instruments.FrameAllocationProbe.WriteJson(reportPath, report);
            File.WriteAllText(plotPath, bench.Plot($"Loopcatch --bench game: frame time over {report["frames"]} frames of {report["levels"]} levels"));
        }, () => Loopcatch.Studio.Instruments.GameBench.Summary(report), code);
    }

    /// <summary>Writes a bench's files, then prints its summary; files that cannot be written fail the run.</summary>
    private static int WriteBench(string what, Action write, Func<string> summary, int code)
    {
        try { write(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"loopcatch: cannot write {what}: {e.Message}");
            return ExitCodes.Failure;
        }
        Console.WriteLine(summary());
        return code;
    }
}
