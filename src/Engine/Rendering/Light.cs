using System.Numerics;

namespace Loopcatch.Engine.Rendering;

/// <summary>A directional light along the node's forward axis.</summary>
public sealed class Light : Component
{
    public Rgba Color { get; set; } = Rgba.White;
    public float Intensity { get; set; } = 1f;
    public float Ambient { get; set; } = 0.35f;
    public Vector3 Direction => Transform.Forward;
}
