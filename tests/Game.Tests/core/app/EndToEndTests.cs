using System.Numerics;
using System.Text.Json.Nodes;
using Core.DISimple;
using Core.Events;
using Core.Level;
using Core.StateMachine;
using Core.UI;
using Core.View;
using Core.View.Manager;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.UI;
using Loopcatch.Levels;

namespace Game.Tests;

/// <summary>
/// The game from process start, in the headless host, played only through the pointer: taps at the centres of the
/// screens' elements as laid out for the window, lassos drawn on the UI camera's picture.
/// </summary>
public sealed class EndToEndTests : GameFixture
{
    private HeadlessHost _host = null!;
    private GameSession _session = null!;

    private IUIManager Ui => ServiceLocator.Resolve<IUIManager>()!;
    private GameScreen GameView => Ui.GetScreen<GameScreen>(ScreenType.Game)!;
    private LobbyScreen Lobby => Ui.GetScreen<LobbyScreen>(ScreenType.Lobby)!;
    private LevelCompletedWindow Win => Ui.GetScreen<LevelCompletedWindow>(ScreenType.Win)!;
    private LevelFailedWindow Fail => Ui.GetScreen<LevelFailedWindow>(ScreenType.Failed)!;
    private LevelController Controller => ServiceLocator.Resolve<LevelController>()!;
    private IStateMachine<GameplayStates> Gameplay => ServiceLocator.Resolve<IStateMachine<GameplayStates>>()!;
    private GameplayStates Current => Gameplay.Current!.State;
    private string EventsPath => Path.Combine(SaveDir, "events.jsonl");

