using Core.App;

namespace Game.Tests;

public sealed class CommandLineTests
{
    private static (int Code, GameOptions? Options, string Error) Parse(params string[] args)
    {
        GameOptions? seen = null;
        var err = new StringWriter();
        var code = CommandLine.Run(args, o => { seen = o; return 0; }, new StringWriter(), err);
        return (code, seen, err.ToString());
    }

    [Fact]
    public void Options_reach_the_runner_as_given()
    {
        var (code, o, _) = Parse("--headless", "--frames", "120", "--save-dir", "D", "--report", "R.json", "--autoplay", "--levels", "3");
        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.True(o!.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("D", o.SaveDir);
        Assert.Equal("R.json", o.ReportPath);
        Assert.True(o.Autoplay);
        Assert.Equal(3, o.Levels);
        Assert.Equal(720, o.Width);
        Assert.False(o.ShowFps);
        Assert.Null(o.DebugScene);
        Assert.False(o.Mute);
        Assert.Null(o.ExportSoundsDir);

        var (_, shown, _) = Parse("--fps", "--debug-scene", "curve");
        Assert.True(shown!.ShowFps);
        Assert.Equal("curve", shown.DebugScene);
    }

    [Fact]
    public void Sound_options_reach_the_runner()
    {
        var (code, o, _) = Parse("--mute", "--export-sounds", "out dir");
        Assert.Equal(0, code);
        Assert.True(o!.Mute);
        Assert.Equal("out dir", o.ExportSoundsDir);
    }

    [Theory]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "lots")]
    [InlineData("--levels", "0")]
    [InlineData("--bench", "everything")]
    [InlineData("--debug-scene", "teapot")]
    [InlineData("--analytics-endpoint", "file:///etc/passwd")]
    [InlineData("--screenshot-every", "10")]
    [InlineData("--no-such-option")]
    [InlineData("--export-sounds")]
    public void Bad_values_are_refused_with_exit_code_2_and_a_message_naming_the_option(params string[] args)
    {
        var (code, o, err) = Parse(args);
        Assert.Equal(2, code);
        Assert.Null(o);
        Assert.Contains(args[0], err);
    }
}
