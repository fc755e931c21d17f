/*
 * Exercises the wallet from construction through spending, saving and loading, using the
 * preferences store set up by the fixture. A wallet is built with a starting amount, and Load then
 * lays the stored record over it, so the order of those two steps decides which amount is seen.
 * The checks look at the amount, at the previous value and change event of the live property, and
 * at the exact stored text. Unreadable records must leave the starting amount in place and must
 * not be overwritten until Save is called.
 */
using Core.PlayerModule;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

public sealed class WalletTests : PreferencesFixture
{
    [Fact]
    public void Two_argument_wallet_holds_only_its_kind()
    {
        var wallet = new Wallet(MoneyType.Coins, 100);
        var coins = wallet.GetMoneyProperty(MoneyType.Coins);
        // The starting amount counts as the current value only; the previous value begins at 0.
        Assert.Equal((100, 0), (coins.Value, coins.PreviousValue));
        // A kind the wallet was not built with is an error in the four calls below, not a count of
        // zero or a refused purchase.
        Assert.Throws<KeyNotFoundException>(() => wallet.GetMoneyCount(MoneyType.Gemstone));
        Assert.Throws<KeyNotFoundException>(() => wallet.GetMoneyProperty(MoneyType.Gemstone));
        Assert.Throws<KeyNotFoundException>(() => wallet.AddMoney(MoneyType.Gemstone, 1));
        Assert.Throws<KeyNotFoundException>(() => wallet.TryToSpend(MoneyType.Gemstone, 1));
    }

    [Fact]
    public void Default_wallet_saves_coins_then_gemstones()
    {
        var wallet = new Wallet();
        Assert.Equal((0, 0), (wallet.GetMoneyCount(MoneyType.Coins), wallet.GetMoneyCount(MoneyType.Gemstone)));
        wallet.Save();
        Assert.Equal("{\"MoneyData\":[{\"Type\":0,\"Count\":0},{\"Type\":1,\"Count\":0}]}", Preferences.GetString(Wallet.StorageKey));
    }

    [Fact]
    public void Game_wallet_saves_the_documented_text()
    {
        new Wallet(MoneyType.Coins, 100).Save();
        // The key is spelled out here instead of taken from Wallet.StorageKey, so renaming the
        // constant would fail this test rather than quietly lose existing saves.
        Assert.Equal("{\"MoneyData\":[{\"Type\":0,\"Count\":100}]}", Preferences.GetString("Wallet"));
    }

    [Fact]
    public void Add_money_notifies_with_the_new_amount()
    {
        var wallet = new Wallet(MoneyType.Coins, 100);
        var seen = new List<int>();
        wallet.GetMoneyProperty(MoneyType.Coins).OnValueChanged += seen.Add;
        wallet.AddMoney(MoneyType.Coins, 1);
        Assert.Equal([101], seen);
        Assert.Equal(101, wallet.GetMoneyCount(MoneyType.Coins));
    }

    /// <summary>
    /// With 100 coins, 101 is refused and 100 empties the wallet, so the limit is inclusive.
    /// Spending 0 succeeds but raises no event, because the amount does not change.
    /// </summary>
    [Theory]
    [InlineData(101, false, 100, 0)]
    [InlineData(100, true, 0, 1)]
    [InlineData(30, true, 70, 1)]
    [InlineData(0, true, 100, 0)]
    public void Try_to_spend(int amount, bool expected, int left, int events)
    {
        var wallet = new Wallet(MoneyType.Coins, 100);
        int raised = 0;
        wallet.GetMoneyProperty(MoneyType.Coins).OnValueChanged += _ => raised++;
        Assert.Equal(expected, wallet.TryToSpend(MoneyType.Coins, amount));
        Assert.Equal((left, events), (wallet.GetMoneyCount(MoneyType.Coins), raised));
    }

