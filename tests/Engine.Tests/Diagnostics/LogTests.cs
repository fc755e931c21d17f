/*
 * Checks how the static Log turns a format and its arguments into a line, and which sinks that
 * line reaches. A test opens a capture, or registers a sink of its own, logs a few lines and
 * compares what arrived. Captures and listeners belong to the flow of execution that opened them,
 * while a sink added with AddSink hears the whole process. Since Log is static, each test disposes
 * or removes what it registered, or it would go on listening afterwards.
 */
using Loopcatch.Engine;

namespace Loopcatch.Engine.Tests.Diagnostics;

// One test counts the bytes a logged line allocates.
[Collection(ProcessWideCollection.Name)]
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
        // The format asks for argument 1 but gets just argument 0, so it can't be filled in. The
        // line must still arrive, starting with the raw format and carrying the argument somewhere
        // in it.
        Log.Info("{0} and {1}", "only one");
        Assert.Equal("{not a placeholder}", cap.Lines[0].Message);
        Assert.StartsWith("{0} and {1}", cap.Lines[1].Message);
        Assert.Contains("only one", cap.Lines[1].Message);
    }

    [Fact]
    public void Typed_arguments_are_written_as_composite_formatting_writes_them()
    {
        using var cap = Log.Capture();
        // The width 5 pads on the left and -4 on the right, so this line reads "    7|ab  |3.14".
        Log.Info("{0,5}|{1,-4}|{2:F2}", 7, "ab", 3.14159f);
        Log.Warning("{{braces}} {0:D3} {1}", 5, Kind.Enemy);
        // The cast gives the null a string type. A null is written as nothing, which is why the
        // expected line begins with a space.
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
        /// <summary>
        /// Adding up lengths shows that lines arrived without storing them, since storing would
        /// itself allocate.
        /// </summary>
        public int Characters;
        public void Write(LogLevel level, string message) => Characters += message.Length;
        public void Write(LogLevel level, string format, ReadOnlySpan<char> message) => Characters += message.Length;
    }

    [Fact]
    public void Lines_of_numbers_and_enumerators_reach_a_span_sink_without_allocating()
    {
        var sink = new SpanSink();
        // A capture would keep its lines and so allocate; this sink lets the measurement see the
        // logging alone.
        var listening = Log.Listen(sink);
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
            Assert.Equal(0, Allocations.Fewest(Lines));
            // Without this check the test would also pass if no line ever reached the sink.
            Assert.True(sink.Characters > 0);
        }
        finally { listening.Dispose(); }
    }

    [Fact]
    public void A_disposed_capture_hears_nothing_more()
    {
        var cap = Log.Capture();
        Log.Info("one");
        cap.Dispose();
        Log.Info("two");
        // Disposing ends the listening but leaves the lines heard so far readable, so "one" is
        // still there.
        Assert.Single(cap.Lines);
    }

    [Fact]
    public void A_capture_hears_its_own_flow_and_the_threads_it_starts_but_not_a_flow_beside_it()
    {
        using var cap = Log.Capture();
        using var started = new ManualResetEventSlim();
        using var logged = new ManualResetEventSlim();
        // This thread opens its own capture and then waits, so it logs "beside" while both
        // captures are open. Its line is therefore missing from the first capture because of the
        // flow, not because that capture had ended.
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
        // A thread started normally inherits the execution context, and with it the capture. The
        // join that follows fixes the order of the two expected lines.
        var child = new Thread(() => Log.Info("started here"));
        child.Start();
        child.Join();
        Log.Info("here");
        logged.Set();
        beside.Join();
        Assert.Equal(new[] { "started here", "here" }, cap.Lines.Select(l => l.Message));
    }

    /// <summary>
    /// Lines may arrive on one thread while the test reads on another, so both sides lock the list
    /// and the reader gets a copy.
    /// </summary>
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
            // With the flow suppressed this thread doesn't inherit the listener, so the process
            // sink alone should hear it.
            var other = new Thread(() => Log.Info("from a flow of its own"));
            using (ExecutionContext.SuppressFlow()) other.Start();
            other.Join();
            Log.Info("here");
            listening.Dispose();
            Log.Info("after");
            Assert.Contains("from a flow of its own", process.Lines);
            Assert.Contains("after", process.Lines);
            // The exact match rules out both the other flow's line and the one logged after
            // disposal. The process sink is checked with Contains because it may also hear lines
            // from elsewhere in the process.
            Assert.Equal(new[] { "here" }, listener.Lines);
        }
        finally { Log.RemoveSink(process); }
    }
}
