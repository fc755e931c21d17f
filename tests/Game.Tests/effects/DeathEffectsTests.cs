/*
 * Runs a headless scene frame by frame and checks the visual side of deaths, blasts and reason
 * marks through what ends up in the scene: scales, colours, bounds, positions and burst objects. A
 * test places figures or a barrel on the shared CatchPlatform, triggers the effect, steps the host
 * and reads the values. Effects are driven by frames, so nothing is visible until the host has
 * stepped after the trigger. Tests of passing effects then run beyond their duration and check
 * that the scene has settled again.
 */
using System.Numerics;
using Core.Gameplay;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Loopcatch.Actors;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Feedback;

namespace Game.Tests;

/// <summary>What deaths and blasts look like: flashes, squashes, sparks, debris, shake; none of it touches the rules.</summary>
public sealed class DeathEffectsTests : ActorSceneTest
{
    private readonly CatchPlatform _platform;

    /// <summary>
    /// Assigned in the constructor body, which runs after the base class constructor; a field
    /// initializer would run before it.
    /// </summary>
    public DeathEffectsTests() => _platform = new CatchPlatform();

    private static FigureFeedback FeedbackOf(IHuman h) => ((Component)h).GetComponent<FigureFeedback>()!;

    /// <summary>
    /// Bursts are found as scene roots by name. Those already marked for destruction are left out,
    /// so a finished burst does not count while it awaits removal.
    /// </summary>
    private int Bursts => Scene.Roots.Count(r => r.Name == "Burst" && !r.IsDestroying);

    [Fact]
    public void A_squeezed_figure_flashes_and_squashes_with_a_wobble_then_rests_in_the_dead_look()
    {
        var enemy = _platform.Enemy(0, 0, coins: 0);
        Host.Run(2);
        var body = CatchPlatform.BodyMesh(enemy);
        // The resting scale is read from the live figure before the death, so the later checks are
        // relative to it and not to a fixed size.
        var rest = body.Transform.LocalScale;

        enemy.Tightening();
        Host.Step();
        Assert.True(FeedbackOf(enemy).IsPlaying);
        // Lighter than the dead colour, taller than the squashed shape, and a ring at the feet.
        Assert.True(body.Color.R > ActorSizes.DeathColor.R + 0.3f, $"colour {body.Color}");
        Assert.True(body.Transform.LocalScale.Y > rest.Y * 1.5f, $"scale {body.Transform.LocalScale}");
        Assert.NotNull(enemy.GetTransform().Find("CatchRing"));
        Assert.True(enemy.GetTransform().Find("CatchRing")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);

        Host.RunSeconds(FigureFeedback.SquashSeconds + 0.1f);
        Assert.False(FeedbackOf(enemy).IsPlaying);
        // The transform scale returns to its resting value, and the lasting squashed shape comes
        // from the blend shape weight, which stays at its maximum.
        Assert.Equal(rest, body.Transform.LocalScale);
        Assert.Equal(ActorSizes.DeathColor, body.Color);
        Assert.Equal(Enemy.BlenshepMaxSize, body.BlendShapeWeight);
        // The ring object stays under the figure after the effect; only its renderer is switched
        // off.
        Assert.False(enemy.GetTransform().Find("CatchRing")!.SceneObject.GetComponent<MeshRenderer>()!.Enabled);
    }

    [Theory]
    [InlineData(TyperHuman.Enemy)]
    [InlineData(TyperHuman.Hostage)]
    public void A_squeezed_figure_is_never_drawn_taller_or_much_wider_than_it_stood(TyperHuman kind)
    {
        IHuman human = kind == TyperHuman.Enemy ? _platform.Enemy(0, 0, coins: 0) : _platform.Hostage(0, 0);
        Host.Run(2);
        // World bounds are measured rather than the transform scale, because the scale alone
        // misleads: the test above expects a Y scale over 1.5 times the resting one, while the
        // drawn height here may not exceed 1.02 times the standing height.
        var body = CatchPlatform.BodyMesh(human);
        body.GetWorldBounds(out var min, out var max);
        var (height, width) = (max.Y - min.Y, max.X - min.X);

        human.Tightening();
        // Checks after each single frame, through the squash and 0.1 s beyond, so that one
        // oversized frame is enough to fail.
        for (var t = 0f; t < FigureFeedback.SquashSeconds + 0.1f; t += Host.FrameSeconds)
        {
            Host.Step();
            body.GetWorldBounds(out min, out max);
            // The idle sway is stopped by the death, so a hair over the standing height is already too tall.
            Assert.True(max.Y - min.Y <= height * 1.02f, $"{kind} drawn {max.Y - min.Y:0.00} tall at {t:0.00} s, stood {height:0.00}");
            Assert.True(max.X - min.X <= width * 1.6f, $"{kind} drawn {max.X - min.X:0.00} wide at {t:0.00} s, stood {width:0.00}");
        }
    }

