/*
 * Drives the rope simulation directly: lengthening and shortening chains, stepping them under
 * gravity, and colliding them with hand-made obstacles. A chain is a slice of the simulation's
 * shared particle arrays, beginning at its Offset, with its capacity reserved and ActiveCount
 * particles in use. The tests add a chain, lay it out, often overwrite positions or inverse
 * masses, then call Step with the obstacles and an impulse buffer. Results are read back from
 * those arrays and from Report, which holds the contacts.
 */
using System.Numerics;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rope;

namespace Loopcatch.Engine.Tests.Rope;

/// <summary>The particle core on its own, without a scene.</summary>
public class RopeSimulationTests
{
    /// <summary>
    /// The chain has a spacing of 0.56 and a particle radius of 0.1, numbers that the expectations
    /// below rely on. It is the first chain in its simulation, so the tests using this helper can
    /// index the particle arrays from 0.
    /// </summary>
    private static (RopeSimulation sim, RopeChain chain) Make(bool loop, float length, int capacity = 64)
    {
        var sim = new RopeSimulation();
        var chain = sim.AddChain(capacity, 0.56f, 0.1f, loop);
        sim.LayOut(chain, length, Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, 1f);
        return (sim, chain);
    }

    /// <summary>
    /// An open rope has one particle more than it has segments, a loop has equally many. Open at
    /// 3.0: five full segments make 2.8, the cursor's takes the remaining 0.2, so six segments and
    /// 7 particles. Loop at 29.9: 53 full segments make 29.68, one more holds 0.22, so 54
    /// particles.
    /// </summary>
    [Theory]
    // loop, start length, new length, particles after
    [InlineData(false, 1.68f, 1.68f + 0.56f, 5)]
    [InlineData(false, 1.68f, 1.68f + 10 * 0.56f, 14)]
    [InlineData(false, 1.68f, 1.70f, 5)]
    [InlineData(false, 10f, 3.0f, 7)]
    [InlineData(true, 2.24f, 2.24f + 51 * 0.56f, 55)]
    [InlineData(true, 30.8f, 4.0f, 8)]
    [InlineData(true, 30.8f, 29.9f, 54)]
    public void Changing_the_length_adds_or_removes_particles_one_spacing_apart(bool loop, float start, float length, int particles)
    {
        var (sim, chain) = Make(loop, start);
        Assert.Equal(start, chain.RestLength, 4);
        // The return value is the length actually reached, which can differ from the one asked for
        // when the pool or the minimum stops it.
        var reached = sim.ChangeLength(chain, length);
        Assert.Equal(length, reached, 3);
        Assert.Equal(length, chain.RestLength, 3);
        Assert.Equal(particles, chain.ActiveCount);
        // Every segment but the cursor's is one spacing; the cursor's is in (0, spacing].
        for (var s = 1; s < chain.SegmentCount; s++) Assert.Equal(0.56f, chain.SegmentRest[s], 5);
        Assert.InRange(chain.SegmentRest[0], 0f, 0.56f + 1e-5f);
    }

    [Fact]
    public void Length_changes_are_clamped_to_the_pool()
    {
        var (sim, chain) = Make(loop: true, length: 5f, capacity: 10);
        // A loop of 10 particles has 10 segments, so the pool allows 5.6 at most.
        Assert.Equal(10 * 0.56f, sim.ChangeLength(chain, 100f), 4);
        Assert.Equal(10, chain.ActiveCount);
        Assert.Equal(chain.MinLength, sim.ChangeLength(chain, -3f), 4);
        // Even a negative request leaves three particles, the fewest that still enclose an area.
        Assert.Equal(3, chain.ActiveCount);
    }

    [Fact]
    public void Removing_particles_keeps_the_others_in_order_with_their_data()
    {
        var (sim, chain) = Make(loop: false, length: 10 * 0.56f);
        // Position and inverse mass are both set to the particle's own number, so the data shows
        // afterwards which particles survived and whether both arrays moved together.
        for (var i = 0; i < chain.ActiveCount; i++)
        {
            sim.Positions[i] = new Vector3(i, 0, 0);
            sim.InverseMasses[i] = i;
        }
        // Ten segments become eight, so 11 particles become 9. Removal happens at the cursor's
        // segment, just behind particle 0, and not at the far end.
        sim.ChangeLength(chain, chain.RestLength - 2 * 0.56f);
        Assert.Equal(9, chain.ActiveCount);
        Assert.Equal(Vector3.Zero, sim.Positions[0]);
        // Particles 1 and 2 went; the rest moved down two places.
        for (var i = 1; i < 9; i++)
        {
            Assert.Equal(new Vector3(i + 2, 0, 0), sim.Positions[i]);
            Assert.Equal(i + 2, sim.InverseMasses[i]);
        }
    }

