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
    public void Typed_arguments_are_written_as_composite_formatting_writes_them()
    {
        using var cap = Log.Capture();
        Log.Info("{0,5}|{1,-4}|{2:F2}", 7, "ab", 3.14159f);
        Log.Warning("{{braces}} {0:D3} {1}", 5, Kind.Enemy);
        Log.Error("{0} {1} {2}", (string?)null, true, -0.25);
        Log.Info("{1}{0}", 'x', 12345678901L);
        Assert.Equal(new[]
        {
            string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0,5}|{1,-4}|{2:F2}", 7, "ab", 3.14159f),
            "{braces} 005 Enemy",
            " True -0.25",
            "12345678901x",
        }, cap.Lines.Select(l => l.Message));
    }

    /// <summary>Takes lines as spans and keeps nothing, as the game's log file does.</summary>
    private sealed class SpanSink : ILogSink
    {
        public int Characters;
        public void Write(LogLevel level, string message) => Characters += message.Length;
        public void Write(LogLevel level, string format, ReadOnlySpan<char> message) => Characters += message.Length;
    }

    [Fact]
    public void Lines_of_numbers_and_enumerators_reach_a_span_sink_without_allocating()
    {
        var sink = new SpanSink();
        Log.AddSink(sink);
        try
        {
            void Lines()
            {
                for (var i = 0; i < 200; i++)
                {
                    Log.Info("Curent Activ partical Remove == {0}", i);
                    Log.Warning("Обект убило шипами  == {0}", Kind.Hostage);
                    Log.Info("curent lenght rope = {0}    || {1}", i * 0.56f, i * 0.056f);
                }
            }
            Lines(); // the first lines parse their formats
            var before = GC.GetAllocatedBytesForCurrentThread();
            Lines();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Assert.True(sink.Characters > 0);
        }
        finally { Log.RemoveSink(sink); }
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
