using System.Numerics;
using Configuration;
using Core;
using Core.Gameplay.CameraRender;
using Core.Resourses;
using Core.View.Manager;
using Loopcatch.Actors.Looks;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Feedback;
using Loopcatch.ScreenAnimations;
using Loopcatch.ScreenTemplates;

namespace Loopcatch.App;

/// <summary>
/// The game scene as the editor would hold it: the bootstrap, the world camera, the light and the screen
/// managers. Built as a template so that every field is set before any component is created, then placed
/// in the scene in one copy.
/// </summary>
public static class GameScene
{
    public const string RootName = "GameScene";

    /// <summary>The world camera's place relative to the player it follows (x is absolute: levels run along z at x 0).</summary>
    public static readonly Vector3 CameraOffset = Loopcatch.Levels.CameraFraming.Default.Offset;

    /// <param name="showFps">Show the frame-rate display from the start (F3 switches it either way).</param>
    public static SceneObject BuildTemplate(GameConfiguration configuration, ResourceHolder resources, bool showFps = false)
    {
        var root = SceneObject.CreateTemplate(RootName);

        var camera = new SceneObject("Main Camera", root.Transform);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = Loopcatch.Levels.LevelLayout.WorldCameraFieldOfView;
        cam.Depth = 0f;
        camera.Transform.LocalPosition = CameraOffset;
        var follow = camera.AddComponent<CameraFollow>();
        follow._offset = CameraOffset;
        follow._pitch = Loopcatch.Levels.CameraFraming.Default.Pitch;

        cam.Background = Palette.SkyTop;
        cam.BackgroundBottom = Palette.SkyBottom;
        cam.CullingMask = GameLayers.WorldCameraMask;
        camera.AddComponent<CameraShake>();

        var coinTarget = new SceneObject("CoinCounterAnchor", root.Transform);
        coinTarget.AddComponent<CoinCounterAnchor>()._camera = cam;

        var light = new SceneObject("Directional Light", root.Transform);
        var sun = light.AddComponent<Light>();
        light.Transform.LocalEulerAngles = new Vector3(55f, -35f, 0f);
        sun.Color = new Rgba(1f, 0.96f, 0.88f);
        sun.Intensity = 0.75f;
        sun.SkyColor = new Rgba(0.52f, 0.56f, 0.64f);
        sun.GroundColor = new Rgba(0.36f, 0.33f, 0.3f);
        // The decks' top: shadows on the grass lie a hair above it, unseen.
        sun.GroundHeight = Loopcatch.Levels.LevelLayout.FloorTop + 0.03f;
        sun.ShadowStrength = 0.45f;

        var ui = new SceneObject("UIManager", root.Transform);
        ui.AddComponent<UIManager>();

        UiTemplates.BuildScreenFlash(root.Transform);
        UiTemplates.BuildLevelFader(root.Transform);
        ui.AddComponent<DefeatExplainer>();
        UiTemplates.BuildFasterWatching(root.Transform);
        UiTemplates.BuildShopPanel(root.Transform);
        UiTemplates.BuildPauseMenu(root.Transform);
        UiTemplates.BuildFpsOverlay(root.Transform, showFps);

        var analytics = new SceneObject("AnalyticManager", root.Transform);
        analytics.AddComponent<AnalyticManager>();
        analytics.AddComponent<FirebaseAnalytics>();
        analytics.AddComponent<FacebookAnalytics>();

        var bootstrap = new SceneObject("ApplicationStart", root.Transform);
        var start = bootstrap.AddComponent<ApplicationStart>();
        start._gameConfiguration = configuration;
        start._resourceHolder = resources;
        start._cameraFollow = follow;

        return root;
    }

    /// <summary>Places the game scene in <paramref name="scene"/> and returns its bootstrap.</summary>
    public static ApplicationStart Load(Scene scene, GameConfiguration configuration, ResourceHolder resources, bool showFps = false)
    {
        // The physics step the game is tuned for.
        scene.Time.FixedDeltaTime = 1f / 60f;
        UiTemplates.RegisterAll(scene.Templates);
        // Before any level: the physics library's pools are filled now, not by the first contacts of play.
        Loopcatch.Engine.Physics.PhysicsWorld.Of(scene).MakeRoom();
        var copy = EngineObject.Instantiate(BuildTemplate(configuration, resources, showFps), scene);
        return copy.GetComponentInChildren<ApplicationStart>()!;
    }
}
