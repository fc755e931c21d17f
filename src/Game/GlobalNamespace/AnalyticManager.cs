using System.Collections;
using Core.DISimple;
using Loopcatch.Analytics;
using Loopcatch.Engine;
using Loopcatch.Storage;

/// <summary>
/// Entry point of the level reports. Registers itself as a service on creation (after its sinks
/// are set up) and unregisters on destruction; remembers the sinks' state when the app quits.
/// </summary>
public class AnalyticManager : Component
{
    /// <summary>Whether the event sink is added at creation. Default true; set on the template.</summary>
    internal bool _firebase = true;

    [Loopcatch.Engine.Templates.NotCopied]
    private AnalyticDecorator _analyticDecorator = new();

    [Loopcatch.Engine.Templates.NotCopied]
    private IAnalyticsEventClient? _client;

    public void StartLevel(int gameLevel) => StartTask(Startlevel(gameLevel));

    public void FinishLevel(int gamelevel)
    {
        _analyticDecorator.LevelFinished(gamelevel);
        _analyticDecorator.LevelNFinished(gamelevel);
    }

    public void FailLevel(int gameLevel) => _analyticDecorator.LevelFail(gameLevel);

    public void RestartLevel(int gameLevel) => _analyticDecorator.LevelRestart(gameLevel);

    protected override void Awake()
    {
        if (_firebase)
        {
            _client = AnalyticsEventClients.ResolveOrCreateDefault();
            _analyticDecorator.AddAnalytics(new FirebaseAnalyticManager(_client));
        }
        ServiceLocator.Register(this);
    }

    protected override void OnApplicationQuit()
    {
        _analyticDecorator.SaveLevelStatus();
        _client?.Flush();
        // Quitting: on disk before the process may end.
        PreferencesFlush.Save();
    }

    protected override void OnDestroy()
    {
        // A manager the registry refused (another was there first) must not take that one's registration away.
        if (ServiceLocator.IsServiceExist<AnalyticManager>() && !ReferenceEquals(ServiceLocator.Resolve<AnalyticManager>(), this)) return;
        ServiceLocator.Unregister<AnalyticManager>();
    }

    private IEnumerator Startlevel(int gamelevel)
    {
        // Reported after the frame, once the level's first frame has been drawn.
        yield return Wait.EndOfFrame;
        _analyticDecorator.LevelStarted(gamelevel);
        _analyticDecorator.LevelNStarted(gamelevel);
        // On disk at once (off the game thread), so that a run that is killed later does not send these start events again.
        _analyticDecorator.SaveLevelStatus();
        PreferencesFlush.SaveSoon();
    }
}
