using System.Text.Json;
using Core.PlayerModule;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;
using Loopcatch.Storage;

namespace Loopcatch.Shop;

/// <summary>What a press on an item's price came to.</summary>
public enum Purchase
{
    Bought,
    AlreadyOwned,
    TooFewCoins,
}

/// <summary>
/// The player's side of the shop: what has been bought and what is worn, one item of each kind, kept under
/// <see cref="StorageKey"/> as {"Owned":["hat.top"],"Hat":"hat.top","RopeColour":"rope.straw",...}. Coins are spent
/// through the wallet's <see cref="IWallet.TryToSpend"/>, and a purchase stores the wallet and this record together at
/// once, so a restart finds both or neither. Items are looks only: nothing here is read by the rules of play.
/// A record from before the shop is a player who owns the free items; a damaged one is named in a warning, the file
/// kept aside, and each part that cannot be used falls back to the free item (bought ids that can still be read are kept).
/// </summary>
public sealed class Wardrobe
{
    public const string StorageKey = "Shop";

    private readonly IWallet _wallet;
    // Ids as stored, in the order bought: ids this version does not sell are kept and written back.
    private readonly List<string> _owned = new();
    private readonly ShopItem[] _worn = new ShopItem[Enum.GetValues<ShopItemKind>().Length];

    private Wardrobe(IWallet wallet)
    {
        _wallet = wallet;
        foreach (var kind in Enum.GetValues<ShopItemKind>()) _worn[(int)kind] = ShopCatalog.Default(kind);
    }

    /// <summary>Raised after a purchase or a change of what is worn.</summary>
    public event Action? Changed;

    public int Coins => _wallet.GetMoneyCount(MoneyType.Coins);

    public static Wardrobe Load(IWallet wallet)
    {
        ArgumentNullException.ThrowIfNull(wallet);
        var shop = new Wardrobe(wallet);
        shop.ReadStored();
        return shop;
    }

    public bool Owns(ShopItem item) => item.Price == 0 || _owned.Contains(item.Id);

    public ShopItem Worn(ShopItemKind kind) => _worn[(int)kind];

    /// <summary>Spends the item's price and puts it on; nothing is spent for an item already owned or when the coins
    /// are too few.</summary>
    public Purchase TryBuy(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (ShopCatalog.Find(item.Id) != item) throw new ArgumentException($"\"{item.Id}\" is not an item of the shop.", nameof(item));
        if (Owns(item)) return Purchase.AlreadyOwned;
        if (!_wallet.TryToSpend(MoneyType.Coins, item.Price)) return Purchase.TooFewCoins;
        _owned.Add(item.Id);
        _worn[(int)item.Kind] = item;
        Log.Info("Shop: bought {0} for {1} coins", item.Id, item.Price);
        Save();
        Changed?.Invoke();
        return Purchase.Bought;
    }

    /// <summary>Puts on an item owned; false, with nothing changed, for one not bought.</summary>
    public bool TryWear(ShopItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!Owns(item)) return false;
        if (_worn[(int)item.Kind] == item) return true;
        _worn[(int)item.Kind] = item;
        Save();
        Changed?.Invoke();
        return true;
    }

    private void Save()
    {
        _wallet.Save();
        Preferences.SetString(StorageKey, ToJson());
        PreferencesFlush.SaveSoon();
    }

    private string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("Owned");
            foreach (var id in _owned) json.WriteStringValue(id);
            json.WriteEndArray();
            foreach (var kind in Enum.GetValues<ShopItemKind>()) json.WriteString(kind.ToString(), _worn[(int)kind].Id);
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void ReadStored()
    {
        using var record = StoredRecord.Open(StorageKey, "what is damaged falls back to the free items");
        if (record is null || !record.TryObject(record.Root, "the record")) return;
        var kinds = Enum.GetNames<ShopItemKind>();
        record.CheckFields(record.Root, "", ["Owned", .. kinds]);
        if (record.TryList(record.Root, "Owned", "", out var list))
        {
            var i = 0;
            foreach (var e in list.EnumerateArray())
            {
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: > 0 } id)
                {
                    if (!_owned.Contains(id)) _owned.Add(id);
                }
                else record.Problem($"Owned[{i}]", "is not the name of an item");
                i++;
            }
        }
        foreach (var kind in Enum.GetValues<ShopItemKind>())
        {
            if (!record.TryText(record.Root, kind.ToString(), "", out var id)) continue;
            var item = ShopCatalog.Find(id);
            if (item is null || item.Kind != kind) record.Problem(kind.ToString(), $"is \"{id}\", which is no {kind} of the shop");
            else if (!Owns(item)) record.Problem(kind.ToString(), $"is \"{id}\", which was never bought");
            else _worn[(int)kind] = item;
        }
    }
}
