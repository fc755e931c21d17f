/*
 * Checks that running several frames per host step changes only how often the scene is drawn, not
 * what happens in it. One test compares two identical scenes run at different speeds, another
 * records which frames reach the renderer, and the last covers the setter's range. The class makes
 * its own hosts, so the tests reset the engine's statics and enter scenes themselves.
 */
using System.Numerics;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Physics;

namespace Loopcatch.Engine.Tests.Core;

public class StepsPerFrameTests
{
    private sealed class CountingRenderer : IFrameRenderer
    {
        public readonly List<int> DrawnAtFrame = new();
        public void Render(Scene scene) => DrawnAtFrame.Add(scene.Time.FrameCount);
    }

    /// <summary>Turns the speed down from inside a frame, as the game does when the watching ends.</summary>
    private sealed class SlowDownAt : Component
    {
        public int Frame;
        protected internal override void Update()
        {
            if (Time.FrameCount == Frame) Time.StepsPerFrame = 1;
        }
    }

    /// <summary>
    /// The scene is left again on return, so the caller must enter it before running. The tilted
    /// box gives physics a fall and a spin to get wrong, and the tween covers motion outside
    /// physics.
    /// </summary>
    private static (HeadlessHost Host, Rigidbody Body) Tumbling()
    {
        var host = new HeadlessHost();
        using (host.Scene.Enter())
        {
            new SceneObject("floor").AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
            var o = new SceneObject("box");
            o.Transform.SetPositionAndRotation(new Vector3(0f, 3f, 0f), Quaternion.CreateFromYawPitchRoll(0.4f, 0.7f, 0.2f));
            o.AddComponent<BoxCollider>();
            var body = o.AddComponent<Rigidbody>();
            var tween = new SceneObject("tweened");
            Tweening.Tweens.MoveX(tween.Transform, 5f, 0.7f);
            return (host, body);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void Frames_run_several_at_a_time_pass_through_the_same_poses_and_times_as_one_at_a_time(int steps)
    {
        EngineStatics.ResetForTests();
        var (plain, plainBody) = Tumbling();
        var (fast, fastBody) = Tumbling();
        fast.Scene.Time.StepsPerFrame = steps;
        // Both sides simulate the same number of frames: with steps 3, the plain host takes 90
        // steps of one frame and the fast one 30 steps of three. The comparisons below have no
        // tolerance, so any difference in frame length or order shows.
        using (plain.Scene.Enter()) plain.Run(30 * steps);
        using (fast.Scene.Enter()) fast.Run(30);

        Assert.Equal(plain.Scene.Time.FrameCount, fast.Scene.Time.FrameCount);
        Assert.Equal(plain.Scene.Time.Time, fast.Scene.Time.Time);
        Assert.Equal(plain.Scene.Time.UnscaledTime, fast.Scene.Time.UnscaledTime);
        Assert.Equal(PhysicsWorld.Of(plain.Scene).PoseDigest(), PhysicsWorld.Of(fast.Scene).PoseDigest());
        Assert.Equal(plainBody.Transform.Position, fastBody.Transform.Position);
        // The box has fallen and the tween has moved: the comparison is of something that happened.
        Assert.True(plainBody.Transform.Position.Y < 2.5f);
        Assert.Equal(plain.Scene.Find("tweened")!.Transform.Position, fast.Scene.Find("tweened")!.Transform.Position);
        // FramesRun counts host steps, not simulated frames: 30 here, while FrameCount is 60 or
        // 90.
        Assert.Equal(30, fast.FramesRun);
    }

    [Fact]
    public void Only_the_last_frame_of_a_host_step_is_drawn_and_a_change_inside_it_counts_at_once()
    {
        EngineStatics.ResetForTests();
        var host = new HeadlessHost();
        using var current = host.Scene.Enter();
        var renderer = new CountingRenderer();
        host.Scene.Renderer = renderer;
        // Frame 8 is the first of a group of three, so the change arrives with two frames of the
        // group still to run.
        new SceneObject("slow").AddComponent<SlowDownAt>().Frame = 8;
        host.Step();
        host.Scene.Time.StepsPerFrame = 3;
        host.Step();
        host.Step();
        host.Step();
        host.Step();
        // Frame 1 is drawn alone; then 2 to 4 draw 4, and 5 to 7 draw 7. The fourth step drops to
        // one frame during 8, so it ends and draws there, and the last step draws 9.
        Assert.Equal([1, 4, 7, 8, 9], renderer.DrawnAtFrame);
    }

    /// <summary>
    /// Takes the nearest value outside each end of the range; a refused value must leave the old
    /// speed of 1 in place.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(GameTime.MostStepsPerFrame + 1)]
    public void A_speed_out_of_range_is_refused(int steps)
    {
        var time = new GameTime();
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => time.StepsPerFrame = steps);
        Assert.Contains("Steps per frame", e.Message);
        Assert.Equal(1, time.StepsPerFrame);
    }
}
