/*
 * Checks the numbers behind the UI layout: canvas scale, the boxes of anchored rects, and text
 * size. Each layout test builds a small tree, sets the screen size where it matters, and asks
 * Canvas or UiLayout for results directly, with no frame stepped. CanvasRect answers in canvas
 * units and ScreenRect in pixels, so the two differ by the canvas scale. Boxes are compared
 * through AssertBox, which UiElementTests also uses.
 */
using System.Numerics;
using Loopcatch.Engine.UI;

namespace Loopcatch.Engine.Tests.UI;

public class UiLayoutTests : Core.SceneTest
{
    /// <summary>
    /// A match of 0 follows the width, 1 follows the height, and values between blend the two.
    /// </summary>
    private Canvas MakeCanvas(float match = 0.5f)
    {
        var c = new SceneObject("Canvas").AddComponent<Canvas>();
        c.MatchWidthOrHeight = match;
        return c;
    }

    private void Resize(int w, int h)
    {
        Scene.Screen.Width = w;
        Scene.Screen.Height = h;
    }

    [Theory]
    [InlineData(720, 1280, 0.5f, 1f)]
    [InlineData(1440, 2560, 0.5f, 2f)]
    [InlineData(360, 640, 0f, 0.5f)]
    [InlineData(1080, 1280, 0f, 1.5f)]
    [InlineData(1080, 1280, 1f, 1f)]
    [InlineData(1440, 1280, 0.5f, 1.41421354f)]
    public void Scaler_follows_width_height_or_their_log_blend(int w, int h, float match, float scale)
    {
        // The reference size is 720x1280. For 1440x1280 the width ratio is 2 and the height ratio
        // 1. Halfway between their logarithms is 2 to the power 0.5, about 1.414, where a plain
        // average would give 1.5.
        var c = MakeCanvas(match);
        Resize(w, h);
        Assert.Equal(scale, c.ScaleFactor(Scene.Screen), 4);
        var root = c.RootRect(Scene.Screen);
        // The root is the screen measured in canvas units, so it shrinks as the scale grows.
        Assert.Equal(w / scale, root.Width, 3);
        Assert.Equal(h / scale, root.Height, 3);
    }

    [Fact]
    public void Constant_pixel_size_and_world_canvases_do_not_scale()
    {
        var c = MakeCanvas();
        Resize(1440, 2560);
        c.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Assert.Equal(1f, c.ScaleFactor(Scene.Screen));
        c.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        // The scaling mode has just been switched back on, so a factor of 1 shows that a world
        // canvas ignores it. Its root is WorldSize, whatever the screen size.
        c.RenderMode = CanvasRenderMode.WorldSpace;
        c.WorldSize = new Vector2(600, 160);
        Assert.Equal(1f, c.ScaleFactor(Scene.Screen));
        Assert.Equal(new UiBox(0, 0, 600, 160), c.RootRect(Scene.Screen));
    }

