/*
 * Runs whole throws on the test host and checks what the rope did to whatever stood inside the
 * lasso. Each test places actors on the platform, calls Throw to settle the scene and fire, then
 * steps frames until the rope ends or a chosen moment arrives. The cause of a death is read from
 * its log line, because the dead flag looks the same after a squeeze, a blast or a deadly pole.
 * Coins land some time after the death that earned them, so balances are read after extra seconds.
 * xUnit builds a new instance per test, so platform and rig are fresh each time.
 */
using System.Numerics;
using Core.Gameplay;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;

namespace Game.Tests;

/// <summary>Whole catches: a lasso on a small platform becomes a rope that flies, tightens and catches.</summary>
public sealed class RopeCatchTests : ActorSceneTest
{
    private readonly CatchPlatform _platform;
    private readonly CatchRig _rig;

    public RopeCatchTests()
    {
        _platform = new CatchPlatform();
        _rig = new CatchRig();
    }

    /// <summary>
    /// A cap of 900 frames, 15 s at 60 frames a second, so a rope that never ends fails its test
    /// instead of hanging the run.
    /// </summary>
    private const int MaxFrames = 60 * 15;

    /// <summary>
    /// Place the actors before calling this, because its first ten frames are what settles them.
    /// The single step between hand-over and firing gives the rope element a frame in the scene
    /// first. The rope comes back still in flight, so the caller has to run the frames.
    /// </summary>
    private RopeElement Throw(List<Vector3> stroke)
    {
        Host.Run(10); // let the figures settle on the ground
        var rope = _rig.HandOver(stroke);
        Host.Step();
        _rig.Fire(rope);
        return rope;
    }

    /// <summary>
    /// Steps frames until the rope reports that its compression is over; reaching the cap fails
    /// with the message.
    /// </summary>
    private void RunToEnd(RopeElement rope) =>
        Assert.True(Host.RunUntil(() => rope.GetRopeCompressionStatus, MaxFrames), "the rope never finished");

    [Fact]
    public void An_enemy_inside_a_tightened_lasso_is_squeezed_and_pays_its_coins_through_the_flights()
    {
        var enemy = _platform.Enemy(0, 0, coins: 3);
        var rope = Throw(CatchRig.CircleStroke(Vector3.Zero, 3.5f));

        RunToEnd(rope);

        Assert.True(enemy.IsDeat);
        // Full blend-shape weight is the mark of a squeeze; the barrel test expects 0 on a body
        // that the blast killed.
        Assert.Equal(Enemy.BlenshepMaxSize, CatchPlatform.BodyMesh(enemy).BlendShapeWeight);
        Assert.Contains(enemy, rope.CaughtHumans);
        Assert.Equal(1, CountLog(LogLevel.Warning, "Обект умер от затяжки == Enemy"));
        Assert.Equal(1, _rig.Ends.Ends);
        Assert.Equal(0, Coins); // the coins are still in the air
        // The death only starts the flights. After 3.5 s all three coins have been added, with one
        // log line for each.
        Host.RunSeconds(3.5f);
        Assert.Equal(3, Coins);
        Assert.Equal(3, CountLog(LogLevel.Warning, "Coinst ADD"));
    }

