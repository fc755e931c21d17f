/*
 * Builds the obstacle and coin meshes from primitives, with sizes in world units and y up. The
 * fixed shapes are built by the static field initialisers and handed out as shared instances, so a
 * change to one would show wherever it is drawn. Walls vary in size, so Wall builds them on
 * request and keeps them in a dictionary. The barrel and the posts take their height from
 * ActorSizes, which keeps their tops at the 2.2 a falling rope needs in order to catch.
 */
using System.Numerics;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Actors.Looks;

/// <summary>
/// The obstacles and the coin, built once and shared, each standing on its origin at the size of its collider and
/// readable from the side and from above: a red drum with hazard bands and a warning sign on its lid, a rocket with
/// fins, a post bristling with spikes, a striped post with a live charge and a bolt on its top, a stone wall, a bollard.
/// </summary>
public static class ObstacleMeshes
{
    public static readonly MeshData Barrel = BuildBarrel();
    public static readonly MeshData Rocket = BuildRocket();
    public static readonly MeshData SpikedPole = BuildSpikedPole();
    public static readonly MeshData ElectricPole = BuildElectricPole();
    /// <summary>Bolts round the electric pole's head, drawn unlit and set flickering by <see cref="ElectricCharge"/>.</summary>
    public static readonly MeshData Charge = BuildCharge();
    public static readonly MeshData Pole = BuildPole();
    public static readonly MeshData Coin = BuildCoin();

    /// <summary>
    /// Static fields initialise in textual order, so this is still null while the meshes above are
    /// built; their builders must not call Wall.
    /// </summary>
    private static readonly Dictionary<float, MeshData> Walls = new();

