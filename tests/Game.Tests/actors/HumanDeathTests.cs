/*
 * Pins down what happens to enemies and hostages when a rope or an obstacle kills them: the
 * warning logged, the body's physics and animation state, the colour and squash of the mesh, and
 * the coins paid. Tests call Tightening or ApplyingTheObstacleEffect directly on a placed figure,
 * assert what must hold at once, then run game time and assert what arrives later. A death is
 * taken once: later calls on a dead figure must leave its log, look and payment alone. Coins are
 * read only after their flights have had time to end.
 */
using System.Numerics;
using Core.Gameplay;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Loopcatch.Actors;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels.Building;

namespace Game.Tests;

public sealed class HumanDeathTests : ActorSceneTest
{
    private readonly CatchPlatform _platform;

    public HumanDeathTests() => _platform = new CatchPlatform();

    private static Animator AnimatorOf(IHuman h) => ((Component)h).GetComponent<Animator>()!;
    private static CapsuleCollider ColliderOf(IHuman h) => ((Component)h).GetComponent<CapsuleCollider>()!;
    private static MeshRenderer Eyes(IHuman h) => h.GetTransform().Find("Body/Eyes")!.SceneObject.GetComponent<MeshRenderer>()!;
    private static SceneObject Canvas(IHuman h) => h.GetTransform().Find("StatusCanvas")!.SceneObject;

    [Fact]
    public void Rope_death_squashes_the_enemy_freezes_it_and_pays_its_coins_once()
    {
        var enemy = _platform.Enemy(0, 0, coins: 3);
        Host.Run(2);

        enemy.Tightening();
        // The repeated call stands for a rope that keeps pulling; the single warning checked below
        // shows that it is not taken as a second death.
        enemy.Tightening();

        Assert.True(enemy.IsDeat);
        Assert.Equal(Enemy.SizeRadiusCapsulaColiderMin, ColliderOf(enemy).Radius);
        Assert.Equal(Enemy.BlenshepMaxSize, CatchPlatform.BodyMesh(enemy).BlendShapeWeight);
        Assert.Equal(Enemy.BlenshepMaxSize, Eyes(enemy).BlendShapeWeight);
        Assert.True(CatchPlatform.BodyOf(enemy).IsKinematic);
        Assert.False(AnimatorOf(enemy).Enabled);
        Assert.Equal(ActorSizes.DeathColor, CatchPlatform.BodyMesh(enemy).Color);
        Assert.Equal(ActorSizes.DeathColor, Eyes(enemy).Color);
        Assert.Equal(1, CountLog(LogLevel.Warning, "Обект умер от затяжки == Enemy"));
        // A rope death shows the coins straight away, before any frame has run, unlike the ship,
        // whose coins stay unseen.
        Assert.All(enemy.EnemyAnimation!.Flights, f => Assert.True(f.Coin.GetComponent<MeshRenderer>()!.Enabled));

        // The total is read only after the flights have had 3.5 seconds to land. The same wait
        // after the spiked pole below would reveal a second payment, which would make 6 instead of
        // 3.
        Host.RunSeconds(3.5f);
        Assert.Equal(3, Coins);
        enemy.ApplyingTheObstacleEffect(TypeObsctecale.SpikedPole);
        Host.RunSeconds(3.5f);
        Assert.Equal(3, Coins);
        Assert.Equal(0, CountLog(LogLevel.Warning, "Обект убило шипами  == Enemy"));
    }

    /// <summary>
    /// The first flag is whether the body becomes kinematic: the barrel alone leaves it dynamic, so
    /// that the blast can throw it. The second is whether the death colour is there at once; for
    /// the ship and the electric pole it comes later, within the 2.1 seconds run below.
    /// </summary>
    [Theory]
    [InlineData(TypeObsctecale.ExplosiveBarrel, "Обект убило бомбой  typeObkt == Enemy", false, true)]
    [InlineData(TypeObsctecale.SpikedPole, "Обект убило шипами  == Enemy", true, true)]
    [InlineData(TypeObsctecale.Spaceship, "Обект убило ракетой  == Enemy", true, false)]
    [InlineData(TypeObsctecale.ElectricPole, "Обект убило електричеством  == Enemy", true, false)]
    public void Obstacle_deaths_of_an_enemy(TypeObsctecale type, string line, bool kinematic, bool lookAtOnce)
    {
        var enemy = _platform.Enemy(0, 0, coins: 2);
        Host.Run(2);

        enemy.ApplyingTheObstacleEffect(type);

        Assert.True(enemy.IsDeat); // counts as dead at once, also during a delayed death
        Assert.Equal(1, CountLog(LogLevel.Warning, line));
        Assert.Equal(kinematic, CatchPlatform.BodyOf(enemy).IsKinematic);
        Assert.Equal(0f, CatchPlatform.BodyMesh(enemy).BlendShapeWeight); // only a rope squashes
        Assert.Equal(ActorSizes.FigureRadius, ColliderOf(enemy).Radius);
        Assert.Equal(lookAtOnce, CatchPlatform.BodyMesh(enemy).Color == ActorSizes.DeathColor);
        Assert.Equal(type == TypeObsctecale.ElectricPole, AnimatorOf(enemy).GetBool("IsElect"));
        // The animator is stopped by the blast and the spikes; the electrocution keeps playing.
        Assert.Equal(type is TypeObsctecale.Spaceship or TypeObsctecale.ElectricPole, AnimatorOf(enemy).Enabled);

        Host.RunSeconds(2.1f);
        Assert.Equal(ActorSizes.DeathColor, CatchPlatform.BodyMesh(enemy).Color);
        // A coin counts as shown if it is visible now or has already been paid, so one that has
        // landed by this moment does not fail the check. For the ship the expected value is false,
        // which also requires that none of its coins has been paid yet.
        var shown = enemy.EnemyAnimation!.Flights.Select(f => f.Coin.GetComponent<MeshRenderer>()!.Enabled || f.IsPaid).ToArray();
        // Carried-off coins fly unseen; every other death shows them.
        Assert.All(shown, s => Assert.Equal(type != TypeObsctecale.Spaceship, s));
        Host.RunSeconds(3.5f);
        Assert.Equal(2, Coins);
    }

