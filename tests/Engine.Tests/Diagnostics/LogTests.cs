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

    [Fact]
    public void A_capture_hears_its_own_flow_and_the_threads_it_starts_but_not_a_flow_beside_it()
    {
        using var cap = Log.Capture();
        using var started = new ManualResetEventSlim();
        using var logged = new ManualResetEventSlim();
        var beside = new Thread(() =>
        {
            using var own = Log.Capture();
            started.Set();
            logged.Wait();
            Log.Info("beside");
        });
        // Started with the flow suppressed: a thread of its own, as a test case running beside this one is.
        using (ExecutionContext.SuppressFlow()) beside.Start();
        started.Wait();
        var child = new Thread(() => Log.Info("started here"));
        child.Start();
        child.Join();
        Log.Info("here");
        logged.Set();
        beside.Join();
        Assert.Equal(new[] { "started here", "here" }, cap.Lines.Select(l => l.Message));
    }

    private sealed class Recorder : ILogSink
    {
        private readonly List<string> _lines = new();

        public string[] Lines
        {
            get { lock (_lines) return _lines.ToArray(); }
        }

        public void Write(LogLevel level, string message)
        {
            lock (_lines) _lines.Add(message);
        }
    }

    [Fact]
    public void A_process_sink_hears_every_flow_and_a_listener_stops_when_disposed()
    {
        var process = new Recorder();
        var listener = new Recorder();
        Log.AddSink(process);
        try
        {
            var listening = Log.Listen(listener);
            var other = new Thread(() => Log.Info("from a flow of its own"));
            using (ExecutionContext.SuppressFlow()) other.Start();
            other.Join();
            Log.Info("here");
            listening.Dispose();
            Log.Info("after");
            Assert.Contains("from a flow of its own", process.Lines);
            Assert.Contains("after", process.Lines);
            Assert.Equal(new[] { "here" }, listener.Lines);
        }
        finally { Log.RemoveSink(process); }
    }
}
