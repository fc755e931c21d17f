/*
 * Checks the conversions between three spaces: device pixels of the framebuffer, logical pixels of
 * the scene, and the window units of the pointer. ToFramebuffer takes a rectangle in the content
 * column, y down, to device pixels, y up, and PointerToContent takes a pointer position back to
 * the column. The tap test joins the two, so that what is drawn and what is hit agree. A widest
 * shape narrows the column and centres it in the screen; null leaves it the full width.
 */
using System.Numerics;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Hosting.Window;

namespace Loopcatch.Engine.Tests.Hosting;

public class WindowMappingTests
{
    /// <summary>
    /// Width over height, 0.5625: a screen 800 logical pixels high gets a column 450 wide.
    /// </summary>
    private const float Portrait = 720f / 1280f;

    [Theory]
    // framebuffer, display scale, widest shape -> logical screen, column, device pixels per logical pixel
    [InlineData(720, 1280, 1f, null, 720, 1280, 0, 720, 1f)]
    [InlineData(1440, 2560, 2f, null, 720, 1280, 0, 720, 2f)]
    [InlineData(1080, 1920, 1.5f, null, 720, 1280, 0, 720, 1.5f)]
    [InlineData(1440, 2560, 2f, Portrait, 720, 1280, 0, 720, 2f)]
    [InlineData(2400, 1600, 2f, Portrait, 1200, 800, 375, 450, 2f)]
    [InlineData(1920, 1080, 1f, Portrait, 1920, 1080, 656, 608, 1f)]
    [InlineData(1081, 1921, 1.5f, null, 721, 1281, 0, 721, 1081f / 721f)]
    // A display scale that is no positive number counts as 1.
    [InlineData(720, 1280, 0f, null, 720, 1280, 0, 720, 1f)]
    [InlineData(720, 1280, float.NaN, null, 720, 1280, 0, 720, 1f)]
    [InlineData(0, 0, 2f, null, 1, 1, 0, 1, 1f)]
    public void The_scene_screen_is_the_framebuffer_in_logical_pixels_and_the_column_sits_inside_it(
        int fbW, int fbH, float scale, float? maxAspect, int screenW, int screenH, int columnX, int columnW, float pixels)
    {
        // For 2400x1600 at scale 2 the screen is 1200x800, the column 800 * 0.5625 = 450 wide, and
        // its left edge (1200 - 450) / 2 = 375. An empty framebuffer still gives a 1x1 screen at
        // scale 1.
        var m = new WindowMapping(fbW, fbH, scale, scale, 1f, maxAspect);
        Assert.Equal((screenW, screenH), (m.ScreenWidth, m.ScreenHeight));
        Assert.Equal((columnX, columnW), (m.ColumnX, m.ColumnWidth));
        // The scale is the framebuffer over the rounded screen, not the display scale: 1081 / 1.5
        // rounds to 721, so a logical pixel is 1081 / 721 device pixels wide.
        Assert.Equal(pixels, m.ScaleX, 4);
        // Two decimals suffice here because the expected ratio is the width's: in the odd-sized
        // case the height gives 1921 / 1281, about 1.4996 against 1.4993.
        Assert.Equal(pixels, m.ScaleY, 2);
    }

    [Theory]
    // column rect (logical, y down) -> framebuffer rect (device pixels, y up)
    [InlineData(1440, 2560, 2f, null, 0f, 0f, 720f, 1280f, 0, 0, 1440, 2560)]
    [InlineData(1440, 2560, 2f, null, 0f, 0f, 720f, 640f, 0, 1280, 1440, 1280)]
    [InlineData(1440, 2560, 2f, null, 40f, 1000f, 640f, 180f, 80, 200, 1280, 360)]
    [InlineData(2400, 1600, 2f, Portrait, 0f, 0f, 450f, 800f, 750, 0, 900, 1600)]
    [InlineData(1080, 1920, 1.5f, null, 10.2f, 20.2f, 99.6f, 49.6f, 15, 1815, 150, 75)]
    [InlineData(720, 1280, 1f, null, 0f, 0f, 720f, 1280f, 0, 0, 720, 1280)]
    public void Column_rectangles_cover_the_device_pixels_under_them(int fbW, int fbH, float scale, float? maxAspect,
        float x, float y, float w, float h, int fx, int fy, int fw, int fh)
    {
        var m = new WindowMapping(fbW, fbH, scale, scale, 1f, maxAspect);
        // Edges are rounded, not sizes. At 1.5, x 10.2 and width 99.6 put the edges at 15.3 and
        // 164.7, which become 15 and 165, so the width is 150 although 99.6 * 1.5 is 149.4. The
        // bottom edge, 69.8 * 1.5 = 104.7, becomes 105, and y is 1920 - 105 = 1815.
        Assert.Equal((fx, fy, fw, fh), m.ToFramebuffer(x, y, w, h));
    }