    [Fact]
    public void A_hostage_inside_a_tightened_lasso_dies_too()
    {
        var hostage = _platform.Hostage(0.5f, -0.5f);
        var rope = Throw(CatchRig.CircleStroke(Vector3.Zero, 3.5f));

        RunToEnd(rope);

        Assert.True(hostage.IsDeat);
        Assert.Equal(1, CountLog(LogLevel.Warning, "Обект убило сдавливанием == Hostage"));
        // Death also switches off the hostage's Bubble child, and a hostage earns nothing.
        Assert.False(hostage.GetTransform().Find("Bubble")!.SceneObject.ActiveSelf);
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void A_caught_barrel_explodes_before_the_humans_are_squeezed_and_throws_the_bodies_in_its_radius()
    {
        // The enemy stands about 1.43 from the barrel and the hostage about 1.36, both well within
        // the radius of 4. The second enemy, 9 away, is beyond both the blast and the lasso.
        var barrel = _platform.Barrel(0, 0, radius: 4f);
        var enemy = _platform.Enemy(1.4f, 0.3f, coins: 1);
        var hostage = _platform.Hostage(-1.3f, -0.4f);
        var outside = _platform.Enemy(9f, 0f);
        var rope = Throw(CatchRig.CircleStroke(Vector3.Zero, 3.5f));

        Assert.True(Host.RunUntil(() => rope.IsHolding, MaxFrames), "the rope never held");
        // This second wait stops at the enemy's death, or at the rope's end if that comes first.
        // The positions read next are therefore taken as the blast strikes, and serve as the
        // baseline for the distance thrown.
        Assert.True(Host.RunUntil(() => enemy.IsDeat || rope.GetRopeCompressionStatus, 60));
        var enemyAtBlast = enemy.Transform.Position;
        var hostageAtBlast = hostage.Transform.Position;
        RunToEnd(rope);

        Assert.Contains(barrel, rope.CaughtObstacles);
        Assert.True(enemy.IsDeat);
        Assert.True(hostage.IsDeat);
        Assert.False(outside.IsDeat);
        // The blast came first: its victims keep the blast death and are not squeezed after it.
        Assert.Equal(1, CountLog(LogLevel.Warning, "Обект убило бомбой  typeObkt == Enemy"));
        Assert.Equal(1, CountLog(LogLevel.Warning, "Обект убило бомбой  typeObkt == Hostage"));
        Assert.Equal(0, CountLog(LogLevel.Warning, "Обект умер от затяжки == Enemy"));
        Assert.Equal(0, CountLog(LogLevel.Warning, "Обект убило сдавливанием == Hostage"));
        Assert.Equal(0f, CatchPlatform.BodyMesh(enemy).BlendShapeWeight);
        // Log order stands in for event order. FindIndex gives -1 for a missing line, so the later
        // check fails if either message is absent as well as when the blast comes before the
        // timer's line.
        var closet = Log.Lines.ToList().FindIndex(l => l.Message == "Closet Timer");
        var blast = Log.Lines.ToList().FindIndex(l => l.Message.StartsWith("Обект убило бомбой", StringComparison.Ordinal));
        Assert.True(closet >= 0 && blast > closet);

        // Twenty more frames give the bodies time to fly more than 0.3 from where they were when
        // the blast struck.
        Host.Run(20);
        Assert.True(Vector3.Distance(enemyAtBlast, enemy.Transform.Position) > 0.3f, "the blast did not throw the enemy");
        Assert.True(Vector3.Distance(hostageAtBlast, hostage.Transform.Position) > 0.3f, "the blast did not throw the hostage");
        Host.RunSeconds(3.5f);
        Assert.Equal(1, Coins);
    }

    [Theory]
    [InlineData(TypeObsctecale.SpikedPole, "Обект убило шипами  == Enemy")]
    [InlineData(TypeObsctecale.ElectricPole, "Обект убило електричеством  == Enemy")]
    public void A_human_pushed_by_the_rope_against_a_deadly_pole_dies_on_touch(TypeObsctecale pole, string line)
    {
        IObstecle obstacle = pole == TypeObsctecale.SpikedPole ? _platform.SpikedPole(0, 0) : _platform.ElectricPole(0, 0);
        var enemy = _platform.Enemy(1.6f, 0f, coins: 2);
        // The lasso is centred 0.6 to the right of the pole, so it spans x from -2.9 to 4.1 and
        // encloses both. The enemy at x = 1.6 lies between the pole and the right side of the
        // loop, which drives it towards the pole as it closes.
        var rope = Throw(CatchRig.CircleStroke(new Vector3(0.6f, 0f, 0f), 3.5f));

        Assert.True(Host.RunUntil(() => enemy.IsDeat, MaxFrames), "the enemy never touched the pole");
        Assert.False(rope.GetRopeCompressionStatus); // killed by the touch, not by the rope's end
        Assert.Equal(1, CountLog(LogLevel.Warning, line));
        RunToEnd(rope);
        // An enemy already killed by the pole must not log a second death when the rope finishes.
        Assert.Equal(0, CountLog(LogLevel.Warning, "Обект умер от затяжки == Enemy"));
        Host.RunSeconds(4f);
        Assert.Equal(2, Coins);
    }

    /// <summary>Whether a point lies inside the rope's outline seen from above.</summary>
    private static bool InsideRope(RopeElement rope, Vector3 p)
    {
        // Even-odd test on the XZ plane: a ray runs from p towards larger X, and each rope segment
        // it crosses flips the answer. Starting j at the last particle includes the segment that
        // closes the loop.
        var n = rope.Rope.ActiveParticleCount;
        var inside = false;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            var a = rope.Solver.GetParticlePosition(rope.Rope.SolverIndices[i]);
            var b = rope.Solver.GetParticlePosition(rope.Rope.SolverIndices[j]);
            // The first condition keeps only segments whose ends lie on opposite sides of p.Z, so
            // the division never meets b.Z equal to a.Z. For p = (0, 0), a = (2, -1) and b = (2,
            // 1) in X and Z, the crossing is at X = 2; 0 is less than 2, so the answer flips.
            if ((a.Z > p.Z) != (b.Z > p.Z) && p.X < (b.X - a.X) * (p.Z - a.Z) / (b.Z - a.Z) + a.X) inside = !inside;
        }
        return inside;
    }

