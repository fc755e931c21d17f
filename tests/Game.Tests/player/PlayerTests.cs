/*
 * Checks the Player that joins policy, settings, wallet and progression and passes Save and Load
 * on to those that can be stored. The first tests use real parts over the fixture's store and look
 * at values, stored texts and the disk. The later ones hand in fakes that write to one shared
 * list, which shows which parts were called and in what order. The plain Save and Load and the
 * forms taking StorageData are expected to reach different parts.
 */
using Core.Events;
using Core.PlayerModule;
using Core.Storage;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

public sealed class PlayerTests : PreferencesFixture
{
    /// <summary>
    /// Compared character for character with what Save writes, as is the tutorial text below.
    /// </summary>
    private const string DefaultWallet = "{\"MoneyData\":[{\"Type\":0,\"Count\":100}]}";
    private const string FreshTutor = "{\"TutorDiscriptors\":[{\"StatusCoplit\":false,\"TypeTutor\":0}]}";

    /// <summary>The start-up assembly: wallet with the configured coins, settings, progression, profile, then load.</summary>
    private static Core.PlayerModule.Player Assemble(int coins = 100)
    {
        // These coins are only the default; a stored wallet replaces them in Load.
        var wallet = new Wallet(MoneyType.Coins, coins);
        var settings = new Settings();
        var progression = new LevelProgression();
        var policy = new PrivacyPolicy();
        var player = new Core.PlayerModule.Player(policy, settings, wallet, progression);
        // Comes last, when each part has its defaults and stored values can be laid over them.
        player.Load();
        return player;
    }

