using System.Numerics;

namespace Loopcatch.Engine.Rendering;

public enum Projection { Perspective, Orthographic }

public enum ClearMode
{
    /// <summary>Fills its viewport with <see cref="Camera.Background"/> first.</summary>
    SolidColor,
    /// <summary>Draws over whatever earlier cameras drew (an overlay view).</summary>
    DepthOnly,
}

/// <summary>
/// A view into the scene. Cameras draw in order of <see cref="Depth"/>, each over its <see cref="Viewport"/>
/// (fractions of the screen, origin top-left). The view looks along the node's +Z with its +Y up;
/// screen right is forward × up. <see cref="ScreenPointToRay"/> uses the same math the renderer does,
/// so picking works without a window.
/// </summary>
public sealed class Camera : Component
{
    public Projection Projection { get; set; } = Projection.Perspective;
    /// <summary>Vertical field of view in degrees (perspective); default 60.</summary>
    public float FieldOfView { get; set; } = 60f;
    /// <summary>Half the world height seen (orthographic); default 5.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }
    public ClearMode ClearMode { get; set; } = ClearMode.SolidColor;
    public Rgba Background { get; set; } = new(0.55f, 0.75f, 0.95f);
    /// <summary>With <see cref="ClearMode.SolidColor"/>: the colour at the bottom of the viewport, fading up into
    /// <see cref="Background"/> at the top (a sky); null fills it with <see cref="Background"/> alone.</summary>
    public Rgba? BackgroundBottom { get; set; }
    /// <summary>Layers this camera draws, one bit per layer; all by default.</summary>
    public int CullingMask { get; set; } = -1;
    /// <summary>Normalized rectangle of the screen (x, y, width, height), origin top-left.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);

    public bool Sees(int layer) => (CullingMask & (1 << layer)) != 0;

    public Vector3 ViewForward => Transform.Forward;
    public Vector3 ViewUp => Transform.Up;
    public Vector3 ViewRight => Vector3.Normalize(Vector3.Cross(ViewForward, ViewUp));

    /// <summary>Pixel rectangle of the viewport on a screen of the given size.</summary>
    public (float X, float Y, float W, float H) PixelRect(ScreenInfo screen) =>
        (Viewport.X * screen.Width, Viewport.Y * screen.Height, Viewport.Z * screen.Width, Viewport.W * screen.Height);

    public Ray ScreenPointToRay(Vector2 screenPoint) => ScreenPointToRay(screenPoint, Scene.Screen);

    public Ray ScreenPointToRay(Vector2 screenPoint, ScreenInfo screen)
    {
        var (x, y, w, h) = PixelRect(screen);
        var ndcX = w <= 0 ? 0 : (screenPoint.X - x) / w * 2f - 1f;
        var ndcY = h <= 0 ? 0 : 1f - (screenPoint.Y - y) / h * 2f;
        var aspect = h <= 0 ? 1f : w / h;
        var f = ViewForward;
        var u = ViewUp;
        var r = Vector3.Normalize(Vector3.Cross(f, u));
        u = Vector3.Cross(r, f);
        var pos = Transform.Position;
        if (Projection == Projection.Orthographic)
        {
            var half = OrthographicSize;
            var origin = pos + r * (ndcX * half * aspect) + u * (ndcY * half);
            return new Ray(origin, f);
        }
        var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
        var dir = f + r * (ndcX * tan * aspect) + u * (ndcY * tan);
        return new Ray(pos, Vector3.Normalize(dir));
    }

    /// <summary>Screen pixel of a world point; Z is the distance along the view (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Scene.Screen);

    public Vector3 WorldToScreenPoint(Vector3 world, ScreenInfo screen)
    {
        var (x, y, w, h) = PixelRect(screen);
        var aspect = h <= 0 ? 1f : w / h;
        var f = ViewForward;
        var r = Vector3.Normalize(Vector3.Cross(f, ViewUp));
        var u = Vector3.Cross(r, f);
        var d = world - Transform.Position;
        var depth = Vector3.Dot(d, f);
        float nx, ny;
        if (Projection == Projection.Orthographic)
        {
            nx = Vector3.Dot(d, r) / (OrthographicSize * aspect);
            ny = Vector3.Dot(d, u) / OrthographicSize;
        }
        else
        {
            var tan = MathF.Tan(FieldOfView * MathF.PI / 360f);
            var z = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
            nx = Vector3.Dot(d, r) / (z * tan * aspect);
            ny = Vector3.Dot(d, u) / (z * tan);
        }
        return new Vector3(x + (nx + 1f) * 0.5f * w, y + (1f - ny) * 0.5f * h, depth);
    }
}
