namespace Core.PlayerModule;

/// <summary>Stored form of the wallet under "Wallet": one entry per money kind, in the wallet's order.</summary>
[Serializable]
public class WalletStorageData
{
    public List<MoneyStorageData> MoneyData;

    public WalletStorageData() => MoneyData = new List<MoneyStorageData>();
}

/// <summary>One money kind with its amount.</summary>
[Serializable]
public class MoneyStorageData
{
    public MoneyType Type;
    public int Count;
}
