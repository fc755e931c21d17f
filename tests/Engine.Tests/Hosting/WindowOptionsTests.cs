/*
 * Checks how window options are read from the command line, validated, and used to pick screenshot
 * frames and place the content column. TryParse fills the options object it is given, moves
 * arguments it doesn't know to a list for the caller, and reports a bad value by returning false
 * with a message. Validate reports in the same way for options set in code.
 */
using Loopcatch.Engine.Hosting;

namespace Loopcatch.Engine.Tests.Hosting;

public class WindowOptionsTests
{
    [Fact]
    public void Window_flags_are_taken_and_the_rest_kept_in_order()
    {
        var o = new WindowOptions();
        var rest = new List<string>();
        // An unknown flag's value is kept like any other unknown argument, so "3" follows
        // "--level" into the rest. "--fixed-step" takes no value, so "--verbose" after it is kept
        // too.
        var ok = WindowOptions.TryParse(
            ["--level", "3", "--frames", "120", "--screenshot", "out/shot.png", "--screenshot-every", "30", "--screenshot-dir", "shots", "--size", "540x960", "--fixed-step", "--verbose"],
            o, rest, out var error);
        Assert.True(ok, error);
        Assert.Equal(["--level", "3", "--verbose"], rest);
        Assert.Equal(120, o.MaxFrames);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal(30, o.ScreenshotEvery);
        Assert.Equal("shots", o.ScreenshotDir);
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Equal(1f / 60f, o.FixedFrameSeconds);
    }

    [Theory]
    [InlineData(new[] { "--frames", "abc" }, "--frames needs a whole number above 0, got 'abc'.")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number above 0, got '0'.")]
    [InlineData(new[] { "--frames", "-5" }, "--frames needs a whole number above 0, got '-5'.")]
    [InlineData(new[] { "--frames" }, "--frames needs a value.")]
    [InlineData(new[] { "--screenshot", "--frames", "3" }, "--screenshot needs a value.")]
    [InlineData(new[] { "--screenshot", "shot.jpg" }, "--screenshot needs a file name ending in .png, got 'shot.jpg'.")]
    [InlineData(new[] { "--screenshot-every", "10" }, "--screenshot-every needs --screenshot-dir DIR.")]
    [InlineData(new[] { "--screenshot-dir", "d" }, "--screenshot-dir needs --screenshot-every K.")]
    [InlineData(new[] { "--size", "720" }, "--size needs WIDTHxHEIGHT with each from 64 to 8192, got '720'.")]
    [InlineData(new[] { "--size", "10x10" }, "--size needs WIDTHxHEIGHT with each from 64 to 8192, got '10x10'.")]
    public void Bad_values_are_refused_with_a_message_naming_them(string[] args, string message)
    {
        // A following flag doesn't count as a value, so "--screenshot --frames" reports a missing
        // one, while "-5" is taken as the value and refused as a number. The numbered-shot flags
        // are refused unless both are given.
        var ok = WindowOptions.TryParse(args, new WindowOptions(), new List<string>(), out var error);
        Assert.False(ok);
        Assert.Equal(message, error);
    }

    [Theory]
    [InlineData(30, 30, true)]
    [InlineData(30, 60, true)]
    [InlineData(30, 31, false)]
    [InlineData(30, 0, false)]
    [InlineData(0, 30, false)]
    public void Numbered_shots_fall_on_every_kth_frame(int every, int frame, bool shot)
    {
        var o = new WindowOptions { ScreenshotEvery = every, ScreenshotDir = every > 0 ? "d" : null };
        // With 30, frames 30 and 60 are shots. Frame 0 is not, although it is a multiple, and an
        // interval of 0 turns the shots off.
        Assert.Equal(shot, o.IsNumberedShotFrame(frame));
    }

    [Fact]
    public void Numbered_shot_names_are_zero_padded()
    {
        Assert.Equal("frame-000030.png", WindowOptions.NumberedShotName(30));
        // Six digits is a minimum: a longer number is written in full, not cut.
        Assert.Equal("frame-1234567.png", WindowOptions.NumberedShotName(1234567));
    }

    [Theory]
    [InlineData(720, 1280, 0, 720)]
    [InlineData(540, 1280, 0, 540)]
    [InlineData(1920, 1080, 656, 608)]
    [InlineData(1280, 720, 437, 405)]
    public void A_window_wider_than_the_content_shape_shows_it_as_a_centred_column(int width, int height, int x, int columnWidth)
    {
        var o = new WindowOptions { MaxAspect = 720f / 1280f };
        // For 1280x720 the column is 720 * 0.5625 = 405 wide. The 875 pixels left over don't halve
        // evenly, so the left edge is rounded down to 437. A window narrower than the shape keeps
        // its full width.
        Assert.Equal((x, columnWidth), o.ContentColumn(width, height));
        Assert.Equal((0, width), new WindowOptions().ContentColumn(width, height));
    }

    [Fact]
    public void A_bad_icon_or_content_shape_is_refused_with_a_message_naming_it()
    {
        // The icon needs four bytes per pixel: 4 * 4 * 4 = 64, where just 10 are given. The 2x2
        // icon below passes with 16.
        Assert.False(new WindowOptions { Icon = new WindowIcon(4, 4, new byte[10]) }.Validate(out var icon));
        Assert.Contains("icon", icon);
        Assert.Contains("64 bytes", icon);
        Assert.False(new WindowOptions { MaxAspect = 0f }.Validate(out var shape));
        Assert.Contains("shape", shape);
        Assert.True(new WindowOptions { Icon = new WindowIcon(2, 2, new byte[16]), MaxAspect = 0.5f }.Validate(out _));
    }
}
