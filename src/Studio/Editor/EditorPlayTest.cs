using Core.DISimple;
using Core.Level;
using Loopcatch.Analytics;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.Storage;
using Loopcatch.Levels.Building;
using Tools;

namespace Loopcatch.Studio.Editor;

/// <summary>
/// The level being edited, played in the real game from its first platform: written as the only level of a folder
/// of its own, checked and built as the game does at start-up, and played in a fresh game scene with a throwaway
/// record, so the player's own progress is never touched. It ends on the level's result (once the result has been
/// shown for a moment) or on Esc.
/// </summary>
public sealed class EditorPlayTest : IDisposable
{
    /// <summary>Seconds the win or fail stays on screen before the editor comes back.</summary>
    public const float ShowResultSeconds = 2.5f;

    private readonly string _folder;
    private readonly NullEventClient _events;
    private float _resultShownFor;

    private EditorPlayTest(string folder, Scene scene, GameSession session, NullEventClient events)
    {
        _folder = folder;
        Scene = scene;
        Session = session;
        _events = events;
        Session.Recorder.Recorded += entry => Result ??= entry;
    }

    public Scene Scene { get; }
    public GameSession Session { get; }

    /// <summary>The level's result, once it has one.</summary>
    public LevelResultEntry? Result { get; private set; }

    /// <summary>Left with Esc before a result.</summary>
    public bool Left { get; private set; }

    public bool Over => Left || (Result is not null && _resultShownFor >= ShowResultSeconds);

    /// <summary>Starts a play-test of <paramref name="level"/>, or returns null with the checker's problems.</summary>
    public static EditorPlayTest? Start(EditorLevel level, int width, int height, out string? problem, string language = Loopcatch.TextTables.Texts.DefaultLanguage)
    {
        problem = null;
        var folder = Path.Combine(Path.GetTempPath(), $"loopcatch-playtest-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var levels = Path.Combine(folder, "levels");
        var save = Path.Combine(folder, "save");
        Directory.CreateDirectory(levels);
        Directory.CreateDirectory(save);
        // The only level of its folder, so it is level 1 there.
        var copy = level.Copy();
        copy.LevelNumber = 1;
        copy.RawLevelNumber = null;
        File.WriteAllText(Path.Combine(levels, "level01.json"), EditorLevelFile.Write(copy));
        // A registry, event hub, delayed calls and record of its own, as a new process has them; the editor's language,
        // set before the level's boards are built.
        Loopcatch.App.GameStatics.StartAfresh();
        Loopcatch.TextTables.Texts.Use(language);
        var report = LevelValidator.ValidateDirectory(levels);
        if (!report.AllValid)
        {
            problem = string.Join("; ", report.ProblemLines);
            Delete(folder);
            return null;
        }
        Preferences.Use(new PreferencesStore(save));
        // A play-test sends no analytics anywhere, whatever the environment says.
        var events = new NullEventClient();
        ServiceLocator.Register<IAnalyticsEventClient>(events);
        var scene = new Scene();
        scene.Screen.Width = width;
        scene.Screen.Height = height;
        using var current = scene.Enter();
        var session = new GameSession(scene, new GameOptions { LevelsDir = levels, SaveDir = save, Language = language }, resources: LevelBuilder.LoadResources(report));
        return new EditorPlayTest(folder, scene, session, events);
    }

    /// <summary>After each frame of the game: counts it, and sees to Esc and the time the result has been up.</summary>
    public void AfterFrame(float dt)
    {
        Session.AfterFrame();
        if (Scene.Keys.WasPressed(Key.Escape) && Result is null) Left = true;
        if (Result is not null) _resultShownFor += dt;
    }

    /// <summary>One line for the editor: how the play-test ended.</summary>
    public string Outcome => Result is { } r
        ? r.Won ? $"Play-test: won in {r.SimSeconds:0.0} s." : "Play-test: failed."
        : "Play-test: left with Esc.";

    public void Dispose()
    {
        Session.Quit();
        // The window's sound device outlives the game shown in it: its music must not play on over the editor.
        Scene.Audio.StopMusic();
        ServiceLocator.Unregister<IAnalyticsEventClient>();
        _events.Dispose();
        Loopcatch.App.GameStatics.StartAfresh();
        Delete(_folder);
    }

    private static void Delete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
