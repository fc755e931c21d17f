using Loopcatch.Engine.Storage;
using Loopcatch.Storage;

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

    /// <summary>Adds <paramref name="amount"/>; at the top of the int range the amount stays there instead of wrapping.</summary>
    public void AddMoney(MoneyType type, int amount)
    {
        var property = _money[type];
        property.SetValue(Saturated((long)property.Value + amount), false);
    }

    public bool TryToSpend(MoneyType type, int amount)
    {
        var property = _money[type];
        if (property.Value < amount) return false;
        property.SetValue(Saturated((long)property.Value - amount), false);
        return true;
    }

    public void Save() => Preferences.SetString(StorageKey, Json.ToJson(PrepareWalletData(), StoredJson.Default.WalletStorageData));

    public void Load()
    {
        var data = ReadStored();
        if (data is not null && data.MoneyData.Count > 0) InitWallet(data);
    }

    private static int Saturated(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    /// <summary>The stored record with only its sound entries; every damaged part is named in a warning.</summary>
    private WalletStorageData? ReadStored()
    {
        using var record = StoredRecord.Open(StorageKey, "what is damaged keeps its starting amount");
        if (record is null) return null;
        if (!record.TryObject(record.Root, "the record")) return null;
        record.CheckFields(record.Root, "", nameof(WalletStorageData.MoneyData));
        if (!record.TryList(record.Root, nameof(WalletStorageData.MoneyData), "", out var list)) return null;
        var data = new WalletStorageData();
        var seen = new HashSet<MoneyType>();
        var i = 0;
        foreach (var entry in list.EnumerateArray())
        {
            var at = $"MoneyData[{i++}]";
            if (!record.TryObject(entry, at)) continue;
            record.CheckFields(entry, at, nameof(MoneyStorageData.Type), nameof(MoneyStorageData.Count));
            var typeOk = record.TryInt(entry, nameof(MoneyStorageData.Type), at, int.MinValue, out var type);
            // Coin counts are never negative; a negative one can only come from a damaged or edited save.
            var countOk = record.TryInt(entry, nameof(MoneyStorageData.Count), at, 0, out var count);
            if (!typeOk || !countOk) continue;
            var kind = (MoneyType)type;
            if (!_money.ContainsKey(kind))
            {
                record.Problem(at + ".Type", $"names money kind {type}, which this wallet does not hold");
                continue;
            }
            if (!seen.Add(kind))
            {
                record.Problem(at, $"lists {kind} a second time");
                continue;
            }
            data.MoneyData.Add(new MoneyStorageData { Type = kind, Count = count });
        }
        return data;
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
        foreach (var entry in data.MoneyData) _money[entry.Type].SetValue(entry.Count, false);
    }
}
