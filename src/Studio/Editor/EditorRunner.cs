using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Tools;

namespace Loopcatch.Studio.Editor;

/// <summary>
/// <c>--edit FILE</c> (<c>--new</c> for a new level): the level editor in the game's window, through the same engine
/// layer as the game. P swaps the editor's scene for a play-test game in the same window and back.
/// </summary>
public static class EditorRunner
{
    public static int Run(GameOptions options)
    {
        var error = options.Error;
        var path = options.EditPath!;
        var editing = Open(path, options.EditNew, out var problem);
        if (editing is null)
        {
            error.WriteLine($"loopcatch: {path} cannot be edited: {problem}");
            return ExitCodes.BadInput;
        }
        if (!WindowHost.DisplayAvailable())
        {
            error.WriteLine(GameRunner.NoDisplayMessage);
            return ExitCodes.BadInput;
        }
        // The editor's and its play-tests' lines go to a log of this run (errors to the terminal as well), as the
        // game's go to its save folder; the editor has none.
        var logFile = Path.Combine(Path.GetTempPath(), $"loopcatch-editor-{Environment.ProcessId}.log");
        using var sink = new GameLogSink(logFile, error);
        Console.Out.WriteLine($"loopcatch: {Path.GetFileName(path)}: the editor's log is {logFile}");
        using var listening = Log.Listen(sink);
        var scene = new Scene();
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        using var current = scene.Enter();
        var view = EditorScene.Build(scene, editing, path);
        view.Told = line => Console.Out.WriteLine($"loopcatch: {Path.GetFileName(path)}: {line}");
        if (options.EditNew) view.Say($"New level: nothing is written to {Path.GetFileName(path)} until Ctrl+S.");
        var shown = scene;
        EditorPlayTest? play = null;
        // Started and ended between frames, never inside a scene's step: a game starts with statics of its own.
        var playWanted = false;
        view.PlayRequested = () => playWanted = true;
        void StartPlay()
        {
            playWanted = false;
            var problems = editing.FullCheck(out _);
            if (problems.Count > 0)
            {
                view.Say("Cannot play: " + string.Join("; ", problems.Take(2).Select(p => p.ToString())));
                return;
            }
            play = EditorPlayTest.Start(editing.Level, scene.Screen.Width, scene.Screen.Height, out var why, options.Language);
            if (play is null) view.Say("Cannot play: " + why);
            else shown = play.Scene;
        }
        view.BuiltInRequested = () =>
        {
            if (view.Trying)
            {
                view.Say("The built-in player is still trying; its result comes beside the platform.");
                return;
            }
            var index = editing.PlatformIndex;
            var alone = EditorTrial.Definition(editing.Level, index, editing.FileName, out var refusal);
            if (alone is null) view.ShowVerdict(refusal!);
            else view.Watch(EditorTrial.Start(alone, editing.Level.NumberOf(index)), index);
        };
        var window = GameRunner.WindowFor(options);
        window.Title = "Loopcatch level editor - " + Path.GetFileName(path);
        window.ScreenshotPath = options.ScreenshotPath;
        using var interrupt = new InterruptRequest();
        var host = new WindowHost(scene, window)
        {
            SceneWanted = () => shown,
            StopWhen = () => interrupt.Requested,
            AfterFrame = () =>
            {
                if (playWanted)
                {
                    StartPlay();
                    return;
                }
                if (play is null) return;
                play.AfterFrame(play.Scene.Time.UnscaledDeltaTime);
                if (!play.Over) return;
                var outcome = play.Outcome;
                play.Dispose();
                play = null;
                shown = scene;
                view.Say(outcome);
            },
            OnFrameError = e => Log.Error("Unhandled {0} in the editor: {1}", e.GetType().Name, e.ToString()),
            QuitSceneOnClose = false,
        };
        var code = host.Run();
        play?.Dispose();
        if (editing.Dirty) KeepUnsaved(path, editing.Text, error);
        return code;
    }

    /// <summary>The file an editor closed with unsaved changes keeps them in, beside the level (not itself a level file).</summary>
    public static string UnsavedPath(string path) => path + ".unsaved";

    /// <summary>Closed with changes not saved: they go beside the file, which stays as it was, so nothing is lost.</summary>
    public static void KeepUnsaved(string path, string text, TextWriter error)
    {
        var keep = UnsavedPath(path);
        if (EditorSave.Write(keep, text) is { } failed)
            error.WriteLine($"loopcatch: the editor closed with changes to {path} that were not saved, and they could not be kept: {failed}");
        else
            error.WriteLine($"loopcatch: the editor closed with changes to {path} that were not saved; they are kept in {keep} (open it with --edit to go on).");
    }

    /// <summary>The number a new level takes in its folder: one past the level files already there, as the folder's
    /// numbers run 1 … n.</summary>
    public static int NextLevelNumber(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        if (!Directory.Exists(dir)) return 1;
        try
        {
            var files = Directory.GetFiles(dir, "*.json", SearchOption.TopDirectoryOnly).Count(f => !Path.GetFileName(f).StartsWith('.'));
            return Math.Clamp(files + 1, 1, 9999);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return 1; }
    }

    /// <summary>The file's level ready to edit, or a new one; null with the reason when it cannot be opened.</summary>
    public static LevelEditing? Open(string path, bool isNew, out string? problem)
    {
        problem = null;
        var name = Path.GetFileName(path);
        if (isNew) return new LevelEditing(EditorLevel.New(NextLevelNumber(path)), name);
        var outcome = Loopcatch.Engine.Storage.RegularFile.TryReadAll(path, Loopcatch.Levels.Files.LevelFileReader.MaxFileBytes, out var bytes, out var why);
        if (outcome != Loopcatch.Engine.Storage.ReadOutcome.Read)
        {
            problem = outcome == Loopcatch.Engine.Storage.ReadOutcome.Missing ? "no such file" : why;
            return null;
        }
        var level = EditorLevelFile.Read(name, System.Text.Encoding.UTF8.GetString(bytes), out problem);
        return level is null ? null : new LevelEditing(level, name);
    }
}
