using System.Numerics;

namespace Loopcatch.Engine.Rendering;

/// <summary>A directional light along the node's forward axis.</summary>
public sealed class Light : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    public float Intensity { get; set; } = 1f;
    public float Ambient { get; set; } = 0.35f;
    /// <summary>Ambient light from above; null takes <see cref="Ambient"/> with a little more from the sky.</summary>
    public Rgba? SkyColor { get; set; }
    /// <summary>Ambient light from below; null takes <see cref="Ambient"/>.</summary>
    public Rgba? GroundColor { get; set; }
    /// <summary>Height of the ground that soft contact shadows fall on; null casts none.</summary>
    public float? GroundHeight { get; set; }
    /// <summary>Darkness of a contact shadow right under its caster, 0..1.</summary>
    public float ShadowStrength { get; set; } = 0.35f;
    public Vector3 Direction => Transform.Forward;
}
