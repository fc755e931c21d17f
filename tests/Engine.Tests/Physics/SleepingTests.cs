/*
 * Checks when bodies fall asleep, that sleepers are left out of collision, and what wakes them.
 * Figures are built on a ground at y = 0, either awake or set to join asleep, and the host is
 * stepped while IsSleeping, the poses and the touch log are watched. Whether a step worked on a
 * body is told by comparing its collider's LastContactStep with the world's StepCount. The wake-up
 * test runs one scene of two neighbouring figures through several kinds of disturbance, using
 * Mover to drive a kinematic paddle.
 */
using System.Numerics;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Tests.Core;

namespace Loopcatch.Engine.Tests.Physics;

/// <summary>Bodies at rest sleep, cost nothing in a step, and wake when something reaches them.</summary>
public class SleepingTests : SceneTest
{
    private PhysicsWorld World => PhysicsWorld.Of(Scene);

    /// <summary>
    /// The upper face is at y = 0 and reaches 30 units each way, wide enough for two crowds set 20
    /// apart.
    /// </summary>
    private static BoxCollider Ground()
    {
        var g = new SceneObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(60, 1, 60);
        return box;
    }

    /// <summary>A standing figure as the game makes them: joins the world asleep.</summary>
    private static Rigidbody Figure(string name, Vector3 feet, bool asleep = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = feet;
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = 0.35f;
        cap.Height = 1.8f;
        cap.Center = new Vector3(0, 0.9f, 0);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 70f;
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        // Set before the first step runs, so the figure already carries the wish to sleep when it
        // joins the simulation.
        rb.StartsAsleep = asleep;
        return rb;
    }

    /// <summary>
    /// Rows of six, 0.9 apart: with capsules 0.7 wide a gap of 0.2 remains, so neighbours don't
    /// touch and can't keep each other awake. Index 7 stands at (0.9, 0, 0.9) from the corner.
    /// </summary>
    private static List<Rigidbody> Crowd(Vector3 at, int count, bool asleep) =>
        Enumerable.Range(0, count).Select(i => Figure($"figure {i}", at + new Vector3(i % 6 * 0.9f, 0, i / 6 * 0.9f), asleep)).ToList();

    /// <summary>
    /// After 0.3 seconds the figure must still be awake, which shows that sleep comes from lying
    /// still for a while. Once asleep its pose is compared exactly, and no end of touch may be
    /// logged although the pair is no longer collided.
    /// </summary>
    [Fact]
    public void A_body_left_at_rest_falls_asleep_and_keeps_its_pose_and_its_touches()
    {
        Ground();
        var fig = Figure("figure", Vector3.Zero, asleep: false);
        var touches = new List<string>();
        fig.SceneObject.AddComponent<TouchLog>().Lines = touches;
        Host.RunSeconds(0.3f);
        Assert.False(fig.IsSleeping);
        Assert.Equal(["begin ground"], touches);

        Assert.True(Host.RunUntil(() => fig.IsSleeping, 60 * 5), "a figure standing still never fell asleep");
        var pose = (fig.Transform.Position, fig.Transform.Rotation);
        Host.RunSeconds(2f);
        Assert.True(fig.IsSleeping);
        Assert.Equal(pose, (fig.Transform.Position, fig.Transform.Rotation));
        // The step no longer looks at the pair, yet the figure still stands on the ground.
        Assert.Equal(["begin ground"], touches);
    }

    [Fact]
    public void A_sleeping_crowd_costs_nothing_in_a_step_it_is_not_looked_at_and_does_not_move()
    {
        Ground();
        var asleep = Crowd(new Vector3(-10, 0, 0), 30, asleep: true);
        // The awake crowd is the control. It stands more than 15 units from the sleepers, so it
        // can't wake them, and the whole run must stay shorter than the time a still figure takes
        // to fall asleep.
        var awake = Crowd(new Vector3(10, 0, 0), 30, asleep: false);
        // A few steps to settle on the ground, as the library's own sleep would have them.
        Host.RunSeconds(0.3f);
        var poses = asleep.Select(rb => rb.Transform.Position).ToList();
        // Sleepers must have their last contact before this step number, while the awake crowd's
        // must match the latest step, StepCount - 1.
        var from = World.StepCount;
        Host.RunSeconds(0.5f);

        Assert.All(asleep, rb => Assert.True(rb.IsSleeping, rb.SceneObject.Name));
        Assert.All(asleep, rb => Assert.True(rb.Colliders[0].LastContactStep < from, $"{rb.SceneObject.Name} was collided in step {rb.Colliders[0].LastContactStep}"));
        Assert.Equal(poses, asleep.Select(rb => rb.Transform.Position));
        // The same crowd awake is collided every step: the measure can tell the two apart.
        Assert.All(awake, rb => Assert.Equal(World.StepCount - 1, rb.Colliders[0].LastContactStep));
    }

    /// <summary>
    /// The ways a sleeper is disturbed. A new one needs both a data row and a case in the switch;
    /// without the case nothing happens and the test fails as if the figure had slept on.
    /// </summary>
    public enum Reach { RollingBall, Blast, KinematicPush, NodeMoved, SpeedSet, Kinematic }

