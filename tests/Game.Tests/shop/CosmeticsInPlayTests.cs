/*
 * Plays the real game headless to check the shop from three sides: looks leave the outcome of play
 * unchanged, a purchase shows at once and survives a restart, and spending does not distort a
 * level's reported earnings. The play comparisons let an automatic player finish two levels,
 * feeding input before each host step, while the test samples what is drawn. Sessions hand state
 * on only through the save directory, so a session must quit before the next one reads it.
 */
using Core.DISimple;
using Core.View;
using Core.View.Manager;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Storage;
using Loopcatch.Engine.UI;
using Loopcatch.Rope;
using Loopcatch.Shop;
using Loopcatch.Studio.Autoplay;

namespace Game.Tests;

/// <summary>What is bought is seen in play, and changes nothing the rules decide.</summary>
public sealed class CosmeticsInPlayTests : GameFixture
{
    /// <summary>
    /// Each worn item is also listed as owned, and all four slots differ from the free looks, so
    /// every slot can be checked.
    /// </summary>
    private const string Dressed =
        "{\"Owned\":[\"hat.crown\",\"rope.violet\",\"strands.candy\",\"trail.rose\"],\"Hat\":\"hat.crown\",\"RopeColour\":\"rope.violet\",\"RopePattern\":\"strands.candy\",\"CoinTrail\":\"trail.rose\"}";

    private sealed record Seen(List<string> Results, string Wallet, string Level, HashSet<Rgba> RopeColours, HashSet<MeshData> Hats, bool Candy, int TrailFrames);

    /// <summary>
    /// Plays two levels with the given shop record, or with no record at all when it is null, and
    /// returns the outcome next to the looks seen on the way. Both parts come from the same run, so
    /// equal results cannot come from a record that was ignored.
    /// </summary>
    private Seen PlayTwoLevels(string? shopRecord)
    {
        // Both runs use the same directory, so the first run's coins and level progress must go
        // before the second starts.
        if (Directory.Exists(SaveDir)) Directory.Delete(SaveDir, true);
        if (shopRecord is not null)
        {
            Directory.CreateDirectory(SaveDir);
            var seed = new PreferencesStore(SaveDir);
            seed.SetString(Wardrobe.StorageKey, shopRecord);
            seed.Save();
        }
        var (host, session) = StartGame(new GameOptions { Headless = true, Autoplay = true, Levels = 2, SaveDir = SaveDir, LevelsDir = FixtureLevels.Directory });
        var player = new AutoPlayer(host.Scene, host.Pointer, session.Bootstrap);
        var colours = new HashSet<Rgba>();
        var hats = new HashSet<MeshData>();
        var candy = false;
        var trailFrames = 0;
        Action step = () => { player.BeforeFrame(); host.Step(); };
        // The frame cap only prevents an endless loop. A run that hits it shows up later as fewer
        // than two results.
        for (var i = 0; i < 40_000 && !session.LimitsReached(); i++)
        {
            session.Frame(step);
            // Scene searches are costly, so looks are sampled every fifth frame; the trail count
            // is in samples, not frames.
            if (i % 5 != 0) continue;
            foreach (var root in host.Scene.Roots)
            {
                foreach (var line in root.GetComponentsInChildren<RopeLine>())
                {
                    if (!line.Visible) continue;
                    var renderer = line.SceneObject.GetComponent<LineRenderer>()!;
                    colours.Add(renderer.Color);
                    // Once a white stripe has been seen the flag stays set, even if later samples
                    // have no rope.
                    candy |= renderer.StripeColor == Rgba.White;
                }
                // Leaves the loop at the first drawn trail, so several coins in flight under one
                // root count once.
                foreach (var trail in root.GetComponentsInChildren<Loopcatch.Feedback.CoinTrail>())
                    if (trail.IsDrawn) { trailFrames++; break; }
            }
            // There may be no controller, player or hat at this moment; such samples are skipped.
            if (session.Bootstrap.LevelController?.CurrentPlayer?.SceneObject.GetComponent<PlayerLooks>()?.HatMesh is { } hat) hats.Add(hat);
        }
        Assert.Equal(0, session.Exceptions);
        // Frame count, simulated time and poses are part of the text, so even a timing change that
        // leaves the coins equal is noticed.
        var results = session.Results.Select(r => $"{r.Level} won={r.Won} coins={r.CoinsEarned} frames={r.Frames} t={r.SimSeconds} poses={r.Poses}").ToList();
        session.Quit();
        // Pending writes must finish before the next run deletes and refills the directory.
        Preferences.Store.WaitForWrites();
        return new Seen(results, Preferences.GetString(Core.PlayerModule.Wallet.StorageKey, ""), Preferences.GetInt(Core.PlayerModule.LevelProgression.StoreageKey, 0).ToString(),
            colours, hats, candy, trailFrames);
    }

