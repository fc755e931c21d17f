/*
 * Turns a replay file into an exit code. Run reads the file, matches the level folder against the
 * header and prepares a save folder with the starting record; Play then drives a GameSession
 * through the steps, and Verdict compares the outcome with the end line. The order matters: the
 * record must be in place before the preferences store and the session are made, and the saved
 * record is captured only after the session has quit. A recording without an end has nothing to
 * compare with and counts as success.
 */
using System.Text.Json;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

namespace Loopcatch.Replays;

/// <summary>
/// <c>--replay FILE</c>: plays a recorded run again headless, from the recorded starting record and on the same level
/// files, feeding the recorded input frame by frame, and checks that it ends as recorded: the same results, level,
/// coins and frames, and the same saved record byte for byte. Level files other than the recorded ones stop it with
/// exit code 2 before anything is played.
/// </summary>
public static class ReplayRunner
{
    /// <summary>
    /// Kept apart from the bad input code, so a script can tell a run that differed from a replay
    /// that never started.
    /// </summary>
    public const int ExitDiffers = 1;

    /// <summary>
    /// Needs options.ReplayPath to be set.
    /// </summary>
    public static int Run(GameOptions options)
    {
        var error = options.Error;
        Replay replay;
        try { replay = ReplayFile.Read(options.ReplayPath!); }
        catch (FormatException e)
        {
            error.WriteLine("loopcatch: replay " + e.Message);
            return ExitCodes.BadInput;
        }
        if (replay.Header is not { } header)
        {
            Console.WriteLine($"replay: the recording {options.ReplayPath} was cut before its header was written: nothing to play or compare with.");
            return ExitCodes.Ok;
        }

        // A folder given on the command line wins over the recorded one, so a replay can be played
        // where the levels lie elsewhere; the hash check below applies to either.
        var levelsDir = options.LevelsDir ?? header.LevelsDir;
        var levels = LevelValidator.ValidateDirectory(levelsDir);
        if (!levels.AllValid)
        {
            if (options.LevelsDir is null && header.LevelsDir is not null)
            {
                // The folder came from the file: one line, as for anything else in it.
                error.WriteLine($"loopcatch: replay {options.ReplayPath} line 2: levelsDir '{header.LevelsDir}' holds no valid levels ({levels.SummaryLine}); give the recorded levels with --levels-dir.");
                return ExitCodes.BadInput;
            }
            foreach (var line in levels.ProblemLines) error.WriteLine("loopcatch: " + line);
            error.WriteLine("loopcatch: " + levels.SummaryLine + "; the replay does not start on bad levels.");
            return ExitCodes.BadInput;
        }
        // Compares content, not paths, so a copy of the recorded levels in another folder is
        // accepted.
        if (levels.ContentHash != header.Levels)
        {
            error.WriteLine($"loopcatch: the replay {options.ReplayPath} was recorded with other level files ({header.Levels}); "
                + $"{levels.Directory} holds {levels.ContentHash}. Give the recorded levels with --levels-dir.");
            return ExitCodes.BadInput;
        }

        // A replay starts from its own record: never in a folder that holds someone's progress.
        var temporary = options.SaveDir is null;
        if (temporary) RemoveFoldersOfEndedReplays();
        // The process id stands right after the prefix because RemoveFoldersOfEndedReplays reads
        // it back from there; the GUID keeps replays of one process apart.
        var saveDir = options.SaveDir ?? Path.Combine(Path.GetTempPath(), $"{TempPrefix}{Environment.ProcessId}-{Guid.NewGuid():N}");
        // A folder that does not exist yet passes and is created below; a single entry in an
        // existing one is enough to refuse it.
        if (!temporary && Directory.Exists(saveDir) && Directory.EnumerateFileSystemEntries(saveDir).Any())
        {
            error.WriteLine($"loopcatch: --save-dir {saveDir} is not empty; a replay writes its own starting record and needs an empty or new folder.");
            return ExitCodes.BadInput;
        }
        // Opened before the folder is created, so the finally also clears up when the starting
        // record cannot be restored.
        try
        {
            Directory.CreateDirectory(saveDir);
            var prefs = Path.Combine(saveDir, PreferencesStore.FileName);
            // Without a starting record no preferences file is written and the run begins with
            // none. Restore throws a FormatException for the kind "special".
            try { header.StartRecord?.Restore(prefs); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                error.WriteLine($"loopcatch: the replay's starting record cannot be made again: {e.Message}");
                return ExitCodes.BadInput;
            }
            return Play(options, replay, levels, saveDir);
        }
        finally
        {
            // Play has returned by now, so its log and folder lock are already disposed. A folder
            // given by the user is kept, and a failed delete does not change the exit code.
            if (temporary)
            {
                try { Directory.Delete(saveDir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>
    /// Used both to name the folder and to find old ones, so the two stay in step.
    /// </summary>
    private const string TempPrefix = "loopcatch-replay-";

    /// <summary>Removes the folders of replays whose process is gone: one killed outright (SIGKILL, a timeout's last
    /// word) cannot remove its own.</summary>
    private static void RemoveFoldersOfEndedReplays()
    {
        // The test for a living process reads /proc; without it, running replays would look ended
        // and lose their folders.
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), TempPrefix + "*"))
            {
                var name = Path.GetFileName(dir);
                // The search starts behind the prefix, which has dashes of its own: in
                // "loopcatch-replay-123-ab" it starts at 17, finds the dash at 20 and leaves "123"
                // as the id. Names of another shape are skipped.
                var dash = name.IndexOf('-', TempPrefix.Length);
                if (dash < 0 || !int.TryParse(name.AsSpan(TempPrefix.Length, dash - TempPrefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid)) continue;
                // If the id has since gone to another process, the folder stays until a later
                // sweep.
                if (pid == Environment.ProcessId || Directory.Exists("/proc/" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture))) continue;
                if (RegularFile.KindOf(dir) != FileKind.Directory) continue;
                // Caught for each folder, so one that cannot be removed does not stop the rest.
                try { Directory.Delete(dir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static int Play(GameOptions options, Replay replay, LevelValidationReport levels, string saveDir)
    {
        using var folderLock = GameRunner.LockSaveFolder(saveDir, options.Error, out var refused);
        if (refused) return ExitCodes.BadInput;
        // Using declarations are disposed in reverse order: listening ends first, then the sink
        // closes its file, and the folder lock goes last.
        using var sink = new GameLogSink(Path.Combine(saveDir, "loopcatch.log"), options.Error);
        // The replay's own lines, as a run of the game keeps its own.
        using var listening = Log.Listen(sink);
        // Must come before the session is built, so that the session works on the restored record.
        Preferences.Use(new PreferencesStore(saveDir));
        var scene = new Scene();
        using var current = scene.Enter();
        var playback = new FramePlayback(scene);
        // A fresh set of options, so the session saves into the prepared folder and the caller's
        // options stay untouched.
        var run = new GameOptions { Headless = true, SaveDir = saveDir, ReportPath = options.ReportPath, ReplayPath = options.ReplayPath, Error = options.Error };
        var session = new GameSession(scene, run, resources: LevelBuilder.LoadResources(levels));
        // Covers only the playing: after an interrupt the session still quits, reports and is
        // compared, with the frames played so far.
        using (var interrupt = new InterruptRequest())
        {
            foreach (var step in replay.Steps)
            {
                if (interrupt.Requested) break;
                if (step.Frame is { } frame)
                {
                    // Each repeat is a full session frame with the same input. The interrupt is
                    // checked here as well, because one step can stand for a great many frames.
                    for (var k = 0; k < step.Times && !interrupt.Requested; k++) session.Frame(() => playback.Step(frame));
                }
                else playback.Window(step.Focused, step.Minimised);
            }
        }
        // Comes before the report and the capture, so both describe the finished session.
        session.Quit();
        var report = session.MakeReport();
        var record = StoredFile.Capture(Preferences.Store.FilePath);
        var code = Verdict(options, replay, report, record);
        return report.WriteTo(options.ReportPath, options.Error, code);
    }

    private static int Verdict(GameOptions options, Replay replay, RunReport report, StoredFile? record)
    {
        // The end is missing when the recording was cut or when it stopped without writing one;
        // Cut only chooses the message.
        if (replay.End is not { } end)
        {
            Console.WriteLine(replay.Cut
                ? $"replay: {report.Frames} frames played; the recording was cut in the middle of a line (its run was killed), so it has no end to compare with."
                : $"replay: {report.Frames} frames played; the recording has no end to compare with (the recorded run did not finish).");
            return ExitCodes.Ok;
        }
        // Gathers all differences instead of stopping at the first, so one run shows the whole
        // picture.
        var differences = new List<string>();
        if (report.Frames != end.Frames) differences.Add($"frames {report.Frames}, recorded {end.Frames}");
        if (report.Level != end.Level) differences.Add($"level {report.Level}, recorded {end.Level}");
        if (report.Coins != end.Coins) differences.Add($"coins {report.Coins}, recorded {end.Coins}");
        // Both lists are written with the same options and compared as text, which covers every
        // serialised field and their order.
        var results = JsonSerializer.Serialize(report.Results, ReplayFile.JsonOptions);
        var recorded = JsonSerializer.Serialize(end.Results, ReplayFile.JsonOptions);
        if (results != recorded) differences.Add($"results {results}, recorded {recorded}");
        // No file on either side counts as the same. SameAs compares bytes for ordinary content
        // but only the kind otherwise, so two oversize records match whatever their sizes.
        var sameRecord = record is null ? end.Record is null : record.SameAs(end.Record);
        if (!sameRecord) differences.Add("the saved record differs from the recorded one");
        if (differences.Count == 0)
        {
            Console.WriteLine($"replay: {report.Frames} frames, {report.Results.Count} level result(s); results, level, coins and saved record as recorded.");
            return ExitCodes.Ok;
        }
        options.Error.WriteLine("loopcatch: the replay differs from the recording: " + string.Join("; ", differences));
        return ExitDiffers;
    }
}
