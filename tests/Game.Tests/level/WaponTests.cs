/*
 * Runs the weapon in a stepped level scene and checks aiming, the order of shots, restarting and
 * which node turns. The constructor builds a level with two enemies, prepares it and shows the
 * drawing view; tests then draw circles around enemies to create bullets and start shooting.
 * Messages from the log are stored with the scene time, which lets tests count and time the
 * moments when a rope is laid out.
 */
using System.Numerics;
using Core.Gameplay;
using Core.Level;
using Loopcatch.Engine;

namespace Game.Tests;

public class WaponTests : LevelSceneTest, ILogSink
{
    private readonly LevelRig _rig;
    /// <summary>
    /// Filled by the log sink below. The time is taken when the message arrives, so intervals
    /// between log lines can be measured after the run.
    /// </summary>
    private readonly List<(float Time, string Message)> _timed = new();
    private readonly IDisposable _listening;

    public WaponTests()
    {
        // Listening starts before the rig is built, so messages logged during preparation are
        // recorded too.
        _listening = Loopcatch.Engine.Log.Listen(this);
        var def = DrawerTests.Definition("""
            { "number": "First", "z": 20, "countRope": 2, "humans": [ { "kind": "Enemy", "x": -2.5, "z": 0 }, { "kind": "Enemy", "x": 2.5, "z": 2 } ] },
            { "number": "Finish", "z": 50 }
            """);
        _rig = new LevelRig(Host, Player, def);
        _rig.Prepare();
        _rig.ShowViewNow();
    }

    void ILogSink.Write(LogLevel level, string message) => _timed.Add((Now, message));

