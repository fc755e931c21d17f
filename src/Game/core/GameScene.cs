using System.Numerics;
using Configuration;
using Core.Gameplay.CameraRender;
using Core.Gameplay.Effects;
using Core.Resourses;
using Core.UI;
using Core.View.Manager;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Core;

/// <summary>
/// The game scene as the editor would hold it: the bootstrap, the world camera, the light and the screen
/// managers. Built as a template so that every field is set before any component is created, then placed
/// in the scene in one copy.
/// </summary>
public static class GameScene
{
    public const string RootName = "GameScene";

    /// <summary>The world camera's place relative to the player it follows (x is absolute: levels run along z at x 0).</summary>
    public static readonly Vector3 CameraOffset = new(0f, 5f, -9f);

    /// <param name="showFps">Show the frame-rate display from the start (F3 switches it either way).</param>
    public static SceneObject BuildTemplate(GameConfiguration configuration, ResourceHolder resources, bool showFps = false)
    {
        var root = SceneObject.CreateTemplate(RootName);

        var camera = new SceneObject("Main Camera", root.Transform);
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.Depth = 0f;
        camera.Transform.LocalPosition = CameraOffset;
        var follow = camera.AddComponent<CameraFollow>();
        follow._offset = CameraOffset;
        camera.AddComponent<CameraShake>();

        var coinTarget = new SceneObject("CoinCounterAnchor", root.Transform);
        coinTarget.AddComponent<CoinCounterAnchor>()._camera = cam;

        var light = new SceneObject("Directional Light", root.Transform);
        light.AddComponent<Light>();
        light.Transform.LocalEulerAngles = new Vector3(50f, -30f, 0f);

        var ui = new SceneObject("UIManager", root.Transform);
        ui.AddComponent<UIManager>();

        UiTemplates.BuildScreenFlash(root.Transform);
        UiTemplates.BuildLevelFader(root.Transform);
        ui.AddComponent<DefeatExplainer>();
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
        var previous = Scene.Current;
        Scene.Current = scene;
        try
        {
            var copy = EngineObject.Instantiate(BuildTemplate(configuration, resources, showFps));
            return copy.GetComponentInChildren<ApplicationStart>()!;
        }
        finally
        {
            Scene.Current = previous ?? scene;
        }
    }
}
