using System.Numerics;
using Core.DISimple;
using Core.Events;
using Core.Level;
using Core.PlayerModule;
using Core.StateMachine;
using Core.States;
using Core.UI;
using Core.View;
using Core.View.Manager;
using Loopcatch.Analytics;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;
using Loopcatch.Engine.UI;
using Loopcatch.ScreenTemplates;

namespace Game.Tests;

/// <summary>
/// The application and gameplay machines over the shipped levels, the real screens and the analytics manager,
/// wired as the bootstrap wires them (its services and its save handler), in a headless scene.
/// </summary>
public abstract class FlowTest : LevelSceneTest
{
    protected readonly CapturingEventClient Events = new();
    protected readonly UIManager Manager;
    private protected readonly LevelRig Rig;
    // Built by Start.
    protected IStateMachine<ApplicationStates> App = null!;
    protected IStateMachine<GameplayStates> Gameplay = null!;
    /// <summary>
    /// 1 if a gameplay machine was already registered before the factory's Create ran, otherwise 0.
    /// </summary>
    protected int GameplayRegistrationsSeen;

    protected FlowTest() : this(null)
    {
    }

    /// <param name="resources">The levels to play; the fixture levels when none.</param>
    protected FlowTest(Core.Resourses.ResourceHolder? resources)
    {
        UiTemplates.RegisterAll(Scene.Templates);
        var ui = new SceneObject("UIManager");
        ui.SetActive(false);
        Manager = ui.AddComponent<UIManager>();
        Manager._screenParent = new SceneObject("Screens", ui.Transform).Transform;
        ui.SetActive(true);
        ServiceLocator.Register<IAnalyticsEventClient>(Events);
        new SceneObject("AnalyticManager").AddComponent<AnalyticManager>();
        Rig = new LevelRig(Host, Player, resources ?? FixtureLevels.Load());
        EventAggregator.Subscribe<StorageEvent>(OnStorage);
    }

    protected LobbyScreen Lobby => Manager.GetScreen<LobbyScreen>(ScreenType.Lobby)!;
    protected GameScreen GameView => Manager.GetScreen<GameScreen>(ScreenType.Game)!;
    protected LevelCompletedWindow WinView => Manager.GetScreen<LevelCompletedWindow>(ScreenType.Win)!;
    protected LevelFailedWindow FailView => Manager.GetScreen<LevelFailedWindow>(ScreenType.Failed)!;
    protected LevelController Controller => Rig.Controller;
    protected int Saves { get; private set; }

    /// <summary>What the bootstrap's first frame does once the player is loaded: build, register, switch to loading.</summary>
    protected void Start()
    {
        // App is still null here. The lambda reads it only when called, so the switch to gameplay
        // must not be triggered before Create has returned and App is assigned.
        var factory = new ApplicationStateMachineFactory(Rig.Resources, Rig.Follow, Controller, Player, () => App.SwitchToState(ApplicationStates.Gameplay));
        GameplayRegistrationsSeen = ServiceLocator.IsServiceExist<IStateMachine<GameplayStates>>() ? 1 : 0;
        App = factory.Create();
        Gameplay = ServiceLocator.Resolve<IStateMachine<GameplayStates>>()!;
        ServiceLocator.Register(App);
        App.SwitchToState(ApplicationStates.Loading);
        Host.Step();
    }

    /// <summary>
    /// Taps the centre of the node's rectangle, worked out at the time of the call, so it follows
    /// the current layout.
    /// </summary>
    protected void Tap(Component node) => Host.Tap(UiLayout.ScreenRect(node.SceneObject, Scene.Screen).Center);

    protected GameplayStates Current => Gameplay.Current!.State;

    /// <summary>Plays the level in play with one loop list per fighting platform, through the pointer.</summary>
    protected void Play((float X, float Z, float R)[][] solution)
    {
        for (var p = 0; p < solution.Length; p++)
        {
            // Strokes count only while drawing is on, so each platform waits for its view. The
            // limit of 1200 turns a hang into a failure that names the platform.
            Assert.True(Host.RunUntil(() => Rig.Drawer.IsDrawingOn, 60 * 20), $"platform {p}: the view never came up");
            foreach (var (x, z, r) in solution[p])
            {
                Rig.Stroke(LevelRig.Circle(new Vector2(x, z), r));
                // The next loop may start only when the previous one has finished closing.
                Assert.True(Host.RunUntil(() => !Rig.Drawer.IsClosing, 120));
            }
            Rig.PressReady();
            // A platform is judged when the index moves on. The last one may end the level without
            // moving it, hence the second condition.
            Assert.True(Host.RunUntil(() => Controller.CurrentPlatformIndex != p || Current == GameplayStates.Finish, 60 * 60), $"platform {p} was never judged");
        }
        Assert.True(Host.RunUntil(() => Current == GameplayStates.Finish, 60 * 30), "the finish was never reached");
    }

    protected string[] EventNames => Events.Names;

    private void OnStorage(object sender, StorageEvent e)
    {
        // Counted so that tests can check how often a save was asked for, then carried out as in
        // the game.
        Saves++;
        Player.Save();
    }

    public override void Dispose()
    {
        // Preferences are static, so a fresh store in memory keeps this test's saves from reaching
        // the next one.
        Preferences.Use(PreferencesStore.InMemory());
        base.Dispose();
    }
}
