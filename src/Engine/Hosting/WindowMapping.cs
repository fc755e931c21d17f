using System.Numerics;

namespace Loopcatch.Engine.Hosting;

/// <summary>
/// How a window's pixels relate to the scene's. The framebuffer is in device pixels; the scene's screen is in logical
/// pixels (device pixels over the display's scale), so a layout keeps its size on a high-density display and only gets
/// sharper. The content column sits inside the logical screen. The pointer arrives in the window system's units,
/// <see cref="PointerToPixels"/> device pixels each. Plain arithmetic, worked out once a frame; tested without a display.
/// </summary>
internal readonly struct WindowMapping
{
    /// <param name="framebufferWidth">Width of the drawable area in device pixels.</param>
    /// <param name="framebufferHeight">Height of the drawable area in device pixels.</param>
    /// <param name="displayScaleX">Device pixels per logical pixel across (2 on a double-density display); a value that
    /// is not a positive number counts as 1.</param>
    /// <param name="displayScaleY">The same downwards.</param>
    /// <param name="pointerToPixels">Device pixels per pointer unit (1 where the window system reports the pointer in
    /// device pixels); a value that is not a positive number counts as 1.</param>
    /// <param name="maxAspect">Widest content shape (width / height), as <see cref="WindowOptions.MaxAspect"/>.</param>
    public WindowMapping(int framebufferWidth, int framebufferHeight, float displayScaleX, float displayScaleY, float pointerToPixels, float? maxAspect)
    {
        FramebufferWidth = Math.Max(1, framebufferWidth);
        FramebufferHeight = Math.Max(1, framebufferHeight);
        ScreenWidth = Math.Max(1, (int)MathF.Round(FramebufferWidth / Positive(displayScaleX)));
        ScreenHeight = Math.Max(1, (int)MathF.Round(FramebufferHeight / Positive(displayScaleY)));
        // From the rounded logical size, so that the logical screen covers the framebuffer exactly.
        ScaleX = (float)FramebufferWidth / ScreenWidth;
        ScaleY = (float)FramebufferHeight / ScreenHeight;
        PointerToPixels = Positive(pointerToPixels);
        (ColumnX, ColumnWidth) = WindowOptions.ContentColumn(maxAspect, ScreenWidth, ScreenHeight);
    }

    public int FramebufferWidth { get; }
    public int FramebufferHeight { get; }
    /// <summary>The whole window in logical pixels.</summary>
    public int ScreenWidth { get; }
    public int ScreenHeight { get; }
    /// <summary>Device pixels per logical pixel, as the framebuffer and the rounded logical screen give it.</summary>
    public float ScaleX { get; }
    public float ScaleY { get; }
    public float PointerToPixels { get; }
    /// <summary>Left edge and width of the content column in logical pixels; the scene's screen is the column.</summary>
    public int ColumnX { get; }
    public int ColumnWidth { get; }

    /// <summary>
    /// A rectangle in the column's logical pixels (y down) as a framebuffer rectangle with y up from the bottom edge, as
    /// viewports and scissor boxes take it. Each edge is rounded on its own, so neighbouring rectangles share an edge.
    /// </summary>
    public (int X, int Y, int Width, int Height) ToFramebuffer(float x, float y, float width, float height)
    {
        var left = (int)MathF.Round((ColumnX + x) * ScaleX);
        var right = (int)MathF.Round((ColumnX + x + width) * ScaleX);
        var top = (int)MathF.Round(y * ScaleY);
        var bottom = (int)MathF.Round((y + height) * ScaleY);
        return (left, FramebufferHeight - bottom, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>A pointer position from the window system as a point in the column's logical pixels.</summary>
    public Vector2 PointerToContent(Vector2 pointer) =>
        new(pointer.X * PointerToPixels / ScaleX - ColumnX, pointer.Y * PointerToPixels / ScaleY);

    private static float Positive(float v) => v > 0f && float.IsFinite(v) ? v : 1f;
}
