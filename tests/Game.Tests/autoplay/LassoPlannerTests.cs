/*
 * Feeds hand-placed enemies, hostages and obstacles to LassoPlanner.Plan with a number of ropes
 * and checks the loops it returns. A plan is judged by whether it is complete, how many loops it
 * uses, whom they kill and which things they hold, the last given as indexes into the input list.
 * AssertSafe adds the rules about loop length, drawing area and hostages. No game runs here; the
 * tests are pure geometry on the ground plane.
 */
using System.Numerics;
using Loopcatch.Studio.Autoplay;

namespace Game.Tests;

public sealed class LassoPlannerTests
{
    /// <summary>
    /// The ground's x and z become the X and Y of the vector. The last argument is the radius,
    /// which the outline gaps are measured against.
    /// </summary>
    private static SeenThing Enemy(float x, float z) => SeenThing.Round(SeenKind.Enemy, new Vector2(x, z), 0.35f);
    private static SeenThing Hostage(float x, float z) => SeenThing.Round(SeenKind.Hostage, new Vector2(x, z), 0.35f);
    private static SeenThing Barrel(float x, float z) => SeenThing.Round(SeenKind.ExplosiveBarrel, new Vector2(x, z), 0.5f);
    private static SeenThing Pole(SeenKind kind, float x, float z) => SeenThing.Round(kind, new Vector2(x, z), 0.3f);

    /// <summary>
    /// Looks at the centre only, so a thing whose edge touches the outline can still count as
    /// inside.
    /// </summary>
    private static bool Inside(PlannedLoop l, SeenThing t) => LoopGeometry.Contains(l.Outline, t.Centre);

    /// <summary>Every hostage outside every loop and clear of its outline; every loop within one lasso and the view.</summary>
    private static void AssertSafe(IReadOnlyList<SeenThing> things, LoopPlan plan)
    {
        foreach (var l in plan.Loops)
        {
            Assert.True(l.Length <= LassoPlanner.MaxLoopLength);
            Assert.All(l.Outline, p => Assert.True(DrawArea.Default.Contains(p)));
            foreach (var h in things.Where(t => t.Kind == SeenKind.Hostage))
            {
                Assert.False(Inside(l, h));
                // Being outside is not enough: the outline must also keep its distance, less a
                // thousandth for float rounding.
                Assert.True(LoopGeometry.OutlineGap(l.Outline, h) >= LassoPlanner.HostagePathGap - 1e-3f);
            }
        }
    }

    [Fact]
    public void Enough_ropes_give_each_enemy_its_own_loop_clear_of_the_hostage_between_them()
    {
        SeenThing[] things = [Enemy(-3, 0), Enemy(3, 0), Hostage(0, 0)];
        var plan = LassoPlanner.Plan(things, 2);
        Assert.True(plan.Complete);
        Assert.Equal(2, plan.Loops.Count);
        Assert.All(plan.Loops, l => Assert.Single(l.Kills));
        AssertSafe(things, plan);
    }

