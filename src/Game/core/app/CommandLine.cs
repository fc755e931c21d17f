/*
 * Turns the argument array into a checked GameOptions and passes it to the caller's run delegate,
 * whose return value becomes the exit code. Run declares the options with their validators,
 * gathers them in one root command, and parses before it invokes anything. A parse or validation
 * error is printed and ends the call with ExitBadInput, so the delegate only sees values that
 * passed the checks.
 */
using System.CommandLine;

namespace Core.App;

/// <summary>The game's command line: parses, checks each value, and hands a <see cref="GameOptions"/> to the runner.</summary>
public static class CommandLine
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitBadInput = 2;

    public static int Run(string[] args, Func<GameOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        error ??= Console.Error;

        var headless = new Option<bool>("--headless") { Description = "Run without a window (fixed 1/60 s frames, no drawing)." };
        var frames = Positive("--frames", "Stop after N frames.");
        var saveDir = new Option<string?>("--save-dir") { Description = "Folder of the preferences store (default: the user's data folder)." };
        var report = new Option<string?>("--report") { Description = "Write a JSON report to FILE at exit." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Window only: save the last frame as a PNG." };
        var every = Positive("--screenshot-every", "Window only: save every K-th frame (needs --screenshot-dir).");
        var shotDir = new Option<string?>("--screenshot-dir") { Description = "Folder for --screenshot-every." };
        var bench = new Option<string?>("--bench") { Description = "Run a benchmark instead of the game: ropes (rope steps), frames (bytes allocated per frame of the built-in player's run, by phase), game (the built-in player through the shipped levels: start-up, frame times, allocations, speed; with an SVG plot)." };
        // An absent option reads as null and passes. The match is case-sensitive, so "ropes" is
        // accepted and "Ropes" is an error.
        bench.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v is not null && !Benches.Contains(v)) r.AddError($"--bench knows {string.Join(", ", Benches)}, not '{v}'.");
        });
        var validate = new Option<bool>("--validate-levels") { Description = "Check every level file, print one line each, and exit." };
        var levelsDir = new Option<string?>("--levels-dir") { Description = "Load level files from DIR instead of the shipped ones." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player play." };
        var levels = Positive("--levels", "Stop after N level results.");
        var endpoint = new Option<string?>("--analytics-endpoint") { Description = "Send analytics events to this OTLP endpoint (http/https URL) instead of the local events file." };
        endpoint.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            // TryCreate alone is not enough, because an ftp URL is also absolute; the scheme tests
            // reject it. They stand after the || because u is only usable once TryCreate has
            // succeeded.
            if (v is not null && (!Uri.TryCreate(v, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)))
                r.AddError($"--analytics-endpoint must be an http or https URL, not '{v}'.");
        });
        var fps = new Option<bool>("--fps") { Description = "Show the frame-rate display from the start (F3 shows and hides it)." };
        var debugScene = new Option<string?>("--debug-scene") { Description = "Run a debug scene instead of the game: curve (the Bezier construction, drawn as it runs)." };
        debugScene.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v is not null && !DebugScenes.Contains(v)) r.AddError($"--debug-scene knows {string.Join(", ", DebugScenes)}, not '{v}'.");
        });
        var tour = new Option<string?>("--tour") { Description = "Window only: play the screenshot tour and save its pictures (lobby, drawing, ropes, coins, windows, pause, frame rate) into DIR, then exit." };
        var width = Positive("--width", "Window width in pixels (default 720).");
        var height = Positive("--height", "Window height in pixels (default 1280).");

        // An option must be listed here as well as declared above, otherwise the parser treats its
        // name as an unrecognised argument.
        var root = new RootCommand("Loopcatch: draw loops, catch what they hold.")
        {
            headless, frames, saveDir, report, screenshot, every, shotDir, bench, validate, levelsDir, autoplay, levels, endpoint, fps, debugScene, tour, width, height,
        };
        // Rules that involve several options sit on the root command, where all their values can
        // be read together.
        root.Validators.Add(r =>
        {
            // An empty folder name counts as no folder, so "--screenshot-every 5" fails with or
            // without an empty --screenshot-dir.
            if (r.GetValue(every) is not null && string.IsNullOrEmpty(r.GetValue(shotDir)))
                r.AddError("--screenshot-every needs --screenshot-dir.");
            if (r.GetValue(tour) is not null && (r.GetValue(headless) || r.GetValue(autoplay)))
                r.AddError("--tour plays in the window with its own player; leave out --headless and --autoplay.");
        });

        // Captured by the action below. It keeps ExitOk when the action does not run, as with
        // --help.
        var code = ExitOk;
        root.SetAction(pr =>
        {
            // Options left out arrive as null or false. Width and Height are always assigned here,
            // so the defaults in GameOptions do not apply on this path; a new default has to be
            // changed there, here and in the help text.
            var options = new GameOptions
            {
                Headless = pr.GetValue(headless),
                Frames = pr.GetValue(frames),
                SaveDir = pr.GetValue(saveDir),
                ReportPath = pr.GetValue(report),
                ScreenshotPath = pr.GetValue(screenshot),
                ScreenshotEvery = pr.GetValue(every),
                ScreenshotDir = pr.GetValue(shotDir),
                Bench = pr.GetValue(bench),
                ValidateLevels = pr.GetValue(validate),
                LevelsDir = pr.GetValue(levelsDir),
                Autoplay = pr.GetValue(autoplay),
                Levels = pr.GetValue(levels),
                AnalyticsEndpoint = pr.GetValue(endpoint),
                ShowFps = pr.GetValue(fps),
                DebugScene = pr.GetValue(debugScene),
                TourDir = pr.GetValue(tour),
                Width = pr.GetValue(width) ?? 720,
                Height = pr.GetValue(height) ?? 1280,
            };
            code = run(options);
            return code;
        });

        var parsed = root.Parse(args);
        // Parsing has already run the validators, so all the errors are reported at once, one per
        // line, and run is never called.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine("loopcatch: " + e.Message);
            error.WriteLine("Run with --help for the options.");
            return ExitBadInput;
        }
        // Passes the caller's writers on, so that text the parser prints itself, such as help,
        // goes to the same place.
        var config = new InvocationConfiguration { Output = output, Error = error };
        var result = parsed.Invoke(config);
        // A non-zero result from the invocation wins; otherwise the code recorded by the action is
        // returned.
        return result == 0 ? code : result;
    }

    /// <summary>
    /// Both the validators and their error messages read these lists. Adding a name only makes it
    /// pass the check; the run delegate must also handle it.
    /// </summary>
    private static readonly string[] Benches = ["ropes", "frames", "game"];
    private static readonly string[] DebugScenes = ["curve"];

    /// <summary>
    /// Builds an option for a whole number of at least 1. The type is nullable so that an option
    /// left out stays null, which callers read as no limit or replace with a default.
    /// </summary>
    private static Option<int?> Positive(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = r =>
        {
            // With no token the text is empty, which fails the parse below and gives the ordinary
            // error instead of an index exception.
            var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
            // The invariant culture keeps parsing the same on every machine. "12" gives 12, while
            // "0", "-3", "2.5" and "3000000000", which overflows an int, all reach the error.
            if (int.TryParse(token, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0)
                return v;
            // The null returned after this is only a filler: the recorded error makes Run stop
            // before any options are built.
            r.AddError($"{name} must be a whole number of 1 or more, not '{token}'.");
            return null;
        },
    };
}