    [Fact]
    public void Neighbouring_rectangles_share_their_edge_at_any_scale()
    {
        // An odd width at 1.5 puts the split on a half pixel: rounding each rectangle's size on its own would open a gap.
        var m = new WindowMapping(1081, 1921, 1.5f, 1.5f, 1f, null);
        var left = m.ToFramebuffer(0f, 0f, 360.5f, 640.5f);
        var right = m.ToFramebuffer(360.5f, 0f, m.ScreenWidth - 360.5f, 640.5f);
        var below = m.ToFramebuffer(0f, 640.5f, 360.5f, m.ScreenHeight - 640.5f);
        Assert.Equal(left.X + left.Width, right.X);
        Assert.Equal(m.FramebufferWidth, right.X + right.Width);
        // Framebuffer y runs up, so the top of the lower rectangle must meet the bottom of the
        // upper one.
        Assert.Equal(below.Y + below.Height, left.Y);
        Assert.Equal(0, below.Y);
    }

    [Theory]
    // pointer (window units) -> column point (logical)
    [InlineData(1440, 2560, 2f, 1f, null, 1000f, 2000f, 500f, 1000f)]
    [InlineData(720, 1280, 1f, 1f, null, 360f, 900f, 360f, 900f)]
    [InlineData(2400, 1600, 2f, 1f, Portrait, 750f, 0f, 0f, 0f)]
    [InlineData(2400, 1600, 2f, 1f, Portrait, 1650f, 1600f, 450f, 800f)]
    [InlineData(2400, 1600, 2f, 1f, Portrait, 100f, 800f, -325f, 400f)]
    [InlineData(1080, 1920, 1.5f, 1f, null, 540f, 960f, 360f, 640f)]
    // A window system that reports the pointer in logical units (2 device pixels each) gives it back unchanged.
    [InlineData(1440, 2560, 2f, 2f, null, 500f, 1000f, 500f, 1000f)]
    public void The_pointer_lands_in_the_column_s_logical_pixels(int fbW, int fbH, float scale, float pointerToPixels,
        float? maxAspect, float px, float py, float x, float y)
    {
        var m = new WindowMapping(fbW, fbH, scale, scale, pointerToPixels, maxAspect);
        // For 2400x1600 at scale 2, pointer x 100 is logical 50, and less the column's 375 that
        // gives -325. A point beside the column is thus reported outside its range rather than
        // clamped to the edge.
        var p = m.PointerToContent(new Vector2(px, py));
        Assert.Equal(x, p.X, 3);
        Assert.Equal(y, p.Y, 3);
    }

    [Theory]
    [InlineData(720, 1280, 1f, null)]
    [InlineData(1440, 2560, 2f, null)]
    [InlineData(1080, 1920, 1.5f, null)]
    [InlineData(2400, 1600, 2f, Portrait)]
    [InlineData(3001, 1999, 1.25f, Portrait)]
    public void A_tap_on_the_pixels_a_button_is_drawn_on_hits_that_button(int fbW, int fbH, float scale, float? maxAspect)
    {
        var m = new WindowMapping(fbW, fbH, scale, scale, 1f, maxAspect);
        // A button near each corner of the column and one in the middle.
        float[][] buttons = [[8f, 8f, 90f, 90f], [m.ColumnWidth - 98f, 8f, 90f, 90f], [m.ColumnWidth * 0.5f - 150f, m.ScreenHeight * 0.7f, 300f, 80f],
            [8f, m.ScreenHeight - 98f, 90f, 90f], [m.ColumnWidth - 98f, m.ScreenHeight - 98f, 90f, 90f]];
        foreach (var b in buttons)
        {
            var (fx, fy, fw, fh) = m.ToFramebuffer(b[0], b[1], b[2], b[3]);
            // The drawn box's first and last device pixels (pointer y runs down from the top edge).
            var top = fbH - (fy + fh);
            // The half steps aim at pixel centres. Rounding moves a drawn edge by at most half a
            // device pixel, so the centre of the outermost pixel still falls within the button's
            // logical bounds.
            foreach (var device in new[] { new Vector2(fx + 0.5f, top + 0.5f), new Vector2(fx + fw - 0.5f, top + fh - 0.5f) })
            {
                var p = m.PointerToContent(device);
                Assert.InRange(p.X, b[0], b[0] + b[2]);
                Assert.InRange(p.Y, b[1], b[1] + b[3]);
            }
        }
    }

    [Theory]
    [InlineData(1f, 72)]
    [InlineData(1.25f, 90)]
    [InlineData(1.5f, 108)]
    [InlineData(2f, 144)]
    [InlineData(3f, 144)]
    [InlineData(0.5f, 72)]
    [InlineData(float.NaN, 72)]
    public void The_font_atlas_grows_with_the_display_scale_up_to_double(float scale, int size)
    {
        // The size is 72 times the scale, such as 72 * 1.25 = 90, held between 72 and 144. NaN
        // gives the lower bound.
        Assert.Equal(size, RaylibRenderer.FontAtlasSize(scale));
    }
}
