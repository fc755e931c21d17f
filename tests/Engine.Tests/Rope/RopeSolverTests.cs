/*
 * Ropes are laid as horizontal loops over ground, crates and capsule figures, then left to fall
 * while a Tightener shortens them through a RopeCursor. Loop builds the solver, the rope and its
 * Tightener; the tests run the host until the Tightener reports taut or shrunk, then judge
 * particle positions, body positions and the contact reports. Most tests use the scene and host of
 * the base class. The repeat test makes a fresh host for each run, and the allocation test calls
 * the physics and rope systems by hand so that only their steps are counted.
 */
using System.Numerics;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rope;
using Loopcatch.Engine.Tests.Core;

namespace Loopcatch.Engine.Tests.Rope;

/// <summary>Ropes in a scene, against real colliders and bodies, driven the way the game's rope tightens.</summary>
// One test counts the bytes a rope step allocates.
[Collection(ProcessWideCollection.Name)]
public class RopeSolverTests : SceneTest
{
    /// <summary>Shortens its rope each frame at a fixed speed until it is taut (length > rest + 0.8) or down to 4.</summary>
    private sealed class Tightener : Component
    {
        /// <summary>
        /// Loop fills in the rope, the cursor and the speed right after adding the component, which
        /// must happen before its first Update.
        /// </summary>
        public RopeActor Rope = null!;
        public RopeCursor Cursor = null!;
        public float Speed;
        public bool Taut;
        public bool Shrunk;
        /// <summary>
        /// Stays at -1 until the rope is taut, then holds the scene time of that frame.
        /// </summary>
        public float TautAt = -1f;

        protected internal override void Update()
        {
            // The first outcome is final: once one flag is set the rope is no longer shortened, so
            // Taut and Shrunk are never both true.
            if (Taut || Shrunk) return;
            var rest = Rope.RestLength;
            // Tautness is tested before shortening, so a rope held open by bodies stops at once
            // instead of being pulled further through them. The last shortening starts just above
            // 4 and may end a little below it.
            if (Rope.CalculateLength() > rest + 0.8f)
            {
                Taut = true;
                TautAt = Time.Time;
            }
            else if (rest > 4f) Cursor.ChangeLength(rest - Speed * Time.DeltaTime);
            else Shrunk = true;
        }
    }

