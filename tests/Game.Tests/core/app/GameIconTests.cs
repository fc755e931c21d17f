/*
 * Builds the icon at three sizes and samples single pixels at points given as fractions of the
 * size, so the same checks of corner, figure, ring and sky serve at 16, 64 and 256 alike. A second
 * test expects sizes 4 and 1024 to throw.
 */
using Loopcatch.App;

namespace Game.Tests;

public sealed class GameIconTests
{
    private static (byte R, byte G, byte B, byte A) Pixel(Loopcatch.Engine.Hosting.WindowIcon icon, int x, int y)
    {
        // Four bytes a pixel, row after row: at size 16 the figure's pixel is (8, 6), since 6.72
        // is cut to 6, and starts at byte (6 * 16 + 8) * 4 = 416.
        var i = (y * icon.Width + x) * 4;
        return (icon.Rgba[i], icon.Rgba[i + 1], icon.Rgba[i + 2], icon.Rgba[i + 3]);
    }

    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_sky_tile_with_a_red_figure_inside_a_yellow_loop(int size)
    {
        var icon = GameIcon.Build(size);
        Assert.True(icon.IsValid(out var problem), problem);
        Assert.Equal(0, Pixel(icon, 0, 0).A);
        var figure = Pixel(icon, size / 2, (int)(size * 0.42f));
        Assert.True(figure.R > 180 && figure.G < 100 && figure.B < 100, $"figure {figure}");
        // Left of the figure, on the loop's ring.
        var ring = Pixel(icon, (int)(size * 0.17f), (int)(size * 0.53f));
        Assert.True(ring.R > 200 && ring.G > 170 && ring.B < 140, $"ring {ring}");
        var sky = Pixel(icon, (int)(size * 0.25f), (int)(size * 0.85f));
        Assert.True(sky.B > 200 && sky.R < 150 && sky.A == 255, $"sky {sky}");
    }

    [Fact]
    public void A_size_outside_8_to_512_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Build(4));
        Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Build(1024));
    }
}
