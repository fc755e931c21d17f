/*
 * Exercises the obstacles in a running scene: deadly poles and the ship kill on contact, the
 * barrel kills by its blast when activated, and walls and poles merely log an activation. Tests
 * set out obstacles and figures at chosen distances, let the scene settle for a few frames, then
 * push a body or call ActivationObstecle. Results are read from the figures, the captured log, the
 * scene roots and the coin total. Positions matter, since they decide who touches an obstacle or
 * lies within its radius.
 */
using System.Numerics;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Core.PlayerModule;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;

namespace Game.Tests;

public sealed class ObstacleTests : ActorSceneTest
{
    private readonly CatchPlatform _platform;

    public ObstacleTests() => _platform = new CatchPlatform();

    /// <summary>
    /// Effects already marked for destruction are left out, so one that is on its way out does not
    /// count even if it is still listed among the roots.
    /// </summary>
    private static int Explosions(Scene scene) => scene.Roots.Count(r => r.Name == "Explosion" && !r.IsDestroying);

    [Theory]
    [InlineData(TypeObsctecale.SpikedPole, TyperHuman.Enemy, "Обект убило шипами  == Enemy")]
    [InlineData(TypeObsctecale.SpikedPole, TyperHuman.Hostage, "Обект убило шипами  == Hostage")]
    [InlineData(TypeObsctecale.ElectricPole, TyperHuman.Enemy, "Обект убило електричеством  == Enemy")]
    [InlineData(TypeObsctecale.ElectricPole, TyperHuman.Hostage, "Обект убило електричеством  == Hostage")]
    public void A_human_pushed_into_a_deadly_pole_dies_on_touch_without_any_activation(TypeObsctecale pole, TyperHuman kind, string line)
    {
        if (pole == TypeObsctecale.SpikedPole) _platform.SpikedPole(0, 0);
        else _platform.ElectricPole(0, 0);
        IHuman human = kind == TyperHuman.Enemy ? _platform.Enemy(1.5f, 0) : _platform.Hostage(1.5f, 0);
        // Stands on the far side of the pole, 4 units away, to show that the pole kills by touch
        // and not by mere presence.
        IHuman bystander = _platform.Enemy(-4f, 0);
        Host.Run(10);
        // At 1.5 units the figure does not touch the pole yet, so the death that follows comes
        // from the push alone.
        Assert.False(human.IsDeat);

        // The push is along negative X, towards the pole at the origin.
        CatchPlatform.BodyOf(human).Velocity = new Vector3(-4f, 0f, 0f);
        Assert.True(Host.RunUntil(() => human.IsDeat, 120), "the human never touched the pole");

        Assert.Equal(1, CountLog(LogLevel.Warning, line));
        Assert.False(bystander.IsDeat);
        // Neither activation message may appear: contact alone has to be enough to kill.
        Assert.DoesNotContain(Log.Lines, l => l.Message is "Activ Spiket" or "SpikedPole Activ");
    }

    [Fact]
    public void An_electrocution_crackles_once_per_victim_and_a_dead_one_touching_again_is_silent()
    {
        var heard = new RecordingAudioOutput();
        Scene.AddSystem(new Loopcatch.Audio.GameAudio(Scene, Loopcatch.Audio.AudioChoices.Load(new Settings()), SharedSounds.Bank));
        // The recorder takes the place of the scene's audio output, so the test can read the names
        // of the sounds played.
        Scene.Audio = heard;
        _platform.ElectricPole(0, 0);
        var human = _platform.Enemy(1.5f, 0);
        Host.Run(10);
        CatchPlatform.BodyOf(human).Velocity = new Vector3(-4f, 0f, 0f);
        Assert.True(Host.RunUntil(() => human.IsDeat, 120));
        // The extra frames leave the thrown body time to touch the pole again; a second crackle
        // would add another entry to the list.
        Host.Run(60);
        Assert.Equal(["Electric"], heard.Heard);
    }

