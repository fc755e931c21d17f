/*
 * Pins down, frame by frame, when a task's routine runs: through nested routines, while waiting on
 * another task or on time, when it throws, and after it ends or is stopped. A test attaches a
 * Journal to a scene object, steps the host, usually once so that the frame count is 1, starts a
 * routine and compares what it logged with the frames expected. StartTask runs a routine up to its
 * first wait inside the call itself, and a null yield then holds it until a later frame.
 */
using System.Collections;
using System.Runtime.CompilerServices;
using Loopcatch.Engine;

namespace Loopcatch.Engine.Tests.Core;

/// <summary>How a task moves through nested routines, other tasks, exact waits and failures.</summary>
public class FrameTaskFlowTests : SceneTest
{
    private sealed class Journal : Component
    {
        public readonly List<string> Seen = new();
        public IEnumerator? StartInUpdate;
        public FrameTask? StartedTask;

        /// <summary>
        /// Lets a test start a task in the middle of an update. The field is cleared after use, so
        /// the routine is started in one frame only.
        /// </summary>
        protected internal override void Update()
        {
            if (StartInUpdate is null) return;
            StartedTask = StartTask(StartInUpdate);
            StartInUpdate = null;
        }

        public IEnumerator Outer()
        {
            Seen.Add("outer");
            yield return Middle();
            Seen.Add("outer-after@" + Time.FrameCount);
        }

        private IEnumerator Middle()
        {
            Seen.Add("middle@" + Time.FrameCount);
            yield return null;
            yield return Inner();
            Seen.Add("middle-after@" + Time.FrameCount);
        }

        private IEnumerator Inner()
        {
            Seen.Add("inner@" + Time.FrameCount);
            yield return null;
            Seen.Add("inner-after@" + Time.FrameCount);
        }

        public IEnumerator Mark(string what)
        {
            yield return null;
            Seen.Add(what + "@" + Time.FrameCount);
        }

        public IEnumerator AwaitTask(FrameTask other)
        {
            yield return other;
            Seen.Add("awaited@" + Time.FrameCount);
        }

        public IEnumerator Frames(int n)
        {
            for (var i = 0; i < n; i++) yield return null;
        }

        public IEnumerator ThrowAfterOneFrame()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        public IEnumerator UntilThrows()
        {
            yield return Wait.Until(() => throw new InvalidOperationException("condition boom"));
            Seen.Add("past the condition");
        }

        public IEnumerator TimedWait(float seconds, bool realtime)
        {
            var started = Time.FrameCount;
            yield return realtime ? Wait.SecondsRealtime(seconds) : Wait.Seconds(seconds);
            Seen.Add("waited " + (Time.FrameCount - started));
        }
    }

    private Journal Make() => new SceneObject("j").AddComponent<Journal>();

    /// <summary>
    /// Starting in frame 1 runs Outer and Middle up to the null yield. Frame 2 enters Inner at
    /// once, and in frame 3 Inner ends and both outer routines finish too, because returning from a
    /// nested routine costs no extra frame.
    /// </summary>
    [Fact]
    public void Nested_routines_run_inside_out_each_to_its_end_before_the_one_that_yielded_it_goes_on()
    {
        var j = Make();
        Host.Step();
        var t = j.StartTask(j.Outer());
        Host.Run(4);
        Assert.False(t.IsRunning);
        Assert.Equal(["outer", "middle@1", "inner@2", "inner-after@3", "middle-after@3", "outer-after@3"], j.Seen);
    }

    /// <summary>
    /// Frames(3) yields in frames 1, 2 and 3 and ends in frame 4. So nothing is logged by frame 3,
    /// and the waiter goes on in frame 4 itself.
    /// </summary>
    [Fact]
    public void A_task_waiting_on_another_resumes_in_the_frame_that_one_ends_and_at_once_if_it_has_ended()
    {
        var j = Make();
        Host.Step();
        var work = j.StartTask(j.Frames(3));
        j.StartTask(j.AwaitTask(work));
        Host.Run(2);
        Assert.Empty(j.Seen);
        Host.Run(2);
        Assert.False(work.IsRunning);
        Assert.Equal(["awaited@4"], j.Seen);

        j.Seen.Clear();
        j.StartTask(j.AwaitTask(work));
        Assert.Equal(["awaited@5"], j.Seen); // nothing to wait for: goes on inside the start call
    }