    [Fact]
    public void Electrocution_completes_its_look_after_one_point_four_seconds()
    {
        var enemy = _platform.Enemy(0, 0, coins: 1);
        Host.Run(2);
        enemy.ApplyingTheObstacleEffect(TypeObsctecale.ElectricPole);
        // The two runs bracket the moment: at 1.3 seconds the body is not yet in its death colour
        // and no coin has moved, at 1.5 seconds the colour is set.
        Host.RunSeconds(1.3f);
        Assert.NotEqual(ActorSizes.DeathColor, CatchPlatform.BodyMesh(enemy).Color);
        Assert.Equal(0, enemy.EnemyAnimation!.Flights.Count(f => f.T > 0f));
        Host.RunSeconds(0.2f);
        Assert.Equal(ActorSizes.DeathColor, CatchPlatform.BodyMesh(enemy).Color);
        // One further frame ensures the flights have advanced at least once since they were
        // released, so T must be above zero.
        Host.Step();
        Assert.All(enemy.EnemyAnimation.Flights, f => Assert.True(f.T > 0f));
    }

    [Fact]
    public void Electrocution_flickers_the_body_until_the_dead_look_and_a_stopped_animator_holds_the_pose()
    {
        var shocked = _platform.Enemy(0, 0, coins: 0);
        var squeezed = _platform.Enemy(3, 0, coins: 0);
        // Thirty frames get the animators going first, so that a pose held still afterwards means
        // something.
        Host.Run(30);
        var body = CatchPlatform.BodyMesh(shocked);
        shocked.ApplyingTheObstacleEffect(TypeObsctecale.ElectricPole);
        squeezed.Tightening();
        var colours = new HashSet<Rgba>();
        var poses = new HashSet<System.Numerics.Vector3>();
        // The pose is taken after the squeeze and before the next frame, making it the very pose
        // the stopped animator has to hold.
        var squeezedPose = CatchPlatform.BodyMesh(squeezed).Transform.LocalPosition;
        for (var i = 0; i < 60; i++)
        {
            Host.Step();
            colours.Add(body.Color);
            poses.Add(CatchPlatform.BodyMesh(squeezed).Transform.LocalPosition);
        }
        Assert.Contains(ActorSizes.EnemyColor, colours);
        Assert.True(colours.Count >= 2, "no flicker");
        // The set collects each distinct position over 60 frames, so it equals this one-element
        // array only if the body never moved.
        Assert.Equal(new[] { squeezedPose }, poses);
        Host.RunSeconds(0.6f);
        Assert.Equal(ActorSizes.DeathColor, body.Color);
        // A further second shows that the flicker has really ended and does not paint over the
        // death colour.
        Host.RunSeconds(1f);
        Assert.Equal(ActorSizes.DeathColor, body.Color);
    }

    [Theory]
    [InlineData(TypeObsctecale.Saw)]
    [InlineData(TypeObsctecale.Wall)]
    [InlineData(TypeObsctecale.Pole)]
    public void Harmless_kinds_never_kill(TypeObsctecale type)
    {
        var enemy = _platform.Enemy(0, 0);
        var hostage = _platform.Hostage(3, 0);
        Host.Run(2);
        enemy.ApplyingTheObstacleEffect(type);
        hostage.ApplyingTheObstacleEffect(type);
        Host.RunSeconds(3f);
        Assert.False(enemy.IsDeat);
        Assert.False(hostage.IsDeat);
        Assert.Equal(0, Coins);
        // The death lines asserted in this class all begin with this word, so the prefix catches a
        // death by whichever cause, not just the kind under test.
        Assert.DoesNotContain(Log.Messages(LogLevel.Warning), m => m.StartsWith("Обект", StringComparison.Ordinal));
    }

