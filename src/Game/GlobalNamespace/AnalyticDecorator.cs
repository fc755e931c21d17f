/// <summary>Fans every report out to its sinks, in the order they were added.</summary>
public class AnalyticDecorator : IAnalytic
{
    /// <summary>
    /// Empty until AddAnalytics is called; a report made before that reaches no sink and is not
    /// kept.
    /// </summary>
    private readonly List<IAnalytic> _analyticsList = new();

    /// <summary>
    /// Duplicates are not filtered: a sink added twice gets each report twice.
    /// </summary>
    public void AddAnalytics(IAnalytic analytics) => _analyticsList.Add(analytics);

    public void LevelStarted(int gameLevel)
    {
        // An exception thrown by one sink ends the loop, so the sinks after it miss this report.
        foreach (var a in _analyticsList) a.LevelStarted(gameLevel);
    }

    public void LevelFinished(int gamelevel)
    {
        foreach (var a in _analyticsList) a.LevelFinished(gamelevel);
    }

    /// <summary>
    /// AnalyticManager sends this right after LevelStarted for the same start;
    /// FirebaseAnalyticManager puts the number in the event name, hc_level7_started for 7.
    /// </summary>
    public void LevelNStarted(int gamelevel)
    {
        foreach (var a in _analyticsList) a.LevelNStarted(gamelevel);
    }

    public void LevelNFinished(int gamelevel)
    {
        foreach (var a in _analyticsList) a.LevelNFinished(gamelevel);
    }

    public void LevelFail(int gameLevel)
    {
        foreach (var a in _analyticsList) a.LevelFail(gameLevel);
    }

    public void LevelRestart(int gameLevel)
    {
        foreach (var a in _analyticsList) a.LevelRestart(gameLevel);
    }

    public void SaveLevelStatus()
    {
        foreach (var a in _analyticsList) a.SaveLevelStatus();
    }
}
