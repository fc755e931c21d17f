/*
 * Each test builds a small scene with at most one obstacle, lays a rope of two particles beside,
 * above or inside it, steps the host a little and then reads where the first particle or the body
 * ended. Pair makes the solver and its rope, and At reads a particle back by its place in the
 * rope. The obstacle is usually placed first, so that it is there from the rope's first step.
 * Start positions are chosen so that the right shape and the wrong one give results further apart
 * than the tolerance.
 */
using System.Numerics;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rope;
using Loopcatch.Engine.Tests.Core;

namespace Loopcatch.Engine.Tests.Rope;

/// <summary>Which colliders a rope meets in a step and as what: triggers never, upright capsules as cylinders of their
/// full height, whatever a fast particle will reach within the step, and bodies pushed no harder than the cap.</summary>
public class RopeObstacleTests : SceneTest
{
    /// <summary>An open rope of two particles, laid from <paramref name="first"/> along z, with no gravity or damping of its own.</summary>
    private static (RopeSolver Solver, RopeActor Rope) Pair(Vector3 first, bool gravity = false)
    {
        var o = new SceneObject("rope");
        var solver = o.AddComponent<RopeSolver>();
        solver.Gravity = gravity ? new Vector3(0, -9.81f, 0) : Vector3.Zero;
        solver.Damping = 0f;
        var actorObject = new SceneObject("actor", o.Transform);
        // The actor is switched off while its length and radius are set, because a rope reads its
        // settings when it loads; set after activation they would come too late.
        actorObject.SetActive(false);
        var rope = actorObject.AddComponent<RopeActor>();
        rope.InitialLength = 0.56f;
        rope.ParticleRadius = 0.1f;
        actorObject.SetActive(true);
        // A length of 0.56 must give two particles, since the loop below and the tests index
        // exactly two.
        Assert.Equal(2, rope.ActiveParticleCount);
        // The particles are placed 0.56 apart, the same as the rope's length, so the rope itself
        // starts neither stretched nor slack. An inverse mass of 0.1 stands for a mass of 10.
        for (var i = 0; i < 2; i++)
        {
            var s = rope.SolverIndices[i];
            solver.SetParticlePosition(s, first + new Vector3(0, 0, 0.56f * i));
            solver.SetInverseMass(s, 0.1f);
        }
        // Rest positions are taken again only after the particles have been moved by hand, and the
        // parameters are pushed last, before any step runs.
        rope.RecalculateRestPositions();
        solver.PushParameters();
        return (solver, rope);
    }

    /// <summary>
    /// The index counts along the rope; SolverIndices turns it into the solver's own index. The
    /// fourth component is dropped.
    /// </summary>
    private static Vector3 At(RopeSolver solver, RopeActor rope, int i)
    {
        var p = solver.GetParticlePosition(rope.SolverIndices[i]);
        return new Vector3(p.X, p.Y, p.Z);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_never_holds_a_rope_and_a_solid_collider_does(bool trigger)
    {
        // The box is 1 high and centred at -0.5, so its top lies at height 0. From height 1 a free
        // fall of one second covers about 4.9 units and ends far below -1, while a held particle
        // rests near its radius of 0.1.
        var ground = new SceneObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(20, 1, 20);
        box.IsTrigger = trigger;
        var (solver, rope) = Pair(new Vector3(0, 1, 0), gravity: true);
        Host.RunSeconds(1f);
        var y = At(solver, rope, 0).Y;
        if (trigger) Assert.True(y < -1f, $"at {y}: held by a trigger");
        else Assert.InRange(y, 0f, 0.3f);
    }

    /// <summary>
    /// The capsule is centred on the origin without a rigidbody, so standing upright its feet are
    /// at height -1 and its head at 1.
    /// </summary>
    private static void Capsule(Quaternion rotation)
    {
        var o = new SceneObject("capsule");
        o.Transform.Rotation = rotation;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = 0.5f;
        c.Height = 2f; // rounded ends from 0.5 to 1 either side of the middle
    }

    public static TheoryData<string> UprightWays => new() { "up", "upside down" };

    [Theory]
    [MemberData(nameof(UprightWays))]
    public void An_upright_capsule_is_met_as_a_cylinder_down_to_its_feet_either_way_up(string way)
    {
        // Half a turn about x points the capsule's own up axis straight down, so a check for
        // uprightness that looked at the sign would miss this case.
        Capsule(way == "up" ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI));
        // Beside the rounded bottom: clear of the capsule itself, inside the upright cylinder round it.
        var (solver, rope) = Pair(new Vector3(0.55f, -0.95f, 0));
        // The rounded end is centred at height -0.5, about 0.71 from the particle, which leaves a
        // gap of 0.21 against a particle radius of 0.1. The cylinder leaves only 0.05 beside it,
        // so it must push the particle out to 0.5 + 0.1 = 0.6 from the axis; the check allows 0.01
        // less.
        Host.Run(3);
        var p = At(solver, rope, 0);
        var across = new Vector2(p.X, p.Z).Length();
        Assert.True(across >= 0.59f, $"particle {across:0.000} from the axis at height {p.Y:0.00}: slipped under the figure");
    }