    [Fact]
    public void Too_few_ropes_put_the_nearest_enemies_in_one_loop()
    {
        // The first two stand 1.5 apart and the third more than 11 from both, so only the first
        // two can sensibly share a rope.
        SeenThing[] things = [Enemy(-4, -4.5f), Enemy(-2.5f, -4.5f), Enemy(4, 5)];
        var plan = LassoPlanner.Plan(things, 2);
        Assert.True(plan.Complete);
        Assert.Equal(2, plan.Loops.Count);
        var shared = plan.Loops.Single(l => l.Kills.Count == 2);
        Assert.True(Inside(shared, things[0]) && Inside(shared, things[1]));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_hostage_between_two_enemies_needs_a_loop_each(int ropes, bool complete)
    {
        SeenThing[] things = [Enemy(-2.5f, 0), Enemy(2.5f, 0), Hostage(0, 0)];
        var plan = LassoPlanner.Plan(things, ropes);
        Assert.Equal(complete, plan.Complete);
        // With one rope the planner must leave an enemy standing rather than take the hostage into
        // a loop.
        Assert.Equal(complete ? 0 : 1, plan.EnemiesLeft);
        AssertSafe(things, plan);
    }

    [Fact]
    public void A_crowd_round_a_barrel_is_cleared_by_looping_the_barrel_alone()
    {
        // Five enemies round a barrel, hostages beyond its reach: one rope, and no loop round all five could miss them.
        SeenThing[] things = [Barrel(0, 0), Enemy(2, 0), Enemy(-2, 0), Enemy(0, 2), Enemy(0, -2), Enemy(1.4f, 1.4f), Hostage(0, 4.2f), Hostage(-3.5f, -2.5f)];
        // The enemies stand about 2 from the barrel and the hostages at 4.2 and 4.3, so a blast
        // can take all five and spare both.
        var plan = LassoPlanner.Plan(things, 1);
        Assert.True(plan.Complete);
        var loop = Assert.Single(plan.Loops);
        Assert.True(loop.SetsOffBarrel);
        Assert.Equal(5, loop.Kills.Count);
        AssertSafe(things, plan);
    }

    [Fact]
    public void A_barrel_whose_blast_reaches_a_hostage_is_never_looped()
    {
        SeenThing[] things = [Barrel(0, 0), Enemy(2.2f, 0), Enemy(-2.2f, 0), Hostage(0, 2.5f)];
        var plan = LassoPlanner.Plan(things, 2);
        Assert.True(plan.Complete);
        // Index 0 is the barrel. The hostage at 2.5 is hardly farther from it than the enemies at
        // 2.2, so each enemy needs a loop that leaves the barrel out.
        Assert.All(plan.Loops, l => Assert.DoesNotContain(0, l.Holds));
        AssertSafe(things, plan);
    }

    /// <summary>The blast reaches as far as the barrel's ring shows: farther takes enemies a default blast would not,
    /// and a hostage it would spare; shorter spares enemies it would take.</summary>
    [Theory]
    [InlineData(0f, 1, true)] // no ring seen: the default reach spares the hostage at 4.2
    [InlineData(3f, 1, true)]
    [InlineData(4.5f, 1, false)] // the blast reaches the hostage: five loose enemies are too many for one loop
    public void A_crowd_round_a_barrel_is_cleared_by_its_blast_only_if_the_ring_spares_the_hostages(float reach, int ropes, bool complete)
    {
        // A reach of 3 covers the enemies and stops short of the hostage at 4.2; 4.5 passes it,
        // and the other hostage at 4.3 as well.
        SeenThing[] things = [Barrel(0, 0) with { Reach = reach }, Enemy(2, 0), Enemy(-2, 0), Enemy(0, 2), Enemy(0, -2), Enemy(1.4f, 1.4f), Hostage(0, 4.2f), Hostage(-3.5f, -2.5f)];
        var plan = LassoPlanner.Plan(things, ropes);
        Assert.Equal(complete, plan.Complete);
        // An incomplete plan may still contain loops, but none of them may hold the barrel.
        if (complete) Assert.True(Assert.Single(plan.Loops).SetsOffBarrel);
        else Assert.All(plan.Loops, l => Assert.DoesNotContain(0, l.Holds));
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(4.5f, true)] // a wide blast takes the enemy standing off
    public void An_enemy_beyond_a_default_blast_falls_to_a_wide_one(float reach, bool oneRope)
    {
        // Three enemies stand 1.5 from the barrel and the fourth 3.7: outside a reach of 3, inside
        // one of 4.5.
        SeenThing[] things = [Barrel(0, 0) with { Reach = reach }, Enemy(1.5f, 0), Enemy(-1.5f, 0), Enemy(0, 1.5f), Enemy(0, 3.7f)];
        var plan = LassoPlanner.Plan(things, 1);
        Assert.Equal(oneRope, plan.Complete);
        if (oneRope) Assert.Equal(4, Assert.Single(plan.Loops).Kills.Count);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(SeenKind.Pole, true)]
    [InlineData(SeenKind.SpikedPole, true)]
    public void Six_enemies_in_a_ring_share_one_loop_only_round_something_that_holds_them_out(SeenKind? core, bool oneLoop)
    {
        // Six points 60 degrees apart on a circle of radius 1.3, so neighbours are also 1.3 apart.
        var things = Enumerable.Range(0, 6).Select(i => Enemy(1.3f * MathF.Cos(i * MathF.PI / 3), 1.3f * MathF.Sin(i * MathF.PI / 3))).ToList();
        // A null core leaves the middle empty, which is the case where one loop must not be
        // enough.
        if (core is { } k) things.Add(Pole(k, 0, 0));
        var plan = LassoPlanner.Plan(things, 1);
        Assert.Equal(oneLoop, plan.Complete);
    }

    [Fact]
    public void Enemies_too_far_apart_for_one_lasso_are_not_planned_as_one()
    {
        // The two are about 12.8 apart.
        SeenThing[] things = [Enemy(-4, -5), Enemy(4, 5)];
        Assert.False(LassoPlanner.Plan(things, 1).Complete);
        var two = LassoPlanner.Plan(things, 2);
        Assert.True(two.Complete);
        AssertSafe(things, two);
    }

    [Fact]
    public void A_loop_goes_round_an_obstacle_it_would_otherwise_cut()
    {
        // A wall right beside the enemy: the loop takes it in rather than lying across it.
        SeenThing[] things = [Enemy(0, 0), new SeenThing(SeenKind.Wall, new Vector2(-1.5f, 0.9f), new Vector2(1.5f, 0.9f), 0.2f)];
        var loop = Assert.Single(LassoPlanner.Plan(things, 1).Loops);
        // Index 1 is the wall, which must lie within the loop; the positive gap below shows that
        // the outline does not touch it either.
        Assert.Contains(1, loop.Holds);
        Assert.True(LoopGeometry.OutlineGap(loop.Outline, things[1]) > 0f);
    }
}
