/*
 * Carries a colour as an immutable value, with presets and helpers that return new colours;
 * nothing here clamps a component, so callers keep the 0..1 range.
 */
namespace Loopcatch.Engine.Rendering;

/// <summary>A colour with components 0..1.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Red = new(0.9f, 0.2f, 0.2f);
    public static readonly Rgba Green = new(0.2f, 0.8f, 0.3f);
    public static readonly Rgba Blue = new(0.2f, 0.4f, 0.9f);
    public static readonly Rgba Yellow = new(1f, 0.85f, 0.2f);
    public static readonly Rgba Gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Dividing by 255 rather than 256 makes byte 255 exactly 1.
    /// </summary>
    public static Rgba FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Alpha blends like the other channels; t is unclamped, so 0 to 1 at t = 1.5 gives 1.5.
    /// </summary>
    public static Rgba Lerp(Rgba a, Rgba b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