    [Fact]
    public void Barrel_death_then_rope_keeps_the_barrel_death()
    {
        var enemy = _platform.Enemy(0, 0, coins: 2);
        Host.Run(2);
        enemy.ApplyingTheObstacleEffect(TypeObsctecale.ExplosiveBarrel);
        enemy.Tightening();
        // No squash and a body that is still dynamic show that the rope changed nothing: a rope
        // death would have set the full blend shape weight and made the body kinematic.
        Assert.Equal(0f, CatchPlatform.BodyMesh(enemy).BlendShapeWeight);
        Assert.False(CatchPlatform.BodyOf(enemy).IsKinematic);
        Host.RunSeconds(4f);
        Assert.Equal(2, Coins);
        Assert.Equal(0, CountLog(LogLevel.Warning, "Обект умер от затяжки == Enemy"));
    }

    /// <summary>
    /// A null type stands for the rope, which has no obstacle kind of its own and is applied
    /// through Tightening.
    /// </summary>
    [Theory]
    [InlineData(null, "Обект убило сдавливанием == Hostage")]
    [InlineData(TypeObsctecale.ExplosiveBarrel, "Обект убило бомбой  typeObkt == Hostage")]
    [InlineData(TypeObsctecale.Spaceship, "Обект убило ракетой  == Hostage")]
    [InlineData(TypeObsctecale.SpikedPole, "Обект убило шипами  == Hostage")]
    [InlineData(TypeObsctecale.ElectricPole, "Обект убило електричеством  == Hostage")]
    public void Hostage_loses_its_bubble_on_every_death_and_pays_nothing(TypeObsctecale? type, string line)
    {
        var hostage = _platform.Hostage(0, 0);
        Host.Run(2);
        var bubble = hostage.GetTransform().Find("Bubble")!.SceneObject;
        Assert.True(bubble.ActiveSelf);

        if (type is { } t) hostage.ApplyingTheObstacleEffect(t);
        else hostage.Tightening();
        // A second cause hits the hostage that is already dead. One death line in total, and that
        // of the first cause, proves it was ignored.
        hostage.Tightening();

        Assert.True(hostage.IsDeat);
        Assert.False(bubble.ActiveSelf);
        Assert.Equal(1, Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("Обект", StringComparison.Ordinal)));
        Assert.Equal(1, CountLog(LogLevel.Warning, line));
        // This holds for the rope case too: a squeezed hostage is not squashed as a squeezed enemy
        // is.
        Assert.Equal(0f, CatchPlatform.BodyMesh(hostage).BlendShapeWeight);
        // Long enough for the delayed deaths, ship and electric pole, to reach their final colour
        // as well.
        Host.RunSeconds(2.5f);
        Assert.Equal(ActorSizes.DeathColor, CatchPlatform.BodyMesh(hostage).Color);
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void Status_canvases_start_hidden_and_follow_the_switch()
    {
        var enemy = _platform.Enemy(0, 0);
        var hostage = _platform.Hostage(2, 0);
        var barrel = _platform.Barrel(5, 5);
        Host.Step();
        Assert.False(Canvas(enemy).ActiveSelf);
        Assert.False(Canvas(hostage).ActiveSelf);
        Assert.False(barrel.Transform.Find("StatusCanvas")!.SceneObject.ActiveSelf);

        enemy.ActiveStatusUi(true);
        hostage.ActiveStatusUi(true);
        barrel.ActivImageStatus(true);
        Assert.True(Canvas(enemy).ActiveSelf);
        Assert.True(Canvas(hostage).ActiveSelf);
        Assert.True(barrel.Transform.Find("StatusCanvas")!.SceneObject.ActiveSelf);
        // Switching off the hostage's canvas checks the way back; the earlier calls only covered
        // hidden to shown.
        hostage.ActiveStatusUi(false);
        Assert.False(Canvas(hostage).ActiveSelf);
    }

    [Fact]
    public void A_template_copy_of_an_enemy_dies_on_its_own()
    {
        // The enemy is built under a template and then copied, so references between its parts
        // have to lead to the copy's own parts. If the copy still pointed at the template's body
        // or animation, its death would squash the original, or its coins would hang under the
        // wrong root.
        var template = SceneObject.CreateTemplate("PlatformTemplate");
        var original = ActorTemplates.CreateEnemy(template.Transform, Vector3.Zero, coins: 1);
        var copyRoot = EngineObject.Instantiate(template);
        var copy = copyRoot.GetComponentInChildren<Enemy>()!;
        Host.Run(2);

        copy.Tightening();

        Assert.False(original.IsDeat);
        Assert.Equal(0f, CatchPlatform.BodyMesh(original).BlendShapeWeight);
        // The coin animation must sit directly under the copied root, not under the template.
        Assert.Same(copyRoot.Transform, copy.EnemyAnimation!.Transform.Parent);
        Host.RunSeconds(3.5f);
        Assert.Equal(1, Coins);
    }
}
