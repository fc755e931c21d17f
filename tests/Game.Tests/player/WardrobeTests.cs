/*
 * Covers buying, wearing and storing shop items, with the wallet and the wardrobe record sharing
 * one preferences store. Wardrobe.Load takes a wallet that has already been loaded, and TryBuy
 * spends through it, marks the item as owned and puts it on. Purchases and changes of clothing are
 * written at once, so the tests reopen the store without a player save and expect to find them.
 * The later cases feed in damaged or unfamiliar records and check what falls back, what is named
 * in the warning and what is preserved.
 */
using Core.PlayerModule;
using Loopcatch.Engine.Storage;
using Loopcatch.Shop;

namespace Game.Tests;

public sealed class WardrobeTests : PreferencesFixture
{
    /// <summary>
    /// The id must be in the catalogue; the null-forgiving mark only silences the compiler, so a
    /// mistyped id shows up later as a null item.
    /// </summary>
    private static ShopItem Item(string id) => ShopCatalog.Find(id)!;

    /// <summary>A wallet as the game builds it, with its saved amount read over the starting one.</summary>
    private static Wallet LoadedWallet(int starting = 0)
    {
        var wallet = new Wallet(MoneyType.Coins, starting);
        wallet.Load();
        return wallet;
    }

    /// <summary>Counts what reaches the wallet, so the test sees the shop go through TryToSpend.</summary>
    private sealed class CountingWallet(IWallet inner) : IWallet
    {
        /// <summary>
        /// Holds the amounts in call order, including attempts the inner wallet refuses, since an
        /// amount is added before the call is passed on.
        /// </summary>
        public List<int> Spends { get; } = new();
        public int GetMoneyCount(MoneyType type) => inner.GetMoneyCount(type);
        public Core.IntProperty GetMoneyProperty(MoneyType type) => inner.GetMoneyProperty(type);
        /// <summary>
        /// Throwing turns any attempt to add coins, such as a refund, into a failed test.
        /// </summary>
        public void AddMoney(MoneyType type, int amount) => throw new InvalidOperationException("the shop never adds money");
        public bool TryToSpend(MoneyType type, int amount)
        {
            Spends.Add(amount);
            return inner.TryToSpend(type, amount);
        }
        public void Load() => inner.Load();
        public void Save() => inner.Save();
    }