    private static void Ground()
    {
        // The top of the box lies at height 0, so heights in the tests are heights above the
        // ground.
        var g = new SceneObject("ground");
        g.Transform.Position = new Vector3(0, -0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
    }

    private static Rigidbody Figure(string name, Vector3 feet)
    {
        var o = new SceneObject(name);
        o.Transform.Position = feet;
        var cap = o.AddComponent<CapsuleCollider>();
        cap.Radius = 0.35f;
        cap.Height = 1.8f;
        // Raising the capsule by half its height puts the object's position at the feet, which
        // lets the tests compare positions with Feet directly.
        cap.Center = new Vector3(0, 0.9f, 0);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 70f;
        // Turning about x and z is frozen so that the rope can shift a figure but not tip it over;
        // it may still turn about its upright axis.
        rb.Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        return rb;
    }

    /// <summary>A loop of <paramref name="particles"/> laid on a circle at <paramref name="height"/>, ready to fall and tighten.</summary>
    private static (RopeSolver solver, RopeActor rope, Tightener tight) Loop(Vector3 center, float radius, int particles, float height = 1f)
    {
        var o = new SceneObject("rope");
        var solver = o.AddComponent<RopeSolver>();
        // Configure while inactive: a rope reads its settings when it loads.
        var ropeObject = new SceneObject("actor", o.Transform);
        ropeObject.SetActive(false);
        var rope = ropeObject.AddComponent<RopeActor>();
        rope.Loop = true;
        rope.Capacity = 64;
        // One particle is expected for each 0.56 of length, and the assertion below checks that
        // this still holds.
        rope.InitialLength = particles * 0.56f;
        var cursor = ropeObject.AddComponent<RopeCursor>();
        ropeObject.SetActive(true);
        Assert.True(rope.IsLoaded);
        Assert.Equal(particles, rope.ActiveParticleCount);
        for (var i = 0; i < particles; i++)
        {
            // Particles are spread evenly round the circle. For 40 of them on a radius of 3,
            // neighbours are about 0.47 apart, closer than the 0.56 of rope between them, so the
            // loop starts slack.
            var a = 2f * MathF.PI * i / particles;
            var s = rope.SolverIndices[i];
            solver.SetParticlePosition(s, new Vector4(center.X + radius * MathF.Cos(a), height, center.Z + radius * MathF.Sin(a), 0));
            solver.SetInverseMass(s, 0.1f);
        }
        rope.RecalculateRestPositions();
        var tight = o.AddComponent<Tightener>();
        tight.Rope = rope;
        tight.Cursor = cursor;
        // Four tenths of the rest length go each second, so a rest length of 22.4 shrinks by 8.96
        // a second. It is read here because the rope must be loaded and its rest positions taken
        // first.
        tight.Speed = rope.RestLength / 10f * 4f;
        return (solver, rope, tight);
    }

    /// <summary>
    /// Evaluated lazily: every enumeration reads the solver again. Take a ToArray or ToList where a
    /// snapshot is needed. Only the active particles are read, in their order along the rope.
    /// </summary>
    private static IEnumerable<Vector3> Particles(RopeSolver solver, RopeActor rope) =>
        Enumerable.Range(0, rope.ActiveParticleCount).Select(i =>
        {
            var p = solver.GetParticlePosition(rope.SolverIndices[i]);
            return new Vector3(p.X, p.Y, p.Z);
        });

    /// <summary>Whether a point lies inside the rope's outline seen from above.</summary>
    private static bool Inside(IReadOnlyList<Vector3> loop, Vector3 p)
    {
        // Counts how many edges a ray from the point towards +x crosses; an odd number means
        // inside. For a square from -1 to 1 and a point at its middle, only the edge at x = 1
        // counts. The index j trails i and starts at the last particle, so the closing edge is
        // included. An edge is used only when its ends lie on different sides in z, so the
        // division is never by zero.
        var inside = false;
        for (int i = 0, j = loop.Count - 1; i < loop.Count; j = i++)
        {
            var a = loop[i];
            var b = loop[j];
            if ((a.Z > p.Z) != (b.Z > p.Z) && p.X < (b.X - a.X) * (p.Z - a.Z) / (b.Z - a.Z) + a.X) inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// All three stand within about 1 unit of the origin, well inside a loop of radius 3. The order
    /// matters, since figures are matched to their starting places by index.
    /// </summary>
    private static readonly Vector3[] Feet = { new(-0.9f, 0, 0.3f), new(0.8f, 0, 0.6f), new(0.1f, 0, -0.9f) };

    [Fact]
    public void A_rope_neither_rests_on_nor_reports_a_collider_destroyed_in_that_frame()
    {
        // One physics step per frame, so the frame of the destruction has one.
        Scene.Time.FixedDeltaTime = Host.FrameSeconds;
        var old = new SceneObject("old level");
        var block = new SceneObject("block", old.Transform);
        block.Transform.Position = new Vector3(0, -0.5f, 0);
        block.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        // At height 0.1 the loop starts just above the block, and with its Tightener off it only
        // settles there.
        var (solver, rope, tight) = Loop(Vector3.Zero, 3f, 30, height: 0.1f);
        tight.Enabled = false;
        var touched = new List<string>();
        solver.ContactsReported += (s, contacts) =>
        {
            // A contact whose collider can no longer be looked up is recorded as "gone", so it too
            // would make the list non-empty.
            for (var i = 0; i < contacts.Count; i++) touched.Add(s.GetCollider(contacts[i].ColliderIndex)?.SceneObject.Name ?? "gone");
        };
        Host.Run(30);
        Assert.Contains("block", touched);
        var resting = Particles(solver, rope).Average(p => p.Y);

        // The list is emptied after the rope has settled, so what it holds afterwards comes from
        // the single step that follows the destruction.
        touched.Clear();
        EngineObject.Destroy(old);
        Host.Step();
        Assert.Empty(touched);
        // With nothing under it the rope starts to fall in that very step, so any drop in the
        // average height is enough.
        Assert.True(Particles(solver, rope).Average(p => p.Y) < resting, "the rope still rests on the destroyed block");
    }

    [Fact]
    public void A_loop_around_three_standing_figures_ends_taut_against_them_without_passing_through()
    {
        Ground();
        // ToArray creates the figures now and once; the bare query would make new ones each time
        // it was enumerated.
        var figures = Feet.Select((f, i) => Figure("figure" + i, f)).ToArray();
        var (solver, rope, tight) = Loop(Vector3.Zero, 3f, 40);
        Assert.True(Host.RunUntil(() => tight.Taut || tight.Shrunk, 60 * 10));
        // The wait also ends when the rope has shrunk to nothing, so being taut is checked on its
        // own: it shows that the figures stopped the rope.
        Assert.True(tight.Taut, $"rest {rope.RestLength}, length {rope.CalculateLength()}");
        Assert.InRange(tight.TautAt, 0.5f, 6f);

        var loop = Particles(solver, rope).ToList();
        foreach (var fig in figures)
        {
            var feet = fig.Transform.Position;
            Assert.True(Inside(loop, feet), $"{fig.SceneObject.Name} at {feet} left the loop");
            // The rope may drag a figure along, but not further than 1.5 from where it stood.
            Assert.True(Vector3.Distance(feet, Feet[Array.IndexOf(figures, fig)]) < 1.5f, $"{fig.SceneObject.Name} flung to {feet}");
            Assert.True(Vector3.Dot(fig.Transform.Up, Vector3.UnitY) > 0.99f, "figures stay upright");
            foreach (var p in loop)
            {
                var flat = new Vector2(p.X - feet.X, p.Z - feet.Z).Length();
                // Capsule radius 0.35 plus particle radius 0.1, less a tolerance of 0.05, gives
                // 0.40 as the smallest distance from the axis. Particles above the head, 1.8 high
                // plus 0.05, are exempt.
                Assert.True(flat > 0.35f + 0.1f - 0.05f || p.Y > feet.Y + 1.85f, $"particle {p} inside {fig.SceneObject.Name} at {feet}");
            }
        }
        Assert.All(loop, p => Assert.InRange(p.Y, 0.05f, 0.5f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tightening_loop_pushes_a_light_body_it_meets_towards_its_centre(bool asleep)
    {
        Ground();
        var crate = new SceneObject("crate");
        // The crate stands on the ground and spans x from 1.2 to 2.6, inside the loop, so the rope
        // meets its outer side first.
        crate.Transform.Position = new Vector3(1.9f, 0.4f, 0);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1.4f, 0.8f, 1.4f);
        var rb = crate.AddComponent<Rigidbody>();
        rb.Mass = 5f;
        rb.Friction = 0.1f;
        rb.StartsAsleep = asleep;
        // The crate gets time to settle before there is a rope, and the next line makes sure that
        // each case really starts asleep or awake.
        Host.RunSeconds(0.3f);
        Assert.Equal(asleep, rb.IsSleeping);
        var (_, _, tight) = Loop(Vector3.Zero, 3f, 40);
        Assert.True(Host.RunUntil(() => tight.Taut || tight.Shrunk, 60 * 10));
        Assert.True(tight.Taut);
        Assert.True(tight.TautAt > 0f);
        Assert.True(crate.Transform.Position.X < 1.0f, $"crate at {crate.Transform.Position}");
        Assert.True(crate.Transform.Position.Y < 1f, "pushed along the ground, not thrown");
    }

    [Fact]
    public void A_loop_around_nothing_shrinks_to_four_units()
    {
        Ground();
        var (_, rope, tight) = Loop(Vector3.Zero, 3f, 40);
        Assert.True(Host.RunUntil(() => tight.Taut || tight.Shrunk, 60 * 10));
        Assert.True(tight.Shrunk);
        Assert.False(tight.Taut);
        // The last shortening may pass 4 by up to one frame's worth, hence the range below it. 4 /
        // 0.56 is about 7.1, which gives seven or eight particles.
        Assert.InRange(rope.RestLength, 3.8f, 4.0f);
        Assert.InRange(rope.ActiveParticleCount, 7, 8);
        Host.RunSeconds(1f);
        Assert.InRange(rope.CalculateLength(), 3.0f, rope.RestLength + 0.3f);
    }

    [Fact]
    public void The_contact_report_names_exactly_the_colliders_the_particles_touch()
    {
        Ground();
        var figures = Feet.Select((f, i) => Figure("figure" + i, f)).ToArray();
        // Stands at 6, outside the loop's radius of 3, so the rope never comes near it and it must
        // not be named.
        var outsider = Figure("outsider", new Vector3(6, 0, 0));
        var (solver, rope, tight) = Loop(Vector3.Zero, 3f, 40);
        var reports = 0;
        var named = new HashSet<int>();
        solver.ContactsReported += (s, contacts) =>
        {
            Assert.Same(solver, s);
            reports++;
            // Cleared at every report, so in the end it holds the colliders of the last step only.
            named.Clear();
            foreach (var c in contacts) named.Add(c.ColliderIndex);
        };
        Assert.True(Host.RunUntil(() => tight.Taut, 60 * 10));
        // One report for each step, no more and no fewer.
        Assert.Equal(solver.StepCount, reports);

        // Touching, measured independently from where the particles ended: every collider pressed by a particle is
        // named, and nothing is named that no particle came near (within the contact margin, with a little slack
        // for particles that touched earlier in the step's substeps).
        var pressed = new HashSet<int>();
        var near = new HashSet<int>();
        var loop = Particles(solver, rope).ToList();
        foreach (var fig in figures.Append(outsider))
        {
            var feet = fig.Transform.Position;
            // The smallest free space between any particle and the figure, seen from above: 0
            // means touching, a negative value overlap.
            var gap = loop.Min(p => new Vector2(p.X - feet.X, p.Z - feet.Z).Length() - 0.35f - 0.1f);
            var index = fig.GetComponent<CapsuleCollider>()!.RegistryIndex;
            if (gap < 0.005f) pressed.Add(index);
            if (gap < solver.ContactMargin + 0.05f) near.Add(index);
        }
        // The ground was created first, so it is taken from the front of the world's list. It is
        // removed from the names below because gaps are measured for figures only.
        var ground = PhysicsWorld.Of(Scene).Colliders[0];
        Assert.Contains(ground.RegistryIndex, named);
        named.Remove(ground.RegistryIndex);
        Assert.True(pressed.Count >= 2, $"pressed {pressed.Count}");
        // Every pressed figure must be named, and every named one must be near. The expected set
        // comes first in both calls, though its role differs.
        Assert.Superset(pressed, named);
        Assert.Subset(near, named);
        Assert.DoesNotContain(outsider.GetComponent<CapsuleCollider>()!.RegistryIndex, named);
        Assert.All(named, i => Assert.IsType<CapsuleCollider>(solver.GetCollider(i)));
    }

    [Fact]
    public void A_disabled_solver_stops_where_it_is_and_reports_nothing()
    {
        Ground();
        var (solver, rope, _) = Loop(Vector3.Zero, 3f, 30, height: 2f);
        var reports = 0;
        solver.ContactsReported += (_, _) => reports++;
        // A tenth of a second drops the rope by about 0.05, so it is moving but still high when it
        // is stopped.
        Host.RunSeconds(0.1f);
        solver.Enabled = false;
        var frozen = Particles(solver, rope).ToArray();
        var count = reports;
        Host.RunSeconds(1f);
        // Compared without tolerance: a disabled solver must not move a particle at all.
        Assert.Equal(frozen, Particles(solver, rope).ToArray());
        Assert.Equal(count, reports);
        Assert.True(frozen.All(p => p.Y > 1.5f), "still in the air where it stopped");

        solver.Enabled = true;
        Host.RunSeconds(1f);
        Assert.True(Particles(solver, rope).All(p => p.Y < 0.2f), "fell once running again");
    }

    [Fact]
    public void Collision_settings_wait_for_a_push_and_held_particles_ignore_everything()
    {
        Ground();
        var (solver, rope, _) = Loop(Vector3.Zero, 2f, 20, height: 1f);
        // Set before the first step, this takes effect without a push; the same change made later,
        // once the rope is running, does not.
        solver.CollisionConstraintParameters = new ConstraintParameters(false, EvaluationOrder.Parallel, 1);
        Host.RunSeconds(1f);
        Assert.True(Particles(solver, rope).All(p => p.Y < -1f), "without collisions the rope falls through the ground");

        foreach (var s in rope.SolverIndices.Take(rope.ActiveParticleCount)) solver.SetParticlePosition(s, new Vector4(s * 0.1f, 1f, 0, 0));
        solver.CollisionConstraintParameters = new ConstraintParameters(true, EvaluationOrder.Parallel, 1);
        Host.RunSeconds(0.7f);
        Assert.True(Particles(solver, rope).All(p => p.Y < 0f), "not pushed yet: still passing through");

        foreach (var s in rope.SolverIndices.Take(rope.ActiveParticleCount)) solver.SetParticlePosition(s, new Vector4(s * 0.1f, 1f, 0, 0));
        // An inverse mass of 0 holds solver particle 0 at (0, 1, 0), while the push turns
        // collisions on for the rest. Skip(1) below relies on this also being the first particle
        // of the rope.
        solver.SetInverseMass(0, 0f);
        solver.PushParameters();
        Host.RunSeconds(1f);
        Assert.Equal(new Vector4(0, 1f, 0, 0), solver.GetParticlePosition(0));
        Assert.True(Particles(solver, rope).Skip(1).All(p => p.Y > 0.05f), "resting on the ground");
    }

    [Fact]
    public void Copies_of_a_rope_template_get_their_own_simulation_and_keep_the_settings()
    {
        var template = SceneObject.CreateTemplate("rope element");
        var solver = template.AddComponent<RopeSolver>();
        solver.Substeps = 7;
        solver.CollisionConstraintParameters = new ConstraintParameters(false, EvaluationOrder.Parallel, 1);
        var actorObject = new SceneObject("rope", template.Transform);
        var actor = actorObject.AddComponent<RopeActor>();
        actor.Loop = true;
        actor.InitialLength = 10 * 0.56f;
        actorObject.AddComponent<RopeCursor>();
        // Subscribed on the template only. It must still be 0 after the copies have run, which
        // shows that copies do not inherit event handlers.
        var handled = 0;
        solver.ContactsReported += (_, _) => handled++;

        var a = EngineObject.Instantiate(template).GetComponent<RopeSolver>()!;
        var b = EngineObject.Instantiate(template).GetComponent<RopeSolver>()!;
        Assert.Equal(7, a.Substeps);
        Assert.Equal(EvaluationOrder.Parallel, b.CollisionConstraintParameters.Order);
        foreach (var s in new[] { a, b })
        {
            Assert.Single(s.Actors);
            Assert.True(s.Actors[0].IsLoaded);
            Assert.Equal(10, s.Actors[0].ActiveParticleCount);
            // Both copies start at solver index 0, so each has a particle store of its own. It has
            // 64 slots although only ten are in use.
            Assert.Equal(0, s.Actors[0].SolverIndices[0]);
            Assert.Equal(64, s.ParticleCount);
        }
        Assert.False(actor.IsLoaded);

        // Moving a particle and lengthening the rope in one copy must leave the other as it was.
        a.SetParticlePosition(0, new Vector4(1, 2, 3, 0));
        Assert.NotEqual(new Vector4(1, 2, 3, 0), b.GetParticlePosition(0));
        a.Actors[0].GetComponent<RopeCursor>()!.ChangeLength(20 * 0.56f);
        Assert.Equal(20, a.Actors[0].ActiveParticleCount);
        Assert.Equal(10, b.Actors[0].ActiveParticleCount);
        Host.RunSeconds(0.2f);
        Assert.Equal(a.StepCount, b.StepCount);
        Assert.True(a.StepCount > 0);
        Assert.Equal(0, handled);
    }

    [Fact]
    public void The_same_tightening_run_twice_gives_the_same_particles()
    {
        Vector3[] RunOnce()
        {
            var host = new Loopcatch.Engine.Hosting.HeadlessHost();
            // The new scene has to be current before anything is created, as the helpers build
            // their objects in the current scene. It is left again when the run returns, after the
            // particles have been copied out.
            using var current = host.Scene.Enter();
            Ground();
            foreach (var (f, i) in Feet.Select((f, i) => (f, i))) Figure("figure" + i, f);
            var (solver, rope, _) = Loop(Vector3.Zero, 3f, 40);
            host.RunSeconds(3f);
            return Particles(solver, rope).ToArray();
        }
        // Exact equality of floats: the simulation has to repeat bit for bit, not just closely.
        Assert.Equal(RunOnce(), RunOnce());
    }

    [Fact]
    public void Steady_rope_and_physics_steps_allocate_nothing()
    {
        Ground();
        foreach (var (f, i) in Feet.Select((f, i) => (f, i))) Figure("figure" + i, f);
        var (solver, rope, _) = Loop(Vector3.Zero, 3f, 40);
        var cursor = rope.GetComponent<RopeCursor>()!;
        var world = PhysicsWorld.Of(Scene);
        var ropes = RopeSystem.Of(Scene);
        var seen = 0;
        solver.ContactsReported += (_, c) => seen += c.Count;
        // One step by hand, physics before rope. The rope loses 0.05 each time, so 60 steps take
        // off 3 units, more than five particle spacings, and dropping particles is measured too.
        void Step()
        {
            world.OnFixedStep(0.02f);
            ropes.OnFixedStep(0.02f);
            cursor.ChangeLength(rope.RestLength - 0.05f);
        }
        // Warm-up: first-time work such as compiling methods and growing buffers is done before
        // counting starts.
        for (var i = 0; i < 30; i++) Step();
        Assert.Equal(0, Allocations.Fewest(() =>
        {
            for (var i = 0; i < 60; i++) Step();
        }));
        // Without contacts the costliest part of the step would have gone unmeasured.
        Assert.True(seen > 0);
    }
}