    [Fact]
    public void From_start_the_first_level_is_won_saved_reported_and_next_leads_to_level_two()
    {
        using var log = Log.Capture();
        (_host, _session) = StartGame();
        Run(3);

        Assert.Equal(GameplayStates.Lobby, Current);
        Assert.True(Lobby.SceneObject.ActiveInHierarchy);
        Assert.Equal("Level 1", Lobby._levelXnumber.Text);
        Assert.Equal(1, Controller.CurrentLevel!.LevelNumber);

        Tap(Lobby._levelXnumber);
        Assert.Equal(GameplayStates.Game, Current);
        Play(FixtureLevelsTests.Solutions[1]);

        Assert.True(RunUntil(() => Win.SceneObject.ActiveInHierarchy, 60));
        Assert.Equal("Level 1 Completed", Win._levelXnumber.Text);
        var prefs = JsonNode.Parse(File.ReadAllText(PrefsPath))!.AsObject();
        Assert.Equal(2, (int?)prefs["LevelProgression"]);
        var events = ReadEvents();
        Assert.Equal(["hc_level_started", "hc_level1_started", "hc_level_finished", "hc_level1_finished"], events.Select(e => e.Name));
        Assert.All(events, e => Assert.Equal(1L, e.Level));

        Tap(Win._nextLevelButton);
        Assert.True(RunUntil(() => Current == GameplayStates.Lobby && Lobby.SceneObject.ActiveInHierarchy, 60));
        Assert.False(Win.SceneObject.ActiveInHierarchy);
        Assert.Equal(2, Controller.CurrentLevel.LevelNumber);
        Assert.Equal("Level 2", Lobby._levelXnumber.Text);
        Run(10);
        Assert.Equal(0, _session.Exceptions);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>Level copies in the scene that take part in anything (an enabled component anywhere in them), and
    /// level copies whose colliders the physics world holds enabled.</summary>
    private (List<SceneObject> Live, List<SceneObject> InPhysics) Levels()
    {
        var levels = _host.Scene.Roots.Where(r => r.GetComponent<LevelData>() is not null).ToList();
        var live = levels.Where(r => r.GetComponentsInChildren<Component>(includeInactive: true).Any(c => c is not Loopcatch.Engine.Transform && c.IsActiveAndEnabled)).ToList();
        var physics = Loopcatch.Engine.Physics.PhysicsWorld.Of(_host.Scene).Colliders
            .Where(c => c.IsActiveAndEnabled)
            .Select(c => levels.FirstOrDefault(l => c.Transform.IsChildOf(l.Transform)))
            .OfType<SceneObject>().Distinct().ToList();
        return (live, physics);
    }

    [Fact]
    public void The_next_level_is_copied_off_the_game_thread_behind_the_win_window_and_switched_on_at_next_never_two_levels_at_once()
    {
        (_host, _session) = StartGame();
        Run(3);
        Tap(Lobby._levelXnumber);
        Play(FixtureLevelsTests.Solutions[1]);
        var first = Controller.CurrentLevel!.SceneObject;
        SceneObject? prebuilt = null;
        void Check()
        {
            var (live, physics) = Levels();
            Assert.True(live.Count <= 1, $"frame {_host.Scene.Time.FrameCount}: {live.Count} levels take part in play");
            Assert.True(physics.Count <= 1, $"frame {_host.Scene.Time.FrameCount}: colliders of {physics.Count} levels in the physics world");
            Assert.All(physics, l => Assert.Contains(l, live));
            prebuilt ??= Controller.PrebuiltLevel;
        }
        Assert.True(RunUntil(() => { Check(); return Win.SceneObject.ActiveInHierarchy; }, 60));
        // The window's button answers only once the window has been up a moment: the copy is made by then.
        Assert.True(RunUntil(() => { Check(); return !_host.HoldsPressBack(UiLayout.ScreenRect(Win._nextLevelButton.SceneObject, _host.Scene.Screen).Center); }, 60));
        // The copy is made on a worker: given the moment a person takes to reach for the button.
        Assert.True(SpinWait.SpinUntil(() => Controller.PrebuiltLevel is not null, 10000), "the next level was never copied");
        prebuilt = Controller.PrebuiltLevel;
        // Made off the game thread, outside the scene and switched off: in none of its systems.
        Assert.Null(prebuilt!.Scene);
        Assert.False(prebuilt.ActiveSelf);
        Assert.Equal([first], Levels().Live);

        Tap(Win._nextLevelButton);
        Assert.True(RunUntil(() => { Check(); return Current == GameplayStates.Lobby && Lobby.SceneObject.ActiveInHierarchy; }, 60));
        for (var i = 0; i < 10; i++)
        {
            Run(1);
            Check();
        }
        // The copy made behind the window is the level now played, and the old one is gone.
        Assert.Same(prebuilt, Controller.CurrentLevel!.SceneObject);
        Assert.Equal(2, Controller.CurrentLevel.LevelNumber);
        Assert.Equal([prebuilt], Levels().Live);
        Assert.DoesNotContain(first, _host.Scene.Roots);
        Assert.Null(Controller.PrebuiltLevel);
        Assert.Equal(0, _session.Exceptions);
    }

    [Fact]
    public void A_lost_level_is_retried_from_the_fail_window_with_no_handler_registered_twice()
    {
        using var log = Log.Capture();
        (_host, _session) = StartGame();
        Run(3);
        var handlersAtLobby = HandlerCounts();
        var firstCopy = Controller.CurrentLevel!;

        Tap(Lobby._levelXnumber);
        // Ready with nothing drawn: the platform's enemy lives, so the level is lost.
        Assert.True(RunUntil(() => Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20));
        PressReady();
        Assert.True(RunUntil(() => Fail.SceneObject.ActiveInHierarchy, 60 * 10), "the fail window never came");
        Assert.Equal(GameplayStates.Finish, Current);
        Assert.Equal(["hc_level_started", "hc_level1_started", "hc_level_fail"], ReadEvents().Select(e => e.Name));
        Assert.Equal(1L, ReadEvents()[^1].Level);

        Tap(Fail._tryAgainButton);
        Assert.True(RunUntil(() => Current == GameplayStates.Lobby && Lobby.SceneObject.ActiveInHierarchy, 60));
        Assert.False(Fail.SceneObject.ActiveInHierarchy);
        Assert.True(firstCopy.IsDestroyed);
        Assert.Equal(1, Controller.CurrentLevel!.LevelNumber);
        Assert.Equal("Level 1", Lobby._levelXnumber.Text);
        Assert.Equal(handlersAtLobby, HandlerCounts());

        // The retried level is played to the end like the first one.
        Tap(Lobby._levelXnumber);
        Play(FixtureLevelsTests.Solutions[1]);
        Assert.True(RunUntil(() => Win.SceneObject.ActiveInHierarchy, 60));
        Assert.Equal("Level 1 Completed", Win._levelXnumber.Text);
        Assert.Equal(0, _session.Exceptions);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_bar_under_the_level_caption_fills_with_each_platform_won_and_starts_empty_on_the_next_level()
    {
        (_host, _session) = StartGame();
        Run(3);
        Tap(Lobby._levelXnumber);
        Assert.True(GameView.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, GameView._leveProgressValue.FillAmount);
        var fills = new List<float>();
        Play(FixtureLevelsTests.Solutions[1], _ => fills.Add(GameView._leveProgressValue.FillAmount));
        // Level 1 has two fighting platforms; the walk to the finish starts with both won.
        Assert.Equal([0.5f, 1f], fills);

        Assert.True(RunUntil(() => Win.SceneObject.ActiveInHierarchy, 60));
        Tap(Win._nextLevelButton);
        Assert.True(RunUntil(() => Current == GameplayStates.Lobby, 60));
        Tap(Lobby._levelXnumber);
        Assert.Equal(0f, GameView._leveProgressValue.FillAmount);
        Assert.Equal(0, _session.Exceptions);
    }

    /// <summary>What a frame would draw: the level copies in the scene that are still in play.</summary>
    private sealed class LevelCopies : IFrameRenderer
    {
        public readonly List<int> PerFrame = new();
        public void Render(Scene scene) => PerFrame.Add(scene.Roots.Count(r => r.Name.StartsWith("Level", StringComparison.Ordinal) && r.ActiveInHierarchy));
    }

    [Fact]
    public void Try_again_draws_nothing_of_the_failed_copy_once_the_new_copy_is_built()
    {
        using var log = Log.Capture();
        (_host, _session) = StartGame();
        Run(3);
        Tap(Lobby._levelXnumber);
        Assert.True(RunUntil(() => Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20));
        PressReady();
        Assert.True(RunUntil(() => Fail.SceneObject.ActiveInHierarchy, 60 * 10), "the fail window never came");
        var failed = Controller.CurrentLevel;

        var copies = new LevelCopies();
        _host.Scene.Renderer = copies;
        Tap(Fail._tryAgainButton);
        Run(5);
        Assert.NotSame(failed, Controller.CurrentLevel);
        Assert.All(copies.PerFrame, n => Assert.Equal(1, n));
        Assert.DoesNotContain(log.Lines, l => l.Message.StartsWith("physics:", StringComparison.Ordinal) && l.Level != LogLevel.Info);
    }

    private static (int, int, int, int, int) HandlerCounts() => (
        EventAggregator.HandlerCount<MovePlayerCkeckPointComlitEvent>(),
        EventAggregator.HandlerCount<StatusCameraUiShowEvent>(),
        EventAggregator.HandlerCount<GameFinishEvent>(),
        EventAggregator.HandlerCount<StorageEvent>(),
        EventAggregator.HandlerCount<CameraMoveAtPositionEvent>());

    private void Run(int frames) => RunFrames(_host, _session, frames);

    private bool RunUntil(Func<bool> condition, int maxFrames) => RunUntil(_host, _session, condition, maxFrames);

    /// <summary>Press, hold a frame, release: at the centre of a UI node as laid out on the host's screen.</summary>
    private void Tap(Component node) => Tap(UiLayout.ScreenRect(node.SceneObject, _host.Scene.Screen).Center);

    private void Tap(Vector2 at) => Tap(_host, _session, at);

    private void Play((float X, float Z, float R)[][] solution, Action<int>? afterPlatform = null)
    {
        for (var p = 0; p < solution.Length; p++)
        {
            Assert.True(RunUntil(() => Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20), $"platform {p}: the view never came up");
            foreach (var (x, z, r) in solution[p])
            {
                Drag(LevelRig.Circle(new Vector2(x, z), r));
                Assert.True(RunUntil(() => !Controller.CurrentLevelMap!.CreatLineRope.IsClosing, 120));
            }
            PressReady();
            Assert.True(RunUntil(() => Controller.CurrentPlatformIndex != p || Current == GameplayStates.Finish, 60 * 60), $"platform {p} was never judged");
            afterPlatform?.Invoke(p);
        }
        Assert.True(RunUntil(() => Current == GameplayStates.Finish, 60 * 30), "the finish was never reached");
    }

    private Core.Level.Platform Platform => Controller.CurrentLevelMap!.PlatformController._platform[Controller.CurrentPlatformIndex];

    private Vector2 OnPicture(Vector2 local)
    {
        var c = Platform.Transform.Position;
        var camera = Controller.CurrentLevelMap!.CameraUi.GetCameraUi;
        var p = camera.WorldToScreenPoint(new Vector3(c.X + local.X, LevelLayout.ContactSurfaceTop, c.Z + local.Y));
        return new Vector2(p.X, p.Y);
    }

    private void Drag(IReadOnlyList<Vector2> local)
    {
        _host.Pointer.Press(OnPicture(local[0]));
        Run(1);
        for (var i = 1; i < local.Count; i++)
        {
            _host.Pointer.MoveTo(OnPicture(local[i]));
            Run(1);
        }
        _host.Pointer.Release();
        Run(1);
    }

    /// <summary>The platform menu's ready button, through the UI camera that draws the menu's board.</summary>
    private void PressReady()
    {
        var menu = Platform.GetCanvasMenu();
        var rect = menu._readyButton.GetComponent<UiRect>()!;
        var centre = rect.AnchoredPosition + rect.SizeDelta / 2f;
        var world = Vector3.Transform(new Vector3(centre, 0f), menu.Canvas!.CanvasToWorld);
        var p = Controller.CurrentLevelMap!.CameraUi.GetCameraUi.WorldToScreenPoint(world);
        Tap(new Vector2(p.X, p.Y));
    }

    private List<(string Name, long Level)> ReadEvents()
    {
        if (!File.Exists(EventsPath)) return new();
        return File.ReadAllLines(EventsPath).Where(l => l.Length > 0).Select(l =>
        {
            var o = JsonNode.Parse(l)!.AsObject();
            return ((string)o["name"]!, (long)o["level"]!);
        }).ToList();
    }
}