    [Fact]
    public void An_electrocuted_figure_throws_sparks_and_jerks_about_until_its_clip_ends()
    {
        var hostage = _platform.Hostage(0, 0);
        Host.Run(2);
        var body = CatchPlatform.BodyMesh(hostage).Transform;
        var rest = body.LocalPosition;

        hostage.ApplyingTheObstacleEffect(TypeObsctecale.ElectricPole);
        Host.Step();
        Assert.Equal(1, Bursts);
        var offsets = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            Host.Step();
            offsets.Add(body.LocalPosition.X - rest.X);
        }
        // Both signs must occur, so the body jerks to either side of its rest position. The 0.9
        // factor leaves room for frames that do not land exactly on the peak.
        Assert.Contains(offsets, o => o >= Loopcatch.Actors.FigureAnimation.ElectrocutionShake * 0.9f);
        Assert.Contains(offsets, o => o <= -Loopcatch.Actors.FigureAnimation.ElectrocutionShake * 0.9f);
        Host.RunSeconds(2f);
        Assert.Equal(0, Bursts);
    }

    [Fact]
    public void A_blast_throws_debris_that_touches_nothing_and_flashes_and_shakes_the_view_when_the_scene_has_them()
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.AddComponent<Camera>();
        var shake = cameraObject.AddComponent<CameraShake>();
        // A position away from the origin, so the later comparisons would also notice a shake that
        // put the camera back at zero instead of where it stood.
        cameraObject.Transform.Position = new Vector3(0f, 5f, -9f);
        var flashRoot = new SceneObject("Flash");
        flashRoot.AddComponent<Loopcatch.Engine.UI.Canvas>();
        var flashImage = new SceneObject("Cover", flashRoot.Transform).AddComponent<Loopcatch.Engine.UI.UiImage>();
        var flash = flashRoot.AddComponent<ScreenFlash>();
        flash._image = flashImage;
        var barrel = _platform.Barrel(0, 0);
        Host.Run(2);

        barrel.ActivationObstecle();
        Host.Step();
        Assert.Equal(1, Bursts);
        var debris = Scene.Roots.First(r => r.Name == "Burst");
        // Without colliders the pieces cannot push figures or set off other obstacles, which keeps
        // the blast's look apart from the rules.
        Assert.Empty(debris.GetComponentsInChildren<Collider>());
        Assert.True(debris.GetComponent<Burst>()!.Count >= 10);
        Assert.True(shake.IsShaking);
        Assert.True(flashImage.Color.A > 0.3f, $"flash {flashImage.Color}");
        // Between frames the camera is where the game put it: the shake is added only for the drawing.
        Assert.Equal(new Vector3(0f, 5f, -9f), cameraObject.Transform.Position);

        Host.RunSeconds(1.5f);
        Assert.Equal(0, Bursts);
        Assert.False(shake.IsShaking);
        Assert.Equal(0f, flashImage.Color.A);
        Assert.Equal(new Vector3(0f, 5f, -9f), cameraObject.Transform.Position);
    }

    [Fact]
    public void The_shake_moves_the_camera_while_the_frame_is_drawn()
    {
        var cameraObject = new SceneObject("Main Camera");
        cameraObject.AddComponent<Camera>();
        var shake = cameraObject.AddComponent<CameraShake>();
        var seen = new List<Vector3>();
        // The offset exists only during drawing, so it cannot be read between steps; a renderer
        // that samples the position in its Render call is the way to see it.
        Scene.Renderer = new PositionProbe(cameraObject.Transform, seen);
        Host.Step();
        shake.Play(0.5f, 0.5f);
        Host.Run(10);
        Scene.Renderer = null;
        // The camera stands at the origin, so the length of a sampled position is the shake offset
        // itself. One sample over 0.05 suffices, since single frames may fall near zero.
        Assert.Contains(seen, p => p.Length() > 0.05f);
        Assert.Equal(Vector3.Zero, cameraObject.Transform.Position);
    }

    [Theory]
    [InlineData(TyperHuman.Hostage, 1f, 0.2f, 0.25f)]
    [InlineData(TyperHuman.Enemy, 1f, 0.55f, 0.1f)]
    public void A_figure_marked_as_the_reason_gets_a_ring_and_an_arrow_in_its_kind_s_colour(TyperHuman kind, float r, float g, float b)
    {
        // Placed at x = 2 so that the position check below means something: a mark left at the
        // origin would fail it.
        IHuman human = kind == TyperHuman.Enemy ? _platform.Enemy(2, 0, coins: 0) : _platform.Hostage(2, 0);
        Host.Run(2);
        FeedbackOf(human).MarkAsReason();
        Host.Run(3);
        Assert.True(FeedbackOf(human).IsMarked);
        // The mark is looked up under the platform's root, not under the figure, so its position
        // has to be matched to the figure's separately.
        var mark = _platform.Root.Transform.Find("ReasonMark")!;
        Assert.Equal(new Rgba(r, g, b), mark.Find("Ring")!.SceneObject.GetComponent<MeshRenderer>()!.Color);
        Assert.Equal(human.GetTransform().Position.X, mark.Position.X, 3);
        Assert.Equal(new Rgba(r, g, b), mark.Find("Arrow")!.SceneObject.GetComponent<MeshRenderer>()!.Color);
    }

    /// <summary>
    /// Draws nothing; it only appends the transform's position at the moment the scene is rendered.
    /// </summary>
    private sealed class PositionProbe(Transform t, List<Vector3> seen) : IFrameRenderer
    {
        public void Render(Scene scene) => seen.Add(t.Position);
    }
}
