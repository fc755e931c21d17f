using System.Numerics;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Core.Level;
using Loopcatch.Actors;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels.Building;

namespace Game.Tests;

/// <summary>Figures bump into each other, dead or alive: a body thrown against another comes to rest outside it, as drawn.</summary>
public sealed class FigureCollisionTests : LevelSceneTest
{
    /// <summary>Radius round a figure's axis that its drawn trunk fills (a squashed one is drawn wider still).</summary>
    private const float Trunk = 0.2f;

    /// <summary>How many vertices of <paramref name="other"/>'s drawn body lie inside <paramref name="figure"/>'s drawn
    /// trunk: within <see cref="Trunk"/> of its axis, from its feet up to the top of its drawn body.</summary>
    private static int DrawnInside(IHuman other, IHuman figure)
    {
        var body = CatchPlatform.BodyMesh(figure);
        body.GetWorldBounds(out _, out var max);
        var feet = figure.GetTransform().Position;
        var up = figure.GetTransform().Up;
        var top = feet + up * MathF.Max(0.01f, Vector3.Dot(max - feet, up));
        var mesh = CatchPlatform.BodyMesh(other);
        var m = mesh.ShapeToWorld;
        var n = 0;
        foreach (var p in mesh.Mesh!.Positions)
        {
            var w = Vector3.Transform(p, m);
            var axis = top - feet;
            var t = Math.Clamp(Vector3.Dot(w - feet, axis) / axis.LengthSquared(), 0f, 1f);
            if (Vector3.Distance(w, feet + axis * t) < Trunk) n++;
        }
        return n;
    }

    public enum Fate { Standing, Squeezed, Spiked, Blasted }

    [Theory]
    [InlineData(TyperHuman.Enemy, Fate.Standing)]
    [InlineData(TyperHuman.Enemy, Fate.Squeezed)]
    [InlineData(TyperHuman.Enemy, Fate.Spiked)]
    [InlineData(TyperHuman.Enemy, Fate.Blasted)]
    [InlineData(TyperHuman.Hostage, Fate.Standing)]
    [InlineData(TyperHuman.Hostage, Fate.Squeezed)]
    public void A_body_slid_against_a_figure_stops_outside_it_whatever_the_figure_died_of(TyperHuman kind, Fate fate)
    {
        var platform = new CatchPlatform();
        IHuman figure = kind == TyperHuman.Enemy ? platform.Enemy(0f, 0f, coins: 0) : platform.Hostage(0f, 0f);
        var thrown = platform.Enemy(-2.5f, -0.9f, coins: 0);
        Host.Run(5);
        switch (fate)
        {
            case Fate.Squeezed: figure.Tightening(); break;
            case Fate.Spiked: figure.ApplyingTheObstacleEffect(TypeObsctecale.SpikedPole); break;
            case Fate.Blasted: platform.Barrel(-1.2f, 0.4f, radius: 1.5f).ActivationObstecle(); break;
        }
        Host.RunSeconds(3f);
        // A dead body lying on its back along z, slid sideways into the figure.
        var body = CatchPlatform.BodyOf(thrown);
        body.Constraints = RigidbodyConstraints.None;
        thrown.GetTransform().SetPositionAndRotation(new Vector3(-1.6f, ActorRadius, -0.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        Host.Step();
        body.Velocity = new Vector3(3f, 0f, 0f);
        Host.RunSeconds(3f);
        Assert.Equal(0, DrawnInside(thrown, figure));
        Assert.Equal(0, DrawnInside(figure, thrown));
    }

    private const float ActorRadius = ActorSizes.FigureRadius + 0.01f;

    /// <summary>Level 13's first platform with one loop round the barrel only: the wide blast throws the circle of eight
    /// enemies about, and at rest none lies inside another figure.</summary>
    [Fact]
    public void After_the_barrel_on_level_13_no_figure_rests_inside_another()
    {
        var rig = new LevelRig(Host, Player, LevelBuilder.LoadResources());
        Player.LevelProgression.CurrentLevel.SetValue(13, true);
        rig.Prepare();
        rig.Controller.OnGameStateEnter();
        Assert.True(Host.RunUntil(() => rig.Drawer.IsDrawingOn, 60 * 20));
        var humans = rig.Controller.CurrentHumans.ToList();
        rig.Stroke(LevelRig.Circle(new Vector2(0f, 0.5f), 0.94f));
        Assert.True(Host.RunUntil(() => !rig.Drawer.IsClosing, 120));
        rig.PressReady();
        Assert.True(Host.RunUntil(() => humans.Count(h => h.IsDeat) == 8, 60 * 20), "the blast did not kill the eight enemies");
        Host.RunSeconds(3f);
        foreach (var a in humans)
            foreach (var b in humans)
                if (a != b) Assert.True(DrawnInside(a, b) == 0, $"{a.GetTransform().SceneObject.Name} lies inside {b.GetTransform().SceneObject.Name}");
    }
}