    [Fact]
    public void A_hanging_rope_stretches_barely_and_held_particles_stay_put()
    {
        var (sim, chain) = Make(loop: false, length: 20 * 0.56f);
        // An inverse mass of zero makes the particle immovable, so constraints and gravity act on
        // the others alone.
        sim.InverseMasses[0] = 0f;
        sim.Positions[0] = new Vector3(0, 10, 0);
        sim.Damping = 3f;
        // 500 steps of 0.02 are ten seconds, which with the damping gives the swing time to die
        // out before anything is measured.
        for (var k = 0; k < 500; k++) sim.Step(0.02f, ReadOnlySpan<RopeObstacle>.Empty, Span<Vector3>.Empty);
        Assert.Equal(new Vector3(0, 10, 0), sim.Positions[0]);
        var length = sim.CurrentLength(chain);
        Assert.InRange(length, chain.RestLength * 0.98f, chain.RestLength * 1.03f);
        // It hangs straight down from the held end.
        var last = sim.Positions[chain.ActiveCount - 1];
        // The last particle should be one rope length below y = 10; the 3% allowance covers a rope
        // that is not perfectly straight.
        Assert.InRange(last.Y, 10f - length - 0.01f, 10f - length * 0.97f);
        Assert.InRange(last.X, -0.3f, 0.3f);
    }

    [Fact]
    public void A_slack_rope_is_not_pushed_apart()
    {
        var (sim, chain) = Make(loop: false, length: 5 * 0.56f);
        sim.Gravity = Vector3.Zero;
        // Neighbours start 0.1 apart although their rest distance is 0.56. With gravity off, a
        // distance constraint that also pushed would be the thing to move them.
        for (var i = 0; i < chain.ActiveCount; i++) sim.Positions[i] = new Vector3(i * 0.1f, 0, 0);
        for (var k = 0; k < 50; k++) sim.Step(0.02f, ReadOnlySpan<RopeObstacle>.Empty, Span<Vector3>.Empty);
        for (var i = 0; i < chain.ActiveCount; i++) Assert.Equal(i * 0.1f, sim.Positions[i].X, 4);
    }

    [Theory]
    [InlineData(EvaluationOrder.Sequential)]
    [InlineData(EvaluationOrder.Parallel)]
    public void Chains_sharing_a_simulation_move_exactly_as_they_would_alone(EvaluationOrder order)
    {
        // A loop too small for the post it falls around, and an open rope held at one end: the step runs each chain
        // through all its substeps in turn, so nothing of one may leak into the other.
        var floor = Obstacle(ShapeProxy.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(20, 0.5f, 20)), 0);
        var post = Obstacle(ShapeProxy.Cylinder(new Vector3(0, 1f, 0), Quaternion.Identity, 0.35f, 1f), 1);
        var obstacles = new[] { floor, post };

        RopeChain AddLoop(RopeSimulation sim)
        {
            var c = sim.AddChain(32, 0.56f, 0.1f, loop: true);
            sim.LayOut(c, 2.5f, new Vector3(0, 1.5f, 0), Vector3.UnitX, Vector3.UnitZ, 1f);
            return c;
        }
        RopeChain AddOpen(RopeSimulation sim)
        {
            var c = sim.AddChain(16, 0.56f, 0.1f, loop: false);
            sim.LayOut(c, 4f, new Vector3(-2f, 1.2f, 0.3f), Vector3.UnitX, Vector3.UnitZ, 1f);
            // Offset converts to the shared array's index. It is 0 when this chain is alone but
            // not when the loop was added first, so a literal 0 would hold the wrong particle.
            sim.InverseMasses[c.Offset] = 0f;
            return c;
        }
        RopeSimulation Make(params Func<RopeSimulation, RopeChain>[] adds)
        {
            var sim = new RopeSimulation
            {
                Distance = new ConstraintParameters(true, order, 1),
                Collision = new ConstraintParameters(true, order, 1),
            };
            foreach (var add in adds) add(sim);
            return sim;
        }