    [Fact]
    public void A_play_in_the_crown_with_violet_candy_ropes_and_a_rose_trail_is_the_same_play_as_in_the_free_looks()
    {
        var plain = PlayTwoLevels(null);
        var dressed = PlayTwoLevels(Dressed);

        Assert.Equal(2, plain.Results.Count);
        Assert.Equal(plain.Results, dressed.Results);
        Assert.Equal(plain.Wallet, dressed.Wallet);
        Assert.Equal(plain.Level, dressed.Level);

        // Each run was seen in its own looks, in flight and tightened, on the walk and at the coins.
        Assert.Equal([ShopCatalog.Find("rope.straw")!.Colour], plain.RopeColours);
        Assert.Equal([ShopCatalog.Find("rope.violet")!.Colour], dressed.RopeColours);
        Assert.Equal([HatLooks.Classic], plain.Hats);
        Assert.Equal([HatLooks.Crown], dressed.Hats);
        Assert.False(plain.Candy);
        Assert.True(dressed.Candy);
        Assert.Equal(0, plain.TrailFrames);
        // Eleven samples or more, which means the trail was on show across at least 50 frames.
        Assert.True(dressed.TrailFrames > 10, $"a trail was drawn in only {dressed.TrailFrames} sampled frames");
    }

    [Fact]
    public void Bought_in_the_lobby_the_hat_is_on_the_player_at_once_and_still_after_a_restart()
    {
        var (host, session) = StartGame();
        RunFrames(host, session, 30);
        var lobby = ServiceLocator.Resolve<IUIManager>()!.GetScreen<LobbyScreen>(ScreenType.Lobby)!;
        // The same component is read again after each tap, so the new hat must appear on the
        // living player without a reload.
        var looks = session.Bootstrap.LevelController!.CurrentPlayer!.SceneObject.GetComponent<PlayerLooks>()!;
        Assert.Same(HatLooks.Classic, looks.HatMesh);

        Tap(host, session, Centre(host, lobby._shopButton.SceneObject));
        var panel = ServiceLocator.Resolve<ShopPanel>()!;
        Assert.True(panel.IsOpen);
        // The press on the button opened the shop; it did not start the level.
        Assert.Equal(Core.StateMachine.GameplayStates.Lobby, ServiceLocator.Resolve<Core.StateMachine.IStateMachine<Core.StateMachine.GameplayStates>>()!.Current!.State);
        // The position in Shown is also the row number in the panel. A missing item gives -1, and
        // indexing the rows with it throws.
        var cap = panel.Shown.ToList().FindIndex(i => i.Id == "hat.cap");
        Tap(host, session, Centre(host, panel.Rows[cap].Action.SceneObject));
        Assert.Same(HatLooks.Cap, looks.HatMesh);
        Assert.Equal(100 - ShopCatalog.Find("hat.cap")!.Price, session.Bootstrap.Player!.Wallet.GetMoneyCount(Core.PlayerModule.MoneyType.Coins));

        // The crown costs more than is left: nothing changes.
        var crown = panel.Shown.ToList().FindIndex(i => i.Id == "hat.crown");
        Tap(host, session, Centre(host, panel.Rows[crown].Action.SceneObject));
        Assert.Same(HatLooks.Cap, looks.HatMesh);
        var left = 100 - ShopCatalog.Find("hat.cap")!.Price;
        // Checks the balance as well as the hat: a refused purchase must not take coins.
        Assert.Equal(left, session.Bootstrap.Player!.Wallet.GetMoneyCount(Core.PlayerModule.MoneyType.Coins));
        Assert.True(panel._message.SceneObject.ActiveSelf);
        session.Quit();

        // A second session on the same save directory, started after the first has quit, so hat
        // and balance can only come from storage.
        var (host2, session2) = StartGame();
        RunFrames(host2, session2, 30);
        Assert.Same(HatLooks.Cap, session2.Bootstrap.LevelController!.CurrentPlayer!.SceneObject.GetComponent<PlayerLooks>()!.HatMesh);
        Assert.Equal(left, session2.Bootstrap.Player!.Wallet.GetMoneyCount(Core.PlayerModule.MoneyType.Coins));
        session2.Quit();
    }

