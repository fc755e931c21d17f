/*
 * Tests work spread over frames: tasks started with StartTask, which resume when the Wait they
 * yielded is over, and calls delayed with Invoke. Small private components record when they were
 * resumed, and the tests read those records after moving the engine on through Host. Nothing
 * sleeps in real time: a frame stands for 1/60 s, so run lengths are really frame counts with some
 * slack for float rounding. Where a duration is measured, the start frame is subtracted from the
 * recorded one.
 */
using System.Collections;
using Loopcatch.Engine;

namespace Loopcatch.Engine.Tests.Core;

public class FrameTaskTests : SceneTest
{
    private sealed class Runner : Component
    {
        public List<string> Log = new();
        public int Calls;
        /// <summary>
        /// Private and reached by name through Invoke, so renaming it breaks the tests that pass
        /// "Ping".
        /// </summary>
        private void Ping() => Calls++;

        public IEnumerator Steps()
        {
            Log.Add("start@" + Time.FrameCount);
            yield return null;
            Log.Add("next@" + Time.FrameCount);
            yield return Wait.Seconds(0.5f);
            // The "R" format and the invariant culture let the test parse back exactly the same
            // float on any machine.
            Log.Add("half@" + Time.Time.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
            // Yielding another iterator runs it to its end before this one goes on, so "nested" is
            // logged before "after-nested".
            yield return Nested();
            Log.Add("after-nested");
        }

        private IEnumerator Nested()
        {
            yield return Wait.EndOfFrame;
            Log.Add("nested");
        }
    }

    [Fact]
    public void A_task_runs_at_once_to_its_first_yield_then_resumes_at_its_waits()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        Host.Step();
        r.StartTask(r.Steps());
        // The single step before made this frame 1, and the entry is there without another step,
        // so StartTask itself ran the first part.
        Assert.Equal(new[] { "start@1" }, r.Log);
        Host.Step();
        Assert.Equal("next@2", r.Log[1]);
        // 0.6 s is 36 frames, enough for the half-second wait of about 30 and the nested wait
        // after it.
        Host.RunSeconds(0.6f);
        Assert.Contains(r.Log, l => l.StartsWith("half@"));
        Assert.Equal("after-nested", r.Log[^1]);
        var half = float.Parse(r.Log.First(l => l.StartsWith("half@"))[5..], System.Globalization.CultureInfo.InvariantCulture);
        // Started on frame 2; resumes on the first frame at or past half a second later.
        Assert.InRange(half, 2f / 60f + 0.5f - 0.001f, 3f / 60f + 0.5f + 0.001f);
    }

    private sealed class Timer : Component
    {
        /// <summary>
        /// -1 marks a wait or call that has not ended, so one that never fires fails the
        /// comparison.
        /// </summary>
        public int WaitEnded = -1, Invoked = -1;

        private void Ring() => Invoked = Time.FrameCount;

        public IEnumerator Wait2()
        {
            yield return Wait.Seconds(2f);
            WaitEnded = Time.FrameCount;
        }
    }

    /// <summary>
    /// Near 2000 a float step is 1/8192 s, so adding 1/60 really adds 137/8192. A deadline checked
    /// against such a clock would come after 120 frames instead of 121, which is why waits must not
    /// depend on the clock's absolute value.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(100f)]
    [InlineData(2000f)]
    [InlineData(5000f)]
    public void A_timed_wait_and_a_delayed_call_last_the_same_frames_however_long_the_scene_has_run(float clock)
    {
        // A long run's clock has coarse float steps; a level started late must still wait exactly as one started early.
        Scene.Time.Time = clock;
        var t = new SceneObject("t").AddComponent<Timer>();
        var start = Scene.Time.FrameCount;
        t.StartTask(t.Wait2());
        t.Invoke("Ring", 2f);
        // 150 frames leave room past the expected 121, so a late end is recorded and reported as a
        // wrong number.
        Host.Run(150);
        // 2 s of 1/60 s frames: the 120th frame sums to a hair under 2 in float, so the 121st ends the wait.
        Assert.Equal(121, t.WaitEnded - start);
        Assert.Equal(121, t.Invoked - start);
    }

    private sealed class TwoClocks : Component
    {
        public int GameEnded = -1, RealEnded = -1;

        public IEnumerator Game()
        {
            yield return Wait.Seconds(1f);
            GameEnded = Time.FrameCount;
        }

        public IEnumerator Real()
        {
            yield return Wait.SecondsRealtime(1f);
            RealEnded = Time.FrameCount;
        }
    }

