/*
 * Turns a list of points into camera-facing triangles in raylib's batch, either as a flat-coloured
 * strip or as a shaded cord with optional stripes. Draw walks the points once, taking an offset at
 * each joint from Ribbon.JointOffset and carrying it into the next segment, so neighbouring
 * segments share their corners and leave no gap. ToViewer gives each joint its facing direction.
 */
using System.Numerics;
using Loopcatch.Engine.Rendering;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

/// <summary>Emits a line's camera-facing strip into raylib's batch (unlit, flat colour).</summary>
internal static class LineRibbon
{
    private const int ChunkSegments = 256;
    private const float ShadedMiterLimit = 1.15f;

    public static void Draw(ReadOnlySpan<Vector3> points, bool loop, float width, Color color, bool ortho, Vector3 camPos, Vector3 viewDir,
        bool shaded = false, bool striped = false, Color? stripe = null)
    {
        var n = points.Length;
        // Written as a negated test so that a NaN width is turned away too.
        if (n < 2 || !(width > 0f)) return;
        var half = width * 0.5f;
        var segments = loop ? n : n - 1;
        var perSegment = shaded ? 12 : 6;
        // A rope crumpled round a squashed figure folds sharply: long mitres would stick out of it as spikes.
        var miter = shaded ? ShadedMiterLimit : Ribbon.MiterLimit;
        var edge = Scale(color, 0.55f);
        var middle = Scale(color, 1.12f);
        // Without a stripe colour the dark bands are deeper shades of the line's own colour.
        var edgeDark = stripe is { } sc ? Scale(sc, 0.55f) : Scale(color, 0.45f);
        var middleDark = stripe is { } sm ? Scale(sm, 1.12f) : Scale(color, 0.92f);
        Rlgl.CheckRenderBatchLimit(Math.Min(segments, ChunkSegments) * perSegment);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var a = points[0];
        var oa = Ribbon.JointOffset(points, 0, loop, half, ToViewer(a, ortho, camPos, viewDir), miter);
        for (var s = 0; s < segments; s++)
        {
            if (s > 0 && s % ChunkSegments == 0)
            {
                // Long lines go in pieces so one never overflows raylib's vertex batch.
                Rlgl.End();
                Rlgl.CheckRenderBatchLimit(Math.Min(segments - s, ChunkSegments) * perSegment);
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            }
            var j = (s + 1) % n;
            var b = points[j];
            var ob = Ribbon.JointOffset(points, j, loop, half, ToViewer(b, ortho, camPos, viewDir), miter);
            if (shaded)
            {
                // Two halves, dark at the rims and light along the middle: a round cord from any side.
                var dark = striped && (s & 1) == 1;
                // Odd segments are dark, so a striped loop with an odd number of points has two
                // light segments meeting at its seam.
                var e = dark ? edgeDark : edge;
                var m = dark ? middleDark : middle;
                Half(a + oa, a, b + ob, b, e, m);
                Half(a - oa, a, b - ob, b, e, m);
            }
            else
            {
                Vertex(a + oa); Vertex(a - oa); Vertex(b + ob);
                Vertex(b + ob); Vertex(a - oa); Vertex(b - ob);
            }
            a = b;
            oa = ob;
        }
        Rlgl.End();
    }

    private static void Half(Vector3 rimA, Vector3 midA, Vector3 rimB, Vector3 midB, Color rim, Color mid)
    {
        Colored(rimA, rim); Colored(midA, mid); Colored(rimB, rim);
        Colored(rimB, rim); Colored(midA, mid); Colored(midB, mid);
    }

    private static void Colored(Vector3 v, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// Channels are capped before the cast to byte, so 240 * 1.12 = 268.8 becomes 255; alpha is
    /// kept.
    /// </summary>
    private static Color Scale(Color c, float f) =>
        new((byte)Math.Min(255f, c.R * f), (byte)Math.Min(255f, c.G * f), (byte)Math.Min(255f, c.B * f), c.A);

    /// <summary>
    /// An orthographic view has one facing direction for all points. In perspective, a point
    /// practically at the camera falls back to it, which avoids dividing by zero.
    /// </summary>
    private static Vector3 ToViewer(Vector3 p, bool ortho, Vector3 camPos, Vector3 viewDir)
    {
        if (ortho) return -viewDir;
        var d = camPos - p;
        var l = d.Length();
        return l > 1e-6f ? d / l : -viewDir;
    }

    private static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
}
