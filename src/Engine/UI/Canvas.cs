using System.Numerics;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the whole window after all cameras, in <see cref="Canvas.SortingOrder"/>.</summary>
    ScreenSpaceOverlay,
    /// <summary>A flat board in the world (the node's XY plane, readable from the side its forward points to), drawn by a camera.</summary>
    WorldSpace,
}

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is one screen pixel.</summary>
    ConstantPixelSize,
    /// <summary>Canvas units are pixels of <see cref="Canvas.ReferenceResolution"/>; the whole layout scales with the window.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Root of a UI tree: every <see cref="UiElement"/> below it (down to a nested canvas) belongs to it. Layout is in
/// canvas units, y down from the canvas's top-left. Adding a canvas to a scene adds the <see cref="UiSystem"/> if missing.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>Higher draws on top and is hit first.</summary>
    public int SortingOrder { get; set; }
    /// <summary>Whether the UI's text scale applies to this canvas (screen space only); off for a developer's overlay
    /// laid out to the pixel.</summary>
    public bool ScalesText { get; set; } = true;
    /// <summary>Opacity of everything on the canvas, 0..1 (fades); hit testing ignores it. Default 1.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>World-space only: the camera that draws this canvas and that pointer presses are cast through.
    /// Unset: drawn by every camera that sees the canvas's layer, and not touchable.</summary>
    public Camera? WorldCamera { get; set; }
    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    /// <summary>Layout size in canvas units the screen is scaled from; default 720x1280 (portrait).</summary>
    public Vector2 ReferenceResolution { get; set; } = new(720f, 1280f);
    /// <summary>0 scales with the window's width, 1 with its height, between blends them; default 0.5.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    /// <summary>World-space only: size of the board in canvas units; one unit is one local unit of the node (scale the node to size it).</summary>
    public Vector2 WorldSize { get; set; } = new(400f, 300f);
    /// <summary>World-space only: where the node sits on the board, as a fraction (0.5, 0.5 = centre).</summary>
    public Vector2 WorldPivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>How many times its size text is drawn on this canvas, with the UI's <paramref name="uiTextScale"/>.</summary>
    public float TextScaleFor(float uiTextScale) => RenderMode == CanvasRenderMode.ScreenSpaceOverlay && ScalesText ? uiTextScale : 1f;

    /// <summary>Screen pixels per canvas unit for a screen of the given size (screen-space canvases).</summary>
    public float ScaleFactor(ScreenInfo screen)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace || ScaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
        var rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 720f;
        var rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 1280f;
        var sw = Math.Max(1, screen.Width);
        var sh = Math.Max(1, screen.Height);
        // Blend in log space so halving one side and doubling the other cancels out.
        var match = Math.Clamp(float.IsFinite(MatchWidthOrHeight) ? MatchWidthOrHeight : 0.5f, 0f, 1f);
        var log = (1f - match) * MathF.Log2(sw / rw) + match * MathF.Log2(sh / rh);
        return MathF.Pow(2f, log);
    }

    /// <summary>The canvas's own rectangle in canvas units: the whole screen (screen space) or the board (world space).</summary>
    public UiBox RootRect(ScreenInfo screen)
    {
        if (RenderMode == CanvasRenderMode.WorldSpace) return new UiBox(0f, 0f, WorldSize.X, WorldSize.Y);
        var s = ScaleFactor(screen);
        return new UiBox(0f, 0f, Math.Max(1, screen.Width) / s, Math.Max(1, screen.Height) / s);
    }

    /// <summary>Row-vector matrix from canvas units (x right, y down) to world space (world-space canvases).</summary>
    public Matrix4x4 CanvasToWorld =>
        Matrix4x4.CreateScale(1f, -1f, 1f)
        * Matrix4x4.CreateTranslation(-WorldPivot.X * WorldSize.X, WorldPivot.Y * WorldSize.Y, 0f)
        * Transform.LocalToWorld;

    /// <summary>Where a world point lies on the board, in canvas units (world-space canvases).</summary>
    public Vector2 WorldToCanvas(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return new Vector2(local.X + WorldPivot.X * WorldSize.X, WorldPivot.Y * WorldSize.Y - local.Y);
    }

    protected internal override void Awake() => UiSystem.EnsureIn(Scene);
}
