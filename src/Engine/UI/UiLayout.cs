namespace Loopcatch.Engine.UI;

/// <summary>Layout queries for code and tests; the same math the UI system and the renderer use.</summary>
public static class UiLayout
{
    /// <summary>Rectangle of a UI node in its canvas's units on a screen of the given size
    /// (a node without a canvas above it gets the screen in pixels).</summary>
    public static UiBox CanvasRect(SceneObject node, ScreenInfo screen)
    {
        var ui = node.Scene?.GetSystem<UiSystem>()?.TextScale ?? 1f;
        return CanvasRect(node, screen, node.GetComponentInParent<Canvas>()?.TextScaleFor(ui) ?? 1f);
    }

    /// <summary>As <see cref="CanvasRect(SceneObject, ScreenInfo)"/> with text drawn <paramref name="textScale"/> times its size.</summary>
    public static UiBox CanvasRect(SceneObject node, ScreenInfo screen, float textScale)
    {
        var canvas = node.GetComponent<Canvas>();
        if (canvas is not null) return canvas.RootRect(screen);
        var parent = node.Transform.Parent;
        var parentRect = parent is null ? new UiBox(0, 0, screen.Width, screen.Height) : CanvasRect(parent.SceneObject, screen, textScale);
        var r = node.GetComponent<UiRect>();
        return r is null ? parentRect : r.Resolve(parentRect, textScale);
    }

    /// <summary>Rectangle of a node of a screen-space canvas in screen pixels.</summary>
    public static UiBox ScreenRect(SceneObject node, ScreenInfo screen)
    {
        var rect = CanvasRect(node, screen);
        var canvas = node.GetComponentInParent<Canvas>();
        return canvas is null ? rect : rect.Scaled(canvas.ScaleFactor(screen));
    }

    /// <summary>Screen pixel at the centre of a UI node, for screen canvases and for world boards seen through their
    /// camera alike; null when a world board has no camera or lies behind it. Where a finger would press it.</summary>
    public static System.Numerics.Vector2? ScreenCenter(SceneObject node, ScreenInfo screen)
    {
        var canvas = node.GetComponentInParent<Canvas>();
        if (canvas is null || canvas.RenderMode != CanvasRenderMode.WorldSpace) return ScreenRect(node, screen).Center;
        if (canvas.WorldCamera is not { } camera) return null;
        var c = CanvasRect(node, screen).Center;
        var world = System.Numerics.Vector3.Transform(new System.Numerics.Vector3(c, 0f), canvas.CanvasToWorld);
        var p = camera.WorldToScreenPoint(world, screen);
        if (p.Z <= 0f) return null;
        return new System.Numerics.Vector2(p.X, p.Y);
    }
}
