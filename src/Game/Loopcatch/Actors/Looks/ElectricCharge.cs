using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Actors.Looks;

/// <summary>The live charge round an electric pole's head: its bolts turn and flicker, so the pole reads as live.</summary>
public sealed class ElectricCharge : Component
{
    private MeshRenderer _glow = null!;

    public void Setup(MeshRenderer glow) => _glow = glow;

    protected override void Update()
    {
        if (_glow is null) return;
        var t = Time.Time;
        // Jumps rather than spins: a quarter turn every few frames reads as sparking.
        var step = (int)(t * 12f);
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * 1.3f);
        var s = 1.15f + 0.3f * (((step * 7) % 5) / 4f);
        Transform.LocalScale = new Vector3(s, 1f, s);
        _glow.Color = ((step % 3) == 0 ? Rgba.White : Palette.Charge) with { A = 1f };
    }
}