    private static MeshData BuildBarrel()
    {
        var h = ActorSizes.BarrelHeight;
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0f, h / 2f, 0f), 0.5f, h, Palette.Fixed(Palette.BarrelRed), segments: 20);
        // With h = 2.2 the hoops sit at 0.06, 0.726, 1.452 and 2.14, which leaves the middle free
        // for the hazard band, from 0.95 to 1.25.
        foreach (var y in new[] { 0.06f, h * 0.33f, h * 0.66f, h - 0.06f })
            b.Torus(new Vector3(0f, y, 0f), 0.5f, 0.045f, Palette.Fixed(Palette.BarrelRim), segments: 20, sides: 5);
        // The radius is 0.008 more than the drum's, so the band lies over the red and does not
        // share its surface.
        b.Cylinder(new Vector3(0f, h * 0.5f, 0f), 0.508f, 0.3f, Palette.Fixed(Palette.Hazard), segments: 20);
        // Black chevrons on the band.
        for (var k = 0; k < 8; k++)
        {
            // One chevron every 45 degrees. Each is tilted and moved out to the band first and
            // turned round the drum last; turning it before the move would stack all eight in one
            // place.
            var turn = Matrix4x4.CreateRotationY(k * MathF.PI / 4f);
            b.Box(Vector3.Zero, new Vector3(0.1f, 0.3f, 0.02f), Palette.Fixed(Palette.Ink),
                Matrix4x4.CreateRotationZ(0.5f) * Matrix4x4.CreateTranslation(0f, h * 0.5f, 0.51f) * turn);
        }
        // The lid: a warning triangle with its mark, seen from the panel.
        b.Disc(new Vector3(0f, h + 0.002f, 0f), 0.42f, 0.42f, Palette.Fixed(Palette.SteelLight), segments: 20);
        // The lid's layers rise in small steps, 0.002, 0.01 and 0.02 above the drum, so that from
        // overhead the mark covers the triangle and the triangle covers the disc.
        b.Polygon([new(0f, 0.3f), new(0.28f, -0.2f), new(-0.28f, -0.2f)], h + 0.01f, Palette.Fixed(Palette.Hazard));
        b.Polygon([new(-0.035f, 0.14f), new(0.035f, 0.14f), new(0.025f, -0.06f), new(-0.025f, -0.06f)], h + 0.02f, Palette.Fixed(Palette.Ink));
        b.Disc(new Vector3(0f, h + 0.02f, -0.13f), 0.035f, 0.035f, Palette.Fixed(Palette.Ink), segments: 8);
        return b.Build();
    }

    private static MeshData BuildRocket()
    {
        var b = new MeshBuilder();
        var hull = Palette.Fixed(Palette.Hull);
        var accent = Palette.Fixed(Palette.ShipAccent);
        // The sections are placed by their centres: the nozzle spans 0 to 0.36, the hull 0.35 to
        // 2.35 and the nose 2.35 to 3.35. Changing one height means moving the centres above it.
        b.Frustum(new Vector3(0f, 0.18f, 0f), 0.45f, 0.6f, 0.36f, Palette.Fixed(Palette.Steel), segments: 16);
        b.Frustum(new Vector3(0f, 1.35f, 0f), 0.8f, 0.7f, 2.0f, hull, segments: 20);
        b.Frustum(new Vector3(0f, 2.85f, 0f), 0.7f, 0.05f, 1.0f, accent, segments: 20);
        // A collar over the seam where hull and nose meet, at 2.35.
        b.Torus(new Vector3(0f, 2.35f, 0f), 0.71f, 0.05f, accent, segments: 20, sides: 5);
        for (var k = 0; k < 3; k++)
        {
            // Fins stand at 30, 150 and 270 degrees, so none points straight along z, where the
            // portholes are. Their inner edge, 0.675 from the axis, is buried in the hull, which
            // is about 0.8 wide there.
            var turn = Matrix4x4.CreateRotationY(k * 2f * MathF.PI / 3f + MathF.PI / 6f);
            b.Box(new Vector3(0f, 0.55f, 0.95f), new Vector3(0.1f, 1.0f, 0.55f), accent, turn);
        }
        // Portholes on the side the world camera sees, and on the other.
        foreach (var z in new[] { -1f, 1f })
        {
            var face = Matrix4x4.CreateRotationX(-z * MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 1.65f, z * 0.76f);
            b.Disc(Vector3.Zero, 0.26f, 0.26f, Palette.Fixed(Palette.Steel), face, 16);
            b.Disc(new Vector3(0f, 0.01f, 0f), 0.19f, 0.19f, Palette.Fixed(Palette.Glass), face, 16);
        }
        return b.Build();
    }

    private static MeshData BuildSpikedPole()
    {
        var h = ActorSizes.CatchHeight;
        var r = ActorSizes.PoleRadius;
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0f, h / 2f, 0f), r, h, Palette.Fixed(Palette.Steel), segments: 16);
        b.Sphere(new Vector3(0f, h, 0f), new Vector3(r * 2.2f), Palette.Fixed(Palette.Steel), rings: 6, segments: 12);
        for (var ring = 0; ring < 4; ring++)
            for (var k = 0; k < 6; k++)
            {
                // Six spikes 60 degrees apart, with each ring turned 30 degrees from the one
                // below, so its spikes stand over the gaps.
                var a = k * MathF.PI / 3f + ring * MathF.PI / 6f;
                // The cone points up y, so it is laid along z, turned to face outwards at angle a,
                // then moved out. Its centre is 0.44 from the axis and its length 0.32, so its
                // base starts at 0.28, just inside the post's 0.3.
                var place = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateRotationY(-a + MathF.PI / 2f)
                    * Matrix4x4.CreateTranslation(MathF.Cos(a) * (r + 0.14f), 0.45f + ring * 0.45f, MathF.Sin(a) * (r + 0.14f));
                b.Cone(Vector3.Zero, 0.08f, 0.32f, Palette.Fixed(Palette.SteelLight), place, 8);
            }
        for (var k = 0; k < 6; k++)
        {
            var a = k * MathF.PI / 3f;
            // The crown's spikes lean outwards by splitting the tilt between the two axes: at a =
            // 0 it is all about z, towards +x, and at other angles the x rotation adds the lean
            // along z.
            b.Cone(Vector3.Zero, 0.06f, 0.28f, Palette.Fixed(Palette.SteelLight),
                Matrix4x4.CreateRotationZ(MathF.Cos(a) * -0.6f) * Matrix4x4.CreateRotationX(MathF.Sin(a) * 0.6f)
                * Matrix4x4.CreateTranslation(MathF.Cos(a) * 0.15f, h + 0.22f, MathF.Sin(a) * 0.15f), 8);
        }
        return b.Build();
    }

    private static MeshData BuildElectricPole()
    {
        var h = ActorSizes.CatchHeight;
        var r = ActorSizes.PoleRadius;
        var b = new MeshBuilder();
        const int Bands = 6;
        for (var i = 0; i < Bands; i++)
        {
            // The top 0.35 is left for the insulators and head, so the six stripes share 1.85,
            // about 0.308 each, and end where the lowest insulator begins.
            var bh = (h - 0.35f) / Bands;
            b.Cylinder(new Vector3(0f, bh * (i + 0.5f), 0f), r, bh, Palette.Fixed(i % 2 == 0 ? Palette.Hazard : Palette.Ink), segments: 16);
        }
        // Insulators and the live head.
        b.Cylinder(new Vector3(0f, h - 0.3f, 0f), r * 0.6f, 0.1f, Palette.Fixed(Palette.SteelLight), segments: 12);
        b.Cylinder(new Vector3(0f, h - 0.18f, 0f), r * 0.75f, 0.08f, Palette.Fixed(Palette.Glass), segments: 12);
        b.Cylinder(new Vector3(0f, h - 0.07f, 0f), r * 0.6f, 0.1f, Palette.Fixed(Palette.SteelLight), segments: 12);
        b.Sphere(new Vector3(0f, h + 0.08f, 0f), new Vector3(0.34f), Palette.Fixed(Palette.Charge), rings: 6, segments: 10);
        return b.Build();
    }

    private static MeshData BuildCharge()
    {
        // Built round the y axis at the pole's full height, because ElectricCharge turns and
        // widens the mesh about that axis; a shape set off-centre would swing round the pole.
        var b = new MeshBuilder();
        var h = ActorSizes.CatchHeight;
        var glow = Palette.Fixed(Palette.Charge);
        // Zigzag bolts leaping off the head, standing up round it, and one lying flat on top for the panel.
        for (var k = 0; k < 5; k++)
        {
            var place = Matrix4x4.CreateRotationX(-MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, h + 0.05f, 0f)
                * Matrix4x4.CreateRotationY(k * 2f * MathF.PI / 5f + 0.4f);
            // Starts at 0.18, just outside the head's radius of 0.17.
            Bolt(b, place, glow, 0.18f, 0.75f);
            Bolt(b, Matrix4x4.CreateRotationX(MathF.PI) * place, glow, 0.18f, 0.75f); // its back, seen from the other side
        }
        // At 2.55 this bolt clears the top of the head, at 2.45, and so stays visible from above.
        Bolt(b, Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(0f, h + 0.35f, 0f), glow, -0.3f, 0.3f);
        b.Torus(new Vector3(0f, h - 0.18f, 0f), ActorSizes.PoleRadius + 0.12f, 0.035f, glow, segments: 16, sides: 4);
        return b.Build();
    }

    /// <summary>A flat zigzag from <paramref name="from"/> to <paramref name="to"/> along x, in the x/z plane of <paramref name="place"/>.</summary>
    private static void Bolt(MeshBuilder b, Matrix4x4 place, Rgba color, float from, float to)
    {
        var l = to - from;
        // Only the position along the bolt scales with its length; side is in world units, so long
        // and short bolts are equally thick. From 0.18 to 0.75, t = 0.5 gives x = 0.465.
        Vector2 P(float t, float side) => new(from + l * t, side);
        // The bent outline is cut into three convex pieces that share their edges, the last
        // narrowing to the tip at t = 1.
        b.Polygon([P(0f, -0.03f), P(0.45f, 0.07f), P(0.5f, 0.13f), P(0f, 0.03f)], 0f, color, place);
        b.Polygon([P(0.5f, 0.13f), P(0.45f, 0.07f), P(0.55f, -0.05f), P(0.6f, 0.01f)], 0f, color, place);
        b.Polygon([P(0.55f, -0.05f), P(1f, 0.06f), P(0.6f, 0.01f)], 0f, color, place);
    }

    private static MeshData BuildPole()
    {
        var h = ActorSizes.CatchHeight;
        var b = new MeshBuilder();
        b.Cylinder(new Vector3(0f, h / 2f, 0f), 0.25f, h, Palette.Fixed(Palette.PoleWood), segments: 14);
        // Half of this flattened ball shows above the post as a cap 0.15 high, with the post's own
        // radius.
        b.Sphere(new Vector3(0f, h, 0f), new Vector3(0.5f, 0.3f, 0.5f), Palette.Fixed(Palette.PoleWood), rings: 5, segments: 14);
        foreach (var y in new[] { 0.5f, h - 0.4f })
            b.Cylinder(new Vector3(0f, y, 0f), 0.265f, 0.12f, Palette.Fixed(Palette.Steel), segments: 14);
        return b.Build();
    }

    /// <summary>A stone wall <paramref name="length"/> long along x, of the given height and thickness, standing on its origin.</summary>
    public static MeshData Wall(float length, float height, float thickness)
    {
        // Held through lookup, build and store, so two threads cannot build the same wall twice or
        // touch the dictionary together.
        lock (Walls)
        {
            if (Walls.TryGetValue(length * 1000f + height * 10f + thickness, out var cached)) return cached;
            var b = new MeshBuilder();
            const float Row = 0.35f, Brick = 0.62f, Gap = 0.03f;
            // Rows stretch to fill the height exactly: a height of 1 gives round(2.86) = 3 rows of
            // 0.333. At least one row keeps the division below valid for very low walls.
            var rows = Math.Max(1, (int)MathF.Round(height / Row));
            var rowH = height / rows;
            for (var r = 0; r < rows; r++)
            {
                // Odd rows start half a brick early, so their joints fall over the middle of the
                // bricks below; the clamping cuts the overhang off at both ends.
                var x = -length / 2f - (r % 2 == 1 ? Brick / 2f : 0f);
                var k = 0;
                while (x < length / 2f)
                {
                    var x0 = MathF.Max(x, -length / 2f);
                    var x1 = MathF.Min(x + Brick, length / 2f);
                    // A brick loses 0.03 to the joint, so a sliver shorter than that would get a
                    // negative width; these are left out.
                    if (x1 - x0 > 0.05f)
                    {
                        // The shade depends only on row and column, so a wall looks the same each
                        // time it is built, and neighbours in a row always differ: row 0 runs 0,
                        // 3, 2, 1.
                        var shade = ((r * 7 + k * 3) % 4) switch { 0 => Palette.StoneDark, 1 => Palette.Stone, 2 => Rgba.Lerp(Palette.Stone, Palette.White, 0.15f), _ => Rgba.Lerp(Palette.Stone, Palette.StoneDark, 0.5f) };
                        b.Box(new Vector3((x0 + x1) / 2f, rowH * (r + 0.5f), 0f), new Vector3(x1 - x0 - Gap, rowH - Gap, thickness), Palette.Fixed(shade));
                    }
                    x += Brick;
                    k++;
                }
            }
            // The coping rests on top of the given height, so the mesh is 0.1 taller than asked
            // and overhangs by 0.04 on each side.
            b.Box(new Vector3(0f, height + 0.05f, 0f), new Vector3(length + 0.08f, 0.1f, thickness + 0.08f), Palette.Fixed(Palette.StoneDark));
            var mesh = b.Build();
            Walls[length * 1000f + height * 10f + thickness] = mesh;
            return mesh;
        }
    }

    private static MeshData BuildCoin()
    {
        var b = new MeshBuilder();
        // Centred on the origin, unlike the obstacles, with its faces at 0.04 above and below. The
        // gold discs sit 0.001 beyond them and are narrower, which leaves a dark rim.
        b.Cylinder(Vector3.Zero, 0.225f, 0.08f, Palette.Fixed(Palette.GoldDark), segments: 18);
        b.Disc(new Vector3(0f, 0.041f, 0f), 0.17f, 0.17f, Palette.Fixed(Palette.Gold), segments: 18);
        b.Disc(new Vector3(0f, -0.041f, 0f), 0.17f, 0.17f, Palette.Fixed(Palette.Gold), segments: 18, up: false);
        return b.Build();
    }
}
