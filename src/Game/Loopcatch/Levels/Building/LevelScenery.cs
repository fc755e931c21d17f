using System.Numerics;
using Loopcatch.Actors.Looks;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Levels.Building;

/// <summary>
/// What a level looks like round its play: a grassy island floating in the sky with earth and rock under it, wooden
/// decks for the platforms, a chequered finish under an arch, trees and tufts along the island's edges, clouds.
/// The meshes that every level shares are built once; the island and its scenery follow the level's length.
/// </summary>
public static class LevelScenery
{
    public static readonly MeshData Deck = BuildDeck();
    public static readonly MeshData Finish = BuildFinish();
    public static readonly MeshData Clouds = BuildClouds();

    /// <summary>The island under a level from <paramref name="fromZ"/> to <paramref name="toZ"/>, <paramref name="width"/>
    /// across, its grass top at y 0 (the node sits at the floor's top): grass, earth and rock (the path is <see cref="Path"/>).</summary>
    public static MeshData Island(float fromZ, float toZ, float width)
    {
        var b = new MeshBuilder();
        var length = toZ - fromZ;
        var mid = (fromZ + toZ) / 2f;
        // Mown stripes across the walk give the grass some depth.
        const float Stripe = 2f;
        for (var z = fromZ; z < toZ - 1e-3f; z += Stripe)
        {
            var z1 = MathF.Min(z + Stripe, toZ);
            var shade = ((int)MathF.Round((z - fromZ) / Stripe) & 1) == 0 ? Palette.Grass : Rgba.Lerp(Palette.Grass, Palette.GrassDark, 0.35f);
            b.Box(new Vector3(0f, -0.15f, (z + z1) / 2f), new Vector3(width, 0.3f, z1 - z), Palette.Fixed(shade));
        }
        b.Box(new Vector3(0f, -0.32f, mid), new Vector3(width + 0.2f, 0.12f, length + 0.2f), Palette.Fixed(Palette.GrassDark));
        b.Box(new Vector3(0f, -1.1f, mid), new Vector3(width - 0.4f, 1.5f, length - 0.4f), Palette.Fixed(Palette.Dirt));
        b.Box(new Vector3(0f, -2.5f, mid), new Vector3(width - 2.2f, 1.4f, length - 2.2f), Palette.Fixed(Palette.Rock));
        b.Box(new Vector3(0f, -3.6f, mid), new Vector3(width - 5f, 1f, length - 5f), Palette.Fixed(Palette.Rock));
        return b.Build();
    }

    /// <summary>Width of the worn path.</summary>
    public const float PathWidth = 1.7f;

    /// <summary>The worn path along <paramref name="points"/> (the walk, world x and z; y is ignored), lying just over the
    /// grass of an island whose top is at <paramref name="groundY"/>: a strip per leg and a round patch at each bend.</summary>
    public static MeshData Path(IReadOnlyList<Vector3> points, float groundY)
    {
        var b = new MeshBuilder();
        var color = Palette.Fixed(Rgba.Lerp(Rgba.Lerp(Palette.Dirt, Palette.Wood, 0.5f), Palette.Grass, 0.3f));
        var y = groundY + 0.005f;
        var half = PathWidth / 2f;
        Span<Vector2> quad = stackalloc Vector2[4];
        Span<Vector2> patch = stackalloc Vector2[12];
        for (var i = 0; i < points.Count; i++)
        {
            var a = new Vector2(points[i].X, points[i].Z);
            if (i > 0)
            {
                var from = new Vector2(points[i - 1].X, points[i - 1].Z);
                var along = a - from;
                if (along.LengthSquared() > 1e-6f)
                {
                    var side = Vector2.Normalize(new Vector2(-along.Y, along.X)) * half;
                    quad[0] = from - side;
                    quad[1] = from + side;
                    quad[2] = a + side;
                    quad[3] = a - side;
                    b.Polygon(quad, y, color);
                }
            }
            if (i == 0 || i == points.Count - 1) continue;
            for (var k = 0; k < patch.Length; k++)
            {
                var angle = -2f * MathF.PI * k / patch.Length;
                patch[k] = a + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * half;
            }
            b.Polygon(patch, y, color);
        }
        return b.Build();
    }


