namespace Core.PlayerModule;

/// <summary>Record of the player's data form; no part of the game fills or stores it yet.</summary>
[Serializable]
public class StorageData
{
    public int CurrentLevel;
    public int Coins;
    public StoreStorageData StoreData = null!;
    public WalletStorageData WalletData = null!;
}

/// <summary>Reserved for store purchases; empty.</summary>
[Serializable]
public class StoreStorageData
{
}