    public override void Dispose()
    {
        // The sink is detached before the base class tears the scene down, so later messages no
        // longer reach Write, which reads the scene time.
        _listening.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Looked up through the current player on each use, so no test holds on to a weapon from an
    /// earlier moment.
    /// </summary>
    private Wapon Weapon => _rig.Controller.CurrentPlayer!.GetWaponPlayer();

    [Fact]
    public void Shooting_with_no_bullet_ends_at_once_and_nothing_turns()
    {
        // No circle has been drawn, so there are no bullets. Rotation is compared after a full
        // second, long enough for the 0.2 s turn to show if one had started.
        var gun = Weapon._wapon.Transform.Rotation;
        Weapon.Shoot();
        Assert.False(Weapon.IsShooting);
        Host.RunSeconds(1f);
        Assert.Equal(gun, Weapon._wapon.Transform.Rotation);
        Assert.Empty(Weapon.Bullets);
    }

    [Fact]
    public void The_second_bullet_is_aimed_and_laid_out_only_after_the_first_rope_is_over_and_15_seconds_more()
    {
        var enemies = _rig.Controller.CurrentHumans;
        foreach (var e in enemies)
        {
            // Strokes are given relative to the platform, with world X and Z as the two drawing
            // axes, so the platform's position is subtracted first.
            var d = e.GetTransform().Position - _rig.CurrentPlatform.Transform.Position;
            _rig.Stroke(LevelRig.Circle(new Vector2(d.X, d.Z), 1.4f));
            // The next circle waits until the drawer has finished closing this one, so that each
            // enemy gets its own rope.
            Assert.True(Host.RunUntil(() => !_rig.Drawer.IsClosing, 60));
        }
        var mount = Weapon.Transform.LocalRotation;
        _rig.PressReady();
        // A copy is needed because the weapon empties its own list when the run ends, and both
        // bullets are still inspected after that.
        var bullets = Weapon.Bullets.ToList();
        Assert.Equal(2, bullets.Count);

        // The view hides (2 s), then the first shot: the model turns towards the first target over 0.2 s.
        Assert.True(Host.RunUntil(() => Weapon.IsShooting, 60 * 3));
        Host.RunSeconds(0.2f);
        var aim = bullets[0].PointTarget;
        var gun = Weapon._wapon.Transform;
        // Height is set to zero, so the expected direction is horizontal. A dot product above 0.99
        // means the gun points within about 8 degrees of it.
        var toTarget = Vector3.Normalize(new Vector3(aim.X - gun.Position.X, 0f, aim.Z - gun.Position.Z));
        Assert.True(Vector3.Dot(toTarget, gun.Forward) > 0.99f, $"gun forward {gun.Forward}, target direction {toTarget}");
        Assert.Equal(mount, Weapon.Transform.LocalRotation); // only the model turns

        Assert.True(Host.RunUntil(() => bullets[0].GetRopeCompressionStatus, 60 * 15));
        var firstOver = Now;
        Assert.True(Host.RunUntil(() => !Weapon.IsShooting, 60 * 20));
        var laidOut = _timed.Where(l => l.Message.StartsWith("Curent Activ partical == ", StringComparison.Ordinal)).Select(l => l.Time).ToList();
        Assert.Equal(2, laidOut.Count);
        // The second layout comes 1.5 s after the first rope is over plus 0.21 s of aiming, 1.71 s
        // in total. The upper bound adds 4/60 s, about 0.07 s, of tolerance.
        Assert.InRange(laidOut[1] - firstOver, 1.5f + 0.21f, 1.5f + 0.21f + 4f / 60f);
        Assert.True(bullets[1].GetRopeCompressionStatus);
        Assert.Empty(Weapon.Bullets); // emptied at the end of the run
    }

    [Fact]
    public void A_new_shoot_stops_the_running_one_and_starts_again_from_the_first_bullet()
    {
        var d = _rig.Controller.CurrentHumans[0].GetTransform().Position - _rig.CurrentPlatform.Transform.Position;
        _rig.Stroke(LevelRig.Circle(new Vector2(d.X, d.Z), 1.4f));
        Assert.True(Host.RunUntil(() => !_rig.Drawer.IsClosing, 60));
        // These tests skip the ready button, so the rope points are handed over here. Without that
        // step the weapon would have no bullet to shoot.
        _rig.Drawer.SetRopePointAtCreat();
        Weapon.Shoot();
        // One step lets the first run begin without reaching its layout, so the second Shoot
        // interrupts it midway.
        Host.Step();
        Weapon.Shoot();
        Assert.True(Weapon.IsShooting);
        Assert.Single(Weapon.Bullets);
        Host.RunSeconds(0.3f);
        // Laid out once: the first run was stopped before its 0.21 s wait ended.
        Assert.Single(_timed, l => l.Message.StartsWith("Curent Activ partical == ", StringComparison.Ordinal));
    }

    [Fact]
    public void With_the_player_rotation_on_the_weapons_own_node_turns_to_the_target()
    {
        // The second enemy stands off to the side at x 2.5 and z 2, so facing it takes a real
        // turn.
        var d = _rig.Controller.CurrentHumans[1].GetTransform().Position - _rig.CurrentPlatform.Transform.Position;
        _rig.Stroke(LevelRig.Circle(new Vector2(d.X, d.Z), 1.4f));
        Assert.True(Host.RunUntil(() => !_rig.Drawer.IsClosing, 60));
        _rig.Drawer.SetRopePointAtCreat();
        // The flag must be set before Shoot so that the run turns the weapon's node. The model's
        // local rotation is stored first, to show that it keeps its pose relative to that node.
        Weapon._playerCameraRotation = true;
        var model = Weapon._wapon.Transform.LocalRotation;
        Weapon.Shoot();
        Host.RunSeconds(0.2f);
        var aim = Weapon.Bullets[0].PointTarget;
        var node = Weapon.Transform;
        var toTarget = Vector3.Normalize(new Vector3(aim.X - node.Position.X, 0f, aim.Z - node.Position.Z));
        Assert.True(Vector3.Dot(toTarget, node.Forward) > 0.99f, $"weapon forward {node.Forward}, target direction {toTarget}");
        Assert.Equal(model, Weapon._wapon.Transform.LocalRotation); // the model rides along, it does not turn on its own
    }
}
