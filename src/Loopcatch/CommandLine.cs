/*
 * Turns the argument array into one GameOptions and an exit code. Run declares the options, and
 * their custom parsers and validators gather errors while the text is parsed. Any error ends the
 * call with ExitBadInput before the runner delegate is called; otherwise the root action builds
 * the options and calls it. Checks of one value sit on its option, while checks across options sit
 * on the root command and draw on EditProblems and PathProblems. Those two judge paths by what is
 * on disk, and IsOwnFile keeps output files apart from the save folder's own.
 */
using System.CommandLine;
using Loopcatch.Analytics;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;
using EngineStorage = Loopcatch.Engine.Storage;

namespace Loopcatch;

/// <summary>The game's command line: parses, checks each value, and hands a <see cref="GameOptions"/> to the runner.</summary>
public static class CommandLine
{
    /// <summary>
    /// These repeat the ExitCodes values under this class, so a change there carries over here at
    /// the next build.
    /// </summary>
    public const int ExitOk = ExitCodes.Ok;
    public const int ExitFailure = ExitCodes.Failure;
    public const int ExitBadInput = ExitCodes.BadInput;

    /// <summary>
    /// Nothing in the game starts from here except through the run delegate, and the two writers
    /// can be replaced, so a caller can check the parsing without a console or a window. A null
    /// writer means the console's.
    /// </summary>
    public static int Run(string[] args, Func<GameOptions, int> run, TextWriter? output = null, TextWriter? error = null)
    {
        output ??= Console.Out;
        // Every message may quote outside text (a path, an address): none may start a line of its own on the console.
        error = EscapingTextWriter.Over(error ?? Console.Error);

        var headless = new Option<bool>("--headless") { Description = "Run without a window (fixed 1/60 s frames, no drawing)." };
        var frames = Positive("--frames", "Stop after N frames.");
        var saveDir = new Option<string?>("--save-dir") { Description = "Folder of the preferences store (default: the user's data folder)." };
        var report = new Option<string?>("--report") { Description = "Write a JSON report to FILE at exit." };
        var screenshot = new Option<string?>("--screenshot") { Description = "Window only: save the last frame as a PNG." };
        var every = Positive("--screenshot-every", "Window only: save every K-th frame (needs --screenshot-dir).");
        var shotDir = new Option<string?>("--screenshot-dir") { Description = "Folder for --screenshot-every." };
        var bench = new Option<string?>("--bench") { Description = "Run a benchmark instead of the game: ropes (rope steps), frames (bytes allocated per frame of the built-in player's run, by phase), game (the built-in player through the shipped levels: start-up, frame times, allocations, speed; with an SVG plot), window (frame time and draw calls of the built-in player's run in the window, frame rate uncapped)." };
        // The validator runs during parsing. A null value passes, and the comparison is exact, so
        // "ropes" is accepted and "Ropes" is refused.
        bench.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v is not null && !Benches.Contains(v)) r.AddError($"--bench knows {string.Join(", ", Benches)}, not '{v}'.");
        });
        var validate = new Option<bool>("--validate-levels") { Description = "Check every level file, print one line each, and exit." };
        var solve = new Option<bool>("--solve") { Description = "With --validate-levels: the built-in player then plays each valid level once, headless, and says whether it won at the first try." };
        var critic = new Option<bool>("--critic") { Description = "With --validate-levels: after the check and the built-in player, play each fighting platform's tempting wrong plans, each in a fresh headless game, and say which win (with --report FILE: as JSON, and a plot of difficulty by level beside it)." };
        var writePar = new Option<bool>("--write-par") { Description = "With --validate-levels --critic --levels-dir DIR: write each fighting platform's fewest winning ropes (under the strokes of seeds 0 to 3) into DIR's level files as its par, changing nothing else in them." };
        var levelsDir = new Option<string?>("--levels-dir") { Description = "Load level files from DIR instead of the shipped ones." };
        var autoplay = new Option<bool>("--autoplay") { Description = "Let the built-in player play." };
        var levels = Positive("--levels", "Stop after N level results.");
        // Has its own parser because 0 is a valid seed here, while Positive would refuse it.
        var seed = new Option<int?>("--autoplay-seed")
        {
            Description = "Vary the built-in player's strokes (start point, direction, wobble) by seed N; 0, the default, draws each planned loop exactly.",
            CustomParser = r => ParseInt(r, "--autoplay-seed", 0),
        };
        var endpoint = new Option<string?>("--analytics-endpoint") { Description = "Send analytics events to this OTLP endpoint (http/https URL, no user name or password in it) instead of the local events file." };
        // EndpointProblem returns the whole message. The value itself is not added here, unlike in
        // the other validators, because it may hold a password.
        endpoint.Validators.Add(r =>
        {
            if (EndpointProblem(r.GetValueOrDefault<string?>()) is { } problem) r.AddError(problem);
        });
        var fps = new Option<bool>("--fps") { Description = "Show the frame-rate display from the start (F3 shows and hides it)." };
        var debugScene = new Option<string?>("--debug-scene") { Description = "Run a debug scene instead of the game: curve (the Bezier construction, drawn as it runs)." };
        // An unknown scene name is refused at parse time, so the runner receives only null or an
        // entry of DebugScenes.
        debugScene.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v is not null && !DebugScenes.Contains(v)) r.AddError($"--debug-scene knows {string.Join(", ", DebugScenes)}, not '{v}'.");
        });
        var tour = new Option<string?>("--tour") { Description = "Window only: play the screenshot tour and save its pictures (lobby, drawing, ropes, coins, windows, pause, frame rate) into DIR, then exit." };
        var record = new Option<string?>("--record") { Description = "Write a replay of this run to FILE: the level files' hash, the starting record and every frame's input." };
        var replay = new Option<string?>("--replay") { Description = "Run a replay FILE headless and check it ends as recorded (results, level, coins, saved record)." };
        // Seed 0 is allowed, and the value stays nullable: null means no random input was asked
        // for, which differs from seed 0.
        var monkey = new Option<int?>("--monkey")
        {
            Description = "Random pointer input from seed N instead of a player (robustness runs); a level that cannot be left is reported.",
            CustomParser = r => ParseInt(r, "--monkey", 0),
        };
        var samples = new Option<string?>("--level-samples") { Description = "Append one JSON line per level start to FILE: working set, managed heap, event handler counts." };
        var width = Positive("--width", "Window width in pixels (default 720).");
        var height = Positive("--height", "Window height in pixels (default 1280).");
        var mute = new Option<bool>("--mute") { Description = "Start without sound: no audio device is opened for this run." };
        var lang = new Option<string?>("--lang") { Description = "Language of the game's texts: " + string.Join(", ", Loopcatch.TextTables.StringTable.Shipped) + " (default: the system's language, else en)." };
        // Uses the same Texts.Match that later fills Language, so a value accepted here also
        // resolves there.
        lang.Validators.Add(r =>
        {
            var v = r.GetValueOrDefault<string?>();
            if (v is not null && Loopcatch.TextTables.Texts.Match(v) is null) r.AddError($"--lang knows {string.Join(", ", Loopcatch.TextTables.StringTable.Shipped)}, not '{v}'.");
        });
        var exportSounds = new Option<string?>("--export-sounds") { Description = "Write every sound effect and the music loop as WAV files into DIR, then exit." };
        var ghosts = new Option<string?>("--write-ghosts") { Description = "With --validate-levels: the built-in player plans every platform where a first-appearance hint shows, and FILE (src/Game/Content/Hints/ghosts.json) gets its loops as the hints' ghost strokes." };
        var lobbyShot = new Option<bool>("--lobby-shot") { Description = "With --validate-levels: name every figure the world camera's lobby shot or arrival at a platform hides, and what hides it." };
        var edit = new Option<string?>("--edit") { Description = "Window only: open the level FILE in the level editor." };
        var editNew = new Option<bool>("--new") { Description = "With --edit: start a new level (one fighting platform and the finish) to be saved as FILE." };

        // An option is recognised only if it is listed here. A new one needs its declaration, its
        // place in this list and its line in the GameOptions initialiser below.
        var root = new RootCommand("Loopcatch: draw loops, catch what they hold.")
        {
            headless, frames, saveDir, report, screenshot, every, shotDir, bench, validate, solve, critic, writePar, levelsDir, autoplay, levels, seed, endpoint, fps, debugScene, tour, width, height, mute, exportSounds,
            record, replay, monkey, samples, lang, edit, editNew, ghosts, lobbyShot,
        };
        // RootCommand brings its own version option; replacing its action makes it print the
        // game's version line in place of the library's default text.
        foreach (var v in root.Options.OfType<VersionOption>()) v.Action = new PrintVersion();
        // These rules need more than one option, so they sit on the root command. Each adds its
        // own error and none stops the next, so one run can report several mistakes.
        root.Validators.Add(r =>
        {
            // Asked of the option's presence, not its value: a value that failed to parse has its own message.
            if (r.GetResult(every) is not null && string.IsNullOrEmpty(r.GetValue(shotDir)))
                r.AddError("--screenshot-every needs --screenshot-dir.");
            if (r.GetValue(solve) && !r.GetValue(validate))
                r.AddError("--solve works with --validate-levels: it plays the levels the check has passed.");
            if (r.GetValue(critic) && !r.GetValue(validate))
                r.AddError("--critic works with --validate-levels: it plays the levels the check has passed.");
            if (r.GetValue(lobbyShot) && !r.GetValue(validate))
                r.AddError("--lobby-shot works with --validate-levels: it looks at the levels the check has passed.");
            // Presence is tested here so that an empty file name still triggers the rule; the next
            // check then judges the path itself.
            if (r.GetResult(ghosts) is not null && !r.GetValue(validate))
                r.AddError("--write-ghosts works with --validate-levels: it plans on the levels the check has passed.");
            // The three tests run in order and the first problem found is the one reported: blank
            // text, then what the path names now, then whether it can be created. The last two are
            // not tried on blank text.
            if (r.GetValue(ghosts) is { } ghostFile && (string.IsNullOrWhiteSpace(ghostFile) ? "needs a path, not an empty text" : RegularFile.ProblemWritingTo(ghostFile) ?? RegularFile.ProblemCreating(ghostFile)) is { } ghostProblem)
                r.AddError($"--write-ghosts '{ghostFile}' {ghostProblem}.");
            // --validate-levels is not tested here because --critic already demands it above. For
            // example, --write-par --critic --levels-dir D without it is refused by the critic
            // rule.
            if (r.GetValue(writePar) && (!r.GetValue(critic) || r.GetValue(levelsDir) is null))
                r.AddError("--write-par writes the critic's fewest ropes into level files: it needs --validate-levels --critic and --levels-dir DIR naming the folder to write.");
            // Giving seed 0 explicitly counts as giving the option, so it too needs a run with the
            // built-in player. The frames and game benchmarks play with that player and are
            // accepted as well.
            if (r.GetResult(seed) is not null && !r.GetValue(autoplay) && !r.GetValue(solve) && !r.GetValue(critic) && r.GetValue(bench) is not ("frames" or "game"))
                r.AddError("--autoplay-seed varies the built-in player's strokes, so it needs --autoplay (or --validate-levels --solve or --critic).");
            var save = r.GetValue(saveDir);
            // Passes the raw option values, null where an option was not given. PathProblems
            // yields lazily, so its disk checks run as this loop asks for the next message.
            foreach (var problem in PathProblems(save, r.GetValue(report), r.GetValue(screenshot), r.GetValue(shotDir), r.GetValue(levelsDir),
                         r.GetValue(record), r.GetValue(replay), r.GetValue(samples)))
                r.AddError(problem);
            // One error is added for each clashing option: --replay F --frames 10 --autoplay gives
            // two, one naming --autoplay and one naming --frames.
            if (r.GetResult(replay) is not null)
            {
                // A replay plays every recorded frame and compares the end: a limit of its own would always differ.
                foreach (var clash in new Option[] { autoplay, monkey, record, bench, validate, frames, levels })
                    if (r.GetResult(clash) is not null) r.AddError($"--replay plays the recorded input to its end; it does not go with {clash.Name}.");
            }
            // Refused as a pair because two sources of input would be moving the same pointer.
            if (r.GetResult(monkey) is not null && r.GetResult(autoplay) is not null)
                r.AddError("--monkey and --autoplay both drive the pointer; give one.");
            // EditProblems looks at the file and at --headless; options that merely clash with the
            // editor are listed in the block below.
            foreach (var problem in EditProblems(r.GetValue(edit), r.GetValue(editNew), r.GetValue(headless)))
                r.AddError(problem);
            if (r.GetResult(edit) is not null)
            {
                // The editor runs until its window is closed: a frame or level limit would be ignored silently.
                foreach (var clash in new Option[] { autoplay, monkey, record, replay, bench, validate, tour, debugScene, exportSounds, frames, levels })
                    if (r.GetResult(clash) is not null) r.AddError($"--edit opens the level editor; it does not go with {clash.Name}.");
            }
            // --headless and --autoplay are read by value here, so --headless false does not clash
            // with the tour.
            if (r.GetValue(tour) is not null && (r.GetValue(headless) || r.GetValue(autoplay)))
                r.AddError("--tour plays in the window with its own player; leave out --headless and --autoplay.");
        });

        // Shared with the action below. It stays ExitOk when that action does not run, as with
        // --help or --version.
        var code = ExitOk;
        root.SetAction(pr =>
        {
            // Reached only after parsing without errors, so the values have passed their checks.
            // Nullable options keep null for "not given", except where a default is filled in:
            // seed 0, width 720, height 1280 and the system's language.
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
                Solve = pr.GetValue(solve),
                Critic = pr.GetValue(critic),
                WritePar = pr.GetValue(writePar),
                LevelsDir = pr.GetValue(levelsDir),
                Autoplay = pr.GetValue(autoplay),
                Levels = pr.GetValue(levels),
                AutoplaySeed = pr.GetValue(seed) ?? 0,
                AnalyticsEndpoint = pr.GetValue(endpoint),
                ShowFps = pr.GetValue(fps),
                DebugScene = pr.GetValue(debugScene),
                TourDir = pr.GetValue(tour),
                Width = pr.GetValue(width) ?? 720,
                Height = pr.GetValue(height) ?? 1280,
                Mute = pr.GetValue(mute),
                ExportSoundsDir = pr.GetValue(exportSounds),
                RecordPath = pr.GetValue(record),
                ReplayPath = pr.GetValue(replay),
                MonkeySeed = pr.GetValue(monkey),
                LevelSamplesPath = pr.GetValue(samples),
                Language = Loopcatch.TextTables.Texts.Match(pr.GetValue(lang)) ?? Loopcatch.TextTables.Texts.FromSystem(),
                EditPath = pr.GetValue(edit),
                EditNew = pr.GetValue(editNew),
                GhostsPath = pr.GetValue(ghosts),
                LobbyShot = pr.GetValue(lobbyShot),
                Error = error,
            };
            // Kept in the captured variable as well as returned, because Run chooses its final
            // result from both.
            code = run(options);
            return code;
        });

        // Parse runs the custom parsers and validators but no action, so the errors can be read
        // before anything is started.
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            // Prints every error, not just the first, each on its own line through the escaping
            // writer, so quoted input cannot break a line in two.
            foreach (var e in parsed.Errors) error.WriteLine("loopcatch: " + e.Message);
            error.WriteLine("Run with --help for the options.");
            return ExitBadInput;
        }
        // Hands the same two writers to the library, so help and version text go where the caller
        // asked and not straight to the console.
        var config = new InvocationConfiguration { Output = output, Error = error };
        var result = parsed.Invoke(config);
        // A nonzero result from the library wins; otherwise the runner's code is used. If run
        // returns 2, both are 2; if --version ran, both are 0.
        return result == 0 ? code : result;
    }

    /// <summary>
    /// Synchronous action put in place of the library's version action. It reads its writer from
    /// the invocation configuration, so it follows the output given to Run.
    /// </summary>
    private sealed class PrintVersion : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            parseResult.InvocationConfiguration.Output.WriteLine(GameVersion.Line);
            return ExitOk;
        }
    }

    /// <summary>
    /// Used by both the validator and its error message. The description of --bench spells the
    /// names out separately, so a new benchmark has to be added in both places.
    /// </summary>
    private static readonly string[] Benches = ["ropes", "frames", "game", "window"];
    private static readonly string[] DebugScenes = ["curve"];

    /// <summary>
    /// Builds an option whose value is null when not given and at least 1 when given. The name is
    /// passed on to ParseInt so that the error names the right option.
    /// </summary>
    private static Option<int?> Positive(string name, string description) => new(name)
    {
        Description = description,
        CustomParser = r => ParseInt(r, name, 1),
    };

    /// <summary>
    /// Shared by the counts (min 1) and the seeds (min 0). A failure adds an error to the parse
    /// result, and that error, not the returned null, is what stops the run.
    /// </summary>
    private static int? ParseInt(System.CommandLine.Parsing.ArgumentResult r, string name, int min)
    {
        // A missing token is read as empty text, which fails below and gets the same message as
        // any other bad number.
        var token = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        // The range test follows the parse: with min 1, "5" gives 5, while "0", "-3" and "2.5" are
        // refused. "2147483648" is refused too, since it does not fit an int.
        if (int.TryParse(token, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= min)
            return v;
        r.AddError($"{name} must be a whole number of {min} or more, not '{token}'.");
        return null;
    }

    /// <summary>
    /// Why an analytics endpoint is refused, or null. A text that may hold a user name or password (an '@' in any
    /// spelling, any scheme) is never repeated: messages end up in terminals, logs and CI output.
    /// </summary>
    public static string? EndpointProblem(string? text)
    {
        if (text is null) return null;
        // Cuts the leading "analytics endpoint" (18 characters) from the client's message and puts
        // the option name there, so "analytics endpoint X" becomes "--analytics-endpoint X.". This
        // needs every such message to begin with those words; a shorter one would make the slice
        // throw.
        return OtlpEventClient.TryParseEndpoint(text, out _, out var problem) ? null : "--analytics-endpoint" + problem["analytics endpoint".Length..] + ".";
    }

    /// <summary>Every file option checked before anything starts: what is written never replaces a folder, a link,
    /// a FIFO, a device or the game's own save files; what is read exists.</summary>
    /// <summary>The editor's file: it is written to, so only a regular file (or, with --new, none yet) will do.</summary>
    private static IEnumerable<string> EditProblems(string? edit, bool isNew, bool headless)
    {
        // Reported before the exit below, which would otherwise let --new without a file pass
        // unnoticed.
        if (isNew && edit is null) yield return "--new starts a level for --edit FILE; give --edit FILE as well.";
        if (edit is null) yield break;
        if (headless) yield return "--edit opens the level editor in the window; leave out --headless.";
        // Empty text stops here so that the file checks below are not asked about a path that
        // names nothing.
        if (edit.Length == 0)
        {
            yield return "--edit needs a level file name.";
            yield break;
        }
        // At most one of the three messages is given. The kind of file is judged first because
        // File.Exists is also false for a folder, which would otherwise be called a missing file.
        // After that, --new needs the file to be absent and plain --edit needs it to exist.
        if (RegularFile.ProblemWritingTo(edit) is { } problem) yield return $"--edit '{edit}' {problem}.";
        else if (isNew && File.Exists(edit)) yield return $"--edit '{edit}' --new: the file already exists; open it without --new, or give a new name.";
        else if (!isNew && !File.Exists(edit)) yield return $"--edit '{edit}': no such file; add --new to start a new level there.";
    }

    /// <summary>
    /// Yields one message per problem, in a fixed order: blank values, the save folder, the written
    /// files, then the picture name, the picture folder and the replay. Null means the option was
    /// not given and is passed over throughout.
    /// </summary>
    private static IEnumerable<string> PathProblems(string? saveDir, string? report, string? screenshot, string? shotDir, string? levelsDir,
        string? record, string? replay, string? samples)
    {
        // Only blank values are reported here. Later checks skip them, so an empty --report gets
        // one message and not several.
        foreach (var (name, value) in new[] { ("--save-dir", saveDir), ("--report", report), ("--screenshot", screenshot), ("--screenshot-dir", shotDir),
                     ("--levels-dir", levelsDir), ("--record", record), ("--replay", replay), ("--level-samples", samples) })
            if (value is not null && string.IsNullOrWhiteSpace(value)) yield return $"{name} needs a path, not an empty text.";

        // Full path of the save folder in use, or null when it cannot be settled; the own-file
        // check below is then skipped.
        string? saveFull = null;
        if (!string.IsNullOrWhiteSpace(saveDir))
        {
            // A folder that does not exist yet is accepted; a file or a device in its place is
            // not.
            var kind = KindOrMissing(saveDir);
            if (kind is not (EngineStorage.FileKind.Missing or EngineStorage.FileKind.Directory)) yield return $"--save-dir '{saveDir}' is {RegularFile.Describe(kind)}, not a folder.";
            else saveFull = Full(saveDir);
        }
        // The default folder is used only when --save-dir was not given. A blank or refused value
        // leaves this null, so outputs are not compared with a folder this run was not asked to
        // use.
        saveFull ??= string.IsNullOrWhiteSpace(saveDir) && saveDir is null ? Full(PreferencesStore.DefaultDirectory()) : null;

        // Outputs accepted so far. Each new one is compared with these, so a shared file is
        // reported once, at the later option: --report a --record a gives "--report and --record
        // name the same file."
        var written = new List<(string Name, string Path)>();
        foreach (var (name, value) in new[] { ("--report", report), ("--screenshot", screenshot), ("--record", record), ("--level-samples", samples) })
        {
            if (string.IsNullOrWhiteSpace(value)) continue;
            // Each failed test moves on to the next option, so an output gets at most one message
            // from this loop and a refused path never enters the list.
            if (RegularFile.ProblemWritingTo(value) is { } problem) { yield return $"{name} '{value}' {problem}."; continue; }
            // Judged by what the path names, not its text: a link to the save folder or /proc/self/cwd lead there too.
            if (saveFull is not null && IsOwnFile(value, saveFull)) { yield return $"{name} '{value}' is one of the game's own files in the save folder; pick another name."; continue; }
            // The replay is input to this run, so writing an output over it would destroy what is
            // being read.
            if (!string.IsNullOrWhiteSpace(replay) && SameFile.Is(value, replay)) { yield return $"{name} '{value}' is the replay being played; pick another name."; continue; }
            // With no match, FirstOrDefault returns a default tuple whose Name is null; the
            // pattern on Name tells that apart from a real entry.
            if (written.FirstOrDefault(w => SameFile.Is(w.Path, value)) is { Name: not null } other) { yield return $"{other.Name} and {name} name the same file."; continue; }
            // Comes last, so the more specific reasons above are given first.
            if (RegularFile.ProblemCreating(value) is { } cannot) { yield return $"{name} '{value}' {cannot}."; continue; }
            written.Add((name, value));
        }
        // Letter case is ignored, so shot.PNG passes. This stands outside the loop, so one path
        // can get a message from both.
        if (!string.IsNullOrWhiteSpace(screenshot) && !screenshot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            yield return $"--screenshot needs a file name ending in .png, not '{screenshot}'.";
        // The pattern also captures the kind found, for use in the message. A missing folder is
        // accepted.
        if (!string.IsNullOrWhiteSpace(shotDir) && KindOrMissing(shotDir) is not (EngineStorage.FileKind.Missing or EngineStorage.FileKind.Directory) and var shotKind)
            yield return $"--screenshot-dir '{shotDir}' is {RegularFile.Describe(shotKind)}, not a folder.";
        // Unlike an output, a replay has to exist already, so Missing is refused here too, with
        // wording of its own.
        if (!string.IsNullOrWhiteSpace(replay) && KindOrMissing(replay) is not EngineStorage.FileKind.Regular and var replayKind)
            yield return replayKind == EngineStorage.FileKind.Missing ? $"--replay '{replay}': no such file." : $"--replay '{replay}' is {RegularFile.Describe(replayKind)}, not a replay file.";
    }

    /// <summary>Whether <paramref name="path"/> is, or would be made as, a file the game keeps in the save folder: the
    /// record and its kept copies and temporary files, the lock, the log and its older parts, the events file.</summary>
    private static bool IsOwnFile(string path, string saveDir)
    {
        // With no folder on disk there are no files to compare, so the path is judged by its text:
        // its parent must equal saveDir and its name must be one the game uses. This relies on
        // saveDir being a full path already.
        if (!Directory.Exists(saveDir)) return Full(path) is { } full && Path.GetDirectoryName(full) == saveDir && IsOwnName(Path.GetFileName(full));
        // The name alone decides inside the folder, so a file the game has not made yet is refused
        // as well.
        if (SameFile.InFolder(path, saveDir) && IsOwnName(Path.GetFileName(path))) return true;
        // A hard link, or a link to one of them under another name.
        if (RegularFile.KindOf(path, followLinks: true) == EngineStorage.FileKind.Missing) return false;
        try
        {
            // Compares the path with each of the game's files present, by identity, which finds
            // one reached under an unrelated name. A folder that cannot be listed gives false.
            return Directory.EnumerateFileSystemEntries(saveDir).Any(f => IsOwnName(Path.GetFileName(f)) && SameFile.Is(f, path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// Matches mostly by prefix, so suffixed copies count too, and by exact letter case. For the
    /// log both ends are tested: loopcatch.log and loopcatch.1.log match, loopcatch.txt does not. A
    /// new kind of file in the save folder needs a rule here, or an output option could overwrite
    /// it.
    /// </summary>
    internal static bool IsOwnName(string name) =>
        name.StartsWith(PreferencesStore.FileName, StringComparison.Ordinal)
        || name.StartsWith("." + PreferencesStore.FileName + ".", StringComparison.Ordinal)
        || name.StartsWith(SaveFolderLock.FileName, StringComparison.Ordinal)
        || (name.StartsWith("loopcatch.", StringComparison.Ordinal) && name.EndsWith(".log", StringComparison.Ordinal))
        || name.StartsWith(JsonLinesEventClient.DefaultFileName, StringComparison.Ordinal);

    /// <summary>
    /// Returns null for a path that cannot be made absolute, such as empty text, so that a bad
    /// argument does not end the validators with an exception.
    /// </summary>
    private static string? Full(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return null; }
    }

    /// <summary>
    /// Links are followed, so a link to a folder counts as a folder. A path that cannot be made
    /// absolute counts as Missing, which the replay check reports as no such file.
    /// </summary>
    private static EngineStorage.FileKind KindOrMissing(string path) => Full(path) is { } full ? RegularFile.KindOf(full, followLinks: true) : EngineStorage.FileKind.Missing;
}
