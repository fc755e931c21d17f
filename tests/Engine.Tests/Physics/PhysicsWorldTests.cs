/*
 * Places a few shapes in a scene, steps the host and compares poses, touches, query hits and
 * allocated bytes with numbers worked out from the shapes. The test class takes its scene and host
 * from its base, and Ground, Ball and Figure build the usual objects, so a test mostly sets up,
 * runs some seconds and reads nodes or the world back. Settings such as gravity and layer pairs
 * are put on the world before the steps they should affect. Some tests ask the world right after a
 * change with no step between, because the answer must already be right then. VectorComparer
 * supplies the tolerance for vector checks, and a last class follows the physics library's
 * messages into the game log.
 */
using System.Numerics;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Tests.Core;

namespace Loopcatch.Engine.Tests.Physics;

// One test counts the bytes a physics step allocates.
[Collection(ProcessWideCollection.Name)]
public class PhysicsWorldTests : SceneTest
{
    /// <summary>
    /// Looked up from the test's own Scene at each use, so code that enters another host's scene
    /// must not use it for the bodies there.
    /// </summary>
    private PhysicsWorld World => PhysicsWorld.Of(Scene);

    /// <summary>
    /// The box is 1 thick and centred half a unit below top, so its upper face lies at y = top: a
    /// top of -3 puts the centre at -3.5. It reaches 20 units from the origin along X and Z, and
    /// bodies must stay within that to be held up.
    /// </summary>
    private static BoxCollider Ground(float top = 0f)
    {
        var g = new SceneObject("ground");
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        var box = g.AddComponent<BoxCollider>();
        box.Size = new Vector3(40, 1, 40);
        return box;
    }

