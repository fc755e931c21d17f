/*
 * Plays a rope through its whole run in a simulated scene and checks what each stage leaves
 * behind. A test hands a stroke of markers to the rig, steps the host once, fires, and then runs
 * frames until a state flag on the rope turns true. The flags follow each other: IsTightening
 * after the flight and unfolding, IsHolding while the timer runs, GetRopeCompressionStatus at the
 * end. Results are read from the solver's particles, the caught lists, the rig's count of ends and
 * the log, whose exact wording several tests depend on.
 */
using System.Numerics;
using Core.Gameplay;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Rope;
using Loopcatch.Rope;

namespace Game.Tests;

/// <summary>The rope element's own life: layout, flight, unfolding, mass, tightening, timer, contact search and end.</summary>
public sealed class RopeElementTests : ActorSceneTest
{
    private readonly CatchPlatform _platform;
    private readonly CatchRig _rig;

    /// <summary>
    /// The platform and rig are built in the constructor body because field initialisers run before
    /// the base constructor. xUnit creates a new instance for each test, so no drum, wall or rope
    /// carries over from one to the next.
    /// </summary>
    public RopeElementTests()
    {
        _platform = new CatchPlatform();
        _rig = new CatchRig();
    }

    /// <summary>
    /// Upper limit for the long waits: 900 frames, or 15 seconds at 60 frames a second. RunUntil's
    /// result is asserted, so reaching the limit fails the test instead of hanging it.
    /// </summary>
    private const int MaxFrames = 60 * 15;

    /// <summary>
    /// Particle i of the rope is not particle i of the solver: the index goes through SolverIndices
    /// first. The solver's position is then cut down to its X, Y and Z.
    /// </summary>
    private static Vector3 P(RopeElement rope, int i)
    {
        var q = rope.Solver.GetParticlePosition(rope.Rope.SolverIndices[i]);
        return new Vector3(q.X, q.Y, q.Z);
    }

    /// <summary>
    /// Compares by straight-line distance, not per axis, and a distance of exactly eps already
    /// fails.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>A straight stroke of <paramref name="count"/> markers 0.56 apart (not closed), as a short lasso.</summary>
    private static List<Vector3> Row(int count) =>
        Enumerable.Range(0, count).Select(i => new Vector3(i * CatchRig.Spacing, CatchRig.MarkerHeight, 2f)).ToList();

