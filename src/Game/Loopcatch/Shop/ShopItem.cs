using Loopcatch.Engine.Rendering;

namespace Loopcatch.Shop;

/// <summary>What an item of the shop changes; the player wears one of each kind.</summary>
public enum ShopItemKind
{
    Hat,
    RopeColour,
    RopePattern,
    CoinTrail,
}

/// <summary>How the rope's strands are drawn.</summary>
public enum RopeStrands
{
    /// <summary>Every other segment a shade darker.</summary>
    Twisted,
    /// <summary>One smooth colour.</summary>
    Smooth,
    /// <summary>Every other segment white.</summary>
    Candy,
}

/// <summary>
/// One thing for sale. <see cref="Id"/> is what the record stores, so it never changes once shipped; the price is in
/// coins; <see cref="Colour"/> is the rope's or the trail's colour (the hat's own colours are in its mesh).
/// </summary>
public sealed record ShopItem(string Id, ShopItemKind Kind, int Price, Rgba Colour = default, RopeStrands Strands = RopeStrands.Twisted)
{
    /// <summary>The text key of the item's name.</summary>
    public string NameKey => "shop.item." + Id;
}