    [Fact]
    public void First_run_starts_on_defaults_and_writes_nothing()
    {
        var player = Assemble();
        Assert.Equal(100, player.Wallet.GetMoneyCount(MoneyType.Coins));
        Assert.Equal(1, player.LevelProgression.CurrentLevel.Value);
        Assert.False(player.LevelProgression.GetStatusTutor(TypeTutor.DragToDrawLasso));
        // Loading must not store the defaults it falls back on, neither as keys in the store nor
        // as a file.
        Assert.Empty(Store.Keys);
        Assert.False(File.Exists(Store.FilePath));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void Save_writes_exactly_the_three_records_and_puts_them_on_disk()
    {
        Assemble().Save();
        // Sorted so that the order in which the store lists its keys does not matter. Settings
        // adds no key of its own here.
        Assert.Equal(["LevelProgression", "Tutor", "Wallet"], Store.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(DefaultWallet, Preferences.GetString("Wallet"));
        Assert.Equal(1, Preferences.GetInt("LevelProgression", -1));
        Assert.Equal(FreshTutor, Preferences.GetString("Tutor"));

        // Saving reaches the disk by itself (off the game thread): once that write is done, a store opened on the
        // folder without any further call sees it.
        Store.WaitForWrites();
        // A second store on the folder has only the disk to read from, so it cannot pass on what
        // the first holds in memory.
        var reopened = new PreferencesStore(Folder);
        Assert.Equal(DefaultWallet, reopened.GetString("Wallet"));
        Assert.Equal(1, reopened.GetInt("LevelProgression", -1));
    }

    [Fact]
    public void Save_then_new_run_restores_everything()
    {
        var player = Assemble();
        player.Wallet.AddMoney(MoneyType.Coins, 42);
        player.LevelProgression.CurrentLevel.SetValue(4, true);
        player.LevelProgression.SetStatusTutor(TypeTutor.DragToDrawLasso);
        player.Save();
        NewRun();

        // The different starting sum proves the wallet came from the save: 100 + 42 = 142, not
        // 999.
        var next = Assemble(coins: 999);
        Assert.Equal(142, next.Wallet.GetMoneyCount(MoneyType.Coins));
        Assert.Equal(4, next.LevelProgression.CurrentLevel.Value);
        Assert.True(next.LevelProgression.GetStatusTutor(TypeTutor.DragToDrawLasso));
    }

    [Fact]
    public void Data_form_touches_nothing()
    {
        var player = Assemble();
        // Nine differs from the defaults of 100 coins and level 1, so copying in either direction
        // would show: Save would change the data, Load the player.
        var data = new StorageData { CurrentLevel = 9, Coins = 9 };
        player.Save(data);
        player.Load(data);
        Assert.Empty(Store.Keys);
        Assert.Equal((9, 9), (data.CurrentLevel, data.Coins));
        Assert.Equal(100, player.Wallet.GetMoneyCount(MoneyType.Coins));
        Assert.Equal(1, player.LevelProgression.CurrentLevel.Value);
    }

    [Fact]
    public void Damaged_save_starts_on_defaults_names_the_keys_and_keeps_the_texts_until_the_next_save()
    {
        // The wallet text is cut off and the tutorial text is empty while the level is sound, to
        // show that each key is judged alone and the level 3 still loads.
        Preferences.SetString("Wallet", "{\"MoneyData\":[{\"Type\":0,\"Co");
        Preferences.SetString("Tutor", "");
        Preferences.SetInt("LevelProgression", 3);
        NewRun();

        var player = Assemble();
        Assert.Equal(100, player.Wallet.GetMoneyCount(MoneyType.Coins));
        Assert.Equal(3, player.LevelProgression.CurrentLevel.Value);
        Assert.Contains(Warnings, w => w.Contains("\"Wallet\""));
        Assert.Contains(Warnings, w => w.Contains("\"Tutor\""));
        // The damaged text outlives the load and gives way only to the save below.
        Assert.Equal("{\"MoneyData\":[{\"Type\":0,\"Co", Preferences.GetString("Wallet"));

        player.Save();
        Assert.Equal(DefaultWallet, Preferences.GetString("Wallet"));
        Assert.Equal(FreshTutor, Preferences.GetString("Tutor"));
    }

    [Fact]
    public void Parts_are_saved_and_loaded_in_constructor_order_skipping_the_others()
    {
        var calls = new List<string>();
        // The real Settings cannot write to the list, so only the three fakes show up in it.
        var player = new Core.PlayerModule.Player(
            new StoredPolicy(calls), new Settings(), new FakeWallet(calls), new FakeProgression(calls));
        player.Save();
        player.Load();
        // Each pass follows the constructor's order of policy, wallet, progression, and loading
        // does not reverse it.
        Assert.Equal(["policy.Save", "wallet.Save", "progression.Save", "policy.Load", "wallet.Load", "progression.Load"], calls);
    }

    [Fact]
    public void Data_form_reaches_only_parts_that_implement_it()
    {
        var calls = new List<string>();
        var player = new Core.PlayerModule.Player(
            new StoredPolicy(calls), new Settings(), new FakeWallet(calls), new FakeProgression(calls));
        var data = new StorageData();
        player.Save(data);
        player.Load(data);
        // Only the fake wallet implements the form with data. The policy has just the plain form
        // and must not be called through it as a substitute.
        Assert.Equal(["wallet.Save(data)", "wallet.Load(data)"], calls);
    }

    [Fact]
    public void Player_hands_out_its_parts()
    {
        var policy = new PrivacyPolicy();
        var settings = new Settings();
        var wallet = new Wallet();
        var progression = new LevelProgression();
        var player = new Core.PlayerModule.Player(policy, settings, wallet, progression);
        // Same asks for the very instances handed in, so a change made through the player reaches
        // the part its creator holds.
        Assert.Same(policy, player.Policy);
        Assert.Same(settings, player.Settings);
        Assert.Same(wallet, player.Wallet);
        Assert.Same(progression, player.LevelProgression);
    }

    /// <summary>
    /// Declares IStoragable beside IPrivacyPolicy, giving the player a policy it can store. Only
    /// Save and Load leave a trace; the other members are inert.
    /// </summary>
    private sealed class StoredPolicy(List<string> calls) : IPrivacyPolicy, IStoragable
    {
        public string Name => "";
        public int Age => 0;
        public string Country => "";
        public string Avater => "";
        public void SetName(string name) { }
        public void SetAge(int age) { }
        public void SetCountry(string country) { }
        public void SetAvatar(string avatarName) { }
        public void Save() => calls.Add("policy.Save");
        public void Load() => calls.Add("policy.Load");
    }

    /// <summary>
    /// Has both forms of Save and Load; the "(data)" ending tells them apart in the list.
    /// </summary>
    private sealed class FakeWallet(List<string> calls) : IWallet, IStoragable<StorageData>
    {
        public int GetMoneyCount(MoneyType type) => 0;
        /// <summary>
        /// Returns a new property at each call, so nothing set on it is remembered.
        /// </summary>
        public Core.IntProperty GetMoneyProperty(MoneyType type) => new(0);
        public void AddMoney(MoneyType type, int amount) { }
        public bool TryToSpend(MoneyType type, int amount) => false;
        public void Save() => calls.Add("wallet.Save");
        public void Load() => calls.Add("wallet.Load");
        public void Save(StorageData data) => calls.Add("wallet.Save(data)");
        public void Load(StorageData data) => calls.Add("wallet.Load(data)");
    }

    /// <summary>
    /// Records the plain form only. CurrentLevel is one object for the life of the fake, starting
    /// at 1.
    /// </summary>
    private sealed class FakeProgression(List<string> calls) : ILevelProgression
    {
        public Core.IntProperty CurrentLevel { get; } = new(1);
        public bool GetStatusTutor(TypeTutor type) => false;
        public void SetStatusTutor(TypeTutor type) { }
        public void Save() => calls.Add("progression.Save");
        public void Load() => calls.Add("progression.Load");
    }
}
