/*
 * Builds each hat's mesh once, when the class is initialised, and looks meshes and swatch colours
 * up by item id. PlayerLooks puts the mesh for the worn hat on the figure's renderer, and
 * ShopPanel asks for the colour. Heights are baked into the vertices, so a hat needs no offset of
 * its own, and every caller gets the same shared mesh object.
 */
using System.Numerics;
using Loopcatch.Actors.Looks;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Shop;

/// <summary>The hats' meshes, each sitting on the player's head (the figure's node at its feet, the head's top at about 1.82).</summary>
public static class HatLooks
{
    /// <summary>
    /// Static fields initialise in the order they are written, so these colours must stay above the
    /// meshes that read them.
    /// </summary>
    private static readonly Rgba Red = Palette.Hex(0xD8342C), Black = Palette.Hex(0x23232B), Tan = Palette.Hex(0xC89A5B),
        Band = Palette.Hex(0x6B3E22);

    public static readonly MeshData Classic = new MeshBuilder()
        .Cylinder(new Vector3(0f, 1.75f, 0f), 0.42f, 0.04f, Palette.Fixed(Palette.Hair), segments: 16)
        .Frustum(new Vector3(0f, 1.88f, 0f), 0.24f, 0.2f, 0.24f, Palette.Fixed(Palette.Hair), segments: 14)
        .Build();

    /// <summary>
    /// The peak reaches out along +Z, the front of the figure, and the white button sits on the
    /// dome's top at 1.74 + 0.16 = 1.9.
    /// </summary>
    public static readonly MeshData Cap = new MeshBuilder()
        .Sphere(new Vector3(0f, 1.74f, 0f), new Vector3(0.53f, 0.32f, 0.51f), Palette.Fixed(Red), rings: 5, segments: 14)
        .Box(new Vector3(0f, 1.7f, 0.3f), new Vector3(0.34f, 0.035f, 0.22f), Palette.Fixed(Red))
        .Sphere(new Vector3(0f, 1.9f, 0f), new Vector3(0.07f), Palette.Fixed(Palette.White), rings: 3, segments: 6)
        .Build();

    /// <summary>
    /// The red band's radius is 0.005 larger than the tube's, so it shows outside it instead of
    /// sharing its surface.
    /// </summary>
    public static readonly MeshData Top = new MeshBuilder()
        .Cylinder(new Vector3(0f, 1.76f, 0f), 0.36f, 0.04f, Palette.Fixed(Black), segments: 16)
        .Cylinder(new Vector3(0f, 1.99f, 0f), 0.21f, 0.44f, Palette.Fixed(Black), segments: 14)
        .Cylinder(new Vector3(0f, 1.83f, 0f), 0.215f, 0.08f, Palette.Fixed(Red), segments: 14)
        .Build();

    public static readonly MeshData WideBrim = new MeshBuilder()
        .Cylinder(new Vector3(0f, 1.75f, 0f), 0.56f, 0.04f, Palette.Fixed(Tan), segments: 18)
        .Frustum(new Vector3(0f, 1.89f, 0f), 0.25f, 0.18f, 0.26f, Palette.Fixed(Tan), segments: 14)
        .Cylinder(new Vector3(0f, 1.8f, 0f), 0.245f, 0.06f, Palette.Fixed(Band), segments: 14)
        .Build();

    public static readonly MeshData Crown = BuildCrown();

    private static MeshData BuildCrown()
    {
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0f, 1.84f, 0f), 0.25f, 0.14f, Palette.Fixed(Palette.Gold), segments: 16);
        for (var k = 0; k < 6; k++)
        {
            // Six points, 60 degrees apart, on a circle of radius 0.21: k = 0 stands at the front
            // (x 0, z 0.21), k = 1 at about x 0.18, z 0.105.
            var a = k * MathF.PI / 3f;
            b.Cone(Vector3.Zero, 0.07f, 0.16f, Palette.Fixed(Palette.Gold), Matrix4x4.CreateTranslation(MathF.Sin(a) * 0.21f, 1.99f, MathF.Cos(a) * 0.21f), segments: 6);
        }
        // The red stone is centred on the band's front surface, at its radius of 0.25, so half of
        // it stands out.
        b.Sphere(new Vector3(0f, 1.84f, 0.25f), new Vector3(0.08f), Palette.Fixed(Red), rings: 3, segments: 6);
        return b.Build();
    }

    /// <summary>
    /// "hat.classic" has no case of its own and shares the fallback with unknown ids. A new hat
    /// needs a case here and in MainColour, or it silently looks like the classic one.
    /// </summary>
    public static MeshData Mesh(string id) => id switch
    {
        "hat.cap" => Cap,
        "hat.top" => Top,
        "hat.cowboy" => WideBrim,
        "hat.crown" => Crown,
        _ => Classic,
    };

    /// <summary>The colour the shop shows beside the hat's name.</summary>
    public static Rgba MainColour(string id) => id switch
    {
        "hat.cap" => Red,
        "hat.top" => Black,
        "hat.cowboy" => Tan,
        "hat.crown" => Palette.Gold,
        _ => Palette.Hair,
    };
}
