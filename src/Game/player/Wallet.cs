using Core.Storage;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Core.PlayerModule;

/// <summary>
/// Wallet stored under <see cref="StorageKey"/> as
/// {"MoneyData":[{"Type":0,"Count":N}]}. Kinds keep the order in which they were added.
/// </summary>
public class Wallet : IWallet
{
    public const string StorageKey = "Wallet";

    private readonly OrderedDictionary<MoneyType, IntProperty> _money = new();

    /// <summary>Coins and gemstones, both 0.</summary>
    public Wallet()
    {
        _money.Add(MoneyType.Coins, new IntProperty(0));
        _money.Add(MoneyType.Gemstone, new IntProperty(0));
    }

    /// <summary>Only <paramref name="moneyType"/>, set from 0 to <paramref name="amount"/> (so its previous value is 0).</summary>
    public Wallet(MoneyType moneyType, int amount)
    {
        var property = new IntProperty(0);
        _money.Add(moneyType, property);
        property.SetValue(amount, false);
    }

    public int GetMoneyCount(MoneyType type) => _money[type].Value;

    public IntProperty GetMoneyProperty(MoneyType type) => _money[type];

    public void AddMoney(MoneyType type, int amount)
    {
        var property = _money[type];
        property.SetValue(property.Value + amount, false);
    }

    public bool TryToSpend(MoneyType type, int amount)
    {
        var property = _money[type];
        if (property.Value < amount) return false;
        property.SetValue(property.Value - amount, false);
        return true;
    }

    public void Save() => Preferences.SetString(StorageKey, Json.ToJson(PrepareWalletData(), StoredJson.Default.WalletStorageData));

    public void Load()
    {
        var data = StoredRecord.Read(StorageKey, StoredJson.Default.WalletStorageData);
        if (data is null) return;
        if (data.MoneyData is null)
        {
            Log.Warning("Saved record \"{0}\" has no money list; keeping the starting amounts", StorageKey);
            return;
        }
        if (data.MoneyData.Count > 0) InitWallet(data);
    }

    private WalletStorageData PrepareWalletData()
    {
        var data = new WalletStorageData();
        foreach (var (type, property) in _money)
            data.MoneyData.Add(new MoneyStorageData { Type = type, Count = property.Value });
        return data;
    }

    private void InitWallet(WalletStorageData data)
    {
        foreach (var entry in data.MoneyData)
        {
            // A hand-edited or foreign save may name a kind this wallet does not hold; the rest still loads.
            if (entry is null || !_money.TryGetValue(entry.Type, out var property))
            {
                Log.Warning("Saved record \"{0}\" names money kind {1} that the wallet does not hold; entry ignored",
                    StorageKey, entry is null ? "null" : entry.Type);
                continue;
            }
            property.SetValue(entry.Count, false);
        }
    }
}
