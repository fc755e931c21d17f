/*
 * Plays the game headlessly from start to quit through the keyboard, for test classes that derive
 * from it. Start must come first, since it fills the host and session that the other members read.
 * PressByKeys builds on PressKey, which builds on Run, and Run is where frames advance and drawn
 * texts are gathered. Walk strings these together in one fixed route, waiting with RunUntil
 * wherever the game needs time. The loops of the won level go through Drag, which turns points on
 * a platform into pointer positions.
 */
using System.Numerics;
using Core.DISimple;
using Core.Level;
using Core.StateMachine;
using Core.UI;
using Core.View;
using Core.View.Manager;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.UI;
using Loopcatch.Levels;
using Loopcatch.Overlays;
using Tools;

namespace Game.Tests;

/// <summary>
/// The game from start in one language, every screen and window reached and every button pressed with keys (Tab,
/// arrows, Enter, Esc); only the loops are drawn with the pointer. Every frame's drawn texts are kept.
/// </summary>
public abstract class KeyboardWalkFixture : GameFixture
{
    protected HeadlessHost HostRun = null!;
    protected GameSession Session = null!;
    /// <summary>
    /// Grows over the whole run: a text drawn in a single frame stays here, and repeats are dropped
    /// by ordinal comparison.
    /// </summary>
    protected readonly HashSet<string> Drawn = new(StringComparer.Ordinal);
    protected readonly List<string> Pressed = new();
    private readonly List<UiText> _texts = new();

    /// <summary>
    /// Looked up again on each read, as are the controller and the state below, so the walk does
    /// not hold on to an instance from an earlier lookup.
    /// </summary>
    protected IUIManager Ui => ServiceLocator.Resolve<IUIManager>()!;
    protected LevelController Controller => ServiceLocator.Resolve<LevelController>()!;
    protected GameplayStates Current => ServiceLocator.Resolve<IStateMachine<GameplayStates>>()!.Current!.State;
    protected UiSystem UiSys => HostRun.Scene.GetSystem<UiSystem>()!;

    protected void Start(string language)
    {
        (HostRun, Session) = StartGame(new GameOptions { Headless = true, SaveDir = SaveDir, LevelsDir = FixtureLevels.Directory, Language = language });
        // Subscribed before the first frame runs, so presses are recorded from the start in the
        // order they happen.
        UiSys.KeyPressed += so => Pressed.Add(so.Name);
        Run(3);
    }

