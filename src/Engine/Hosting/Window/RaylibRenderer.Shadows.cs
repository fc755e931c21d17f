using System.Numerics;
using Loopcatch.Engine.Rendering;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

internal sealed unsafe partial class RaylibRenderer
{
    private const int ShadowSegments = 14;
    // Lifted a little off the ground so that it never fights with the floor's own surface.
    private const float ShadowLift = 0.015f;

    private float? _groundHeight;
    private float _shadowStrength;
    private Vector3 _lightDir;

    /// <summary>
    /// A soft dark blot under each caster on the light's ground, all in one batch: an ellipse round the caster's
    /// footprint, fading out at its rim and as the caster rises off the ground.
    /// </summary>
    private void DrawShadows(Camera cam)
    {
        if (_groundHeight is not { } ground || _shadowStrength <= 0f) return;
        var any = false;
        for (var i = 0; i < _itemCount; i++)
        {
            ref readonly var it = ref _items[i];
            var m = it.Renderer;
            if (!m.CastsShadow || it.Transparent || !cam.Sees(m.SceneObject.Layer)) continue;
            var half = (it.Max - it.Min) * 0.5f;
            var ax = new Vector3(it.World.M11, it.World.M12, it.World.M13) * half.X;
            var ay = new Vector3(it.World.M21, it.World.M22, it.World.M23) * half.Y;
            var az = new Vector3(it.World.M31, it.World.M32, it.World.M33) * half.Z;
            var bottom = it.Centre.Y - MathF.Abs(ax.Y) - MathF.Abs(ay.Y) - MathF.Abs(az.Y);
            var rise = bottom - ground;
            if (rise < -0.5f || rise > 4f) continue;
            var fade = Math.Clamp(1f - MathF.Max(rise, 0f) / 4f, 0f, 1f);
            // The two longest of the box's axes laid flat on the ground make the blot's ellipse.
            Flat(ref ax); Flat(ref ay); Flat(ref az);
            Longest(ax, ay, az, out var a, out var b);
            if (a.LengthSquared() < 1e-6f) continue;
            if (b.LengthSquared() < 1e-6f) b = Vector3.Normalize(Vector3.Cross(a, Vector3.UnitY)) * a.Length() * 0.3f;
            // Nudged away from the light, as a low sun would throw it.
            var centre = new Vector3(it.Centre.X, ground + ShadowLift, it.Centre.Z)
                + new Vector3(-_lightDir.X, 0f, -_lightDir.Z) * 0.08f * (half.Y + MathF.Max(rise, 0f));
            var spread = 1.2f + 0.08f * MathF.Max(rise, 0f);
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
            }
            any = true;
            Blot(centre, a * spread, b * spread, (byte)(255f * _shadowStrength * fade));
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Stats.BatchDraws++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void Flat(ref Vector3 v) => v.Y = 0f;

    private static void Longest(Vector3 x, Vector3 y, Vector3 z, out Vector3 a, out Vector3 b)
    {
        float lx = x.LengthSquared(), ly = y.LengthSquared(), lz = z.LengthSquared();
        if (lx >= ly && lx >= lz) { a = x; b = ly >= lz ? y : z; }
        else if (ly >= lz) { a = y; b = lx >= lz ? x : z; }
        else { a = z; b = lx >= ly ? x : y; }
    }

    private static void Blot(Vector3 c, Vector3 a, Vector3 b, byte alpha)
    {
        Rlgl.CheckRenderBatchLimit(ShadowSegments * 9);
        Rlgl.Begin(DrawMode.Triangles);
        var inner = (byte)(alpha * 0.85f);
        for (var s = 0; s < ShadowSegments; s++)
        {
            var t0 = 2f * MathF.PI * s / ShadowSegments;
            var t1 = 2f * MathF.PI * (s + 1) / ShadowSegments;
            var d0 = a * MathF.Cos(t0) + b * MathF.Sin(t0);
            var d1 = a * MathF.Cos(t1) + b * MathF.Sin(t1);
            // Dark core, then a soft rim that fades to nothing.
            V(c, alpha); V(c + d1 * 0.55f, inner); V(c + d0 * 0.55f, inner);
            V(c + d0 * 0.55f, inner); V(c + d1 * 0.55f, inner); V(c + d1, 0);
            V(c + d0 * 0.55f, inner); V(c + d1, 0); V(c + d0, 0);
        }
        Rlgl.End();
    }

    private static void V(Vector3 p, byte alpha)
    {
        Rlgl.Color4ub(10, 20, 30, alpha);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
