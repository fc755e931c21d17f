using System.Numerics;
using Loopcatch.Studio.Autoplay;
using Loopcatch.Studio.Autoplay.Critic;

namespace Game.Tests;

/// <summary>The tempting plans as built from what a platform shows: what each loop takes in and leaves out, and
/// which ways each plan has. No game is played here; LevelCriticTests plays them.</summary>
public sealed class TemptingPlansTests
{
    private static SeenThing Enemy(float x, float z) => SeenThing.Round(SeenKind.Enemy, new(x, z), 0.35f);
    private static SeenThing Hostage(float x, float z) => SeenThing.Round(SeenKind.Hostage, new(x, z), 0.35f);
    private static SeenThing Pole(float x, float z) => SeenThing.Round(SeenKind.Pole, new(x, z), 0.25f);
    private static SeenThing Ship(float x, float z) => SeenThing.Round(SeenKind.Spaceship, new(x, z), 1.2f);

    private static IReadOnlyList<TemptingPlanSet> Plans(List<SeenThing> seen, int ropes) =>
        TemptingPlans.For(seen, ropes, DrawArea.Default, LassoPlanner.Plan(seen, ropes));

    private static TemptingPlanSet Plan(List<SeenThing> seen, int ropes, TemptingPlanKind kind) => Plans(seen, ropes).Single(p => p.Kind == kind);

