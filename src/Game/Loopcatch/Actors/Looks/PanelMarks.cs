using System.Numerics;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Actors.Looks;

/// <summary>
/// What the top-down panel shows of the obstacles beyond their own tops, so a player can plan from it: a barrel's
/// blast reach as a dashed ring, a ship's hull footprint (what touches it is carried off), and the poles and walls
/// that hold a rope in a dark slate that stands out from the deck. Flat, facing up, drawn only by the panel.
/// </summary>
public static class PanelMarks
{
    /// <summary>Line width of the panel's rings, world units.</summary>
    public const float RingWidth = 0.08f;

    /// <summary>A red drum top with a yellow burst: nothing like the hostage's round "do not catch" sign.</summary>
    public static readonly MeshData BarrelIcon = BuildBarrelIcon();

    /// <summary>A dark slate post top with a light rim, the size of the pole's collider.</summary>
    public static readonly MeshData PoleIcon = BuildPoleIcon(0.25f);

    private static readonly Dictionary<float, MeshData> Rings = new();
    private static readonly Dictionary<float, MeshData> Discs = new();
    private static readonly Dictionary<(float, float), MeshData> Walls = new();

    private static MeshData BuildBarrelIcon()
    {
        var b = new MeshBuilder();
        b.Disc(Vector3.Zero, 0.56f, 0.56f, Palette.Fixed(Palette.Ink), segments: 24);
        b.Disc(new Vector3(0f, 0.01f, 0f), 0.5f, 0.5f, Palette.Fixed(Palette.BarrelRed), segments: 24);
        // Eight flame points round a hot core.
        const int Points = 8;
        for (var k = 0; k < Points; k++)
        {
            var a = 2f * MathF.PI * k / Points;
            var half = MathF.PI / Points;
            b.Polygon([Polar(a - half, 0.17f), Polar(a, 0.42f), Polar(a + half, 0.17f)], 0.02f, Palette.Fixed(Palette.Hazard));
        }
        b.Disc(new Vector3(0f, 0.025f, 0f), 0.19f, 0.19f, Palette.Fixed(Palette.Hazard), segments: 16);
        b.Disc(new Vector3(0f, 0.03f, 0f), 0.09f, 0.09f, Palette.Fixed(Palette.GoldDark), segments: 12);
        return b.Build();
    }

    private static MeshData BuildPoleIcon(float radius)
    {
        var b = new MeshBuilder();
        b.Disc(Vector3.Zero, radius + RingWidth, radius + RingWidth, Palette.Fixed(Palette.BlockerEdge), segments: 18);
        b.Disc(new Vector3(0f, 0.01f, 0f), radius, radius, Palette.Fixed(Palette.Blocker), segments: 18);
        return b.Build();
    }

    /// <summary>A dashed ring of <paramref name="radius"/>, tinted by its renderer (so it can be faint).</summary>
    public static MeshData DashedRing(float radius)
    {
        lock (Rings)
        {
            if (Rings.TryGetValue(radius, out var cached)) return cached;
            var b = new MeshBuilder();
            // Dashes about 0.35 long, so a small ring and a large one read alike.
            var dashes = Math.Max(12, (int)MathF.Round(2f * MathF.PI * radius / 0.35f / 2f) * 2);
            var inner = radius - RingWidth / 2f;
            var outer = radius + RingWidth / 2f;
            for (var k = 0; k < dashes; k += 2)
            {
                var a0 = 2f * MathF.PI * k / dashes;
                var a1 = 2f * MathF.PI * (k + 1) / dashes;
                b.Polygon([Polar(a0, inner), Polar(a0, outer), Polar(a1, outer), Polar(a1, inner)], 0f, Palette.Tinted());
            }
            var mesh = b.Build();
            Rings[radius] = mesh;
            return mesh;
        }
    }

    /// <summary>A flat disc of <paramref name="radius"/>, tinted by its renderer (so it can be see-through).</summary>
    public static MeshData Footprint(float radius)
    {
        lock (Discs)
        {
            if (Discs.TryGetValue(radius, out var cached)) return cached;
            var b = new MeshBuilder();
            b.Disc(Vector3.Zero, radius, radius, Palette.Tinted(), segments: 32);
            var mesh = b.Build();
            Discs[radius] = mesh;
            return mesh;
        }
    }

    /// <summary>A solid ring of <paramref name="radius"/> (its outer edge), tinted by its renderer.</summary>
    public static MeshData Rim(float radius)
    {
        lock (Discs)
        {
            if (Discs.TryGetValue(-radius, out var cached)) return cached;
            var b = new MeshBuilder();
            b.Ring(Vector3.Zero, radius - RingWidth, radius, Palette.Tinted(), segments: 40);
            var mesh = b.Build();
            Discs[-radius] = mesh;
            return mesh;
        }
    }

    /// <summary>A wall's top, <paramref name="length"/> along x and <paramref name="thickness"/> along z, slate with a light rim.</summary>
    public static MeshData WallIcon(float length, float thickness)
    {
        lock (Walls)
        {
            if (Walls.TryGetValue((length, thickness), out var cached)) return cached;
            var b = new MeshBuilder();
            var (x, z) = (length / 2f + RingWidth, thickness / 2f + RingWidth);
            b.Polygon([new(-x, -z), new(-x, z), new(x, z), new(x, -z)], 0f, Palette.Fixed(Palette.BlockerEdge));
            (x, z) = (length / 2f, thickness / 2f);
            b.Polygon([new(-x, -z), new(-x, z), new(x, z), new(x, -z)], 0.01f, Palette.Fixed(Palette.Blocker));
            var mesh = b.Build();
            Walls[(length, thickness)] = mesh;
            return mesh;
        }
    }

    private static Vector2 Polar(float angle, float radius) => new(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
}