    [Theory]
    [InlineData(Reach.RollingBall)]
    [InlineData(Reach.Blast)]
    [InlineData(Reach.KinematicPush)]
    [InlineData(Reach.NodeMoved)]
    [InlineData(Reach.SpeedSet)]
    [InlineData(Reach.Kinematic)]
    public void A_sleeping_figure_wakes_when_something_reaches_it_and_so_do_the_sleepers_leaning_on_it(Reach reach)
    {
        Ground();
        var fig = Figure("figure", Vector3.Zero);
        // Two radii make 0.7, so at 0.72 the figures stand 0.02 apart, and a small move of the
        // first reaches the second.
        var neighbour = Figure("neighbour", new Vector3(0.72f, 0, 0));
        Host.RunSeconds(0.5f);
        Assert.True(fig.IsSleeping && neighbour.IsSleeping);
        var start = fig.Transform.Position;

        switch (reach)
        {
            case Reach.RollingBall:
                // The ball's surface has 3.15 units to cover before it meets the capsule, so the
                // two figures are still asleep when it sets off.
                var ball = new SceneObject("ball");
                ball.Transform.Position = new Vector3(-4f, 0.9f, 0);
                ball.AddComponent<SphereCollider>().Radius = 0.5f;
                var rb = ball.AddComponent<Rigidbody>();
                rb.Mass = 200f;
                rb.Velocity = new Vector3(8f, 0, 0);
                break;
            case Reach.Blast:
                // The blast is applied to the first figure alone; the neighbour has to be woken by
                // being pushed.
                fig.AddExplosionForce(60000f, new Vector3(-1.5f, 0.5f, 0), 4f, 1f);
                break;
            case Reach.KinematicPush:
                var paddle = new SceneObject("paddle");
                paddle.Transform.Position = new Vector3(-2f, 0.9f, 0);
                paddle.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1.6f, 3f);
                paddle.AddComponent<Rigidbody>().IsKinematic = true;
                // The paddle is moved through its node and is given no velocity, so the wake-up
                // must come from a kinematic body arriving.
                paddle.AddComponent<Mover>().Speed = new Vector3(3f, 0, 0);
                break;
            case Reach.NodeMoved:
                // Put down overlapping its neighbour: both are pushed apart.
                fig.Transform.Position = new Vector3(0.2f, 0, 0);
                // Taken again after the move, so the distance checked below is the push out of the
                // overlap and not the placing itself.
                start = fig.Transform.Position;
                break;
            case Reach.SpeedSet:
                fig.Velocity = new Vector3(3f, 0, 0);
                break;
            case Reach.Kinematic:
                // Dead figures are frozen where they stand and must be moved by their node again.
                fig.IsKinematic = true;
                // The centres are now 0.32 apart where 0.7 is needed, and as a kinematic figure
                // doesn't give way, the neighbour must make all the room.
                fig.Transform.Position = new Vector3(0.4f, 0, 0);
                break;
        }
        // Gathered over the whole run, because a body may wake, settle and be asleep again by the
        // last step.
        var woke = false;
        var neighbourWoke = false;
        for (var i = 0; i < 90; i++)
        {
            Host.Step();
            woke |= !fig.IsSleeping;
            neighbourWoke |= !neighbour.IsSleeping;
        }
        Assert.True(woke, "the figure slept through it");
        Assert.True(neighbourWoke, "the figure it was pushed into slept through it");
        Assert.True(Vector3.Distance(start, fig.Transform.Position) > 0.05f || reach == Reach.Kinematic, $"the figure stayed at {fig.Transform.Position}");
        Assert.True(neighbour.Transform.Position.X > 0.72f + 0.05f, $"the neighbour stayed at {neighbour.Transform.Position}");
    }

    /// <summary>
    /// Starting 0.05 above the floor, the figure would hang in the air if it slept at once. It must
    /// be awake after one step, and the final band of 0.02 round zero shuts out the starting
    /// height.
    /// </summary>
    [Fact]
    public void A_figure_joining_asleep_a_little_above_the_floor_first_settles_on_it_then_sleeps()
    {
        Ground();
        var fig = Figure("figure", new Vector3(0, 0.05f, 0));
        Host.Step();
        Assert.False(fig.IsSleeping);
        Assert.True(Host.RunUntil(() => fig.IsSleeping, 60 * 2), "a figure joining at rest did not sleep once settled");
        Assert.InRange(fig.Transform.Position.Y, -0.02f, 0.02f);
    }

    /// <summary>
    /// With gravity off, speed is the one thing that moves the figure. The position is noted a step
    /// after Sleep and must then hold exactly; once woken, 2 units a second for half a second gives
    /// about 1, of which half is asked for.
    /// </summary>
    [Fact]
    public void A_body_put_to_sleep_stops_at_once_and_a_woken_one_moves_on()
    {
        World.Gravity = Vector3.Zero;
        var fig = Figure("figure", Vector3.Zero, asleep: false);
        fig.Velocity = new Vector3(2f, 0, 0);
        Host.Step();
        fig.Sleep();
        Host.Step();
        var at = fig.Transform.Position;
        Host.RunSeconds(0.5f);
        Assert.True(fig.IsSleeping);
        Assert.Equal(at, fig.Transform.Position);

        fig.WakeUp();
        fig.Velocity = new Vector3(2f, 0, 0);
        Host.RunSeconds(0.5f);
        Assert.False(fig.IsSleeping);
        Assert.True(fig.Transform.Position.X > at.X + 0.5f);
    }

    private sealed class Mover : Component
    {
        public Vector3 Speed;
        protected internal override void Update() => Transform.Position += Speed * Time.DeltaTime;
    }

    /// <summary>
    /// Lines can be replaced, so a test can hand in its own list and read it without keeping the
    /// component.
    /// </summary>
    private sealed class TouchLog : Component, ITouchListener
    {
        public List<string> Lines = new();
        public void OnTouchBegin(in Touch touch) => Lines.Add("begin " + touch.Other.SceneObject.Name);
        public void OnTouchEnd(in Touch touch) => Lines.Add("end " + touch.Other.SceneObject.Name);
    }
}