        var both = Make(AddLoop, AddOpen);
        var loopAlone = Make(AddLoop);
        var openAlone = Make(AddOpen);
        // One slot for each BodySlot in use, 0 for the floor and 1 for the post.
        var impulses = new Vector3[2];
        for (var k = 0; k < 60; k++)
        {
            both.Step(0.02f, obstacles, impulses);
            loopAlone.Step(0.02f, obstacles, impulses);
            openAlone.Step(0.02f, obstacles, impulses);
        }

        var loop = both.Chains[0];
        var open = both.Chains[1];
        // These comparisons have no tolerance: the shared run must produce the same floats as the
        // separate ones. They cover the whole reserved ranges, including particles not in use.
        Assert.Equal(loopAlone.Positions, both.Positions[..loop.Capacity]);
        Assert.Equal(openAlone.Positions, both.Positions[open.Offset..]);
        Assert.Equal(loopAlone.Velocities, both.Velocities[..loop.Capacity]);
        Assert.Equal(openAlone.Velocities, both.Velocities[open.Offset..]);
        Assert.Equal(loopAlone.Report.Count + openAlone.Report.Count, both.Report.Count);
        // The last two checks make sure the run exercised something: the post was touched, and so
        // was an obstacle by the open rope.
        Assert.Contains(both.Report, c => c.ColliderIndex == 1);
        Assert.Contains(both.Report, c => c.Particle >= open.Offset);
    }

    private static RopeObstacle Obstacle(ShapeProxy shape, int index)
    {
        var o = new RopeObstacle { Shape = shape, ColliderIndex = index, BodySlot = index };
        // The box in Min and Max is stored beside the shape, so it has to be filled in whenever
        // the shape is set.
        shape.GetBounds(out o.Min, out o.Max);
        return o;
    }

    [Theory]
    [InlineData(EvaluationOrder.Sequential)]
    [InlineData(EvaluationOrder.Parallel)]
    public void Particles_rest_on_colliders_when_collision_is_on_and_fall_through_when_off(EvaluationOrder order)
    {
        // ColliderIndex and BodySlot differ on purpose. The first comes back in the report, the
        // second indexes the impulse buffer, which has one entry here, so mixing them up would
        // fail.
        var floor = new RopeObstacle
        {
            Shape = ShapeProxy.Box(new Vector3(0, -0.5f, 0), Quaternion.Identity, new Vector3(20, 0.5f, 20)),
            ColliderIndex = 7,
            BodySlot = 0,
        };
        floor.Shape.GetBounds(out floor.Min, out floor.Max);
        var obstacles = new[] { floor };
        var impulses = new Vector3[1];

        var (sim, chain) = Make(loop: false, length: 6 * 0.56f);
        // Spacing of 0.5 is below the rest distance, so the rope lands slack and the distance
        // constraint does not disturb the resting height.
        for (var i = 0; i < chain.ActiveCount; i++) sim.Positions[i] = new Vector3(i * 0.5f, 1f, 0);
        sim.Collision = new ConstraintParameters(true, order, 1);
        sim.Distance = new ConstraintParameters(true, order, 1);
        for (var k = 0; k < 100; k++) sim.Step(0.02f, obstacles, impulses);
        // The floor's top is at y = 0, so a resting particle's centre sits one radius, 0.1, above
        // it, give or take a little sinking or margin.
        for (var i = 0; i < chain.ActiveCount; i++) Assert.InRange(sim.Positions[i].Y, 0.09f, 0.102f);
        Assert.True(impulses[0].Y < 0f, "the floor was pushed down by what rests on it");
        Assert.Equal(chain.ActiveCount, sim.Report.Count);
        Assert.All(sim.Report, c => Assert.Equal(7, c.ColliderIndex));

        sim.Collision = new ConstraintParameters(false, order, 1);
        // Twenty steps are 0.4 seconds of falling, enough to be well below the surface. The report
        // must empty too, not keep the contacts of earlier steps.
        for (var k = 0; k < 20; k++) sim.Step(0.02f, obstacles, impulses);
        Assert.All(Enumerable.Range(0, chain.ActiveCount), i => Assert.True(sim.Positions[i].Y < -0.2f));
        Assert.Empty(sim.Report);
    }
}
