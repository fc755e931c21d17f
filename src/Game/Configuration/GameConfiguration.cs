namespace Configuration;

/// <summary>Game-wide tuning made by designers; registered as a service at start-up.</summary>
[Serializable]
public class GameConfiguration
{
    /// <summary>Coins on a first run, before any wallet was saved. Default 100.</summary>
    private int _playerCoinsAmount = 100;

    public GameConfiguration()
    {
    }

    public GameConfiguration(int playerCoinsAmount) => _playerCoinsAmount = playerCoinsAmount;

    public int PlayerCoinsAmoint => _playerCoinsAmount;
}
