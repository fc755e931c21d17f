using System.Numerics;
using Core.Gameplay.Human;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;

namespace Game.Tests;

/// <summary>
/// A level's figures settle and sleep: the platforms not in play take no part in the physics step while one is
/// fought, and the figures of the one in play wake when its ropes reach them.
/// </summary>
public class PlatformSleepTests : LevelSceneTest
{
    private readonly LevelRig _rig;

    public PlatformSleepTests() => _rig = new LevelRig(Host, Player, FixtureLevels.Load());

    private PhysicsWorld World => PhysicsWorld.Of(Scene);

    private List<Rigidbody> BodiesOf(Core.Level.Platform platform) => platform.GetComponentsInChildren<Rigidbody>().ToList();

    [Fact]
    public void While_a_platform_is_fought_the_others_bodies_sleep_untouched_and_its_own_figures_wake_for_its_ropes()
    {
        _rig.Prepare();
        var platforms = _rig.Map.PlatformController._platform;
        var others = platforms.Skip(1).SelectMany(BodiesOf).ToList();
        Assert.NotEmpty(others);
        var enemy = _rig.Controller.CurrentHumans.Single(h => h.Typer == TyperHuman.Enemy);
        var enemyBody = CatchPlatform.BodyOf(enemy);

        _rig.Controller.OnGameStateEnter();
        Assert.True(Host.RunUntil(() => _rig.Drawer.IsDrawingOn, 60 * 15), "the view never came up");
        // Settled long ago, before the player got there.
        Assert.True(enemyBody.IsSleeping);
        Assert.All(others, rb => Assert.True(rb.IsSleeping, rb.SceneObject.Name));
        var from = World.StepCount;
        var poses = others.Select(rb => (rb.Transform.Position, rb.Transform.Rotation)).ToList();

        var d = enemy.GetTransform().Position - _rig.CurrentPlatform.Transform.Position;
        _rig.Stroke(LevelRig.Circle(new Vector2(d.X, d.Z), 1.4f));
        Assert.True(Host.RunUntil(() => !_rig.Drawer.IsClosing, 120));
        _rig.PressReady();
        var enemyWoke = false;
        Assert.True(Host.RunUntil(() =>
        {
            enemyWoke |= !enemyBody.IsSleeping;
            return _rig.Controller.CurrentPlatformIndex != 0;
        }, 60 * 40), "the platform was never judged");

        Assert.True(enemy.IsDeat);
        Assert.True(enemyWoke, "the rope caught the enemy in its sleep");
        Assert.True(World.StepCount > from + 100);
        // Not one step looked at a body of the platforms not in play, and none of them moved.
        Assert.All(others, rb => Assert.True(rb.IsSleeping, rb.SceneObject.Name));
        Assert.All(others.SelectMany(rb => rb.GetComponentsInChildren<Collider>()),
            c => Assert.True(c.LastContactStep < from, $"{c.SceneObject.Name} was collided in step {c.LastContactStep}"));
        Assert.Equal(poses, others.Select(rb => (rb.Transform.Position, rb.Transform.Rotation)));
    }
}
