/*
 * Checks which camera sees which part of an enemy or hostage, and how the icon and bubble behave
 * when the figure turns, falls over or dies. A test places figures on its own CatchPlatform, runs
 * frames on the host and then reads the renderers and transforms of the figure's children. Layers
 * decide visibility: a camera draws a child when the camera's mask holds the bit of that child's
 * layer.
 */
using System.Numerics;
using Core;
using Core.Gameplay;
using Core.Gameplay.Human;
using Loopcatch.Actors;
using Loopcatch.Actors.Looks;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Game.Tests;

/// <summary>What each camera shows of a figure: the world camera its body, the top-down panel its icon.</summary>
public sealed class FigureLooksTests : ActorSceneTest
{
    private readonly CatchPlatform _platform;

    public FigureLooksTests() => _platform = new CatchPlatform();

    private static MeshRenderer Renderer(Component human, string path) => human.Transform.Find(path)!.SceneObject.GetComponent<MeshRenderer>()!;

    /// <summary>
    /// A layer is a bit position, not a mask: layer 3 is seen when the mask contains 1 &lt;&lt; 3,
    /// which is 8.
    /// </summary>
    private static bool Sees(int mask, int layer) => (mask & (1 << layer)) != 0;

    [Fact]
    public void The_world_camera_draws_bodies_and_the_panel_draws_icons_each_never_the_other()
    {
        var enemy = _platform.Enemy(0, 0);
        var hostage = _platform.Hostage(2, 0);
        foreach (var (human, icon) in new[] { ((Component)enemy, FigureMeshes.EnemyIcon), ((Component)hostage, FigureMeshes.HostageIcon) })
        {
            var body = Renderer(human, "Body");
            var iconRenderer = Renderer(human, "Icon");
            Assert.Same(icon, iconRenderer.Mesh);
            Assert.True(Sees(GameLayers.WorldCameraMask, body.SceneObject.Layer) && !Sees(GameLayers.PanelCameraMask, body.SceneObject.Layer));
            Assert.True(Sees(GameLayers.PanelCameraMask, iconRenderer.SceneObject.Layer) && !Sees(GameLayers.WorldCameraMask, iconRenderer.SceneObject.Layer));
        }
        // Enemies and hostages differ in shape, not just in colour.
        Assert.NotSame(FigureMeshes.EnemyBody, Renderer(hostage, "Body").Mesh);
        Assert.NotEqual(FigureMeshes.EnemyIcon.VertexCount, FigureMeshes.HostageIcon.VertexCount);
        Assert.True(Sees(GameLayers.PanelCameraMask, GameLayers.Default) && Sees(GameLayers.WorldCameraMask, GameLayers.Default)); // decks, obstacles, ropes
    }

    [Fact]
    public void Icons_and_bubbles_stay_flat_over_a_turned_or_thrown_figure_and_go_grey_or_away_at_death()
    {
        var hostage = _platform.Hostage(0, 0);
        hostage.GetTransform().LocalEulerAngles = new Vector3(0f, 180f, 0f);
        Host.Run(2);
        hostage.GetTransform().Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1.2f); // thrown over
        // The checks come after one more frame, which gives the icon and bubble the chance to
        // level out against the new rotation.
        Host.Run(1);
        var icon = Renderer((Component)hostage, "Icon").Transform;
        // The dot product with the identity is the cosine of half the turn, so 0.99999 allows
        // about half a degree; the figure's own 1.2 radians would give cos 0.6, about 0.83.
        Assert.True(Quaternion.Dot(Quaternion.Identity, icon.Rotation) > 0.99999f, $"icon turned: {icon.Rotation}");
        Assert.True(Vector3.Distance(hostage.GetTransform().Position + new Vector3(0f, ActorSizes.IconHeight, 0f), icon.Position) < 1e-4f);
        var bubble = hostage.GetTransform().Find("Bubble")!;
        Assert.True(Quaternion.Dot(Quaternion.Identity, bubble.Rotation) > 0.99999f, $"bubble turned: {bubble.Rotation}");

        var enemy = _platform.Enemy(3, 0, coins: 0);
        Host.Run(2);
        enemy.Tightening();
        enemy.Tightening();
        Assert.Equal(ActorSizes.DeathColor, Renderer(enemy, "Icon").Color);
    }
}