    /// <summary>
    /// Gives the point to tap. A node that is not on screen throws with its name, rather than
    /// letting a tap land somewhere else.
    /// </summary>
    private static System.Numerics.Vector2 Centre(Loopcatch.Engine.Hosting.HeadlessHost host, SceneObject node) =>
        UiLayout.ScreenCenter(node, host.Scene.Screen) ?? throw new InvalidOperationException($"{node.Name} is not on screen");
}

/// <summary>Coins spent in the shop between levels are no loss of the next level.</summary>
public sealed class SpendingBetweenLevelsTests : GameFixture
{
    /// <summary>
    /// Buys a hat between two levels and compares each win window's text with the coins that level
    /// earned.
    /// </summary>
    [Fact]
    public void A_level_after_a_purchase_earns_in_its_window_what_landed_not_what_it_took_back()
    {
        var (host, session) = StartGame(new GameOptions { Headless = true, Autoplay = true, Levels = 2, SaveDir = SaveDir, LevelsDir = FixtureLevels.Directory });
        var player = new AutoPlayer(host.Scene, host.Pointer, session.Bootstrap);
        var ui = ServiceLocator.Resolve<IUIManager>()!;
        var win = ui.GetScreen<LevelCompletedWindow>(ScreenType.Win)!;
        var shown = new List<string>();
        var bought = false;
        Action step = () =>
        {
            // In the second level's lobby, before its tap: the cap for 50 of the first level's coins.
            if (!bought && session.Results.Count == 1
                && ServiceLocator.Resolve<Core.StateMachine.IStateMachine<Core.StateMachine.GameplayStates>>()!.Current!.State == Core.StateMachine.GameplayStates.Lobby)
            {
                Assert.Equal(Purchase.Bought, ServiceLocator.Resolve<Wardrobe>()!.TryBuy(ShopCatalog.Find("hat.cap")!));
                bought = true;
            }
            // Runs after the purchase, because the automatic player's tap may start the level and
            // end the lobby state.
            player.BeforeFrame();
            host.Step();
        };
        for (var i = 0; i < 40_000 && !session.LimitsReached(); i++)
        {
            session.Frame(step);
            // One entry per finished level, overwritten on each frame the window is up, since the
            // text grows while coins land; the last text seen is kept.
            if (win.SceneObject.ActiveInHierarchy) { if (shown.Count < session.Results.Count) shown.Add(""); shown[^1] = win._addCoinsToComlitlevel.Text; }
        }
        Assert.True(bought);
        // Run a little longer so the last coins land while the window is up.
        RunFrames(host, session, 240);
        shown[^1] = win._addCoinsToComlitlevel.Text;
        Assert.Equal(2, session.Results.Count);
        Assert.All(session.Results, r => Assert.True(r.CoinsEarned > 0));
        // If the second level earned 120, the window must say +120. Measuring from the balance
        // before the purchase would give 120 - 50 = 70.
        Assert.Equal(session.Results.Select(r => "+" + r.CoinsEarned), shown);
        session.Quit();
    }
}