    /// <summary>A bottom-centred button and a top bar stretched across with margins, at two window sizes.</summary>
    [Theory]
    [InlineData(720, 1280, 170f, 1160f, 380f, 120f, 20f, 20f, 680f, 120f)]
    [InlineData(1440, 2560, 340f, 2320f, 760f, 240f, 40f, 40f, 1360f, 240f)]
    // Wider window matched on height: same scale, the bar stretches, the button stays centred.
    [InlineData(1080, 1280, 350f, 1160f, 380f, 120f, 20f, 20f, 1040f, 120f)]
    public void Layout_stays_right_when_the_window_is_resized(int w, int h,
        float bx, float by, float bw, float bh, float tx, float ty, float tw, float th)
    {
        var c = MakeCanvas(match: w == 1080 ? 1f : 0.5f);
        // At 720x1280 the anchor is (360, 1280), the offset moves the centre to (360, 1220), and
        // half the size takes the corner to (170, 1160).
        var button = UiRect.Create("Button", c.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0, -60), new Vector2(380, 120), new Vector2(0.5f, 0.5f));
        var bar = UiRect.Create("Bar", c.Transform);
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        // With anchors at both sides, SizeDelta is added to the parent's width: 720 - 40 = 680.
        // The centred pivot splits the 40 into a margin of 20 on each side.
        bar.SizeDelta = new Vector2(-40, 120);
        bar.AnchoredPosition = new Vector2(0, 20);
        Resize(w, h);
        AssertBox(new UiBox(bx, by, bw, bh), UiLayout.ScreenRect(button.SceneObject, Scene.Screen));
        AssertBox(new UiBox(tx, ty, tw, th), UiLayout.ScreenRect(bar.SceneObject, Scene.Screen));
    }

    [Fact]
    public void Children_lay_out_inside_their_parent_and_nodes_without_a_rect_fill_it()
    {
        var c = MakeCanvas();
        var panel = UiRect.Create("Panel", c.Transform).Place(new Vector2(0, 0), new Vector2(100, 200), new Vector2(300, 100));
        // The margins are left, top, right and bottom: 300 - 10 - 30 = 260 wide and 100 - 20 - 40
        // = 40 high, starting at (110, 220).
        var inner = UiRect.Create("Inner", panel.Transform).Stretch(10, 20, 30, 40);
        var bare = new SceneObject("Bare", inner.Transform);
        AssertBox(new UiBox(100, 200, 300, 100), UiLayout.CanvasRect(panel.SceneObject, Scene.Screen));
        AssertBox(new UiBox(110, 220, 260, 40), UiLayout.CanvasRect(inner.SceneObject, Scene.Screen));
        AssertBox(new UiBox(110, 220, 260, 40), UiLayout.CanvasRect(bare, Scene.Screen));
    }

    [Fact]
    public void Offsets_move_the_corners_and_keep_the_other_corner()
    {
        var c = MakeCanvas();
        var r = UiRect.Create("R", c.Transform);
        r.AnchorMin = new Vector2(0.25f, 0.25f);
        r.AnchorMax = new Vector2(0.75f, 0.5f);
        // An off-centre pivot, so the offsets come out right only if the setters take the pivot
        // into account.
        r.Pivot = new Vector2(0.2f, 0.7f);
        r.OffsetMin = new Vector2(10, 20);
        r.OffsetMax = new Vector2(-30, -40);
        // Read after OffsetMax was set, so this shows that moving one corner left the other in
        // place. The box below follows from both: x from 180 + 10 to 540 - 30, y from 320 + 20 to
        // 640 - 40.
        Assert.True(Vector2.Distance(new Vector2(10, 20), r.OffsetMin) < 1e-3f, r.OffsetMin.ToString());
        Assert.True(Vector2.Distance(new Vector2(-30, -40), r.OffsetMax) < 1e-3f, r.OffsetMax.ToString());
        // Anchors span x 180..540, y 320..640 on the 720x1280 reference.
        AssertBox(new UiBox(190, 340, 320, 260), UiLayout.CanvasRect(r.SceneObject, Scene.Screen));
    }

    [Fact]
    public void Text_measure_is_font_free_and_counts_the_longest_line()
    {
        Assert.Equal(new Vector2(5 * UiText.AverageAdvance * 40, 40), UiText.Measure("Level", 40));
        // The width comes from the six letters of the second line, counted as characters and not
        // bytes. The first line adds the font size to the height, and the second adds LineSpacing
        // times the font size.
        Assert.Equal(new Vector2(6 * UiText.AverageAdvance * 10, 10 + UiText.LineSpacing * 10), UiText.Measure("ab\nПривет", 10));
        // Empty text has no height either, not the height of one blank line.
        Assert.Equal(Vector2.Zero, UiText.Measure("", 40));
        Assert.Equal(Vector2.Zero, UiText.Measure(null, 40));
        var t = new SceneObject("T").AddComponent<UiText>();
        t.Text = "12";
        t.FontSize = 20;
        Assert.Equal(UiText.Measure("12", 20), t.PreferredSize);
    }

    /// <summary>
    /// Allows a difference below 0.01 in each of the four values, as scaling and anchoring leave
    /// rounding errors.
    /// </summary>
    internal static void AssertBox(UiBox want, UiBox got)
    {
        Assert.True(MathF.Abs(want.X - got.X) < 0.01f && MathF.Abs(want.Y - got.Y) < 0.01f
            && MathF.Abs(want.Width - got.Width) < 0.01f && MathF.Abs(want.Height - got.Height) < 0.01f, $"want {want}, got {got}");
    }
}