    /// <summary>
    /// Loading 250 over 100 leaves 100 as the previous value, while a stored 100 equals the current
    /// amount and leaves the previous value at 0. An empty list is a sound record, but a missing or
    /// null list warns. Bad entries do not spoil good ones: beside an unknown kind the 7 coins are
    /// still applied, and of two coin entries the first one, 250, counts.
    /// </summary>
    [Theory]
    // stored text (null: key absent), coins after load, previous value, warning expected
    [InlineData(null, 100, 0, false)]
    [InlineData("{\"MoneyData\":[]}", 100, 0, false)]
    [InlineData("{}", 100, 0, true)]
    [InlineData("{\"MoneyData\":[{\"Type\":0,\"Count\":250}]}", 250, 100, false)]
    [InlineData("{\"MoneyData\":[{\"Type\":0,\"Count\":100}]}", 100, 0, false)]
    [InlineData("", 100, 0, true)]
    [InlineData("   ", 100, 0, true)]
    [InlineData("{\"MoneyData\":[{\"Type\":0,\"Cou", 100, 0, true)]
    [InlineData("not json", 100, 0, true)]
    [InlineData("null", 100, 0, true)]
    [InlineData("[1,2]", 100, 0, true)]
    [InlineData("{\"MoneyData\":null}", 100, 0, true)]
    [InlineData("{\"MoneyData\":[null]}", 100, 0, true)]
    [InlineData("{\"MoneyData\":[{\"Type\":0,\"Count\":\"many\"}]}", 100, 0, true)]
    [InlineData("{\"MoneyData\":[{\"Type\":1,\"Count\":5},{\"Type\":0,\"Count\":7}]}", 7, 100, true)]
    [InlineData("{\"MoneyData\":[{\"Type\":9,\"Count\":5}]}", 100, 0, true)]
    [InlineData("{\"MoneyData\":[{\"Type\":0,\"Count\":250},{\"Type\":0,\"Count\":7}]}", 250, 100, true)]
    public void LoadAppliesReadableRecordsAndSurvivesBadOnes(string? stored, int coins, int previous, bool warns)
    {
        if (stored is not null) Preferences.SetString(Wallet.StorageKey, stored);
        var wallet = new Wallet(MoneyType.Coins, 100);

        wallet.Load();

        var property = wallet.GetMoneyProperty(MoneyType.Coins);
        Assert.Equal((coins, previous), (property.Value, property.PreviousValue));
        if (warns) Assert.Contains(Warnings, w => w.Contains("\"Wallet\""));
        else Assert.Empty(Warnings);
        // Loading never writes: a bad record stays as it was until the next real save.
        Assert.Equal(stored is not null, Preferences.HasKey(Wallet.StorageKey));
        if (stored is not null) Assert.Equal(stored, Preferences.GetString(Wallet.StorageKey));
    }

    [Fact]
    public void Bad_record_is_replaced_by_the_next_save()
    {
        // The record is cut off, so Load keeps 100; adding 5 and saving must then write a complete
        // record with 105.
        Preferences.SetString(Wallet.StorageKey, "{\"MoneyData\":[{\"Ty");
        var wallet = new Wallet(MoneyType.Coins, 100);
        wallet.Load();
        wallet.AddMoney(MoneyType.Coins, 5);
        wallet.Save();
        Assert.Equal("{\"MoneyData\":[{\"Type\":0,\"Count\":105}]}", Preferences.GetString(Wallet.StorageKey));
    }

    [Fact]
    public void Load_changes_the_live_object_subscribers_hold()
    {
        Preferences.SetString(Wallet.StorageKey, "{\"MoneyData\":[{\"Type\":0,\"Count\":250}]}");
        var wallet = new Wallet(MoneyType.Coins, 100);
        // The property is fetched and subscribed to before Load. If Load swapped in a new object,
        // holders of this one would go on showing 100 and never hear of the 250.
        var property = wallet.GetMoneyProperty(MoneyType.Coins);
        var seen = new List<int>();
        property.OnValueChanged += seen.Add;
        wallet.Load();
        Assert.Same(property, wallet.GetMoneyProperty(MoneyType.Coins));
        Assert.Equal([250], seen);
    }

    [Fact]
    public void Saved_amount_wins_over_the_configuration_in_a_later_run()
    {
        var first = new Wallet(MoneyType.Coins, 100);
        first.Load();
        first.AddMoney(MoneyType.Coins, 37);
        first.Save();
        NewRun();

        // The starting 500 stands for a changed configuration; the stored 100 + 37 = 137 must
        // replace it.
        var later = new Wallet(MoneyType.Coins, 500);
        later.Load();
        Assert.Equal(137, later.GetMoneyCount(MoneyType.Coins));
    }
}