    [Fact]
    public void A_particle_under_an_upright_capsule_meets_a_flat_foot_and_is_pushed_straight_down()
    {
        Capsule(Quaternion.Identity);
        // The particle reaches up to -0.95, 0.05 into a flat foot at -1, and has to sink to -1.1.
        // A rounded end would be about 0.13 from its centre, more than its radius, and would leave
        // it at -1.05.
        var (solver, rope) = Pair(new Vector3(0.3f, -1.05f, 0));
        Host.Run(3);
        var p = At(solver, rope, 0);
        Assert.True(p.Y <= -1.09f && MathF.Abs(p.X - 0.3f) < 0.05f, $"particle at {p}: pushed out sideways, as off a rounded end");
    }

    [Fact]
    public void A_lying_capsule_keeps_its_rounded_ends()
    {
        Capsule(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2)); // its axis along x
        // The gap to the rounded end is again 0.21, so nothing may touch the particle. A cylinder
        // along x would be only 0.05 away and would move it, and with no gravity any movement
        // comes from a contact.
        var start = new Vector3(0.95f, 0.55f, 0);
        var (solver, rope) = Pair(start);
        Host.Run(3);
        Assert.True(Vector3.Distance(start, At(solver, rope, 0)) < 1e-3f, $"moved to {At(solver, rope, 0)}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(-1)]
    public void A_fast_particle_meets_a_wall_it_reaches_within_the_step(int direction)
    {
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(4 * direction, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 4, 4); // its near face 3 units away
        var (solver, rope) = Pair(Vector3.Zero);
        // Five units in one step, far past the box a particle's own surroundings would give.
        for (var i = 0; i < 2; i++) solver.Simulation.Velocities[rope.SolverIndices[i]] = new Vector3(300 * direction, 0, 0);
        Host.Run(3);
        // Multiplying by the direction folds both cases into one: the particle's centre must stay
        // short of the face at 3.
        Assert.True(At(solver, rope, 0).X * direction < 3f, $"particle at {At(solver, rope, 0)}: through the wall");
    }

    [Fact]
    public void A_thick_rope_at_rest_meets_a_wall_within_its_radius()
    {
        var wall = new SceneObject("wall");
        wall.Transform.Position = new Vector3(1.8f, 0, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 4, 4); // its face 0.8 from the particles
        var o = new SceneObject("rope");
        var solver = o.AddComponent<RopeSolver>();
        solver.Gravity = Vector3.Zero;
        var actorObject = new SceneObject("actor", o.Transform);
        // Pair is not used because the radius has to be 1 before the rope loads.
        actorObject.SetActive(false);
        var rope = actorObject.AddComponent<RopeActor>();
        rope.InitialLength = 0.56f;
        rope.ParticleRadius = 1f;
        actorObject.SetActive(true);
        for (var i = 0; i < 2; i++) solver.SetParticlePosition(rope.SolverIndices[i], new Vector3(0, 0, 0.56f * i));
        rope.RecalculateRestPositions();
        solver.PushParameters();
        Host.Run(3);
        // The wall's face is 0.8 away and the radius is 1, so the particle has to back off to
        // about -0.2; 0.05 of that is left as tolerance.
        Assert.True(At(solver, rope, 0).X <= -0.15f, $"particle at {At(solver, rope, 0)}: a wall within its radius was not seen");
    }

    [Fact]
    public void A_kinematic_body_is_never_shoved_by_a_rope()
    {
        var paddle = new SceneObject("paddle");
        paddle.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = paddle.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var (solver, _) = Pair(new Vector3(-0.3f, 0, -0.28f));
        // Both particles start about 0.41 from the centre, well inside 0.5 + 0.1, so there is
        // contact to react to. Asserting that three steps ran keeps the test from passing on a
        // rope that never moved.
        Assert.True(Host.RunUntil(() => solver.StepCount >= 3, 20));
        Assert.Equal(Vector3.Zero, paddle.Transform.Position);
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_body_is_pushed_by_a_rope_no_harder_than_the_cap_allows_in_a_step()
    {
        var ball = new SceneObject("ball");
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var rb = ball.AddComponent<Rigidbody>();
        rb.Mass = 1f;
        rb.UseGravity = false;
        // Both particles deep in the ball's left side: the rope's reaction pushes it towards +x.
        var (solver, _) = Pair(new Vector3(-0.3f, 0, -0.28f));
        // The cap is a force, so one step may change the speed by force × step ÷ mass: 30 with a
        // step of 0.02 and a mass of 1 gives 0.6. Gravity is off, which leaves the rope as the
        // only source of speed, and 1% is allowed for rounding.
        solver.MaxPushForce = 30f;
        Assert.True(Host.RunUntil(() => solver.StepCount >= 1, 10));
        var cap = solver.MaxPushForce * Scene.Time.FixedDeltaTime / rb.Mass;
        Assert.True(rb.Velocity.X > 0f, $"not pushed: {rb.Velocity}");
        Assert.True(rb.Velocity.Length() <= cap * 1.01f, $"pushed to {rb.Velocity.Length():0.000} m/s, cap {cap:0.000}");
    }

    [Theory]
    [InlineData("damping", -1f, 0f)]
    [InlineData("damping", 0.5f, 0.5f)]
    [InlineData("margin", -0.1f, 0f)]
    [InlineData("margin", 0.05f, 0.05f)]
    [InlineData("friction", -1f, 0f)]
    [InlineData("friction", 3f, 1f)]
    [InlineData("friction", 0.3f, 0.3f)]
    [InlineData("substeps", 0f, 1f)]
    [InlineData("substeps", 4f, 4f)]
    [InlineData("inverse mass", -2f, 0f)]
    [InlineData("inverse mass", float.NaN, 0f)]
    [InlineData("inverse mass", float.PositiveInfinity, 0f)]
    [InlineData("inverse mass", 0.25f, 0.25f)]
    public void Settings_out_of_their_range_are_brought_into_it_so_the_rope_never_goes_wild(string setting, float given, float kept)
    {
        var (solver, rope) = Pair(Vector3.Zero);
        var first = rope.SolverIndices[0];
        // Writes the setting and returns what the solver kept, so the caller compares the stored
        // value and not the given one.
        float Read()
        {
            switch (setting)
            {
                case "damping": solver.Damping = given; return solver.Damping;
                case "margin": solver.ContactMargin = given; return solver.ContactMargin;
                case "friction": solver.Friction = given; return solver.Friction;
                case "substeps": solver.Substeps = (int)given; return solver.Substeps;
                // Inverse masses that are negative, infinite or not a number all become 0, which
                // holds the particle in place.
                default: solver.SetInverseMass(first, given); return solver.GetInverseMass(first);
            }
        }
        Assert.Equal(kept, Read());
        Host.Run(3);
        // Infinity or NaN in either particle carries through the sum, so one check covers both.
        Assert.True(float.IsFinite(At(solver, rope, 0).X + At(solver, rope, 1).X));
    }

    [Fact]
    public void A_particle_index_past_the_solver_is_refused_naming_the_solver()
    {
        var (solver, _) = Pair(Vector3.Zero);
        // ParticleCount is the first index past the end. The name expected in the message is that
        // of the scene object carrying the solver.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => solver.GetParticlePosition(solver.ParticleCount));
        Assert.Contains("'rope'", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => solver.SetInverseMass(-1, 1f));
    }
}
