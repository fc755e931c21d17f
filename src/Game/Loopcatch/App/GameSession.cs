using System.Diagnostics;
using Configuration;
using Core;
using Core.DISimple;
using Core.Resourses;
using Loopcatch.Analytics;
using Loopcatch.Engine;
using Loopcatch.Levels.Building;

namespace Loopcatch.App;

/// <summary>
/// One run of the game in a scene, whichever host drives it: builds the game scene, counts frames and
/// errors, and makes the report. Tests use it to start the game exactly as the executable does.
/// </summary>
public sealed class GameSession
{
    private int _topLevelExceptions;
    private readonly ResourceHolder _resources;
    private readonly IAnalyticsEventClient? _eventClient;

    /// <param name="resources">Levels and player template; null builds them from the options' level folder.</param>
    /// <summary>Environment setting naming the analytics collector when the command line does not.</summary>
    public const string AnalyticsEndpointVariable = "LOOPCATCH_ANALYTICS_ENDPOINT";

    public GameSession(Scene scene, GameOptions options, GameConfiguration? configuration = null, ResourceHolder? resources = null)
    {
        Scene = scene;
        Options = options;
        // Before anything is built: templates take their texts from the table in use.
        Loopcatch.TextTables.Texts.Use(options.Language);
        // The event client is chosen before the scene exists: the analytics components pick it up when created.
        if (!ServiceLocator.IsServiceExist<IAnalyticsEventClient>())
        {
            var store = Loopcatch.Engine.Storage.Preferences.Store;
            // A replay sends nothing anywhere: its events stay in its own folder.
            var endpoint = options.ReplayPath is not null ? null : options.AnalyticsEndpoint ?? Environment.GetEnvironmentVariable(AnalyticsEndpointVariable);
            _eventClient = AnalyticsEventClients.Create(endpoint, store.IsInMemory ? null : store.Directory);
            ServiceLocator.Register(_eventClient);
        }
        // Subscribed before the game's own handlers, so the verdict is read before the level moves on.
        Recorder = new LevelResultRecorder(this);
        _resources = resources ?? LevelBuilder.LoadResources(options.LevelsDir);
        Bootstrap = GameScene.Load(scene, configuration ?? new GameConfiguration(), _resources, options.ShowFps);
    }

    public Scene Scene { get; }
    public GameOptions Options { get; }
    public ApplicationStart Bootstrap { get; }
    public int Frames { get; private set; }
    public double StartupMs { get; private set; }
    public List<LevelResultEntry> Results { get; } = new();
    public LevelResultRecorder Recorder { get; }

    /// <summary>Errors caught by the loop: those the scene caught around components plus any that escaped a frame.</summary>
    public int Exceptions => Scene.UnhandledExceptions + _topLevelExceptions;

    /// <summary>Runs one frame through <paramref name="step"/>; an error escaping it is logged and counted, not fatal.</summary>
    public void Frame(Action step)
    {
        try { step(); }
        catch (Exception e) { ReportFrameError(e); }
        AfterFrame();
    }

    public void ReportFrameError(Exception e)
    {
        _topLevelExceptions++;
        Log.Error("Unhandled {0} in the frame loop: {1}", e.GetType().Name, e.ToString());
    }

    public void AfterFrame()
    {
        Frames++;
        if (Frames == 2) StartupTrace.Write(Console.Error);
        if (Frames != 1) return;
        StartupMs = ProcessUptimeMs();
        StartupTrace.Mark("first frame");
    }

    /// <summary>Whether the run is over: the options' limits (frames, level results) are reached, or the game asked to quit.</summary>
    public bool LimitsReached()
    {
        if (Scene.QuitRequested) return true;
        // A level whose template failed its check after the start is not played.
        if (_resources._templates?.Failure is not null) return true;
        if (Options.Frames is { } f && Frames >= f) return true;
        if (Options.Levels is { } l && Results.Count >= l) return true;
        return false;
    }

    /// <summary>Tells the game it is quitting (which saves), then puts the store on disk.</summary>
    public void Quit()
    {
        Recorder.Dispose();
        try { Scene.Quit(); }
        catch (Exception e)
        {
            _topLevelExceptions++;
            Log.Error("Unhandled {0} while quitting: {1}", e.GetType().Name, e.ToString());
        }
        Loopcatch.Storage.PreferencesFlush.Save();
        if (_eventClient is not null)
        {
            _eventClient.Dispose();
            ServiceLocator.Unregister<IAnalyticsEventClient>();
        }
    }

    public RunReport MakeReport()
    {
        var player = Bootstrap.IsDestroyed ? null : Bootstrap.Player;
        return new RunReport
        {
            Frames = Frames,
            Level = player?.LevelProgression.CurrentLevel.Value ?? 0,
            Coins = player?.Wallet.GetMoneyCount(Core.PlayerModule.MoneyType.Coins) ?? 0,
            Exceptions = Exceptions,
            StartupMs = Math.Round(StartupMs, 1),
            SimSeconds = Math.Round(Scene.Time.Time, 3),
            Results = Results,
        };
    }

    private static double ProcessUptimeMs()
    {
        try { return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds; }
        catch (Exception) { return 0; }
    }
}