    [Fact]
    public void Spaceship_carries_off_only_the_humans_touching_it_and_lifts_them_twenty_units()
    {
        var ship = _platform.Spaceship(0, 0);
        var rider = _platform.Enemy(1.5f, 0, coins: 1); // its capsule overlaps the hull
        var neighbour = _platform.Hostage(-3f, 0);      // stands next to it, not touching
        Host.Run(5);

        // The rider is dead before the ship is activated: overlapping the hull is enough.
        // Activation only starts the climb.
        Assert.True(rider.IsDeat);
        // Becoming a child of the ship is what makes the rider rise with it.
        Assert.Same(ship.Transform, rider.Transform.Parent);
        Assert.Equal(1, CountLog(LogLevel.Warning, "Обект убило ракетой  == Enemy"));
        Assert.False(neighbour.IsDeat);

        var riderStart = rider.Transform.Position;
        var neighbourStart = neighbour.Transform.Position;
        var shipStart = ship.Transform.Position;
        ship.ActivationObstecle();
        Host.RunSeconds(1f);
        // The climb is 20 units in 2 seconds, so about 10 are expected after one second, with 2
        // either way for frame timing.
        Assert.InRange(ship.Transform.Position.Y - shipStart.Y, 8f, 12f); // linear: half way after half the time
        // Brings the total to 2.2 seconds, just past the end of the climb, so the heights below
        // are final.
        Host.RunSeconds(1.2f);

        Assert.Equal(shipStart.Y + 20f, ship.Transform.Position.Y, 3);
        Assert.Equal(riderStart.Y + 20f, rider.Transform.Position.Y, 2);
        Assert.True(Vector3.Distance(neighbourStart, neighbour.Transform.Position) < 0.05f);
        Assert.False(neighbour.IsDeat);
        // The carried-off enemy's coins fly unseen but pay.
        Host.RunSeconds(4f);
        Assert.Equal(1, Coins);
    }

    [Fact]
    public void A_human_knows_what_killed_it_a_blast_a_ship_or_a_rope()
    {
        // Distances keep the causes apart: the blasted hostage is 2.5 from the barrel and inside
        // its radius of 4, while the squeezed one at 8 and the rider at 6.5 are outside it.
        var barrel = _platform.Barrel(0, 0, radius: 4f, power: 25000f);
        var blasted = _platform.Hostage(0, -2.5f);
        var squeezed = _platform.Hostage(8f, 0);
        _platform.Spaceship(-8f, 0);
        var rider = _platform.Enemy(-6.5f, 0); // its capsule overlaps the hull
        Host.Run(5);
        Assert.Null(squeezed.DeathCause);

        barrel.ActivationObstecle();
        squeezed.Tightening();

        Assert.Equal(TypeObsctecale.ExplosiveBarrel, blasted.DeathCause);
        Assert.Equal(TypeObsctecale.Spaceship, rider.DeathCause);
        Assert.True(squeezed.IsDeat);
        // A rope death leaves the cause null, the same as for a living figure, so IsDeat has to be
        // read along with DeathCause to tell the two apart.
        Assert.Null(squeezed.DeathCause);
    }

    [Fact]
    public void Barrel_blast_kills_and_throws_what_is_in_its_radius_hides_the_barrel_and_leaves_an_effect()
    {
        // With a radius of 4, the enemy at 2 and the hostage at 2.5 are caught, and the enemy at 8
        // is not.
        var barrel = _platform.Barrel(0, 0, radius: 4f, power: 25000f);
        var enemy = _platform.Enemy(2f, 0, coins: 2);
        var hostage = _platform.Hostage(0, -2.5f);
        var far = _platform.Enemy(8f, 0);
        Host.Run(10);
        var enemyStart = enemy.Transform.Position;
        var farStart = far.Transform.Position;

        barrel.ActivationObstecle();

        Assert.True(enemy.IsDeat);
        Assert.True(hostage.IsDeat);
        Assert.False(far.IsDeat);
        Assert.Equal(1, CountLog(LogLevel.Warning, "Обект убило бомбой  typeObkt == Enemy"));
        Assert.Equal(1, CountLog(LogLevel.Warning, "Обект убило бомбой  typeObkt == Hostage"));
        var barrelObject = barrel.Transform.Find("Barrel")!.SceneObject;
        Assert.False(barrelObject.GetComponent<MeshRenderer>()!.Enabled);
        Assert.True(barrelObject.GetComponent<CylinderCollider>()!.Enabled); // its collider stays
        Assert.Equal(1, Explosions(Host.Scene));
        // The blast must lift the body's constraints, leaving it free to tumble and leave the
        // ground.
        Assert.Equal(RigidbodyConstraints.None, CatchPlatform.BodyOf(enemy).Constraints);

        Host.Run(20);
        var moved = enemy.Transform.Position - enemyStart;
        // The enemy stood on the positive X side of the barrel, so being thrown away from it means
        // a growing X, and being thrown up a growing Y.
        Assert.True(moved.X > 0.3f && moved.Y > 0.3f, $"the enemy was not thrown away and up: {moved}");
        Assert.True(Vector3.Distance(farStart, far.Transform.Position) < 0.05f);
        Host.RunSeconds(4f);
        Assert.Equal(2, Coins);
    }

