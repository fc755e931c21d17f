using Loopcatch.Engine.Rendering;

namespace Loopcatch.Actors.Looks;

/// <summary>
/// The game's one palette. Enemies and hostages are told apart by an orange-red against a blue (a pair that stays
/// apart for the common kinds of colour blindness) and by shape as well: masked, horned enemies with their arms down,
/// hostages with their hands up and a "do not catch" bubble.
/// </summary>
public static class Palette
{
    public static readonly Rgba Enemy = Hex(0xE8552E);
    public static readonly Rgba Hostage = Hex(0x2F7FE0);
    public static readonly Rgba Player = Hex(0x3E4A61);
    public static readonly Rgba Skin = Hex(0xF6C6A3);
    public static readonly Rgba Hair = Hex(0x5A3A26);
    public static readonly Rgba Ink = Hex(0x1B1F2A);
    public static readonly Rgba White = Hex(0xFFFFFF);
    public static readonly Rgba Danger = Hex(0xE53935);
    public static readonly Rgba Gold = Hex(0xFFC233);
    public static readonly Rgba GoldDark = Hex(0xE09A12);

    public static readonly Rgba SkyTop = Hex(0x4FA9EA);
    public static readonly Rgba SkyBottom = Hex(0xD4F1FF);
    public static readonly Rgba Cloud = Hex(0xFFFFFF);
    public static readonly Rgba Grass = Hex(0x6DBE52);
    public static readonly Rgba GrassDark = Hex(0x58A843);
    public static readonly Rgba Dirt = Hex(0xA8734A);
    public static readonly Rgba Rock = Hex(0x8C8078);
    public static readonly Rgba Wood = Hex(0xDDA66A);
    public static readonly Rgba WoodDark = Hex(0xB07C47);
    public static readonly Rgba Trunk = Hex(0x8A5A36);
    public static readonly Rgba Leaves = Hex(0x4FAF4A);

    public static readonly Rgba BarrelRed = Hex(0xD62839);
    public static readonly Rgba BarrelRim = Hex(0x8E1B27);
    public static readonly Rgba Hazard = Hex(0xFFD23F);
    public static readonly Rgba Steel = Hex(0x5E6A75);
    public static readonly Rgba SteelLight = Hex(0xD9E1E8);
    public static readonly Rgba Hull = Hex(0xF1F4F8);
    public static readonly Rgba ShipAccent = Hex(0x22B8A8);
    public static readonly Rgba Glass = Hex(0x8FD3FF);
    public static readonly Rgba Charge = Hex(0x7DF9FF);
    public static readonly Rgba Stone = Hex(0xB9B2A6);
    public static readonly Rgba StoneDark = Hex(0x9D958A);
    public static readonly Rgba PoleWood = Hex(0x9A6B45);
    /// <summary>Poles and walls on the panel: dark against the light deck, with a light rim.</summary>
    public static readonly Rgba Blocker = Hex(0x34404E);
    public static readonly Rgba BlockerEdge = Hex(0xF4F1EA);
    /// <summary>A barrel's blast reach on the panel.</summary>
    public static readonly Rgba Blast = Hex(0xFF4E1F);

    /// <summary>A colour from 0xRRGGBB.</summary>
    public static Rgba Hex(int rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f);

    /// <summary>A vertex colour the renderer's tint does not touch (skin, eyes, outlines).</summary>
    public static Rgba Fixed(Rgba c) => c with { A = 0f };

    /// <summary>A vertex colour the renderer's tint paints over, kept <paramref name="shade"/> as bright.</summary>
    public static Rgba Tinted(float shade = 1f) => new(shade, shade, shade, 1f);
}