    [Theory]
    [InlineData("barrel, two enemies")]
    [InlineData("two poles")]
    [InlineData("two short walls")]
    [InlineData("pole, hostage, enemy")]
    [InlineData("three enemies apart")]
    [InlineData("spiked pole, enemy")]
    [InlineData("barrel by the rope's start")]
    public void Nothing_the_lasso_surrounds_slips_out_of_the_tightening_rope(string layout)
    {
        var held = new List<Component>();
        var stroke = CatchRig.CircleStroke(new Vector3(0f, 0f, 0.2f), 3.4f);
        // The labels must match the InlineData strings exactly. A label without a case would leave
        // the held list empty, and the final loop would then check nothing.
        switch (layout)
        {
            case "barrel by the rope's start":
                // The rope winds in from its first marker: the loop's slack side sweeps over the middle while it falls.
                held.Add(_platform.Barrel(0.1f, 1.3f)); held.Add(_platform.Enemy(-1f, 0.3f)); held.Add(_platform.Enemy(0.9f, -0.3f));
                // The actors are those of the next case, so only the stroke differs: a smaller
                // circle, moved slightly, with an explicit 22 degree gap.
                stroke = CatchRig.CircleStroke(new Vector3(0f, 0f, 0.3f), 3.2f, gapDegrees: 22f);
                break;
            case "barrel, two enemies":
                held.Add(_platform.Barrel(0.1f, 1.3f)); held.Add(_platform.Enemy(-1f, 0.3f)); held.Add(_platform.Enemy(0.9f, -0.3f)); break;
            case "two poles":
                held.Add(_platform.Pole(-1f, 0f)); held.Add(_platform.Pole(1f, 0f)); break;
            case "two short walls":
                held.Add(_platform.Wall(-1.2f, 0f, length: 1f)); held.Add(_platform.Wall(1.2f, 0f, length: 1f)); break;
            case "pole, hostage, enemy":
                held.Add(_platform.Pole(-0.8f, 0f)); held.Add(_platform.Hostage(1f, 0.5f)); held.Add(_platform.Enemy(0.2f, -1.2f)); break;
            case "three enemies apart":
                held.Add(_platform.Enemy(-1.4f, 0.9f)); held.Add(_platform.Enemy(1.3f, 1.1f)); held.Add(_platform.Enemy(0.1f, -1.4f)); break;
            case "spiked pole, enemy":
                held.Add(_platform.SpikedPole(0f, 0f)); held.Add(_platform.Enemy(1.9f, 0.3f)); break;
        }
        var rope = Throw(stroke);

        RunToEnd(rope);

        foreach (var c in held)
        {
            // The position is read after the rope has ended, so an actor that was dragged or
            // thrown is judged by where it came to rest.
            Assert.True(InsideRope(rope, c.Transform.Position), $"{c.SceneObject.Name} at {c.Transform.Position} slipped out");
            // A dead human is accepted as well, which covers one killed by a pole or a barrel.
            Assert.True(rope.CaughtHumans.Contains(c as IHuman) || rope.CaughtObstacles.Contains(c as IObstecle) || (c as IHuman)?.IsDeat == true,
                $"{c.SceneObject.Name} was not caught");
        }
    }

    [Fact]
    public void A_caught_spaceship_lifts_the_human_touching_it_twenty_units()
    {
        var ship = _platform.Spaceship(0, 0);
        var rider = _platform.Enemy(1.5f, 0f, coins: 1);
        var rope = Throw(CatchRig.CircleStroke(Vector3.Zero, 3.8f));
        // Both start positions are read after Throw has settled the figures, so the lift is
        // measured from their resting heights.
        var riderStart = rider.Transform.Position;
        var shipStart = ship.Transform.Position;

        RunToEnd(rope);

        Assert.Contains(ship, rope.CaughtObstacles);
        // The rider is made a child of the ship, so the ship's movement carries it along.
        Assert.Same(ship.Transform, rider.Transform.Parent);
        Host.RunSeconds(2.2f);
        // The ship is compared to two decimals but its rider to only one, which leaves the carried
        // body a little more play.
        Assert.Equal(shipStart.Y + 20f, ship.Transform.Position.Y, 2);
        Assert.Equal(riderStart.Y + 20f, rider.Transform.Position.Y, 1);
        Assert.True(rider.IsDeat);
    }
}