    [Fact]
    public void A_barrel_set_off_twice_explodes_twice()
    {
        var barrel = _platform.Barrel(0, 0);
        var enemy = _platform.Enemy(2f, 0, coins: 1);
        Host.Run(10);
        barrel.ActivationObstecle();
        Host.Run(2);
        // No frame runs between this reading and the comparison below, so a changed velocity can
        // come only from the second blast.
        var speedAfterFirst = CatchPlatform.BodyOf(enemy).Velocity;
        barrel.ActivationObstecle();
        Assert.Equal(2, Explosions(Host.Scene));
        Assert.NotEqual(speedAfterFirst, CatchPlatform.BodyOf(enemy).Velocity); // a second push
        // The second blast pushes the body again but does not kill it again.
        Assert.Equal(1, CountLog(LogLevel.Warning, "Обект убило бомбой  typeObkt == Enemy"));
    }

    [Fact]
    public void Explosion_effect_fades_away()
    {
        var barrel = _platform.Barrel(0, 0);
        Host.Run(2);
        barrel.ActivationObstecle();
        Assert.Equal(1, Explosions(Host.Scene));
        // One second is the upper limit for the effect's life; after it no live effect may be left
        // among the roots.
        Host.RunSeconds(1f);
        Assert.Equal(0, Explosions(Host.Scene));
    }

    [Fact]
    public void Walls_poles_and_spiked_poles_only_log_when_activated()
    {
        var wall = _platform.Wall(0, 5);
        var pole = _platform.Pole(3, 5);
        var spiked = _platform.SpikedPole(-3, 5);
        var electric = _platform.ElectricPole(-6, 5);
        var enemy = _platform.Enemy(0, 0);
        Host.Run(5);

        wall.ActivationObstecle();
        pole.ActivationObstecle();
        spiked.ActivationObstecle();
        electric.ActivationObstecle();
        Host.Run(5);

        // The log may hold other info lines, so only activation messages are compared, in the
        // order of the calls. The last one does not start with the common prefix and needs its own
        // condition.
        var infos = Log.Messages(LogLevel.Info).ToArray();
        Assert.Equal(new[] { "Activ Wall obstacle", "Activ PoleObstacle", "Activ Spiket", "SpikedPole Activ" },
            infos.Where(m => m.StartsWith("Activ", StringComparison.Ordinal) || m == "SpikedPole Activ"));
        Assert.False(enemy.IsDeat);
        Assert.Equal(new[] { TypeObsctecale.Wall, TypeObsctecale.Pole, TypeObsctecale.SpikedPole, TypeObsctecale.ElectricPole },
            new IObstecle[] { wall, pole, spiked, electric }.Select(o => o.Type));
    }

    [Theory]
    [InlineData(TypeObsctecale.ExplosiveBarrel)]
    [InlineData(TypeObsctecale.Spaceship)]
    [InlineData(TypeObsctecale.SpikedPole)]
    [InlineData(TypeObsctecale.ElectricPole)]
    [InlineData(TypeObsctecale.Pole)]
    [InlineData(TypeObsctecale.Wall)]
    public void Every_obstacle_starts_with_its_status_canvas_hidden_and_follows_the_switch(TypeObsctecale kind)
    {
        // The default arm serves Wall, the one listed kind without an arm. The later check on Type
        // would expose a kind that was added to the data but not here.
        BaseObstacle obstacle = kind switch
        {
            TypeObsctecale.ExplosiveBarrel => _platform.Barrel(0, 0),
            TypeObsctecale.Spaceship => _platform.Spaceship(0, 0),
            TypeObsctecale.SpikedPole => _platform.SpikedPole(0, 0),
            TypeObsctecale.ElectricPole => _platform.ElectricPole(0, 0),
            TypeObsctecale.Pole => _platform.Pole(0, 0),
            _ => _platform.Wall(0, 0),
        };
        Host.Step();
        var canvas = obstacle.Transform.Find("StatusCanvas")!.SceneObject;
        Assert.Equal(kind, obstacle.Type);
        Assert.False(canvas.ActiveSelf);
        obstacle.ActivImageStatus(true);
        Assert.True(canvas.ActiveSelf);
        obstacle.ActivImageStatus(false);
        Assert.False(canvas.ActiveSelf);
    }
}