    /// <summary>What grows round the island of <see cref="Island"/>: bushes along its edges and small wooded islands off
    /// its sides. Only the world camera draws it (the top-down panel's parked picture must stay empty).</summary>
    public static MeshData Surroundings(float fromZ, float toZ, float width)
    {
        var b = new MeshBuilder();
        var length = toZ - fromZ;
        // Bushes along the outer strips beyond the side lane: low, so they never hide the walk.
        var rng = new Random(17 + (int)length);
        for (var z = fromZ + 1.5f; z < toZ - 1f; z += 2.5f + (float)rng.NextDouble() * 2.5f)
            foreach (var side in new[] { -1f, 1f })
                if (rng.NextDouble() < 0.5) Bush(b, new Vector3(side * (width / 2f - 0.6f - (float)rng.NextDouble() * 0.4f), 0f, z));
        // Small islands with trees off both sides, with sky between: the level floats.
        for (var z = fromZ + 4f; z < toZ + 10f; z += 9f + (float)rng.NextDouble() * 5f)
            foreach (var side in new[] { -1f, 1f })
            {
                var at = new Vector3(side * (width / 2f + 4.5f + (float)rng.NextDouble() * 3f), -0.6f - (float)rng.NextDouble() * 1.5f, z + (float)rng.NextDouble() * 4f);
                Islet(b, at, 2.2f + (float)rng.NextDouble() * 1.2f, rng);
            }
        return b.Build();
    }

    private static void Islet(MeshBuilder b, Vector3 at, float radius, Random rng)
    {
        b.Cylinder(at + new Vector3(0f, -0.15f, 0f), radius, 0.3f, Palette.Fixed(Palette.Grass), segments: 10);
        b.Frustum(at + new Vector3(0f, -0.9f, 0f), radius * 0.95f, radius * 0.55f, 1.2f, Palette.Fixed(Palette.Dirt), segments: 10, topCap: false);
        b.Cone(Vector3.Zero, radius * 0.55f, 1.2f, Palette.Fixed(Palette.Rock), Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(at + new Vector3(0f, -2.1f, 0f)), segments: 10);
        Tree(b, at + new Vector3((float)rng.NextDouble() - 0.5f, 0f, (float)rng.NextDouble() - 0.5f), 0.9f + (float)rng.NextDouble() * 0.5f);
        if (rng.NextDouble() < 0.6) Bush(b, at + new Vector3(radius * 0.5f, 0f, -radius * 0.4f));
    }

    private static void Tree(MeshBuilder b, Vector3 at, float size)
    {
        b.Cylinder(at + new Vector3(0f, 0.7f * size, 0f), 0.14f * size, 1.4f * size, Palette.Fixed(Palette.Trunk), segments: 6);
        b.Sphere(at + new Vector3(0f, 1.8f * size, 0f), new Vector3(1.5f * size), Palette.Fixed(Palette.Leaves), rings: 5, segments: 8);
        b.Sphere(at + new Vector3(0.35f * size, 2.4f * size, 0.1f * size), new Vector3(1.0f * size), Palette.Fixed(Rgba.Lerp(Palette.Leaves, Palette.Grass, 0.5f)), rings: 4, segments: 7);
    }

    private static void Bush(MeshBuilder b, Vector3 at)
    {
        // Low-poly on purpose: there are many, and they stay small on screen.
        b.Sphere(at + new Vector3(0f, 0.25f, 0f), new Vector3(0.9f, 0.6f, 0.8f), Palette.Fixed(Palette.GrassDark), rings: 4, segments: 7);
        b.Sphere(at + new Vector3(0.3f, 0.2f, 0.2f), new Vector3(0.5f, 0.4f, 0.5f), Palette.Fixed(Palette.Leaves), rings: 3, segments: 6);
    }

