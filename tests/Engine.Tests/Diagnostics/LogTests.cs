using Loopcatch.Engine;

namespace Loopcatch.Engine.Tests.Diagnostics;

public class LogTests
{
    private enum Kind { Enemy, Hostage }

    [Fact]
    public void Composite_formatting_writes_numbers_with_a_point_and_enums_by_name_at_each_level()
    {
        using var cap = Log.Capture();
        Log.Info("Distans A - B == {0}", 0.5f);
        Log.Warning("Curent Wparrer =={0} ", Kind.Hostage);
        Log.Error("Service {0} did not exist", "LevelController");
        Assert.Equal(new[]
        {
            (LogLevel.Info, "Distans A - B == 0.5"),
            (LogLevel.Warning, "Curent Wparrer ==Hostage "),
            (LogLevel.Error, "Service LevelController did not exist"),
        }, cap.Lines);
    }

    [Fact]
    public void A_message_without_arguments_keeps_its_braces_and_a_bad_format_still_logs()
    {
        using var cap = Log.Capture();
        Log.Info("{not a placeholder}");
        Log.Info("{0} and {1}", "only one");
        Assert.Equal("{not a placeholder}", cap.Lines[0].Message);
        Assert.StartsWith("{0} and {1}", cap.Lines[1].Message);
        Assert.Contains("only one", cap.Lines[1].Message);
    }

    [Fact]
    public void A_disposed_capture_hears_nothing_more()
    {
        var cap = Log.Capture();
        Log.Info("one");
        cap.Dispose();
        Log.Info("two");
        Assert.Single(cap.Lines);
    }
}