    /// <summary>
    /// Frame 2 starts the task in Update, where it runs to its first yield. Resuming it in that
    /// same frame would log resumed@2; it has to wait until frame 3.
    /// </summary>
    [Fact]
    public void A_task_started_during_the_update_waits_for_the_next_frame_before_it_resumes()
    {
        var j = Make();
        Host.Step();
        j.StartInUpdate = j.Mark("resumed");
        Host.Step();
        Assert.True(j.StartedTask!.IsRunning);
        Assert.Empty(j.Seen);
        Host.Step();
        Assert.Equal(["resumed@3"], j.Seen);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(4, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    public void A_wait_of_exactly_n_frames_of_time_resumes_after_n_frames(int frames, bool realtime)
    {
        var j = Make();
        Host.Step();
        var dt = Scene.Time.UnscaledDeltaTime;
        Assert.True(dt > 0f);
        // Whole powers of two of one frame's length add up exactly in floating point.
        j.StartTask(j.TimedWait(dt * frames, realtime));
        // Two extra frames leave room for a late wake-up, which would then show as a larger number
        // instead of a missing entry.
        Host.Run(frames + 2);
        Assert.Equal(["waited " + frames], j.Seen);
    }

    [Fact]
    public void An_exception_inside_a_task_is_reported_once_and_ends_that_task_only()
    {
        var j = Make();
        Host.Step();
        var failing = j.StartTask(j.ThrowAfterOneFrame());
        // Frames(5) starts in frame 1 and ends in frame 6, so it is still running two steps later;
        // the last three steps bring it to its end without a second report.
        var other = j.StartTask(j.Frames(5));
        Host.Step();
        Assert.False(failing.IsRunning); // ended in the frame it threw
        Host.Step();
        Assert.True(other.IsRunning);
        Assert.Equal(1, Scene.UnhandledExceptions);
        Host.Run(3);
        Assert.Equal(1, Scene.UnhandledExceptions);
        Assert.True(j.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_wait_condition_that_throws_is_reported_and_stops_its_task_without_resuming_it()
    {
        var j = Make();
        Host.Step();
        var t = j.StartTask(j.UntilThrows());
        Host.Run(3);
        Assert.False(t.IsRunning);
        Assert.Equal(1, Scene.UnhandledExceptions);
        // The line after the wait in UntilThrows must not run, so the journal stays empty.
        Assert.Empty(j.Seen);
        Assert.Equal(0, Scene.Tasks.RunningCount);
    }

    private sealed class Payload;

    private static IEnumerator Holding(Payload payload)
    {
        while (true) yield return payload;
    }

    /// <summary>
    /// NoInlining keeps the payload local out of the test's own stack frame, where it could be held
    /// alive through the collections.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (FrameTask, WeakReference) StartHolding(Journal j)
    {
        var payload = new Payload();
        return (j.StartTask(Holding(payload)), new WeakReference(payload));
    }

    [Fact]
    public void A_stopped_task_lets_go_of_its_routines_though_its_handle_is_still_held()
    {
        var j = Make();
        Host.Step();
        var (t, payload) = StartHolding(j);
        Host.Run(2);
        t.Stop();
        Host.Run(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(payload.IsAlive);
        // Keeps the handle reachable up to here, so the test shows that the handle does not hold
        // the payload.
        GC.KeepAlive(t);
    }

    /// <summary>
    /// Only a weak reference leaves this method. Frames(1) ends in the next frame, well within the
    /// three steps that follow.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference RunToTheEnd(Journal j) => new(j.StartTask(j.Frames(1)));

    [Fact]
    public void A_finished_task_is_let_go_by_the_component_that_started_it()
    {
        var j = Make();
        Host.Step();
        var task = RunToTheEnd(j);
        Host.Run(3);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(task.IsAlive);
        GC.KeepAlive(j);
    }

    /// <summary>
    /// Started in frame 2, Frames(3) yields there and in frames 3 and 4, then ends in frame 5. The
    /// count is taken after frame 3, stays equal through frame 4 and rises in frame 5.
    /// </summary>
    [Fact]
    public void A_frame_in_which_a_task_ends_counts_as_a_change_and_one_where_it_only_waits_does_not()
    {
        var j = Make();
        Host.Run(2);
        j.StartTask(j.Frames(3));
        Host.Step(); // what starting it changed is behind us
        var before = Scene.ChangeCount;
        Host.Step();
        Assert.Equal(before, Scene.ChangeCount);
        Host.Step(); // the routine runs out here
        Assert.True(Scene.ChangeCount > before);
    }
}
