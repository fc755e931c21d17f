using Configuration;
using Loopcatch.Levels.Building;
using Loopcatch.Shop;
using Xunit.Abstractions;

namespace Game.Tests;

/// <summary>The shop against what the shipped campaign pays: played through once, every level won, the coins buy most
/// of the shop but not all of it.</summary>
public sealed class ShopPricesTests(ITestOutputHelper output)
{
    [Fact]
    public void The_whole_campaign_pays_for_most_of_the_shop_but_not_all_of_it()
    {
        var report = LevelValidator.ValidateDirectory();
        Assert.True(report.AllValid, string.Join("\n", report.ProblemLines));
        // A won level has killed every enemy, and each pays its coins as it dies.
        var enemies = report.Files.Sum(f => f.Definition!.FightingPlatforms.Sum(p => p.Humans.Count(h => h.Kind == "Enemy")));
        var coins = new GameConfiguration().PlayerCoinsAmoint + enemies * LevelBuilder.CoinsPerEnemy;
        var price = ShopCatalog.TotalPrice;
        var share = (double)price / coins;
        output.WriteLine($"{report.Files.Count} levels, {enemies} enemies: {coins} coins with the starting ones; the shop costs {price} ({share:P0})");
        Assert.True(share is >= 0.70 and <= 0.95,
            $"The shop costs {price} coins, {share:P0} of the {coins} a whole campaign of {report.Files.Count} levels gives; set its prices to 70-95% of that.");
    }

    [Fact]
    public void Every_kind_has_its_free_item_first_and_every_item_a_unique_id_and_a_name_in_both_text_tables()
    {
        Assert.Equal(ShopCatalog.Items.Count, ShopCatalog.Items.Select(i => i.Id).Distinct().Count());
        foreach (var kind in Enum.GetValues<ShopItemKind>())
        {
            var items = ShopCatalog.OfKind(kind).ToList();
            Assert.True(items.Count >= 3, $"{kind}: only {items.Count} items");
            Assert.Equal(0, items[0].Price);
            Assert.All(items.Skip(1), i => Assert.True(i.Price > 0, $"{i.Id} is free"));
        }
        foreach (var language in new[] { "en", "de" })
        {
            var table = Loopcatch.TextTables.StringTable.Load(language);
            Assert.All(ShopCatalog.Items, i => Assert.True(table.All.ContainsKey(i.NameKey), $"{language}: no name for {i.Id}"));
        }
    }
}
