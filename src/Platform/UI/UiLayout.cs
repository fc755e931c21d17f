namespace Platform.UI;

/// <summary>Layout queries for code and tests; the same math the UI system and the renderer use.</summary>
public static class UiLayout
{
    /// <summary>Rectangle of a UI node in its canvas's units on a screen of the given size
    /// (a node without a canvas above it gets the screen in pixels).</summary>
    public static UiBox CanvasRect(SceneObject node, ScreenInfo screen)
    {
        var canvas = node.GetComponent<Canvas>();
        if (canvas is not null) return canvas.RootRect(screen);
        var parent = node.Transform.Parent;
        var parentRect = parent is null ? new UiBox(0, 0, screen.Width, screen.Height) : CanvasRect(parent.SceneObject, screen);
        var r = node.GetComponent<UiRect>();
        return r is null ? parentRect : r.Resolve(parentRect);
    }

    /// <summary>Rectangle of a node of a screen-space canvas in screen pixels.</summary>
    public static UiBox ScreenRect(SceneObject node, ScreenInfo screen)
    {
        var rect = CanvasRect(node, screen);
        var canvas = node.GetComponentInParent<Canvas>();
        return canvas is null ? rect : rect.Scaled(canvas.ScaleFactor(screen));
    }
}