    private static MeshData BuildDeck()
    {
        var b = new MeshBuilder();
        var w = LevelLayout.PlatformWidth;
        var d = LevelLayout.PlatformDepth;
        const int Planks = 10;
        var pw = w / Planks;
        for (var i = 0; i < Planks; i++)
        {
            var shade = i % 2 == 0 ? Palette.Wood : Rgba.Lerp(Palette.Wood, Palette.WoodDark, 0.3f);
            b.Box(new Vector3(-w / 2f + pw * (i + 0.5f), -0.06f, 0f), new Vector3(pw - 0.06f, 0.14f, d - 0.3f), Palette.Fixed(shade));
        }
        // A frame round the planks and posts at the corners.
        foreach (var side in new[] { -1f, 1f })
        {
            b.Box(new Vector3(side * (w / 2f + 0.1f), -0.04f, 0f), new Vector3(0.3f, 0.18f, d + 0.3f), Palette.Fixed(Palette.WoodDark));
            b.Box(new Vector3(0f, -0.04f, side * (d / 2f)), new Vector3(w + 0.5f, 0.18f, 0.3f), Palette.Fixed(Palette.WoodDark));
            foreach (var end in new[] { -1f, 1f })
                b.Cylinder(new Vector3(side * (w / 2f + 0.1f), 0.15f, end * d / 2f), 0.2f, 0.5f, Palette.Fixed(Palette.WoodDark), segments: 10);
        }
        // Dark boards under the planks, just over the grass, so the gaps read as gaps.
        b.Polygon([new(-w / 2f, -d / 2f), new(w / 2f, -d / 2f), new(w / 2f, d / 2f), new(-w / 2f, d / 2f)], -0.012f,
            Palette.Fixed(Rgba.Lerp(Palette.WoodDark, Palette.Ink, 0.35f)));
        return b.Build();
    }

    private static MeshData BuildFinish()
    {
        var b = new MeshBuilder();
        var w = LevelLayout.PlatformWidth;
        var d = LevelLayout.PlatformDepth;
        const float Square = 1f;
        for (var x = 0; x < (int)w; x++)
            for (var z = 0; z < (int)d; z++)
            {
                // Softer than black and white: the win window is read over this pad close up. Dark squares lie on a light pad.
                if ((x + z) % 2 == 0) continue;
                var x0 = -w / 2f + Square * x;
                var z0 = -d / 2f + Square * z;
                b.Polygon([new(x0, z0), new(x0 + Square, z0), new(x0 + Square, z0 + Square), new(x0, z0 + Square)], 0.012f, Palette.Fixed(Palette.Hex(0x545A6A)));
            }
        // The light squares are the pad itself.
        b.Box(new Vector3(0f, -0.05f, 0f), new Vector3(w, 0.1f, d), Palette.Fixed(Palette.Hex(0xF1EFE9)));
        // An arch over the far half, with a chequered banner.
        var archZ = 2f;
        foreach (var side in new[] { -1f, 1f })
        {
            b.Cylinder(new Vector3(side * (w / 2f - 0.3f), 2.4f, archZ), 0.22f, 4.8f, Palette.Fixed(Palette.Danger), segments: 12);
            b.Sphere(new Vector3(side * (w / 2f - 0.3f), 4.9f, archZ), new Vector3(0.5f), Palette.Fixed(Palette.Gold), rings: 6, segments: 10);
        }
        b.Box(new Vector3(0f, 4.5f, archZ), new Vector3(w - 0.6f, 0.9f, 0.2f), Palette.Fixed(Palette.Danger));
        for (var i = 0; i < 16; i++)
            for (var row = 0; row < 2; row++)
            {
                var c = (i + row) % 2 == 0 ? Palette.White : Palette.Ink;
                var x = -w / 2f + 0.8f + i * ((w - 1.6f) / 16f);
                b.Box(new Vector3(x + (w - 1.6f) / 32f, 4.32f + row * 0.36f, archZ - 0.11f), new Vector3((w - 1.6f) / 16f, 0.36f, 0.02f), Palette.Fixed(c));
            }
        return b.Build();
    }

    private static MeshData BuildClouds()
    {
        var b = new MeshBuilder();
        var rng = new Random(5);
        for (var i = 0; i < 14; i++)
        {
            var side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * (14f + (float)rng.NextDouble() * 18f), 10f + (float)rng.NextDouble() * 14f, -20f + i * 16f + (float)rng.NextDouble() * 8f);
            var size = 2.5f + (float)rng.NextDouble() * 2.5f;
            for (var k = 0; k < 4; k++)
                b.Sphere(at + new Vector3((k - 1.5f) * size * 0.55f, MathF.Sin(k * 1.7f) * size * 0.15f, 0f), new Vector3(size * (0.8f + 0.25f * (k % 2)), size * 0.6f, size * 0.7f),
                    Palette.Fixed(Palette.Cloud), rings: 4, segments: 8);
        }
        return b.Build();
    }
}