    /// <summary>
    /// One game second takes 60 frames divided by the scale: at 0.5 a frame adds 1/120 s, giving
    /// 120 frames, and at 2 it adds 1/30 s, giving 30. The realtime wait stays at 60 whatever the
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(1f, 60)]
    [InlineData(0.5f, 120)]
    [InlineData(2f, 30)]
    [InlineData(0f, -1)] // never, while time stands still
    public void A_timed_wait_counts_game_time_at_the_time_scale_and_a_realtime_wait_counts_frames_as_they_pass(float scale, int gameFrames)
    {
        var c = new SceneObject("c").AddComponent<TwoClocks>();
        Scene.Time.TimeScale = scale;
        var start = Scene.Time.FrameCount;
        c.StartTask(c.Game());
        c.StartTask(c.Real());
        // Must exceed the slowest case, 121 frames at half speed.
        Host.Run(200);
        // One frame of slack for the float sum of the frame times.
        if (gameFrames < 0) Assert.Equal(-1, c.GameEnded);
        else Assert.InRange(c.GameEnded - start, gameFrames, gameFrames + 1);
        Assert.InRange(c.RealEnded - start, 60, 61);
    }

    [Fact]
    public void Time_scale_zero_holds_waits_and_delayed_calls()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        r.Invoke("Ping", 0.2f);
        Scene.Time.TimeScale = 0f;
        // Five times the delay passes in frames, yet none of it may count while the scale is zero.
        Host.RunSeconds(1f);
        Assert.Equal(0, r.Calls);
        Scene.Time.TimeScale = 1f;
        // The full 0.2 s is still owed, about 12 frames, and this runs 15.
        Host.RunSeconds(0.25f);
        Assert.Equal(1, r.Calls);
    }

    [Fact]
    public void Zero_delay_call_runs_on_a_later_frame_not_inside_the_call()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        r.Invoke("Ping", 0f);
        Assert.Equal(0, r.Calls);
        Host.Step();
        Assert.Equal(1, r.Calls);
        // The further step shows that the call happens once and does not repeat.
        Host.Step();
        Assert.Equal(1, r.Calls);
    }

    [Fact]
    public void Tasks_stop_with_their_component_and_on_deactivation()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        var t = r.StartTask(Forever());
        Host.Step();
        Assert.True(t.IsRunning);
        r.SceneObject.SetActive(false);
        // Checked without a step in between: deactivation stops the task at once, not on the next
        // frame.
        Assert.False(t.IsRunning);
        r.SceneObject.SetActive(true);
        var t2 = r.StartTask(Forever());
        r.Invoke("Ping", 0.1f);
        EngineObject.Destroy(r.SceneObject);
        // Runs well past the 0.1 s delay, so a call that outlived its component would have been
        // counted.
        Host.RunSeconds(0.3f);
        Assert.False(t2.IsRunning);
        Assert.Equal(0, r.Calls);
        // The first task is included here, so reactivating the object did not bring it back.
        Assert.Equal(0, Scene.Tasks.RunningCount);
    }

    private static IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void Invoking_a_missing_method_fails_at_once()
    {
        var r = new SceneObject("r").AddComponent<Runner>();
        // The name is checked when Invoke is called, so a misspelt one fails there and not a
        // second later.
        Assert.Throws<MissingMethodException>(() => r.Invoke("Nope", 1f));
    }
}

public class FrameTaskWaitTests : SceneTest
{
    private sealed class Host2 : Component
    {
        public readonly List<string> Seen = new();
        public bool Flag;

        public IEnumerator UntilFlag()
        {
            yield return Wait.Until(() => Flag);
            Seen.Add("flag@" + Time.FrameCount);
        }

        public IEnumerator AfterPhysics()
        {
            yield return Wait.FixedStep;
            // Records whether the engine was inside a physics step at the moment of resuming,
            // which cannot be seen from outside afterwards.
            Seen.Add("fixed:" + Time.InFixedStep);
        }
    }

    [Fact]
    public void Until_waits_for_its_condition_and_fixed_step_resumes_inside_the_physics_step()
    {
        var h = new SceneObject("h").AddComponent<Host2>();
        h.StartTask(h.UntilFlag());
        h.StartTask(h.AfterPhysics());
        Host.Run(5);
        Assert.DoesNotContain(h.Seen, s => s.StartsWith("flag"));
        Assert.Contains("fixed:True", h.Seen);
        // The condition is looked at again on the next step, so the task resumes on that very
        // frame.
        h.Flag = true;
        Host.Step();
        Assert.Contains($"flag@{Scene.Time.FrameCount}", h.Seen);
    }

    [Fact]
    public void A_task_stopped_by_its_handle_never_resumes_and_another_components_handle_is_ignored()
    {
        var h = new SceneObject("h").AddComponent<Host2>();
        var other = new SceneObject("o").AddComponent<Host2>();
        var t = h.StartTask(h.UntilFlag());
        other.StopTask(t);
        Assert.True(t.IsRunning);
        h.StopTask(t);
        // A null handle must be accepted without an exception.
        h.StopTask(null);
        // The condition is made true only after the stop; otherwise an empty list would prove
        // nothing, as the task would still be waiting.
        h.Flag = true;
        Host.Run(3);
        Assert.False(t.IsRunning);
        Assert.Empty(h.Seen);
    }
}
