/*
 * Turns float colours into raylib's byte colours, rounding and clamping each channel, so 0.5
 * becomes 128 and NaN or infinity becomes 0.
 */
using Loopcatch.Engine.Rendering;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

internal static class RaylibConvert
{
    public static Color ToColor(this Rgba c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static Color ToColor(this Rgba c, float alphaFactor) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaFactor));

    private static byte Byte(float v) => (byte)(float.IsFinite(v) ? Math.Clamp(v * 255f + 0.5f, 0f, 255f) : 0f);
}
