/// <summary>An analytics sink: receives the game's level reports.</summary>
public interface IAnalytic
{
    void LevelStarted(int gameLevel);

    void LevelFinished(int gamelevel);

    void LevelNStarted(int gamelevel);

    void LevelNFinished(int gamelevel);

    void LevelFail(int gameLevel);

    void LevelRestart(int gameLevel);

    /// <summary>Persists whatever the sink must remember across runs.</summary>
    void SaveLevelStatus();
}