    [Theory]
    [InlineData("hat.top", 500)]
    [InlineData("rope.violet", 170)]
    [InlineData("trail.rose", 211)]
    public void A_purchase_spends_exactly_its_price_through_the_wallet_wears_the_item_and_survives_a_restart(string id, int coins)
    {
        var item = Item(id);
        var wallet = new CountingWallet(LoadedWallet(coins));
        var shop = Wardrobe.Load(wallet);
        // The counter must end at 1: spending, owning and wearing are reported together as a
        // single change, not one by one.
        var changes = 0;
        shop.Changed += () => changes++;

        Assert.Equal(Purchase.Bought, shop.TryBuy(item));
        Assert.Equal([item.Price], wallet.Spends);
        Assert.Equal(coins - item.Price, wallet.GetMoneyCount(MoneyType.Coins));
        Assert.True(shop.Owns(item));
        Assert.Equal(item, shop.Worn(item.Kind));
        Assert.Equal(1, changes);
        // A second press spends nothing.
        Assert.Equal(Purchase.AlreadyOwned, shop.TryBuy(item));
        Assert.Single(wallet.Spends);

        // On disk without the player's save: the purchase wrote the wallet and the record itself.
        Preferences.Store.WaitForWrites();
        // A new store over the same folder has to read from disk, so nothing held in memory by the
        // old one can make the checks pass.
        Preferences.Use(new PreferencesStore(Folder));
        // The starting 100 would show only if no wallet had been saved; the amount expected is
        // what remained after the purchase.
        var after = LoadedWallet(100);
        var reloaded = Wardrobe.Load(after);
        Assert.Equal(coins - item.Price, after.GetMoneyCount(MoneyType.Coins));
        Assert.True(reloaded.Owns(item));
        Assert.Equal(item, reloaded.Worn(item.Kind));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The cases with 399 and 189 coins are refused, so both prices lie above those amounts; the
    /// case with 0 covers an empty wallet.
    /// </summary>
    [Theory]
    [InlineData("hat.crown", 0)]
    [InlineData("hat.crown", 399)]
    [InlineData("strands.candy", 189)]
    public void Too_few_coins_buy_nothing_and_leave_wallet_and_record_as_they_were(string id, int coins)
    {
        var item = Item(id);
        var wallet = LoadedWallet(coins);
        var shop = Wardrobe.Load(wallet);
        Assert.Equal(Purchase.TooFewCoins, shop.TryBuy(item));
        Assert.Equal(coins, wallet.GetMoneyCount(MoneyType.Coins));
        Assert.False(shop.Owns(item));
        Assert.Equal(ShopCatalog.Default(item.Kind), shop.Worn(item.Kind));
        // A refused purchase must not even create the record, so the key stays absent.
        Assert.False(Preferences.Store.HasKey(Wardrobe.StorageKey));
    }

    [Fact]
    public void Wearing_an_item_not_bought_is_refused_and_the_free_ones_are_owned_from_the_start()
    {
        var shop = Wardrobe.Load(LoadedWallet(1000));
        var cap = Item("hat.cap");
        Assert.False(shop.TryWear(cap));
        Assert.Equal(Item("hat.classic"), shop.Worn(ShopItemKind.Hat));
        // Walks the enum itself, so a kind added later without a free default item fails here.
        foreach (var kind in Enum.GetValues<ShopItemKind>())
        {
            Assert.Equal(0, ShopCatalog.Default(kind).Price);
            Assert.True(shop.Owns(ShopCatalog.Default(kind)));
        }
        // Buying also puts the cap on, which makes the return to the classic hat below a real
        // change. The handler is attached after the purchase so that it counts only what TryWear
        // causes.
        Assert.Equal(Purchase.Bought, shop.TryBuy(cap));
        var changes = 0;
        shop.Changed += () => changes++;
        Assert.True(shop.TryWear(Item("hat.classic")));
        Assert.Equal(Item("hat.classic"), shop.Worn(ShopItemKind.Hat));
        Assert.Equal(1, changes);
        // Putting on what is on already changes nothing.
        Assert.True(shop.TryWear(Item("hat.classic")));
        Assert.Equal(1, changes);
        // Stored on its own, without the player's save: a restart finds the classic hat on.
        Preferences.Store.WaitForWrites();
        Preferences.Use(new PreferencesStore(Folder));
        Assert.Equal(Item("hat.classic"), Wardrobe.Load(LoadedWallet()).Worn(ShopItemKind.Hat));
        Assert.True(Wardrobe.Load(LoadedWallet()).Owns(cap));
    }

    [Fact]
    public void Only_the_shop_own_items_can_be_bought()
    {
        var shop = Wardrobe.Load(LoadedWallet(1000));
        // The id and kind match an item in the catalogue but this object was made here with a
        // price of 1. Accepting it by id alone would let a caller choose the price, so TryBuy
        // throws, names the id and leaves the 1000 coins untouched.
        var e = Assert.Throws<ArgumentException>(() => shop.TryBuy(new ShopItem("hat.cap", ShopItemKind.Hat, 1)));
        Assert.Contains("hat.cap", e.Message);
        Assert.Equal(1000, shop.Coins);
    }

    [Fact]
    public void A_record_from_before_the_shop_loads_as_a_player_with_the_free_items()
    {
        // Only the wallet is stored and the shop key is absent; an absent record must load without
        // a warning, unlike a damaged one.
        Preferences.SetString(Wallet.StorageKey, "{\"MoneyData\":[{\"Type\":0,\"Count\":250}]}");
        NewRun();
        var shop = Wardrobe.Load(LoadedWallet(100));
        Assert.Equal(250, shop.Coins);
        foreach (var kind in Enum.GetValues<ShopItemKind>()) Assert.Equal(ShopCatalog.Default(kind), shop.Worn(kind));
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The columns are the stored text, a word the warning must contain, and the rope colour worn
    /// after loading. Where rope.sky can still be read from the list of owned items it stays on.
    /// Where the list is a plain string, rope.sky is not owned, so the rope falls back to
    /// rope.straw although it was named as worn.
    /// </summary>
    [Theory]
    // Worn but never bought: the hat falls back, the rope colour bought stays worn.
    [InlineData("{\"Owned\":[\"rope.sky\"],\"Hat\":\"hat.crown\",\"RopeColour\":\"rope.sky\",\"RopePattern\":\"strands.twisted\",\"CoinTrail\":\"trail.none\"}", "Hat", "rope.sky")]
    // A hat this version does not sell: no item to wear, the free hat goes on.
    [InlineData("{\"Owned\":[\"rope.sky\",\"hat.future\"],\"Hat\":\"hat.future\",\"RopeColour\":\"rope.sky\",\"RopePattern\":\"strands.twisted\",\"CoinTrail\":\"trail.none\"}", "Hat", "rope.sky")]
    // An empty name in the list is no item.
    [InlineData("{\"Owned\":[\"rope.sky\",\"\"],\"Hat\":\"hat.classic\",\"RopeColour\":\"rope.sky\",\"RopePattern\":\"strands.twisted\",\"CoinTrail\":\"trail.none\"}", "Owned[1]", "rope.sky")]
    // A rope colour given as a hat.
    [InlineData("{\"Owned\":[\"rope.sky\"],\"Hat\":\"rope.sky\",\"RopeColour\":\"rope.sky\",\"RopePattern\":\"strands.twisted\",\"CoinTrail\":\"trail.none\"}", "Hat", "rope.sky")]
    // A damaged entry of the list: the others still count.
    [InlineData("{\"Owned\":[\"rope.sky\",7],\"Hat\":\"hat.classic\",\"RopeColour\":\"rope.sky\",\"RopePattern\":\"strands.twisted\",\"CoinTrail\":\"trail.none\"}", "Owned[1]", "rope.sky")]
    // A field this record does not have would be lost at the next save.
    [InlineData("{\"Owned\":[\"rope.sky\"],\"Hat\":\"hat.classic\",\"RopeColour\":\"rope.sky\",\"RopePattern\":\"strands.twisted\",\"CoinTrail\":\"trail.none\",\"Hats\":\"hat.top\"}", "Hats", "rope.sky")]
    [InlineData("{\"Owned\":\"rope.sky\",\"Hat\":\"hat.classic\",\"RopeColour\":\"rope.sky\",\"RopePattern\":\"strands.twisted\",\"CoinTrail\":\"trail.none\"}", "Owned", "rope.straw")]
    [InlineData("{\"Owned\":[],\"Hat\":\"hat.classic\"}", "RopeColour", "rope.straw")]
    [InlineData("[\"hat.top\"]", "the record", "rope.straw")]
    [InlineData("{\"Owned\":[", "readable", "rope.straw")]
    public void A_damaged_record_is_named_kept_aside_and_what_cannot_be_used_falls_back(string stored, string named, string ropeWorn)
    {
        Preferences.SetString(Wardrobe.StorageKey, stored);
        NewRun();
        var shop = Wardrobe.Load(LoadedWallet(100));
        Assert.Equal(ropeWorn, shop.Worn(ShopItemKind.RopeColour).Id);
        Assert.Equal("hat.classic", shop.Worn(ShopItemKind.Hat).Id);
        // One warning has to carry both the record's key and the damaged part; two separate
        // warnings would not satisfy this.
        Assert.Contains(Warnings, w => w.Contains("\"Shop\"", StringComparison.Ordinal) && w.Contains(named, StringComparison.Ordinal));
        Assert.Contains(Directory.GetFiles(Folder), f => Path.GetFileName(f).StartsWith(PreferencesStore.FileName + ".corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void Items_this_version_does_not_sell_are_kept_in_the_record_when_it_is_written_again()
    {
        Preferences.SetString(Wardrobe.StorageKey, "{\"Owned\":[\"hat.future\"],\"Hat\":\"hat.classic\",\"RopeColour\":\"rope.straw\",\"RopePattern\":\"strands.twisted\",\"CoinTrail\":\"trail.none\"}");
        NewRun();
        var shop = Wardrobe.Load(LoadedWallet(100));
        Assert.Equal(Purchase.Bought, shop.TryBuy(Item("rope.sky")));
        // The unknown hat.future keeps its place and the new item is appended after it. Dropping
        // it would cost the player an item once a version that sells it reads the record again.
        Assert.Equal("{\"Owned\":[\"hat.future\",\"rope.sky\"],\"Hat\":\"hat.classic\",\"RopeColour\":\"rope.sky\",\"RopePattern\":\"strands.twisted\",\"CoinTrail\":\"trail.none\"}",
            Preferences.GetString(Wardrobe.StorageKey, ""));
        Assert.Empty(Warnings);
    }
}
