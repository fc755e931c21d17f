using System.Numerics;
using Autoplay;

namespace Game.Tests;

public sealed class LassoPlannerTests
{
    private static readonly List<PlannedLoop> Loops = new();

    private static bool Inside(PlannedLoop l, Vector2 p) => Vector2.Distance(l.Centre, p) < l.Radius;

    [Fact]
    public void Enough_ropes_give_each_target_its_own_loop_clear_of_hostages()
    {
        Vector2[] enemies = [new(0, 0), new(6, 0)];
        Vector2[] hostages = [new(3, 0)];
        Assert.True(LassoPlanner.TryPlan(enemies, hostages, 2, 28f, 1.2f, 1f, Loops));
        Assert.Equal(2, Loops.Count);
        Assert.All(enemies, e => Assert.Contains(Loops, l => Inside(l, e)));
        Assert.All(Loops, l => Assert.DoesNotContain(hostages, h => Inside(l, h)));
    }

    [Fact]
    public void Too_few_ropes_group_the_nearest_targets_into_one_loop()
    {
        Vector2[] enemies = [new(0, 0), new(1.5f, 0), new(8, 8)];
        Assert.True(LassoPlanner.TryPlan(enemies, [], 2, 28f, 1.2f, 1f, Loops));
        Assert.Equal(2, Loops.Count);
        var shared = Loops.Single(l => Inside(l, enemies[0]));
        Assert.True(Inside(shared, enemies[1]));
        Assert.All(Loops, l => Assert.True(l.Perimeter <= 28f));
    }

    [Fact]
    public void A_hostage_between_two_enemies_and_one_rope_has_no_plan()
    {
        Vector2[] enemies = [new(0, 0), new(4, 0)];
        Vector2[] hostages = [new(2, 0)];
        Assert.False(LassoPlanner.TryPlan(enemies, hostages, 1, 28f, 1.2f, 1f, Loops));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void Enclosing_circle_holds_every_point_and_touches_the_farthest(int n)
    {
        var rng = new Random(n);
        var pts = Enumerable.Range(0, n).Select(_ => new Vector2(rng.NextSingle() * 10, rng.NextSingle() * 10)).ToList();
        var (c, r) = LassoPlanner.EnclosingCircle(pts);
        Assert.All(pts, p => Assert.True(Vector2.Distance(p, c) <= r + 1e-3f));
        Assert.Contains(pts, p => MathF.Abs(Vector2.Distance(p, c) - r) < 1e-3f);
    }

    [Fact]
    public void Sampled_loop_points_lie_on_the_circle_about_the_spacing_apart()
    {
        var loop = new PlannedLoop(new Vector2(2, 3), 3f);
        var pts = new List<Vector2>();
        loop.Sample(0.3f, pts);
        Assert.All(pts, p => Assert.InRange(Vector2.Distance(p, loop.Centre), 2.999f, 3.001f));
        Assert.InRange(Vector2.Distance(pts[0], pts[1]), 0.25f, 0.31f);
    }
}