    [Theory]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(5, 5)]
    [InlineData(9, 9)]
    public void Layout_gives_one_particle_per_marker_held_on_the_line_between_the_weapon_points(int markers, int particles)
    {
        var rope = _rig.HandOver(Row(markers));
        Host.Step();
        // Read before CreatRope, which changes RestLength when there are more than four markers;
        // the growth is measured against this value.
        var templateLength = rope.Rope.RestLength;
        Assert.Equal(RopeElement.MinParticalSet * RopeElement.DistanceBetweenPartical, templateLength, 3);

        rope.CreatRope(_rig.WeaponStart, _rig.WeaponEnd);

        // Only markers beyond the fourth add length: 9 markers add 5 * 0.56 = 2.8, while 3 markers
        // would give -0.56 and are clamped to no change.
        Assert.Equal(templateLength + Math.Max(0, markers - 4) * 0.56f, rope.Rope.RestLength, 3);
        Assert.Equal(particles, rope.Rope.ActiveParticleCount);
        Assert.Equal(1, CountLog(LogLevel.Warning, $"Curent Activ partical == {particles}"));
        for (var i = 0; i < particles; i++)
        {
            // Dividing by particles - 1 puts the first and last particles exactly on the weapon
            // points. With 5 particles the fractions are 0, 0.25, 0.5, 0.75 and 1.
            Near(Vector3.Lerp(_rig.WeaponStart.Position, _rig.WeaponEnd.Position, i / (float)(particles - 1)), P(rope, i));
            // An inverse mass of zero means the solver's forces and constraints cannot move the
            // particle, so the rope keeps the positions it is given.
            Assert.Equal(0f, rope.Solver.GetInverseMass(rope.Rope.SolverIndices[i]));
        }
        Near(_rig.WeaponStart.Position, rope.Transform.Find("StartHandle")!.Position);
        Near(_rig.WeaponEnd.Position, rope.Transform.Find("EndHandle")!.LocalPosition);
        Assert.False(rope.Solver.CollisionConstraintParameters.Enabled); // it flies through everything
        Assert.Equal(EvaluationOrder.Parallel, rope.Solver.CollisionConstraintParameters.Order);
    }

    [Fact]
    public void The_rope_gathers_at_the_centre_then_unfolds_onto_the_lasso_and_only_then_gains_mass()
    {
        var stroke = CatchRig.CircleStroke(new Vector3(1f, 0, 1f), 3f);
        var centre = CatchRig.CentreOf(stroke);
        var rope = _rig.HandOver(stroke);
        Host.Step();
        _rig.Fire(rope, bulletTime: 1f);
        var n = rope.Rope.ActiveParticleCount;
        Assert.Equal(stroke.Count, n);
        Assert.Equal(centre, rope.PointTarget);

        Host.RunSeconds(0.5f);
        var d0 = Vector3.Distance(P(rope, 0), centre);
        // Bounded on both sides: particle 0 must have come at least 0.5 closer than the weapon's
        // start, yet still be at least 0.5 short of the centre.
        Assert.InRange(d0, 0.5f, Vector3.Distance(_rig.WeaponStart.Position, centre) - 0.5f); // on its way

        // Brings the time since firing to about 1.05 s, just past the bullet time of 1. Unfolding
        // has then barely begun, which is why the next check allows 0.4 around the centre.
        Host.RunSeconds(0.55f);
        // Gathered: every particle at the centre, then starting out towards its marker.
        for (var i = 0; i < n; i++) Assert.True(Vector3.Distance(centre, P(rope, i)) < 0.4f, $"particle {i} at {P(rope, i)}");
        // The particles are still massless here; mass before the unfolding ends would let the
        // simulation pull them off their path.
        Assert.All(rope.Rope.SolverIndices.Take(n), s => Assert.Equal(0f, rope.Solver.GetInverseMass(s)));

        Assert.True(Host.RunUntil(() => rope.IsTightening, 90));
        Assert.True(Scene.Time.Time >= 2f);
        // Unfolded onto the lasso, marker i under particle i, before the simulation takes over.
        for (var i = 0; i < n; i++) Assert.True(Vector3.Distance(stroke[i], P(rope, i)) < 0.1f, $"particle {i} at {P(rope, i)}, marker {stroke[i]}");
        // This covers the whole of SolverIndices, not just the first n, so spare particles must
        // have received the mass as well.
        Assert.All(rope.Rope.SolverIndices, s => Assert.Equal(RopeElement.ParticleInverseMass, rope.Solver.GetInverseMass(s)));
        Assert.True(rope.Solver.CollisionConstraintParameters.Enabled);
        var rest = n * 0.56f;
        // Speed scales with the rope's length: it is four tenths of the rest length, so 20
        // particles give 11.2 and a speed of 4.48.
        Assert.Equal(rest / 10f * 4f, rope.Speed, 3);
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith("curent lenght rope = ", StringComparison.Ordinal));
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith("curent Speed = ", StringComparison.Ordinal) && l.Message.EndsWith("  ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_lasso_with_fewer_markers_than_the_rope_has_particles_unfolds_its_extra_particles_onto_the_last_marker()
    {
        // Two markers, four particles (the template's own length): particles 2 and 3 have no marker of their own.
        var stroke = Row(2);
        var rope = _rig.HandOver(stroke);
        Host.Step();
        _rig.Fire(rope);
        Assert.True(Host.RunUntil(() => rope.IsTightening, 200));
        Assert.Equal(4, rope.Rope.ActiveParticleCount);
        Near(stroke[0], P(rope, 0), 0.1f);
        // Particle 1 has marker 1 for itself; particles 2 and 3 are clamped to the same marker, so
        // three particles end up on one point.
        for (var i = 1; i < 4; i++) Near(stroke[^1], P(rope, i), 0.1f);
        // Particles stacked on one point must not stall the rope: it still has to finish and
        // report its end once.
        Assert.True(Host.RunUntil(() => rope.GetRopeCompressionStatus, MaxFrames));
        Assert.Equal(1, _rig.Ends.Ends);
    }

    [Fact]
    public void A_rope_already_short_when_tightening_starts_goes_straight_to_its_timer_once()
    {
        var rope = _rig.HandOver(CatchRig.CircleStroke(new Vector3(0, 0, 0), 0.4f, gapDegrees: 60f));
        Assert.InRange(rope.PointList.Count, 5, 7);
        Host.Step();
        _rig.Fire(rope);
        Assert.True(Host.RunUntil(() => rope.IsTightening, 200));
        // A single frame of tightening has to be enough to reach the hold, since this rope has
        // nothing left to draw in.
        Host.Step();

        Assert.True(rope.IsHolding);
        Assert.Equal(1, CountLog(LogLevel.Warning, "start Timer"));
        // No particle was removed, which shows that the rope skipped shortening altogether.
        Assert.DoesNotContain(Log.Lines, l => l.Message.StartsWith("Curent Activ partical Remove", StringComparison.Ordinal));
        // Ten more frames in the held state, to show that the timer is started on entering it and
        // not again on each frame.
        Host.Run(10);
        Assert.Equal(1, CountLog(LogLevel.Warning, "start Timer"));
        Assert.True(Host.RunUntil(() => rope.GetRopeCompressionStatus, 60));
        Assert.Equal(1, _rig.Ends.Ends);
    }

    [Fact]
    public void A_rope_that_comes_free_while_holding_cancels_its_timer_shortens_and_holds_again()
    {
        // A wide drum holds the rope; when it goes, the rope tightens on to a narrower one inside it.
        var wide = new SceneObject("WideDrum", _platform.Root.Transform);
        var wideCollider = wide.AddComponent<CylinderCollider>();
        wideCollider.Radius = 1.6f;
        wideCollider.Height = 2f;
        wideCollider.Center = new Vector3(0, 1, 0);
        var narrow = new SceneObject("NarrowDrum", _platform.Root.Transform);
        var narrowCollider = narrow.AddComponent<CylinderCollider>();
        narrowCollider.Radius = 0.8f;
        narrowCollider.Height = 2f;
        narrowCollider.Center = new Vector3(0, 1, 0);
        var rope = _rig.HandOver(CatchRig.CircleStroke(Vector3.Zero, 3.6f));
        Host.Step();
        _rig.Fire(rope);

        Assert.True(Host.RunUntil(() => rope.IsHolding, MaxFrames), "never held by the wide drum");
        Assert.Equal(1, CountLog(LogLevel.Warning, "start Timer "));
        // Kept from the first hold, because the rope shortens again before the second one and its
        // length is compared with this.
        var heldAt = rope.Rope.RestLength;
        // Five frames are well short of the 0.4 s hold, so the drum vanishes while the timer is
        // still running.
        Host.Run(5);
        wide.SetActive(false);

        Assert.True(Host.RunUntil(() => !rope.IsHolding, 20), "the timer was not cancelled");
        Assert.Equal(1, CountLog(LogLevel.Info, "Stop Timer "));
        Assert.True(Host.RunUntil(() => rope.IsHolding, MaxFrames), "never held by the narrow drum");
        var secondStart = Scene.Time.Time;
        Assert.Equal(2, CountLog(LogLevel.Warning, "start Timer "));
        // The drums' girths are about 10.05 (radius 1.6) and 5.03 (radius 0.8), so the rope should
        // lose about 5; a drop of more than 3 proves it moved on to the narrow drum.
        Assert.True(rope.Rope.RestLength < heldAt - 3f);
        // The cancelled timer must not complete the rope; otherwise the status would already be
        // true at the second hold.
        Assert.False(rope.GetRopeCompressionStatus);

        Assert.True(Host.RunUntil(() => rope.GetRopeCompressionStatus, 120));
        // A fresh 0.4 s hold, then 0.2 s of collecting.
        Assert.InRange(Scene.Time.Time - secondStart, 0.55f, 0.7f);
        Assert.Equal(1, _rig.Ends.Ends);
    }

    [Fact]
    public void A_human_inside_the_lasso_that_the_rope_never_touches_is_not_caught()
    {
        // The walls stand on both sides of the enemy, at x -1.2 and 1.2, and stop the rope before
        // it reaches him at x 0.
        var left = _platform.Wall(-1.2f, 0f, length: 3f, yaw: 90f);
        var right = _platform.Wall(1.2f, 0f, length: 3f, yaw: 90f);
        var enemy = _platform.Enemy(0f, 0f);
        var rope = _rig.HandOver(CatchRig.CircleStroke(Vector3.Zero, 3.6f));
        Host.Run(10);
        _rig.Fire(rope);

        Assert.True(Host.RunUntil(() => rope.GetRopeCompressionStatus, MaxFrames));

        Assert.False(enemy.IsDeat);
        Assert.DoesNotContain(enemy, rope.CaughtHumans);
        Assert.Contains(left, rope.CaughtObstacles);
        Assert.Contains(right, rope.CaughtObstacles);
        Assert.Equal(2, CountLog(LogLevel.Info, "Activ Wall obstacle"));
        // Walls and ground have no human above them: one null entry stands for all of them.
        Assert.Equal(1, rope.CaughtHumans.Count(h => h is null));
        // Distinct treats null as a value too, so this also rules out a second null entry.
        Assert.Equal(rope.CaughtHumans.Count, rope.CaughtHumans.Distinct().Count());
        Assert.Equal(rope.CaughtObstacles.Count, rope.CaughtObstacles.Distinct().Count());
    }

    [Fact]
    public void Humans_caught_by_two_ropes_are_squeezed_by_both_but_die_and_pay_once()
    {
        var a = _platform.Enemy(-0.7f, 0f, coins: 2);
        var b = _platform.Enemy(0.7f, 0.2f, coins: 2);
        Host.Run(10);
        var first = _rig.HandOver(CatchRig.CircleStroke(Vector3.Zero, 3.4f));
        var second = _rig.HandOver(CatchRig.CircleStroke(new Vector3(0.2f, 0, 0), 3.6f));
        Host.Step();
        _rig.Fire(first);
        _rig.Fire(second);

        Assert.True(Host.RunUntil(() => first.GetRopeCompressionStatus && second.GetRopeCompressionStatus, MaxFrames));

        Assert.Contains(a, first.CaughtHumans);
        Assert.Contains(a, second.CaughtHumans);
        Assert.Contains(b, first.CaughtHumans);
        Assert.Contains(b, second.CaughtHumans);
        Assert.True(a.IsDeat && b.IsDeat);
        // Each enemy is in both ropes' lists, which makes four catches, but only two deaths may be
        // logged. The text must match the game's own message, which says that an object died from
        // the tightening.
        Assert.Equal(2, CountLog(LogLevel.Warning, "Обект умер от затяжки == Enemy"));
        Assert.Equal(2, _rig.Ends.Ends);
        // Leaves time for the coins to arrive and for any second payment to show. Two enemies at 2
        // coins each make 4; paying per rope would make 8.
        Host.RunSeconds(4f);
        Assert.Equal(4, Coins);
    }

    [Fact]
    public void A_finished_rope_stays_frozen_and_visible_and_keeps_its_status()
    {
        var enemy = _platform.Enemy(0f, 0f);
        var rope = _rig.HandOver(CatchRig.CircleStroke(Vector3.Zero, 3f));
        Host.Step();
        _rig.Fire(rope);
        Assert.True(Host.RunUntil(() => rope.GetRopeCompressionStatus, MaxFrames));

        Assert.False(rope.Solver.Enabled);
        Assert.Equal(1, CountLog(LogLevel.Warning, "End RopeElement "));
        var frozen = Enumerable.Range(0, rope.Rope.ActiveParticleCount).Select(i => P(rope, i)).ToArray();
        // The step count shows whether the solver ran at all, which unchanged positions alone
        // would not prove.
        var steps = rope.Solver.StepCount;
        Host.RunSeconds(2f);

        Assert.True(rope.GetRopeCompressionStatus);
        Assert.Equal(steps, rope.Solver.StepCount);
        // Compared without tolerance: a frozen rope may not drift even by a rounding error.
        Assert.Equal(frozen, Enumerable.Range(0, rope.Rope.ActiveParticleCount).Select(i => P(rope, i)));
        var line = rope.Rope.GetComponent<LineRenderer>()!;
        Assert.Equal(rope.Rope.ActiveParticleCount, line.PositionCount);
        Assert.True(line.Loop);
        Assert.Equal(1, _rig.Ends.Ends);
        // The log of the search, in order.
        var search = Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message)
            .SkipWhile(m => !m.StartsWith("start Timer", StringComparison.Ordinal)).ToList();
        Assert.Equal("Start Search Find Objeck++++++++++", search[1]);
        Assert.Equal("Search Enemy Complit", search[2]); // the timer's own empty report
        Assert.Contains("Add new Humon ", search);
        Assert.Contains("Closet Timer", search);
        // IndexOf gives -1 for a missing message. The timer's message is checked just above, and a
        // missing death message makes this comparison false, so neither can slip through.
        Assert.True(search.IndexOf("Closet Timer") < search.IndexOf("Обект умер от затяжки == Enemy"));
        Assert.Equal("End RopeElement ", search[^1]);
    }

    [Fact]
    public void A_rope_element_copied_from_a_level_template_catches_on_its_own()
    {
        var levelTemplate = SceneObject.CreateTemplate("LevelTemplate");
        var stored = RopeElementTemplate.Create(levelTemplate.Transform);
        var level = EngineObject.Instantiate(levelTemplate);
        // The copy is inactive, as the check below confirms, so the search must include inactive
        // objects to find it.
        var copy = level.GetComponentInChildren<RopeElement>(includeInactive: true)!;
        Assert.NotSame(stored, copy);
        Assert.False(copy.SceneObject.ActiveSelf);
        var enemy = _platform.Enemy(0f, 0f);
        Host.Run(10);

        var rope = _rig.HandOver(CatchRig.CircleStroke(Vector3.Zero, 3f), copy);
        Host.Step();
        _rig.Fire(rope);
        Assert.True(Host.RunUntil(() => rope.GetRopeCompressionStatus, MaxFrames));

        Assert.True(enemy.IsDeat);
        // The copied rope must refer to the solver inside its own copy. Sharing the stored one
        // would make the stored solver step, which the next check excludes.
        Assert.Same(copy.Solver, copy.Rope.Solver);
        Assert.Equal(0, stored.GetComponentInChildren<RopeSolver>(includeInactive: true)!.StepCount);
        Assert.False(stored.GetComponentInChildren<RopeActor>(includeInactive: true)!.IsLoaded);
    }

    [Fact]
    public void The_same_throw_in_two_fresh_scenes_ends_exactly_the_same_way()
    {
        // Plays one complete throw in its own host and returns the numbers that would show a
        // difference: frames run, rope length and positions of the rope and the three humans.
        float[] Run()
        {
            var host = new Loopcatch.Engine.Hosting.HeadlessHost();
            host.Scene.Time.FixedDeltaTime = 1f / 60f;
            // Makes this host's scene the current one until the method returns; the platform and
            // rig are created after it for that reason.
            using var current = host.Scene.Enter();
            // The service locator is static and outlives a scene, so a registered level controller
            // could otherwise reach into this run.
            Core.DISimple.ServiceLocator.Unregister<Core.Level.LevelController>();
            var platform = new CatchPlatform();
            var rig = new CatchRig();
            var e1 = platform.Enemy(-0.8f, 0.3f);
            var e2 = platform.Enemy(0.9f, -0.4f);
            var h = platform.Hostage(0.1f, 1.2f);
            host.Run(10);
            var rope = rig.HandOver(CatchRig.CircleStroke(Vector3.Zero, 3.5f));
            host.Step();
            rig.Fire(rope);
            Assert.True(host.RunUntil(() => rope.GetRopeCompressionStatus, MaxFrames));
            return new[] { host.FramesRun, rope.Rope.RestLength, P(rope, 3).X, e1.Transform.Position.X, e2.Transform.Position.Z, h.Transform.Position.X };
        }

        // The arrays are compared element by element with exact floats, so one step of different
        // order or rounding in either run fails the test.
        Assert.Equal(Run(), Run());
    }
}
