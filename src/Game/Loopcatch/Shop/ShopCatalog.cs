using Loopcatch.Actors.Looks;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Shop;

/// <summary>
/// Everything the shop sells, in the order it shows them. The first item of each kind costs nothing and is the
/// player's from the start: the look the game has always had. Prices are set against what the shipped campaign pays
/// (a test holds them there): the whole campaign buys most of the shop, not all of it.
/// </summary>
public static class ShopCatalog
{
    public static readonly IReadOnlyList<ShopItem> Items =
    [
        new("hat.classic", ShopItemKind.Hat, 0),
        new("hat.cap", ShopItemKind.Hat, 100),
        new("hat.top", ShopItemKind.Hat, 200),
        new("hat.cowboy", ShopItemKind.Hat, 280),
        new("hat.crown", ShopItemKind.Hat, 400),

        new("rope.straw", ShopItemKind.RopeColour, 0, new Rgba(0.96f, 0.76f, 0.36f)),
        new("rope.cherry", ShopItemKind.RopeColour, 60, Palette.Hex(0xE0413A)),
        new("rope.sky", ShopItemKind.RopeColour, 60, Palette.Hex(0x3C8DEB)),
        new("rope.lime", ShopItemKind.RopeColour, 110, Palette.Hex(0x7CD63E)),
        new("rope.violet", ShopItemKind.RopeColour, 170, Palette.Hex(0x9B5DE5)),

        new("strands.twisted", ShopItemKind.RopePattern, 0, Strands: RopeStrands.Twisted),
        new("strands.smooth", ShopItemKind.RopePattern, 90, Strands: RopeStrands.Smooth),
        new("strands.candy", ShopItemKind.RopePattern, 190, Strands: RopeStrands.Candy),

        new("trail.none", ShopItemKind.CoinTrail, 0),
        new("trail.gold", ShopItemKind.CoinTrail, 110, Palette.Hex(0xFFD447)),
        new("trail.mint", ShopItemKind.CoinTrail, 150, Palette.Hex(0x5CE6B8)),
        new("trail.rose", ShopItemKind.CoinTrail, 210, Palette.Hex(0xFF6FA8)),
    ];

    /// <summary>The item of that id, or null for one this game does not sell (a record from a later version).</summary>
    public static ShopItem? Find(string id)
    {
        foreach (var item in Items)
            if (item.Id == id) return item;
        return null;
    }

    /// <summary>The free item of a kind: worn by a new player, and whenever a stored choice cannot be used.</summary>
    public static ShopItem Default(ShopItemKind kind)
    {
        foreach (var item in Items)
            if (item.Kind == kind) return item;
        throw new InvalidOperationException($"The shop sells no {kind}.");
    }

    public static IEnumerable<ShopItem> OfKind(ShopItemKind kind) => Items.Where(i => i.Kind == kind);

    /// <summary>Coins that buy everything there is to buy.</summary>
    public static int TotalPrice => Items.Sum(i => i.Price);
}