    public static TheoryData<string, SeenThing[], int[], float> Loops => new()
    {
        // Wide loops would brush the hostage above: the widest that keeps it clear.
        { "a hostage above the pair", [Enemy(-1, 0), Enemy(1, 0), Hostage(0, 1.9f)], [0, 1], 0.55f },
        // No margin keeps it clear, but its middle stays outside even the narrowest: it stays out.
        { "a hostage close above the pair", [Enemy(-1, 0), Enemy(1, 0), Hostage(0, 1.3f)], [0, 1], 0.45f },
        // Inside even the narrowest loop: taken in.
        { "a hostage right against the pair", [Enemy(-1, 0), Enemy(1, 0), Hostage(0, 0.75f)], [0, 1, 2], 0.45f },
        // Standing among the enemies: taken in, and the loop is as wide as it likes.
        { "a hostage among three", [Enemy(-2, 0), Enemy(2, 0), Enemy(0, 2), Hostage(0, 0.6f)], [0, 1, 2, 3], 1.1f },
        // A pole the widest loop would cut is taken in rather than cut.
        { "a pole above the pair", [Enemy(-1, 0), Enemy(1, 0), Pole(0, 1.5f)], [0, 1, 2], 1.1f },
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_round_every_enemy_takes_in_what_stands_among_them_and_keeps_other_hostages_out(string what, SeenThing[] seen, int[] holds, float margin)
    {
        var set = Plan([.. seen], 1, TemptingPlanKind.LoopAllEnemies);
        var loop = Assert.Single(Assert.Single(set.Ways).Plan!.Loops);
        Assert.True(holds.SequenceEqual(loop.Holds), $"{what}: holds {string.Join(",", loop.Holds)}");
        Assert.Equal(margin, loop.Margin);
        Assert.Equal(loop.Holds.Where(i => seen[i].Kind == SeenKind.Enemy), loop.Kills);
        for (var i = 0; i < seen.Length; i++)
            Assert.Equal(holds.Contains(i), LoopGeometry.Contains(loop.Outline, seen[i].Centre));
    }

    [Fact]
    public void A_ship_is_looped_with_the_enemies_next_to_it_and_with_every_enemy_the_rest_planned_with_the_ropes_left()
    {
        List<SeenThing> seen = [Ship(0, 0), Enemy(2.1f, 0), Enemy(-2.5f, 0.5f), Enemy(0, 5), Hostage(3.5f, 4)];
        var set = Plan(seen, 2, TemptingPlanKind.RoundShip);
        Assert.Null(set.NotApplicable);
        Assert.Equal(2, set.Ways.Count);
        var near = set.Ways[0];
        Assert.StartsWith("round the ship and the enemies next to it: 2 Enemy, 1 Spaceship; 1 planned loop for the other 1", near.Label);
        Assert.Equal([0, 1, 2], near.Plan!.Loops[0].Holds);
        // The far enemy by a loop of its own, in the frame of the whole platform.
        Assert.Equal([3], Assert.Single(near.Plan.Loops.Skip(1)).Kills);
        var every = set.Ways[1];
        Assert.StartsWith("round the ship and every enemy: 3 Enemy, 1 Spaceship", every.Label);
        Assert.Equal([0, 1, 2, 3], Assert.Single(every.Plan!.Loops).Holds);

        Assert.Equal("no ship on the platform", Plan([Enemy(0, 0)], 1, TemptingPlanKind.RoundShip).NotApplicable);
    }

    [Fact]
    public void A_cage_is_looped_with_what_it_holds_and_poles_that_hold_nobody_are_no_shelter()
    {
        // A cage of three poles round an enemy, an enemy outside, and a pair of poles with nobody between them.
        List<SeenThing> seen = [Pole(0, 1.4f), Enemy(3.5f, 3), Pole(1.2f, -0.7f), Enemy(0, 0), Pole(-1.2f, -0.7f), Pole(-3.5f, -4), Pole(-2.5f, -4)];
        var set = Plan(seen, 2, TemptingPlanKind.RoundShelter);
        var way = Assert.Single(set.Ways);
        Assert.Equal([0, 2, 3, 4], way.Plan!.Loops[0].Holds);
        Assert.Equal([1], Assert.Single(way.Plan.Loops.Skip(1)).Kills);
        Assert.StartsWith("round the shelter: 1 Enemy, 3 Pole; 1 planned loop for the other 1", way.Label);

        var empty = Plan([Enemy(3, 3), Pole(-3, -4), Pole(-2, -4)], 1, TemptingPlanKind.RoundShelter);
        Assert.Empty(empty.Ways);
        Assert.Equal("no wall or pole group holds anyone inside it", empty.NotApplicable);
    }

    [Fact]
    public void A_figure_eight_is_tried_for_every_pair_of_planned_loops_with_the_others_drawn_as_planned()
    {
        // Three enemies kept apart by hostages: the planner draws three loops.
        List<SeenThing> seen = [Enemy(-3, -4), Enemy(3, -4), Enemy(0, 4), Hostage(0, -4), Hostage(-1.7f, 0), Hostage(1.7f, 0)];
        var intended = LassoPlanner.Plan(seen, 3);
        Assert.Equal(3, intended.Loops.Count);
        var set = TemptingPlans.For(seen, 3, DrawArea.Default, intended).Single(p => p.Kind == TemptingPlanKind.FigureEight);
        Assert.Equal(3, set.Ways.Count);
        var pairs = new[] { (0, 1), (0, 2), (1, 2) };
        for (var k = 0; k < 3; k++)
        {
            var (i, j) = pairs[k];
            var plan = set.Ways[k].Plan!;
            Assert.Equal(2, plan.Loops.Count);
            Assert.Equal(intended.Loops[i].Kills.Concat(intended.Loops[j].Kills).Order(), plan.Loops[0].Kills);
            Assert.Same(intended.Loops[3 - i - j], plan.Loops[1]);
            Assert.EndsWith(", with the other 1 planned loop", set.Ways[k].Label);
        }

        var fewer = TemptingPlans.For(seen, 3, DrawArea.Default, intended).Single(p => p.Kind == TemptingPlanKind.OneRopeFewer);
        Assert.Equal("the planner's best with 2 ropes (1 enemy left out)", Assert.Single(fewer.Ways).Label);
        Assert.Equal(2, fewer.Ways[0].Ropes);
    }
}
