/*
 * Runs tweens on scene objects through a simulated host and checks where the transforms or values
 * end up. A test starts a tween, advances time with Host.RunSeconds or Host.Run, and then reads
 * the transform, the tween's flags or a callback counter. Positions read in the middle of a tween
 * are mostly checked against a range, because the exact value depends on how frames fall. The
 * second class covers look-at, float and rotation tweens and the default ease.
 */
using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Tweening;

namespace Loopcatch.Engine.Tests.Core;

public class TweenTests : SceneTest
{
    [Fact]
    public void Linear_move_reaches_its_target_in_its_duration_and_calls_back_once()
    {
        var t = new SceneObject("m").Transform;
        var done = 0;
        Tweens.Move(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
        // Half of a one-second linear move to 10 is about 5, and the range leaves room for frame
        // steps. The next 0.6 s passes the end, so an overshoot or a second callback would show.
        Host.RunSeconds(0.5f);
        Assert.InRange(t.Position.X, 4f, 6f);
        Host.RunSeconds(0.6f);
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Killed_tween_stays_where_it_is_without_callback()
    {
        var t = new SceneObject("m").Transform;
        var done = false;
        var tw = Tweens.MoveX(t, 10f, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        Host.RunSeconds(0.3f);
        // Killed at x of about 3. The further second would have finished the move if the tween
        // were still running.
        tw.Kill();
        var x = t.Position.X;
        Host.RunSeconds(1f);
        Assert.Equal(x, t.Position.X);
        Assert.False(done);
    }

    [Fact]
    public void Axis_move_keeps_the_other_axes_and_delay_postpones_start()
    {
        var t = new SceneObject("m").Transform;
        t.Position = new Vector3(0, 3, 5);
        Tweens.MoveX(t, 4f, 0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
        // Still inside the 0.5 s delay, so X must not have moved. The total of 1.1 s then passes
        // delay plus duration, 1.0 s.
        Host.RunSeconds(0.4f);
        Assert.Equal(0f, t.Position.X);
        Host.RunSeconds(0.7f);
        Assert.Equal(new Vector3(4, 3, 5), t.Position);
    }

    [Fact]
    public void Yoyo_rotation_swings_back_and_forth()
    {
        var t = new SceneObject("arm").Transform;
        // With -1 loops the tween keeps swinging: 0.5 s up to 40 degrees, 0.5 s back to 0.
        Tweens.LocalRotate(t, new Vector3(0, 40, 0), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
        Host.RunSeconds(0.5f);
        var atEnd = t.LocalEulerAngles.Y;
        Host.RunSeconds(0.5f);
        var back = t.LocalEulerAngles.Y;
        Assert.InRange(atEnd, 35f, 40.01f);
        // An angle slightly below 0 may read as nearly 360, so both sides of 0 are accepted.
        Assert.True(back < 5f || back > 355f, $"back {back}");
    }

    [Fact]
    public void Zero_time_scale_freezes_tweens_and_a_destroyed_target_ends_its_tween()
    {
        var t = new SceneObject("m").Transform;
        var tw = Tweens.Move(t, Vector3.One * 5, 1f);
        Scene.Time.TimeScale = 0f;
        // Two seconds would finish this tween if it ignored the time scale.
        Host.RunSeconds(2f);
        Assert.Equal(Vector3.Zero, t.Position);
        Scene.Time.TimeScale = 1f;
        EngineObject.Destroy(t.SceneObject);
        Host.Run(3);
        Assert.False(tw.IsActive);
        // Inactive but not complete tells a tween cut short from one that arrived.
        Assert.False(tw.IsComplete);
    }
}

public class TweenKindsTests : SceneTest
{
    [Fact]
    public void Look_at_turns_the_forward_axis_onto_the_point()
    {
        var t = new SceneObject("gun").Transform;
        t.Position = new Vector3(0, 0, 0);
        Tweens.LookAt(t, new Vector3(10, 0, 0), 0.3f);
        Host.RunSeconds(0.5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, t.Forward) < 1e-3f, $"{t.Forward}");
    }

    [Fact]
    public void Float_tween_eases_a_value_and_local_rotation_takes_the_short_way()
    {
        var value = 2f;
        var seen = new List<float>();
        Tweens.Float(() => value, v => { value = v; seen.Add(v); }, 10f, 1f).SetEase(Ease.Linear);
        var arm = new SceneObject("arm").Transform;
        // From 350 to 10 the short way is 20 degrees, with its midpoint at 0; the long way would
        // pass 180.
        arm.LocalEulerAngles = new Vector3(0, 350, 0);
        Tweens.LocalRotate(arm, new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        Host.RunSeconds(0.5f);
        // Through 0, not back through 180.
        var y = arm.LocalEulerAngles.Y;
        Assert.True(y < 3f || y > 357f, $"half way at {y}");
        Host.RunSeconds(0.6f);
        Assert.Equal(10f, value);
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "a linear float tween only rises here");
        Assert.InRange(arm.LocalEulerAngles.Y, 9.99f, 10.01f);
    }

    [Fact]
    public void Default_ease_starts_fast_and_ends_slow()
    {
        var t = new SceneObject("m").Transform;
        Tweens.MoveX(t, 10f, 1f);
        Host.RunSeconds(0.5f);
        // A linear ease would be at 5 here, so the range shows more than half the way covered in
        // half the time.
        Assert.InRange(t.Position.X, 6.5f, 8.5f);
    }
}
