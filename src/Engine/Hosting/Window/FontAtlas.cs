using Loopcatch.Engine.UI;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

/// <summary>
/// The UI font's glyphs rasterised and packed into an atlas image, the work of raylib's font loading that needs no
/// graphics context, so it can run on a worker while the window opens (about 50 ms); <see cref="ToFont"/> then only
/// uploads the atlas on the drawing thread. The same steps and values as raylib's own loading from memory.
/// </summary>
internal sealed unsafe class FontAtlas
{
    // raylib's padding round each glyph of a TrueType font.
    private const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private readonly int _count;

    public int Size { get; }

    private FontAtlas(int size, int[] codepoints)
    {
        Size = size;
        _count = codepoints.Length;
        var data = UiFonts.Data();
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            _glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, _count, FontType.Default);
        if (_glyphs is null) return;
        Rectangle* recs = null;
        _atlas = Raylib.GenImageFontAtlas(_glyphs, &recs, _count, size, GlyphPadding, 0);
        _recs = recs;
        // As raylib does: each glyph's image becomes its part of the atlas.
        for (var i = 0; i < _count; i++)
        {
            Raylib.UnloadImage(_glyphs[i].Image);
            _glyphs[i].Image = Raylib.ImageFromImage(_atlas, _recs[i]);
        }
        AddMipmaps();
    }

    /// <summary>
    /// The atlas's smaller levels, each pixel the mean of the four below it (what the graphics driver's own
    /// generation does for a halving): made here, the driver need not make them on the drawing thread, which a
    /// software renderer took 25-50 ms for.
    /// </summary>
    private void AddMipmaps()
    {
        const int bytesPerPixel = 2; // the atlas is grey and alpha
        if (_atlas.Format != PixelFormat.UncompressedGrayAlpha || _atlas.Mipmaps != 1) return;
        int w = _atlas.Width, h = _atlas.Height;
        long total = 0;
        var levels = 0;
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += (long)lw * lh * bytesPerPixel;
            levels++;
            if (lw == 1 && lh == 1) break;
        }
        var data = (byte*)Raylib.MemAlloc((uint)total);
        Buffer.MemoryCopy(_atlas.Data, data, total, (long)w * h * bytesPerPixel);
        var from = data;
        for (var level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var to = from + (long)w * h * bytesPerPixel;
            for (var y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (var x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    for (var c = 0; c < bytesPerPixel; c++)
                    {
                        var sum = from[(y0 * w + x0) * bytesPerPixel + c] + from[(y0 * w + x1) * bytesPerPixel + c]
                            + from[(y1 * w + x0) * bytesPerPixel + c] + from[(y1 * w + x1) * bytesPerPixel + c];
                        to[(y * nw + x) * bytesPerPixel + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            from = to;
            w = nw;
            h = nh;
        }
        Raylib.MemFree(_atlas.Data);
        _atlas.Data = data;
        _atlas.Mipmaps = levels;
    }

    /// <summary>Whether the atlas carries its smaller levels already.</summary>
    public bool HasMipmaps => _atlas.Mipmaps > 1;

    /// <summary>Starts making the atlas for <paramref name="size"/> on a worker.</summary>
    public static Task<FontAtlas> Start(int size) => Task.Run(() => new FontAtlas(size, UiFonts.Codepoints()));

    /// <summary>The font, its atlas uploaded; on the thread that draws. A font that could not be read has no glyphs.</summary>
    public Font ToFont()
    {
        var font = new Font { BaseSize = Size, GlyphCount = _count, GlyphPadding = 0 };
        if (_glyphs is null) return font;
        font.GlyphPadding = GlyphPadding;
        font.Glyphs = _glyphs;
        font.Recs = _recs;
        font.Texture = Raylib.LoadTextureFromImage(_atlas);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees an atlas that is not used.</summary>
    public void Discard()
    {
        if (_glyphs is null) return;
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
    }
}
