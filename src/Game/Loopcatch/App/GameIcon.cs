using System.Numerics;
using Loopcatch.Engine.Hosting;

namespace Loopcatch.App;

/// <summary>
/// The window icon, drawn in code: a rope loop round a red figure on a sky-blue tile. Shapes are signed distances,
/// so every size comes out smooth.
/// </summary>
public static class GameIcon
{
    private static readonly Vector4 Sky = new(0.45f, 0.7f, 0.95f, 1f);
    private static readonly Vector4 Rope = new(1f, 0.86f, 0.3f, 1f);
    private static readonly Vector4 Enemy = new(0.86f, 0.24f, 0.2f, 1f);
    private static readonly Vector4 Outline = new(0.12f, 0.13f, 0.18f, 1f);

    public static WindowIcon Build(int size = 64)
    {
        if (size is < 8 or > 512) throw new ArgumentOutOfRangeException(nameof(size), size, "Icon size must be 8 to 512 pixels.");
        var bytes = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Pixel centre in a unit square, y up.
                var p = new Vector2((x + 0.5f) / size, 1f - (y + 0.5f) / size);
                var c = Shade(p, 1f / size);
                var i = (y * size + x) * 4;
                bytes[i] = ToByte(c.X);
                bytes[i + 1] = ToByte(c.Y);
                bytes[i + 2] = ToByte(c.Z);
                bytes[i + 3] = ToByte(c.W);
            }
        return new WindowIcon(size, size, bytes);
    }

    private static Vector4 Shade(Vector2 p, float pixel)
    {
        var color = Vector4.Zero;
        // Rounded tile.
        color = Over(color, Sky, Coverage(RoundBox(p - new Vector2(0.5f), new Vector2(0.46f), 0.16f), pixel));
        // The figure: a body and a head with a dark rim.
        var body = RoundBox(p - new Vector2(0.5f, 0.36f), new Vector2(0.075f, 0.12f), 0.07f);
        var head = Vector2.Distance(p, new Vector2(0.5f, 0.58f)) - 0.085f;
        var figure = MathF.Min(body, head);
        color = Over(color, Outline, Coverage(figure - 0.03f, pixel));
        color = Over(color, Enemy, Coverage(figure, pixel));
        // The loop: a ring round the figure, slightly flattened like a lasso seen from above.
        var q = (p - new Vector2(0.5f, 0.47f)) / new Vector2(1f, 0.82f);
        var ring = MathF.Abs(q.Length() - 0.33f) - 0.045f;
        color = Over(color, Outline, Coverage(ring - 0.022f, pixel));
        color = Over(color, Rope, Coverage(ring, pixel));
        return color;
    }

    private static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance (negative inside).</summary>
    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - distance / pixel, 0f, 1f);

    private static Vector4 Over(Vector4 under, Vector4 color, float coverage)
    {
        var a = color.W * coverage;
        var outA = a + under.W * (1f - a);
        if (outA <= 0f) return Vector4.Zero;
        var rgb = (new Vector3(color.X, color.Y, color.Z) * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1f - a)) / outA;
        return new Vector4(rgb, outA);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
