/*
 * Writes a preferences file by hand, loads a player or the analytics manager from it, and checks
 * which values are used, which warning appears and whether the file was copied aside. LoadFrom
 * puts the text on disk before it opens the store, because the store has to find the file there.
 * The folder, the list of warnings and NewRun come from the fixture. The copy is the file name
 * plus ".corrupt" and must hold the text exactly as it was, even after a later save. The last test
 * covers the upper limit of the coin count across a save and a load.
 */
using Core.Events;
using Core.PlayerModule;
using Loopcatch.Analytics;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

/// <summary>Damaged records inside a readable save: each falls back loudly, by key, and the file as it was is kept.</summary>
public sealed class StoredRecordTests : PreferencesFixture
{
    /// <summary>
    /// The wallet is stored as a string inside the outer JSON, so its quotes stay escaped in the
    /// file. Its 250 coins differ from the starting 100, which lets a case tell a wallet that was
    /// read from one that fell back.
    /// </summary>
    private const string GoodWallet = "{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":250}]}";

    private Player LoadFrom(string fileText)
    {
        // The folder and the file must exist before the store is created and the player loads, or
        // the case would run against an empty save.
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, PreferencesStore.FileName), fileText);
        Preferences.Use(new PreferencesStore(Folder));
        var player = new Player(new PrivacyPolicy(), new Settings(), new Wallet(MoneyType.Coins, 100), new LevelProgression());
        player.Load();
        return player;
    }

    /// <summary>
    /// Damage stays within its own key: in the first case the wallet has no Count and falls back to
    /// 100, yet level 3 is still read. An unknown field is different from a bad value: with the
    /// extra "Gems" the 5 coins are used, but the warning and the copy are still required. A level
    /// that cannot be used becomes 1.
    /// </summary>
    [Theory]
    // file text, the key that falls back, coins and level after loading
    [InlineData("{\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":0}]}\",\"LevelProgression\":3}", "Wallet", 100, 3)]
    [InlineData("{\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":-5}]}\"}", "Wallet", 100, 1)]
    [InlineData("{\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":2.5}]}\"}", "Wallet", 100, 1)]
    [InlineData("{\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":99999999999}]}\"}", "Wallet", 100, 1)]
    [InlineData("{\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":\\\"Coins\\\",\\\"Count\\\":5}]}\"}", "Wallet", 100, 1)]
    [InlineData("{\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":5,\\\"Count\\\":6}]}\"}", "Wallet", 100, 1)]
    [InlineData("{\"Wallet\":\"{\\\"MoneyData\\\":[{\\\"Type\\\":0,\\\"Count\\\":5}],\\\"Gems\\\":3}\"}", "Wallet", 5, 1)]
    [InlineData("{\"Wallet\":250}", "Wallet", 100, 1)]
    [InlineData("{\"Wallet\":\"" + GoodWallet + "\",\"LevelProgression\":2.5}", "LevelProgression", 250, 1)]
    [InlineData("{\"Wallet\":\"" + GoodWallet + "\",\"LevelProgression\":\"7\"}", "LevelProgression", 250, 1)]
    [InlineData("{\"Wallet\":\"" + GoodWallet + "\",\"LevelProgression\":99999999999}", "LevelProgression", 250, 1)]
    [InlineData("{\"Wallet\":\"" + GoodWallet + "\",\"LevelProgression\":-2}", "LevelProgression", 250, 1)]
    [InlineData("{\"Wallet\":\"" + GoodWallet + "\",\"Tutor\":\"{\\\"TutorDiscriptors\\\":[{\\\"StatusCoplit\\\":\\\"yes\\\",\\\"TypeTutor\\\":0}]}\"}", "Tutor", 250, 1)]
    [InlineData("{\"Wallet\":\"" + GoodWallet + "\",\"Tutor\":\"{\\\"TutorDiscriptors\\\":[{\\\"TypeTutor\\\":0}]}\"}", "Tutor", 250, 1)]
    [InlineData("{\"Wallet\":\"" + GoodWallet + "\",\"Tutor\":\"{\\\"TutorDiscriptors\\\":[{\\\"StatusCoplit\\\":true,\\\"TypeTutor\\\":0},{\\\"StatusCoplit\\\":true,\\\"TypeTutor\\\":1}]}\"}", "Tutor", 250, 1)]
    public void A_damaged_record_falls_back_with_a_warning_naming_its_key_and_the_whole_file_is_kept_before_the_first_save(
        string fileText, string key, int coins, int level)
    {
        var player = LoadFrom(fileText);

        Assert.Equal(coins, player.Wallet.GetMoneyCount(MoneyType.Coins));
        Assert.Equal(level, player.LevelProgression.CurrentLevel.Value);
        var kept = Path.Combine(Folder, PreferencesStore.FileName + ".corrupt");
        var warning = Assert.Single(Warnings, w => w.Contains($"\"{key}\""));
        Assert.Contains(kept, warning);
        Assert.Equal(fileText, File.ReadAllText(kept));

        // Saving rewrites the preferences, so the copy is read again afterwards to show that the
        // save left it alone. The fresh wallet must then load the amount the player had, not a
        // damaged one.
        player.Save();
        NewRun();
        Assert.Equal(fileText, File.ReadAllText(kept));
        Assert.Equal(coins, new Player(new PrivacyPolicy(), new Settings(), LoadedWallet(), new LevelProgression()).Wallet.GetMoneyCount(MoneyType.Coins));
    }

    private static Wallet LoadedWallet()
    {
        var wallet = new Wallet(MoneyType.Coins, 100);
        wallet.Load();
        return wallet;
    }

    [Fact]
    public void A_sound_save_loads_exactly_and_keeps_no_copy()
    {
        var player = LoadFrom("{\"Wallet\":\"" + GoodWallet + "\",\"LevelProgression\":7,\"Tutor\":\"{\\\"TutorDiscriptors\\\":[{\\\"StatusCoplit\\\":true,\\\"TypeTutor\\\":0}]}\",\"FirebaseStart\":6}");
        Assert.Equal((250, 7, true), (player.Wallet.GetMoneyCount(MoneyType.Coins), player.LevelProgression.CurrentLevel.Value,
            player.LevelProgression.GetStatusTutor(TypeTutor.DragToDrawLasso)));
        Assert.Empty(Warnings);
        Assert.Empty(Directory.GetFiles(Folder, "*.corrupt*"));
    }

    /// <summary>
    /// The two cases damage different keys, one with a fraction and one with a quoted number.
    /// Constructing the manager is enough to trigger the read, so the instance is discarded.
    /// </summary>
    [Theory]
    [InlineData("{\"FirebaseStart\":1.5}")]
    [InlineData("{\"FirebaseNStart\":\"3\"}")]
    public void A_damaged_analytics_level_is_named_and_kept_not_read_as_minus_one_silently(string fileText)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, PreferencesStore.FileName), fileText);
        Preferences.Use(new PreferencesStore(Folder));
        _ = new FirebaseAnalyticManager(new NullEventClient());
        // The text searched for stops before the end of the key so that it matches both
        // FirebaseStart and FirebaseNStart; exactly one warning may match.
        Assert.Single(Warnings, w => w.Contains("\"Firebase"));
        Assert.Equal(fileText, File.ReadAllText(Path.Combine(Folder, PreferencesStore.FileName + ".corrupt")));
    }

    [Fact]
    public void Coins_at_the_top_of_their_range_stay_there()
    {
        // The first coin reaches int.MaxValue, and the next two additions would overflow an int;
        // the count must stay at the top instead of wrapping to a negative number. Loading over a
        // starting 100 then shows that the top value is accepted as a sound record.
        var wallet = new Wallet(MoneyType.Coins, int.MaxValue - 1);
        wallet.AddMoney(MoneyType.Coins, 1);
        wallet.AddMoney(MoneyType.Coins, 1);
        wallet.AddMoney(MoneyType.Coins, int.MaxValue);
        Assert.Equal(int.MaxValue, wallet.GetMoneyCount(MoneyType.Coins));
        wallet.Save();
        NewRun();
        Assert.Equal(int.MaxValue, LoadedWallet().GetMoneyCount(MoneyType.Coins));
    }
}
