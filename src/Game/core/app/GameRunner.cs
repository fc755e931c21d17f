using Platform;
using Platform.Hosting;
using Platform.Storage;

namespace Core.App;

/// <summary>Starts the game from validated options: logging, the save folder, the host, the report.</summary>
public static class GameRunner
{
    public const string NoDisplayMessage = "Loopcatch: no display available; run with --headless, or under xvfb-run.";

    public static int Run(GameOptions options)
    {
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
            if (!options.Headless && !WindowDisplay.Available())
            {
                Console.Error.WriteLine(NoDisplayMessage);
                return CommandLine.ExitBadInput;
            }
            Preferences.Use(new PreferencesStore(saveDir));
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    private static int RunHeadless(GameOptions options)
    {
        var host = new HeadlessHost(width: options.Width, height: options.Height);
        var session = new GameSession(host.Scene, options);
        while (!ShouldStop(session, options)) session.Frame(host.Step);
        return Finish(session, options);
    }

    private static int RunWindow(GameOptions options)
    {
        Console.Error.WriteLine("loopcatch: the window host is not available in this build yet; use --headless.");
        return CommandLine.ExitFailure;
    }

    private static bool ShouldStop(GameSession session, GameOptions options)
    {
        if (options.Frames is { } f && session.Frames >= f) return true;
        if (options.Levels is { } l && session.Results.Count >= l) return true;
        return false;
    }

    private static int Finish(GameSession session, GameOptions options)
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
        return CommandLine.ExitOk;
    }
}

/// <summary>Whether a window can open here, decided without touching the graphics library (which would crash without a display).</summary>
public static class WindowDisplay
{
    public static bool Available()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}