    /// <summary>
    /// The node is the sphere's centre, so a ball at rest on ground at y = 0 reads about its radius
    /// in Y, 0.5 by default. The tests' resting bands are built round that number.
    /// </summary>
    private static Rigidbody Ball(Vector3 at, float radius = 0.5f, float mass = 1f)
    {
        var o = new SceneObject("ball");
        o.Transform.Position = at;
        o.AddComponent<SphereCollider>().Radius = radius;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>
    /// The capsule is 1.8 high and centred 0.9 above the node, which puts the node at the feet: a
    /// figure standing on ground at y = 0 reads Y near 0. Rotation about X and Z is frozen so that
    /// it can't topple, while turning about Y stays free.
    /// </summary>
    private static Rigidbody Figure(Vector3 feet)
    {
        var o = new SceneObject("figure");
        o.Transform.Position = feet;
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = 0.35f;
        cap.Height = 1.8f;
        cap.Center = new Vector3(0, 0.9f, 0);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 70f;
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        return rb;
    }

    /// <summary>
    /// The ball drops 2.5 units before it touches. The band of 0.45 to 0.52 lets it sink slightly
    /// into the ground but hardly hover, and X and Z must come through the fall unchanged.
    /// </summary>
    [Fact]
    public void A_dynamic_body_falls_rests_on_a_static_collider_and_moves_its_node()
    {
        Ground();
        var ball = Ball(new Vector3(1, 3, 2));
        Host.RunSeconds(2f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(1f, ball.Transform.Position.X, 2);
        Assert.Equal(2f, ball.Transform.Position.Z, 2);
        // Colliders are read in joining order here: the ground was made first and has no body, the
        // ball second.
        Assert.Null(World.Colliders[0].AttachedRigidbody);
        Assert.Same(ball, World.Colliders[1].AttachedRigidbody);
    }

    /// <summary>
    /// The body's pose is normally written to the node, so a node moved from outside has to win
    /// over the simulated pose instead of being overwritten by the next step. The ball is set down
    /// at its resting height, which keeps a fall or bounce out of the result, and its position is
    /// read from both node and body.
    /// </summary>
    [Fact]
    public void Moving_a_dynamic_body_s_node_teleports_the_body()
    {
        Ground();
        var ball = Ball(new Vector3(0, 0.5f, 0));
        Host.RunSeconds(0.5f);
        ball.Transform.Position = new Vector3(5, 0.5f, -3);
        Host.RunSeconds(0.5f);
        Assert.Equal(5f, ball.Transform.Position.X, 2);
        Assert.Equal(-3f, ball.Transform.Position.Z, 2);
        Assert.Equal(5f, ball.Position.X, 2);
    }

    /// <summary>
    /// Gravity is off, so movement can come from nothing but the pusher, a leftover velocity or the
    /// force added at the end.
    /// </summary>
    [Fact]
    public void A_kinematic_body_stays_put_follows_its_node_and_pushes_dynamic_bodies()
    {
        World.Gravity = Vector3.Zero;
        var pusher = Ball(new Vector3(0, 0.5f, 0));
        var ball = Ball(new Vector3(2, 0.5f, 0));
        Host.Step();
        // The speed is given before the switch to kinematic to show that it has no effect
        // afterwards: 5 units a second kept for half a second would lift the pusher by 2.5.
        pusher.Velocity = new Vector3(0, 5, 0);
        pusher.IsKinematic = true;
        Host.RunSeconds(0.5f);
        Assert.Equal(Vector3.Zero, pusher.Transform.Position - new Vector3(0, 0.5f, 0), new VectorComparer(1e-4f));

        // Sweep the kinematic ball through the dynamic one.
        for (var i = 0; i < 60; i++)
        {
            // Sixty moves of 0.05 carry the pusher from x = 0 to 3. Two radii of 0.5 keep the
            // centres 1 apart, so the ball that began at 2 must end near 4 or beyond; the check
            // takes 0.95 to allow for slight overlap.
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            Host.Step();
        }
        Assert.Equal(3f, pusher.Transform.Position.X, 3);
        Assert.True(ball.Transform.Position.X > 3f + 0.95f, $"pushed ball at {ball.Transform.Position}");

        // Back to dynamic: simulated again, at rest where it was.
        pusher.IsKinematic = false;
        // The sweep was made by moving the node, and none of that motion may remain as speed once
        // the body is dynamic again.
        Assert.Equal(Vector3.Zero, pusher.Velocity);
        // A velocity change of 2 over half a second comes to 1 unit along Z, so the check at 0.8
        // leaves a margin.
        pusher.AddForce(new Vector3(0, 0, 2), ForceMode.VelocityChange);
        Host.RunSeconds(0.5f);
        Assert.True(pusher.Transform.Position.Z > 0.8f);
    }

    /// <summary>
    /// The same push is given twice, first with tilting frozen and then free, so the constraints
    /// are what makes the difference. An impulse of 150 on 70 kg adds about 2.1 units a second,
    /// applied 0.8 above the capsule's centre. A dot product above 0.999 means a tilt under about
    /// 2.6 degrees, one below 0.5 a tilt of more than 60.
    /// </summary>
    [Fact]
    public void Frozen_rotation_keeps_a_figure_upright_until_the_constraints_are_cleared()
    {
        Ground();
        var fig = Figure(Vector3.Zero);
        Host.RunSeconds(0.5f);
        // A sideways push high up would topple a free figure.
        fig.AddForceAtPosition(new Vector3(150, 0, 0), new Vector3(0, 1.7f, 0), ForceMode.Impulse);
        Host.RunSeconds(1f);
        Assert.True(Vector3.Dot(fig.Transform.Up, Vector3.UnitY) > 0.999f, $"up {fig.Transform.Up}");

        fig.Constraints = RigidbodyConstraints.None;
        // The point is taken from the current position, because the first push has slid the figure
        // away from the origin and a fixed point would no longer lie on it.
        fig.AddForceAtPosition(new Vector3(150, 0, 0), fig.Transform.Position + new Vector3(0, 1.7f, 0), ForceMode.Impulse);
        Host.RunSeconds(1.5f);
        Assert.True(Vector3.Dot(fig.Transform.Up, Vector3.UnitY) < 0.5f, $"up {fig.Transform.Up}");
    }

    /// <summary>
    /// The body sits on the parent, which has no collider of its own; the child's box must find
    /// that body up the hierarchy and be simulated as its shape. Since the box is off to one side,
    /// the body may tip over, so the height is checked at the box's world centre and not at the
    /// root.
    /// </summary>
    [Fact]
    public void Colliders_on_child_objects_move_with_the_body_of_their_parent()
    {
        Ground();
        var root = new SceneObject("crate");
        root.Transform.Position = new Vector3(0, 2, 0);
        var rb = root.AddComponent<Rigidbody>();
        var child = new SceneObject("part", root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var box = child.AddComponent<BoxCollider>();
        Host.RunSeconds(2f);
        Assert.Same(rb, box.AttachedRigidbody);
        // The box rests on the ground, the body's origin a box-width beside it.
        Assert.InRange(box.GetWorldShape().Center.Y, 0.45f, 0.55f);
        Assert.True(MathF.Abs(child.Transform.Position.Y - box.GetWorldShape().Center.Y) < 0.6f);
    }

    /// <summary>
    /// With its body disabled the collider stays in the world as a static one: it hangs at y = 5
    /// despite gravity and still stops rays. The attached body is checked both at once and after
    /// more steps, so that a later step can't bring it back.
    /// </summary>
    [Fact]
    public void Disabling_the_rigid_body_makes_its_colliders_static_and_removing_them_works()
    {
        var ball = Ball(new Vector3(0, 5, 0));
        var collider = ball.GetComponent<SphereCollider>()!;
        Host.Step();
        ball.Enabled = false;
        Assert.Null(collider.AttachedRigidbody);
        Host.RunSeconds(0.5f);
        Assert.Null(collider.AttachedRigidbody);
        Assert.Equal(5f, ball.Transform.Position.Y, 3);
        Assert.True(World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Same(collider, hit.Collider);

        // No step runs between disabling the collider and the ray, so the query itself must leave
        // it out, and its registry index must no longer lead to a collider.
        collider.Enabled = false;
        Assert.False(World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out _));
        Assert.Null(World.GetCollider(collider.RegistryIndex));
    }

    /// <summary>
    /// The near box is 2 deep and centred at z = 5, so its front face is at z = 4. The direction
    /// has length 3 on purpose: distance must come out in world units, 4, and not as a multiple of
    /// the direction, 4/3.
    /// </summary>
    [Fact]
    public void A_ray_returns_the_nearest_hit_with_its_collider_object_and_point()
    {
        var near = new SceneObject("near") { Tag = "Contact" };
        near.Transform.Position = new Vector3(0, 0, 5);
        near.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var far = new SceneObject("far");
        far.Transform.Position = new Vector3(0, 0, 10);
        far.AddComponent<SphereCollider>();

        Assert.True(World.Raycast(Vector3.Zero, new Vector3(0, 0, 3), 13f, out var hit));
        Assert.Equal("near", hit.SceneObject.Name);
        Assert.True(hit.Collider.CompareTag("Contact"));
        Assert.Equal(new Vector3(0, 0, 4), hit.Point, new VectorComparer(1e-4f));
        Assert.Equal(4f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal, new VectorComparer(1e-4f));
        Assert.Null(hit.Rigidbody);

        // A reach of 3.9 ends just short of the face at 4, and a direction of zero length counts
        // as a miss instead of failing.
        Assert.False(World.Raycast(Vector3.Zero, Vector3.UnitZ, 3.9f, out _));
        Assert.False(World.Raycast(Vector3.Zero, Vector3.Zero, 13f, out _));
    }

    /// <summary>
    /// Both boxes lie on the ray, so "far" is the answer just when the near one is filtered out.
    /// The mask holds one bit per layer: ~(1 &lt;&lt; 5) admits the layers other than 5 and so
    /// skips a near box on layer 5. The last two rows differ in the trigger setting alone.
    /// </summary>
    [Theory]
    [InlineData(Layers.IgnoreRaycast, Layers.DefaultRaycastLayers, false, TriggerQuery.Include, "far")]
    [InlineData(Layers.Default, Layers.DefaultRaycastLayers, false, TriggerQuery.Include, "near")]
    [InlineData(5, ~(1 << 5), false, TriggerQuery.Include, "far")]
    [InlineData(Layers.Default, Layers.DefaultRaycastLayers, true, TriggerQuery.Include, "near")]
    [InlineData(Layers.Default, Layers.DefaultRaycastLayers, true, TriggerQuery.Ignore, "far")]
    public void Ray_casts_filter_by_layer_and_trigger(int nearLayer, int mask, bool nearIsTrigger, TriggerQuery triggers, string expected)
    {
        var near = new SceneObject("near") { Layer = nearLayer };
        near.Transform.Position = new Vector3(0, 0, 5);
        near.AddComponent<BoxCollider>().IsTrigger = nearIsTrigger;
        var far = new SceneObject("far");
        far.Transform.Position = new Vector3(0, 0, 10);
        far.AddComponent<BoxCollider>();
        Assert.True(World.Raycast(Vector3.Zero, Vector3.UnitZ, 20f, out var hit, mask, triggers));
        Assert.Equal(expected, hit.SceneObject.Name);
    }

    /// <summary>
    /// Four objects are placed at known distances and a fifth far out of reach. Box a comes within
    /// 0.5 of the centre and capsule b within 1.2 - 0.3 = 0.9. The corner box is nearest at (1.2,
    /// 1.2) in X and Z, about 1.70 away, so it is out at radius 1.6 and in at 1.75.
    /// </summary>
    [Fact]
    public void Sphere_overlap_tests_the_true_shapes_and_lists_them_in_joining_order()
    {
        var names = new[] { "a", "b", "c", "corner", "far" };
        var at = new[] { new Vector3(1, 0, 0), new Vector3(-1.2f, 0, 0), new Vector3(0, 0, 1.4f), new Vector3(1.7f, 0, 1.7f), new Vector3(6, 0, 0) };
        for (var i = 0; i < names.Length; i++)
        {
            var o = new SceneObject(names[i]);
            o.Transform.Position = at[i];
            if (i == 1) o.AddComponent<CapsuleCollider>().Radius = 0.3f;
            else if (i == 2) o.AddComponent<CylinderCollider>();
            else o.AddComponent<BoxCollider>();
        }
        var results = new List<Collider>();
        // The corner box's bounds reach into the sphere (its nearest corner is 1.70 away) but at radius 1.6 it stays out.
        Assert.Equal(3, World.OverlapSphere(Vector3.Zero, 1.6f, results));
        Assert.Equal(new[] { "a", "b", "c" }, results.Select(c => c.SceneObject.Name));
        // The same list is passed again and must be refilled, not added to: with the three earlier
        // entries kept, index 3 would hold "a" instead of "corner".
        Assert.Equal(4, World.OverlapSphere(Vector3.Zero, 1.75f, results));
        Assert.Equal("corner", results[3].SceneObject.Name);
    }

    /// <summary>
    /// Strength falls off with the distance to a ball's surface, not to its centre. The near ball
    /// at 1.5 has its surface 1 away, which gives the 1 - 1/6 used below; the outside one at 7 has
    /// its surface at 6.5, beyond the radius of 6. The kinematic ball is well within reach and must
    /// still not move.
    /// </summary>
    [Fact]
    public void An_explosion_throws_bodies_away_and_up_weaker_with_distance_and_not_beyond_its_radius()
    {
        World.Gravity = Vector3.Zero;
        var near = Ball(new Vector3(1.5f, 0, 0));
        var mid = Ball(new Vector3(0, 0, -3f));
        var outside = Ball(new Vector3(-7, 0, 0));
        var kinematic = Ball(new Vector3(0, 0, 2f));
        kinematic.IsKinematic = true;
        Host.Step();
        // No step follows before the velocities are read, so the blast has to show in Velocity
        // straight away.
        foreach (var rb in new[] { near, mid, outside, kinematic })
            rb.AddExplosionForce(500f, Vector3.Zero, 6f, 3f);

        Assert.True(near.Velocity.X > 0f && near.Velocity.Y > 0f, $"near {near.Velocity}");
        Assert.True(mid.Velocity.Z < 0f && mid.Velocity.Y > 0f, $"mid {mid.Velocity}");
        Assert.True(near.Velocity.Length() > mid.Velocity.Length());
        // Force mode: 500 N over one 0.02 s step at the full-strength fraction 1 − 1/6, on 1 kg.
        Assert.Equal(500f * 0.02f * (1f - 1f / 6f), near.Velocity.Length(), 1);
        Assert.Equal(Vector3.Zero, outside.Velocity);
        Assert.Equal(Vector3.Zero, kinematic.Velocity);
    }

    /// <summary>
    /// Writes down touches in the order they are reported, named after the other object, so a test
    /// can compare the whole history of one side and notice a repeated or missing callback.
    /// </summary>
    private sealed class TouchLog : Component, ITouchListener
    {
        public readonly List<string> Lines = new();
        public void OnTouchBegin(in Touch touch) => Lines.Add("begin " + touch.Other.SceneObject.Name);
        public void OnTouchEnd(in Touch touch) => Lines.Add("end " + touch.Other.SceneObject.Name);
    }

    /// <summary>
    /// The figure starts at x = -1.5 and meets the pole when the centres are 0.35 + 0.2 = 0.55
    /// apart. Both sides must hear of it once, although the run goes on long after the meeting. The
    /// pole's log is empty until then, as touching static ground reports nothing to it.
    /// </summary>
    [Fact]
    public void Touch_callbacks_fire_once_when_two_colliders_start_touching_on_both_sides()
    {
        Ground();
        var pole = new SceneObject("pole");
        pole.Transform.Position = new Vector3(0, 1, 0);
        pole.AddComponent<CylinderCollider>().Radius = 0.2f;
        var poleLog = pole.AddComponent<TouchLog>();
        var fig = Figure(new Vector3(-1.5f, 0, 0));
        var figLog = fig.SceneObject.AddComponent<TouchLog>();
        Host.RunSeconds(0.5f);
        Assert.Equal(new[] { "begin ground" }, figLog.Lines);
        Assert.Empty(poleLog.Lines);

        fig.Velocity = new Vector3(6f, 0, 0);
        Host.RunSeconds(1.5f);
        Assert.Equal(new[] { "begin figure" }, poleLog.Lines);
        Assert.Equal(new[] { "begin ground", "begin pole" }, figLog.Lines);

        // Moving the figure away through its node must end the touch too, and its speed is cleared
        // so that it doesn't run back into the pole.
        fig.Transform.Position = new Vector3(-5f, 0, 0);
        fig.Velocity = Vector3.Zero;
        Host.RunSeconds(0.2f);
        Assert.Equal(new[] { "begin figure", "end figure" }, poleLog.Lines);
    }

    /// <summary>A level's pole deep in its copy, as the game builds it.</summary>
    private static (SceneObject Level, TouchLog Log) PoleInLevel(string level, Vector3 at)
    {
        // The pole hangs two levels below the returned root, so destroying the root has to reach
        // it through the hierarchy, and a hit pole finds its level at Parent.Parent.
        var root = new SceneObject(level);
        var pole = new SceneObject("pole", new SceneObject("obstacles", root.Transform).Transform);
        pole.Transform.Position = at;
        pole.AddComponent<CylinderCollider>().Radius = 0.3f;
        return (root, pole.AddComponent<TouchLog>());
    }

    /// <summary>
    /// The figure is made at x = 0.2, inside the old pole, whose radius and its own add up to 0.65.
    /// If the pole were still solid for one step it would push the figure out, and with gravity off
    /// that would show, hence the exact comparisons with no tolerance.
    /// </summary>
    [Fact]
    public void A_collider_destroyed_in_the_frame_a_new_one_is_made_at_its_place_touches_and_pushes_nothing()
    {
        World.Gravity = Vector3.Zero;
        var (oldLevel, poleLog) = PoleInLevel("old level", new Vector3(0, 1, 0));
        Host.Run(3);

        // The pole is destroyed and the figure made with no step between them, so the next step is
        // the first to see either change.
        EngineObject.Destroy(oldLevel);
        var fig = Figure(new Vector3(0.2f, 0, 0));
        var figLog = fig.SceneObject.AddComponent<TouchLog>();
        Host.Run(5);
        Assert.Empty(poleLog.Lines);
        Assert.Empty(figLog.Lines);
        Assert.Equal(new Vector3(0.2f, 0, 0), fig.Transform.Position);
        Assert.Equal(Vector3.Zero, fig.Velocity);
    }

    /// <summary>
    /// Two poles stand on one line, 5 units apart. After the first is destroyed no step is run, yet
    /// the same ray must pass its place and hit the second, and the overlap and the collider list
    /// must leave it out as well.
    /// </summary>
    [Fact]
    public void Queries_stop_seeing_a_collider_the_moment_its_object_is_destroyed()
    {
        var (oldLevel, _) = PoleInLevel("old level", new Vector3(0, 1, 5));
        var (newLevel, _) = PoleInLevel("new level", new Vector3(0, 1, 10));
        Host.Step();
        Assert.True(World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20f, out var hit));
        Assert.Same(oldLevel, hit.SceneObject.Transform.Parent!.Parent!.SceneObject);

        EngineObject.Destroy(oldLevel);
        Assert.True(World.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, 20f, out hit));
        Assert.Same(newLevel, hit.SceneObject.Transform.Parent!.Parent!.SceneObject);
        var results = new List<Collider>();
        Assert.Equal(0, World.OverlapSphere(new Vector3(0, 1, 5), 1f, results));
        Assert.DoesNotContain(World.Colliders, c => c.SceneObject.IsDestroying);
    }

    /// <summary>
    /// The ball falls from y = 4 through a trigger at y = 2, which must report a beginning and an
    /// end without slowing it to a stop. The floor's face is at -3, where a ball of radius 0.25
    /// would rest at -2.75, so a height below -4 proves that the separated layers let it pass.
    /// </summary>
    [Fact]
    public void Triggers_report_touches_without_stopping_anything_and_layers_can_be_kept_apart()
    {
        var gate = new SceneObject("gate");
        gate.Transform.Position = new Vector3(0, 2, 0);
        gate.AddComponent<BoxCollider>().IsTrigger = true;
        var log = gate.AddComponent<TouchLog>();
        var floor = Ground(-3f);
        floor.SceneObject.Layer = 8;
        var ball = Ball(new Vector3(0, 4, 0), 0.25f);
        ball.SceneObject.Layer = 9;
        World.SetLayerCollision(8, 9, false);
        Host.RunSeconds(1.5f);
        Assert.Equal(new[] { "begin ball", "end ball" }, log.Lines);
        Assert.True(ball.Transform.Position.Y < -4f, "the ball fell through the gate and, on a separated layer, the floor");
    }

    /// <summary>
    /// The colliders a, b and c take slots 0, 1 and 2. Removing b frees slot 1, which d then takes,
    /// while e finds no gap and gets slot 3. The slots of a and c must not shift, since an index
    /// already held for them would then lead to another collider.
    /// </summary>
    [Fact]
    public void A_removed_collider_s_slot_goes_to_the_next_one_and_a_slot_past_the_end_is_empty()
    {
        var a = Ground();
        var b = Ball(new Vector3(0, 3, 0)).SceneObject.GetComponent<SphereCollider>()!;
        var c = Ball(new Vector3(2, 3, 0)).SceneObject.GetComponent<SphereCollider>()!;
        Host.Step();
        var slot = b.RegistryIndex;
        Assert.Same(b, World.GetCollider(slot));
        EngineObject.Destroy(b.SceneObject);
        Host.Step();
        Assert.Null(World.GetCollider(slot));
        // A collider that has left holds -1, and looking up -1 gives null below, so a stale
        // collider's index can be passed in without a check.
        Assert.Equal(-1, b.RegistryIndex);
        var d = Ball(new Vector3(-2, 3, 0)).SceneObject.GetComponent<SphereCollider>()!;
        var e = Ball(new Vector3(-4, 3, 0)).SceneObject.GetComponent<SphereCollider>()!;
        Host.Step();
        Assert.Equal(slot, d.RegistryIndex);
        Assert.Same(d, World.GetCollider(slot));
        Assert.Equal(3, e.RegistryIndex);
        Assert.Equal([a, d, c, e], World.Colliders.OrderBy(x => x.RegistryIndex));
        Assert.Null(World.GetCollider(4));
        Assert.Null(World.GetCollider(-1));
    }

    /// <summary>
    /// The ball is moving and falling when the empty step comes, so even a tiny advance would break
    /// the exact comparison. The count matters as well as the pose: one ordinary host step
    /// afterwards must add exactly one.
    /// </summary>
    [Fact]
    public void A_step_of_no_time_moves_nothing_and_is_not_counted()
    {
        Ground();
        var ball = Ball(new Vector3(0, 3, 0));
        ball.Velocity = new Vector3(1, 0, 0);
        Host.Step();
        var (steps, at) = (World.StepCount, ball.Transform.Position);
        World.OnFixedStep(0f);
        Assert.Equal(steps, World.StepCount);
        Assert.Equal(at, ball.Transform.Position);
        Host.Step();
        Assert.Equal(steps + 1, World.StepCount);
    }

    /// <summary>
    /// Run with the pair in either order, because the setting must be symmetric. Layers 8 with 8, 9
    /// with 10 and 7 with 8 are read too, to show that separating one pair doesn't spill over to
    /// its neighbours.
    /// </summary>
    [Theory]
    [InlineData(8, 9)]
    [InlineData(9, 8)]
    public void Layers_kept_apart_are_apart_either_way_round_others_are_not_and_set_back_they_touch_again(int first, int second)
    {
        World.SetLayerCollision(first, second, false);
        Assert.False(World.GetLayerCollision(8, 9));
        Assert.False(World.GetLayerCollision(9, 8));
        Assert.True(World.GetLayerCollision(8, 8));
        Assert.True(World.GetLayerCollision(9, 10));
        Assert.True(World.GetLayerCollision(7, 8));
        var floor = Ground();
        floor.SceneObject.Layer = 8;
        var through = Ball(new Vector3(-2, 2, 0));
        through.SceneObject.Layer = 9;
        Host.RunSeconds(1.2f);
        Assert.True(through.Transform.Position.Y < -1f, $"a ball on a layer kept apart stood on the floor at {through.Transform.Position}");

        // Set back with the pair reversed, then once more in the first order: a setting that
        // flipped at each call would end up apart again.
        World.SetLayerCollision(second, first, true);
        // Said twice, it stays said.
        World.SetLayerCollision(first, second, true);
        Assert.True(World.GetLayerCollision(8, 9));
        Assert.True(World.GetLayerCollision(9, 8));
        // A new ball is needed, since the first is already below the floor.
        var resting = Ball(new Vector3(2, 2, 0));
        resting.SceneObject.Layer = 9;
        Host.RunSeconds(1.5f);
        Assert.InRange(resting.Transform.Position.Y, 0.45f, 0.52f);
    }

    /// <summary>
    /// Both copies come from one template and are moved apart afterwards: a falls from 3, b starts
    /// at its resting height. If they shared a body or shape, one would drag the other along or end
    /// at its X.
    /// </summary>
    [Fact]
    public void Copies_of_a_body_template_are_separate_bodies()
    {
        Ground();
        var template = SceneObject.CreateTemplate("barrel");
        template.AddComponent<CylinderCollider>().Height = 1f;
        var rb = template.AddComponent<Rigidbody>();
        rb.Mass = 20f;
        var a = EngineObject.Instantiate(template).GetComponent<Rigidbody>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Rigidbody>()!;
        a.Transform.Position = new Vector3(-2, 3, 0);
        b.Transform.Position = new Vector3(2, 0.5f, 0);
        Host.RunSeconds(1.5f);
        Assert.Equal(20f, a.Mass);
        Assert.InRange(a.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(-2f, a.Transform.Position.X, 2);
        Assert.Equal(2f, b.Transform.Position.X, 2);
        // The ground and the two copies make three: the template's own collider stays out of the
        // world and has no body.
        Assert.Equal(3, World.Colliders.Count);
        Assert.NotSame(a.GetComponent<Collider>()!.AttachedRigidbody, b.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Null(template.GetComponent<Collider>()!.AttachedRigidbody);
    }

    [Fact]
    public void The_same_scene_run_twice_gives_the_same_poses()
    {
        // Builds the pile in a host of its own, so nothing carries over from the run before.
        // Entering that host's scene makes the new objects join it, which is why World, tied to
        // the test's scene, isn't used here.
        Vector3[] RunOnce()
        {
            var host = new Loopcatch.Engine.Hosting.HeadlessHost();
            using var current = host.Scene.Enter();
            Ground();
            var bodies = new List<Rigidbody>();
            for (var i = 0; i < 12; i++)
                bodies.Add(i % 3 == 0 ? Figure(new Vector3(i * 0.3f, i * 0.9f, 0)) : Ball(new Vector3(i * 0.2f - 1f, 1 + i * 0.8f, i * 0.1f)));
            host.RunSeconds(3f);
            return bodies.Select(b => b.Transform.Position).ToArray();
        }
        // Positions are compared exactly, with no tolerance: a difference in the order of contacts
        // or bodies would grow over three seconds of colliding and show up here.
        Assert.Equal(RunOnce(), RunOnce());
    }

    [Fact]
    public void A_steady_physics_step_with_queries_and_touches_allocates_nothing()
    {
        Ground();
        for (var i = 0; i < 6; i++) Figure(new Vector3(i * 0.8f, 0, 0));
        var results = new List<Collider>();
        // Calls the physics step directly instead of stepping the host, so the count covers the
        // step and the two queries and not the rest of a frame. The results list is shared by the
        // frames and keeps its capacity.
        void Frame()
        {
            World.OnFixedStep(0.02f);
            World.Raycast(new Vector3(1, 10, 0), -Vector3.UnitY, 20f, out _);
            World.OverlapSphere(new Vector3(1, 0, 0), 2f, results);
        }
        Host.Step();
        // Fifty uncounted frames let the figures settle and the lists reach their size, as that
        // growth would otherwise be counted.
        for (var i = 0; i < 50; i++) Frame();
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 100; i++) Frame();
        }));
    }
}

/// <summary>
/// Treats two vectors as equal when they lie within the tolerance of each other, measured as a
/// distance and not per component.
/// </summary>
internal sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    /// <summary>
    /// A vector with a NaN part gives a NaN distance, which fails the comparison, so a broken pose
    /// can't pass as equal.
    /// </summary>
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash, and with a tolerance no finer hash can
    /// promise that.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}

public class PhysicsLogTests : Engine.Tests.Core.SceneTest
{
    [Fact]
    public void The_physics_librarys_messages_reach_the_game_log_with_their_level()
    {
        // The world is asked for before anything is logged, so that the physics side is set up
        // when the messages come.
        _ = Loopcatch.Engine.Physics.PhysicsWorld.Of(Scene);
        using var cap = Log.Capture();
        Jitter2.Logger.Warning("pair table {0} grown", 2);
        // Braces in a message without arguments must come through as they are; run through string
        // formatting, {shape} would throw.
        Jitter2.Logger.Error("bad {shape}");
        Assert.Contains(cap.Lines, l => l.Level == LogLevel.Warning && l.Message == "physics: pair table 2 grown");
        Assert.Contains(cap.Lines, l => l.Level == LogLevel.Error && l.Message == "physics: bad {shape}");
    }
}