    /// <summary>
    /// Frames have to go through here to be recorded: the texts are collected after the session's
    /// frame, so they are those of the frame just made.
    /// </summary>
    protected void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Session.Frame(HostRun.Step);
            _texts.Clear();
            UiSys.CollectDrawnTexts(_texts);
            foreach (var t in _texts) Drawn.Add(t.Text);
        }
    }

    /// <summary>
    /// Tests the condition before each frame and once more after the last. With a limit of 60 it is
    /// asked up to 61 times, and a condition that already holds costs no frame.
    /// </summary>
    protected bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Run(1);
        }
        return condition();
    }

    protected void PressKey(Key key)
    {
        HostRun.Keys.Press(key);
        // The key is down for one frame and up for the next, so two calls with the same key are
        // two separate presses.
        Run(1);
        HostRun.Keys.Release(key);
        Run(1);
    }

    /// <summary>Tabs to the button on <paramref name="node"/> and presses Enter once the screen takes presses.</summary>
    protected void PressByKeys(SceneObject node)
    {
        // Sends no Tab when the node already has the focus, and gives up after 12, so a route with
        // more stops than that fails on the next line with the focus order in its message.
        for (var i = 0; i < 12 && !IsFocused(node); i++) PressKey(Key.Tab);
        Assert.True(IsFocused(node), $"Tab never reached {node.Name}; it goes through {string.Join(", ", UiSys.FocusOrder().Select(e => e.SceneObject.Name))}");
        // Enter goes in only after the host stops holding presses back at the node's centre; a
        // node without a centre is asked about at the zero point instead.
        var centre = UiLayout.ScreenCenter(node, HostRun.Scene.Screen) ?? Vector2.Zero;
        Assert.True(RunUntil(() => !HostRun.HoldsPressBack(centre), HeadlessHost.MaxTapWaitFrames));
        PressKey(Key.Enter);
    }

    private bool IsFocused(SceneObject node)
    {
        // Climbs from the focused element through its parents, so the node may be the focused
        // element or something that contains it. With nothing focused the loop does not run and
        // the answer is false.
        for (var t = UiSys.Focused?.SceneObject.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, node)) return true;
        return false;
    }

    /// <summary>The whole walk: lobby, settings (each switch), game (Reset, Ready), fail window, lobby again, a won
    /// level's window, the frame-rate bar, the pause panel and its settings, and Quit.</summary>
    protected void Walk()
    {
        var lobby = Ui.GetScreen<LobbyScreen>(ScreenType.Lobby)!;
        Assert.Equal(GameplayStates.Lobby, Current);

        PressByKeys(lobby._settingsButton.SceneObject);
        var settings = Ui.GetWindow<SettingsWindow>(WindowType.Settings)!;
        Assert.True(RunUntil(() => settings.SceneObject.ActiveInHierarchy, 30));
        foreach (var toggle in settings.SceneObject.GetComponentsInChildren<UiToggle>())
        {
            // Two presses are checked against the starting value: the first must change it, the
            // second must bring it back. The settings are therefore left as they were for the rest
            // of the walk.
            var was = toggle.IsOn;
            PressByKeys(toggle.SceneObject);
            Assert.NotEqual(was, toggle.IsOn);
            PressByKeys(toggle.SceneObject);
            Assert.Equal(was, toggle.IsOn);
        }
        PressByKeys(settings._closeButton.SceneObject);
        // The lobby gets its Enter only after the window has really gone, otherwise the key could
        // still reach the window.
        Assert.True(RunUntil(() => !settings.SceneObject.ActiveInHierarchy, 60));

        // Enter with nothing focused is the lobby's tap.
        Run(30);
        // There is no focused node for PressByKeys to wait on, so a point on the lobby is asked
        // about directly before Enter is sent.
        Assert.True(RunUntil(() => !HostRun.HoldsPressBack(new Vector2(360, 640)), 300));
        PressKey(Key.Enter);
        Assert.True(RunUntil(() => Current == GameplayStates.Game, 60), "Enter did not start the level");
        // Reset and Ready are tried only once the level accepts drawing, which may take up to 1200
        // frames.
        Assert.True(RunUntil(() => Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20));
        var menu = Controller.CurrentLevelMap!.PlatformController._platform[Controller.CurrentPlatformIndex].GetCanvasMenu();
        PressByKeys(menu._resetButton.SceneObject);
        PressByKeys(menu._readyButton.SceneObject);
        // Ready was pressed with no loop drawn, which has to lose the level; that is the route to
        // the fail window and its button.
        var fail = Ui.GetScreen<LevelFailedWindow>(ScreenType.Failed)!;
        Assert.True(RunUntil(() => fail.SceneObject.ActiveInHierarchy, 60 * 10), "Ready with nothing drawn did not lose");
        PressByKeys(fail._tryAgainButton.SceneObject);
        Assert.True(RunUntil(() => Current == GameplayStates.Lobby && lobby.SceneObject.ActiveInHierarchy, 120));

        // A won level: the loops by pointer, Ready and Next by keys.
        Run(30);
        PressKey(Key.Enter);
        Assert.True(RunUntil(() => Current == GameplayStates.Game, 60));
        // The solution is indexed by platform and holds the loops for it, as a centre (x, z) and a
        // radius r.
        var solution = FixtureLevelsTests.Solutions[1];
        for (var p = 0; p < solution.Length; p++)
        {
            Assert.True(RunUntil(() => Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20));
            foreach (var (x, z, r) in solution[p])
            {
                Drag(LevelRig.Circle(new Vector2(x, z), r));
                // The next loop may start only after this one has finished closing, so the wait
                // sits inside the loop over circles.
                Assert.True(RunUntil(() => !Controller.CurrentLevelMap!.CreatLineRope.IsClosing, 120));
            }
            // Fetched anew in each round, because the current platform index moves on and the next
            // platform has its own menu.
            var platformMenu = Controller.CurrentLevelMap!.PlatformController._platform[Controller.CurrentPlatformIndex].GetCanvasMenu();
            PressByKeys(platformMenu._readyButton.SceneObject);
            // A cleared platform shows as a changed index, while the end of the level shows as the
            // Finish state. Either one ends the wait, so the round for the last platform can end
            // without an index change.
            Assert.True(RunUntil(() => Controller.CurrentPlatformIndex != p || Current == GameplayStates.Finish, 60 * 60));
        }
        var win = Ui.GetScreen<LevelCompletedWindow>(ScreenType.Win)!;
        Assert.True(RunUntil(() => win.SceneObject.ActiveInHierarchy, 60 * 30), "the level was not won");
        PressByKeys(win._nextLevelButton.SceneObject);
        Assert.True(RunUntil(() => Current == GameplayStates.Lobby && lobby.SceneObject.ActiveInHierarchy, 120));

        // The frame-rate bar's Reset, then the pause panel: Settings, Close, Resume, and at last Quit.
        PressKey(Key.F3);
        var fps = HostRun.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<FpsCounter>()).Single();
        // The bar's button is found by its node name below the counter, and this press is the
        // ResetButton in the expected list, distinct from the platform menu's Reset.
        PressByKeys(fps.SceneObject.Transform.Find("ResetButton")!.SceneObject);
        PressKey(Key.F3);
        PressKey(Key.Escape);
        var pause = HostRun.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<PauseMenu>()).Single();
        Assert.True(pause.IsPaused);
        PressByKeys(pause._settingsButton.SceneObject);
        // The window fetched from the lobby earlier is reused here: the pause panel opens that
        // same instance.
        Assert.True(RunUntil(() => settings.SceneObject.ActiveInHierarchy, 30));
        PressByKeys(settings._closeButton.SceneObject);
        Assert.True(RunUntil(() => !settings.SceneObject.ActiveInHierarchy, 60));
        PressByKeys(pause._resumeButton.SceneObject);
        Assert.False(pause.IsPaused);
        // Resume has closed the panel, so it takes another Esc to bring it back for Quit.
        PressKey(Key.Escape);
        PressByKeys(pause._quitButton.SceneObject);
        Assert.True(HostRun.Scene.QuitRequested);
        // Counts over the whole session, so an exception at an earlier step of the walk fails here
        // even if the route went on.
        Assert.Equal(0, Session.Exceptions);
    }

    private Core.Level.Platform Platform => Controller.CurrentLevelMap!.PlatformController._platform[Controller.CurrentPlatformIndex];

    /// <summary>
    /// Takes one frame per point, so the game sees the path as a moving pointer and not as a jump.
    /// The list needs at least one point, because the press uses the first.
    /// </summary>
    private void Drag(IReadOnlyList<Vector2> local)
    {
        HostRun.Pointer.Press(OnPicture(local[0]));
        Run(1);
        for (var i = 1; i < local.Count; i++)
        {
            HostRun.Pointer.MoveTo(OnPicture(local[i]));
            Run(1);
        }
        HostRun.Pointer.Release();
        Run(1);
    }

    private Vector2 OnPicture(Vector2 local)
    {
        // Local points are offsets from the platform's centre, with local Y running along world Z.
        // With the centre at X 2 and Z 10, the local point (1, -3) becomes X 3 and Z 7 at the
        // height of the contact surface, and the level's camera then projects it to the screen.
        var c = Platform.Transform.Position;
        var camera = Controller.CurrentLevelMap!.CameraUi.GetCameraUi;
        var p = camera.WorldToScreenPoint(new Vector3(c.X + local.X, LevelLayout.ContactSurfaceTop, c.Z + local.Y));
        return new Vector2(p.X, p.Y);
    }
}
