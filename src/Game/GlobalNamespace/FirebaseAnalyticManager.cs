using Loopcatch.Analytics;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

/// <summary>
/// The game's event sink: turns level reports into named events with one integer parameter
/// "level". Start events are sent once per level: the last level sent is remembered, and kept
/// across runs under "FirebaseStart" / "FirebaseNStart" by <see cref="SaveLevelStatus"/>.
/// </summary>
public class FirebaseAnalyticManager : IAnalytic
{
    public const string LevelStartedString = "hc_level_started";
    public const string LevelFinishedString = "hc_level_finished";
    public const string LevelFailString = "hc_level_fail";
    public const string LevelRestartString = "hc_level_restart";
    public const string Level = "level";

    private const string LevelNStartedFormat = "hc_level{0}_started";
    private const string LevelNFinishedFormat = "hc_level{0}_finished";
    internal const string FirebaseNStartKey = "FirebaseNStart";
    internal const string FirebaseStartKey = "FirebaseStart";

    private readonly IAnalyticsEventClient _client;
    private int _firebaseNStart;
    private int _firebaseStart;

    /// <param name="client">Where the events go.</param>
    public FirebaseAnalyticManager(IAnalyticsEventClient client)
    {
        _client = client ?? throw new ArgumentNullException(nameof(client));
        _firebaseNStart = StoredLevel(FirebaseNStartKey);
        _firebaseStart = StoredLevel(FirebaseStartKey);
    }

    /// <summary>The stored level, −1 when there is none; a value that is not a whole number is named, never read as −1 silently.</summary>
    private static int StoredLevel(string key)
    {
        var store = Preferences.Store;
        if (!store.HasKey(key)) return -1;
        if (store.TryGetInt(key, out var level)) return level;
        Loopcatch.Storage.StoredRecord.Fallback(key, $"holds {store.Describe(key)}, not a whole level number", "start events may be sent once more");
        return -1;
    }

    public void LevelStarted(int gameLevel)
    {
        if (gameLevel == _firebaseStart) return;
        Log.Warning("[LevelStarted]  == {0}", gameLevel);
        Send(LevelStartedString, gameLevel);
        _firebaseStart = gameLevel;
    }

    public void LevelNStarted(int gamelevel)
    {
        Log.Warning("В аналитику попали");
        if (gamelevel == _firebaseNStart) return;
        var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelNStartedFormat, gamelevel);
        Log.Warning("[LevelNStarted]  == {0}", gamelevel);
        Send(name, gamelevel);
        _firebaseNStart = gamelevel;
    }

    public void LevelFinished(int gamelevel)
    {
        Log.Warning("[LevelFinished]  == {0}", gamelevel);
        Send(LevelFinishedString, gamelevel);
    }

    public void LevelNFinished(int gamelevel)
    {
        var name = string.Format(System.Globalization.CultureInfo.InvariantCulture, LevelNFinishedFormat, gamelevel);
        Log.Warning("[LevelNFinished]  == {0}", gamelevel);
        Send(name, gamelevel);
    }

    public void LevelFail(int gameLevel)
    {
        Log.Warning("[LevelFail]  == {0}", gameLevel);
        Send(LevelFailString, gameLevel);
    }

    public void LevelRestart(int gameLevel)
    {
        Log.Warning("[LevelRestart] == {0}", gameLevel);
        Send(LevelRestartString, gameLevel);
    }

    public void SaveLevelStatus()
    {
        Preferences.SetInt(FirebaseNStartKey, _firebaseNStart);
        Preferences.SetInt(FirebaseStartKey, _firebaseStart);
    }

    private void Send(string eventName, int level) => _client.LogEvent(eventName, Level, level);
}
