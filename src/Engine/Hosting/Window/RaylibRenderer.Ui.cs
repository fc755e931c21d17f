using System.Numerics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>Atlas size of the UI font at scale 1; text from about 20 to 140 px stays crisp with mipmaps.</summary>
    private const int FontBaseSize = 72;
    /// <summary>Largest atlas size: twice the base covers double-density displays; past it the atlas grows large.</summary>
    private const int FontMaxBaseSize = 144;

    private readonly UiFrame _ui = new();
    private (int X, int Y, int Width, int Height) _columnClip;
    private Font _font;
    private bool _ownFont;
    private Font _displayFont;
    private bool _ownDisplayFont;

    private void InitUi(float displayScale, Task<FontAtlas>? made)
    {
        // An atlas made ahead for another size (the display's scale was not known yet) is not used.
        var size = FontAtlasSize(displayScale);
        var atlas = made?.Result;
        if (atlas is not null && atlas.Size != size)
        {
            atlas.Discard();
            atlas = null;
        }
        var premade = atlas?.HasMipmaps == true;
        if (atlas is not null) _font = atlas.ToFont();
        else
        {
            var codepoints = UiFonts.Codepoints();
            _font = Raylib.LoadFontFromMemory(".ttf", UiFonts.Data(), size, codepoints, codepoints.Length);
        }
        if ((bool)Raylib.IsFontValid(_font) && _font.GlyphCount > 0)
        {
            if (!premade) Raylib.GenTextureMipmaps(ref _font.Texture);
            Raylib.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
            _ownFont = true;
        }
        else
        {
            Log.Warning("The UI font could not be loaded; text uses the built-in font (Latin only).");
            _font = Raylib.GetFontDefault();
        }
        var display = UiFonts.DisplayCodepoints();
        _displayFont = Raylib.LoadFontFromMemory(".ttf", UiFonts.DisplayData(), FontAtlasSize(displayScale), display, display.Length);
        if ((bool)Raylib.IsFontValid(_displayFont) && _displayFont.GlyphCount > 0)
        {
            Raylib.GenTextureMipmaps(ref _displayFont.Texture);
            Raylib.SetTextureFilter(_displayFont.Texture, TextureFilter.Trilinear);
            _ownDisplayFont = true;
        }
        else Log.Warning("The display font could not be loaded; titles use the body font.");
    }

    /// <summary>The font atlas size for a display scale: text is drawn that many times larger in device pixels.</summary>
    internal static int FontAtlasSize(float displayScale = 1f) =>
        displayScale > 1f && float.IsFinite(displayScale) ? Math.Min(FontMaxBaseSize, (int)MathF.Ceiling(FontBaseSize * displayScale)) : FontBaseSize;

    private void DisposeUi()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
        _ownFont = false;
        if (_ownDisplayFont) Raylib.UnloadFont(_displayFont);
        _ownDisplayFont = false;
    }

    private void DrawScreenCanvases(Scene scene)
    {
        // Canvases are laid out in the column's logical pixels; one matrix takes them to the framebuffer's device pixels.
        // Set here in full: raylib's own screen matrix is fixed at the opening size and goes stale after a resize.
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, _renderW, _renderH);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _renderW, _renderH, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Translatef(Map.ColumnX * Map.ScaleX, 0f, 0f);
        Rlgl.Scalef(Map.ScaleX, Map.ScaleY, 1f);
        // Nothing of the UI reaches the bars beside the column (confetti, a shade wider than the screen).
        _columnClip = Map.ToFramebuffer(0f, 0f, Map.ColumnWidth, Map.ScreenHeight);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(_columnClip.X, _columnClip.Y, _columnClip.Width, _columnClip.Height);
        var canvases = _ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var entry = canvases[i];
            if (entry.Canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) continue;
            DrawItems(entry, entry.Scale, world: false);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>World canvases bound to this camera, or unbound ones on a layer it sees; over its meshes, under nothing.</summary>
    private void DrawWorldCanvases(Scene scene, Camera cam)
    {
        var canvases = _ui.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var entry = canvases[i];
            var canvas = entry.Canvas;
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace || entry.Count == 0) continue;
            var bound = canvas.WorldCamera;
            if (bound is not null ? !ReferenceEquals(bound, cam) : !cam.Sees(canvas.SceneObject.Layer)) continue;

            Rlgl.DrawRenderBatchActive();
            // The board's y runs down the canvas, so its quads face away from raylib's winding: no culling.
            // No depth writes either: elements on one plane are drawn in order, like paint.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(canvas.CanvasToWorld));
            DrawItems(entry, 1f, world: true);
            Rlgl.PopMatrix();
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawItems(UiCanvasEntry entry, float scale, bool world)
    {
        var items = _ui.Items;
        var alpha = Math.Clamp(entry.Canvas.Alpha, 0f, 1f);
        if (alpha <= 0f) return;
        for (var i = entry.First; i < entry.First + entry.Count; i++)
        {
            var item = items[i];
            switch (item.Element)
            {
                case UiImage image: DrawImage(image, item.Rect, scale, world, alpha); break;
                case UiText text: DrawLabel(text, item.Rect.Scaled(scale), scale * entry.TextScale, text.Color.WithAlpha(text.Color.A * alpha).ToColor()); break;
            }
        }
        DrawFocusRing(entry, scale);
    }

    private void DrawImage(UiImage image, UiBox rect, float scale, bool world, float alpha)
    {
        var color = image.Color;
        color = color.WithAlpha(color.A * alpha);
        if (image.SceneObject.GetComponent<UiButton>() is { } button)
        {
            var t = button.CurrentTint;
            color = new Rgba(color.R * t.R, color.G * t.G, color.B * t.B, color.A * t.A);
        }
        if (color.A <= 0f) return;
        var c = color.ToColor();
        var box = rect.Scaled(scale);
        var radius = image.CornerRadius * scale;
        if (image.Shape == UiShape.Star)
        {
            DrawStar(box, c);
            return;
        }
        switch (image.FillMethod)
        {
            case FillMethod.None:
                DrawBox(box, radius, c);
                break;
            case FillMethod.Radial:
            {
                if (image.FillAmount <= 0f) break;
                var r = MathF.Min(box.Width, box.Height) * 0.5f;
                var sweep = 360f * image.FillAmount;
                var (start, end) = image.FillOrigin == FillOrigin.Start ? (-90f, -90f + sweep) : (-90f - sweep, -90f);
                Raylib.DrawCircleSector(box.Center, r, start, end, Math.Max(4, (int)(sweep / 6f)), c);
                break;
            }
            default:
            {
                if (image.FillAmount <= 0f) break;
                var filled = image.FilledRect(rect).Scaled(scale);
                if (radius > 0f && !world && image.FillAmount < 1f)
                {
                    // Keep the rounded ends of the full bar and cut it at the fill edge.
                    // Scissor boxes are in framebuffer pixels, outside the canvas matrix.
                    var (sx, sy, sw, sh) = Map.ToFramebuffer(filled.X, filled.Y, filled.Width, filled.Height);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(sx, sy, sw, sh);
                    DrawBox(box, radius, c);
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.Scissor(_columnClip.X, _columnClip.Y, _columnClip.Width, _columnClip.Height);
                }
                else DrawBox(filled, radius, c);
                break;
            }
        }
    }

    /// <summary>Ten triangles from the centre, outer and inner points in turn, wound as raylib fills them.</summary>
    private static void DrawStar(UiBox b, Color c)
    {
        var outer = MathF.Min(b.Width, b.Height) * 0.5f;
        if (outer <= 0f) return;
        var inner = outer * 0.45f;
        var centre = b.Center;
        const int Points = 10;
        for (var i = 0; i < Points; i++)
        {
            var a0 = -MathF.PI / 2f + i * MathF.PI / 5f;
            var a1 = a0 + MathF.PI / 5f;
            var r0 = (i & 1) == 0 ? outer : inner;
            var r1 = (i & 1) == 0 ? inner : outer;
            var p0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r0;
            var p1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * r1;
            Raylib.DrawTriangle(centre, p1, p0, c);
        }
    }

    private static void DrawBox(UiBox b, float radius, Color c)
    {
        if (b.Width <= 0f || b.Height <= 0f) return;
        var rect = new Rectangle(b.X, b.Y, b.Width, b.Height);
        if (radius > 0f)
        {
            var roundness = Math.Min(1f, 2f * radius / MathF.Min(b.Width, b.Height));
            Raylib.DrawRectangleRounded(rect, roundness, 8, c);
        }
        else Raylib.DrawRectangleRec(rect, c);
    }

    private void DrawLabel(UiText text, UiBox rect, float scale, Color color)
    {
        var cps = text.Codepoints;
        if (cps.Length == 0 || color.A == 0) return;
        var size = text.FontSize * scale;
        if (!(size >= 1f)) return;
        var display = text.Face == TextFace.Display && _ownDisplayFont && UiFonts.DisplayCovers(cps);
        var font = display ? _displayFont : _font;
        // The built-in bitmap font needs a little letter spacing; TrueType advances already include it.
        var spacing = display || _ownFont ? 0f : size / 10f;
        var lineHeight = size * UiText.LineSpacing;
        var wrapWidth = text.WordWrap ? Math.Max(rect.Width, 1f) : float.PositiveInfinity;

        // First pass counts the lines for vertical alignment, the second draws them.
        var lines = 0;
        var next = 0;
        do { next = NextLine(font, cps, next, wrapWidth, size, spacing, out _, out _); lines++; } while (next < cps.Length);
        if (cps[^1] == '\n') lines++;

        var total = (lines - 1) * lineHeight + size;
        var (h, v) = Split(text.Alignment);
        var y = v switch { 0 => rect.Y, 1 => rect.Y + (rect.Height - total) * 0.5f, _ => rect.Bottom - total };
        fixed (int* p = cps)
        {
            var start = 0;
            do
            {
                next = NextLine(font, cps, start, wrapWidth, size, spacing, out var end, out var width);
                if (end > start)
                {
                    var x = h switch { 0 => rect.X, 1 => rect.X + (rect.Width - width) * 0.5f, _ => rect.Right - width };
                    Raylib.DrawTextCodepoints(font, p + start, end - start, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
                }
                y += lineHeight;
                start = next;
            } while (start < cps.Length);
        }
    }

    /// <summary>
    /// Finds the line starting at <paramref name="start"/>: it ends at a line break, or (wrapping) at the last space
    /// before the width runs out, or inside a word longer than the width. Returns where the next line starts.
    /// </summary>
    private static int NextLine(Font font, ReadOnlySpan<int> cps, int start, float maxWidth, float size, float spacing, out int end, out float width)
    {
        var f = size / Math.Max(1, font.BaseSize);
        var w = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = start; i < cps.Length; i++)
        {
            var cp = cps[i];
            if (cp == '\n')
            {
                end = i;
                width = Math.Max(0f, w - spacing);
                return i + 1;
            }
            var advance = Advance(font, cp) * f;
            if (i > start && w + advance > maxWidth)
            {
                if (lastSpace > start)
                {
                    end = lastSpace;
                    width = widthAtSpace;
                    return lastSpace + 1;
                }
                end = i;
                width = Math.Max(0f, w - spacing);
                return i;
            }
            if (cp == ' ')
            {
                lastSpace = i;
                widthAtSpace = Math.Max(0f, w - spacing);
            }
            w += advance + spacing;
        }
        end = cps.Length;
        width = Math.Max(0f, w - spacing);
        return cps.Length;
    }

    private static float Advance(Font font, int codepoint)
    {
        var g = Raylib.GetGlyphIndex(font, codepoint);
        var advance = font.Glyphs[g].AdvanceX;
        return advance != 0 ? advance : font.Recs[g].Width;
    }

    /// <returns>Horizontal 0 left, 1 centre, 2 right; vertical 0 top, 1 middle, 2 bottom.</returns>
    private static (int H, int V) Split(TextAlign a) => ((int)a % 3, (int)a / 3);
}
