using System.Collections;
using System.Numerics;
using Core;
using Core.DISimple;
using Core.Level;
using Core.StateMachine;
using Core.View;
using Core.View.Manager;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.UI;
using Loopcatch.Levels;

namespace Loopcatch.Studio.Autoplay;

/// <summary>
/// The built-in player. It plays as a person would, through the pointer the mouse would drive: taps the lobby, waits
/// for each platform's view, looks at it (<see cref="PlatformSight"/>), plans its loops within the ropes the menu
/// shows (<see cref="LassoPlanner"/>: groups of enemies, a barrel set off, a crowd round a pole or ship, a loop bent
/// over a wall), draws each as one closed stroke (<see cref="StrokeStyle"/>), presses Ready, then Next or Try again.
/// It plans only from what the current platform shows: never from the level file or the game's inner state.
/// Call <see cref="BeforeFrame"/> once before every frame; each call moves the finger at most once.
/// </summary>
public sealed class AutoPlayer : IPointerDriver
{
    /// <summary>Finger travel per frame while drawing, in world units (the drawer lays a marker every 0.56).</summary>
    public const float StrokeStep = 0.3f;

    private readonly Scene _scene;
    private readonly ScriptedPointer _pointer;
    private readonly ApplicationStart _bootstrap;
    private readonly IEnumerator _script;
    private readonly List<SeenThing> _seen = new();
    private readonly List<Vector2> _points = new();
    private readonly StrokeStyle _style;
    private readonly Planner _planner;
    private (int Level, int Platform) _drawn = (-1, -1);

    /// <summary>Plans one platform's loops from what it shows, within <c>ropes</c>, inside the view's drawing area.</summary>
    public delegate LoopPlan Planner(IReadOnlyList<SeenThing> seen, int ropes, DrawArea area);

    /// <param name="seed">Varies where each stroke starts, which way it goes and how it wobbles; 0 draws every
    /// planned loop exactly.</param>
    /// <param name="planner">How to plan each platform; <see cref="LassoPlanner"/> unless given (the level critic
    /// plays its tempting plans through the same hand).</param>
    public AutoPlayer(Scene scene, ScriptedPointer pointer, ApplicationStart bootstrap, int seed = 0, Planner? planner = null)
    {
        _scene = scene;
        _pointer = pointer;
        _bootstrap = bootstrap;
        _style = new StrokeStyle(seed);
        _planner = planner ?? LassoPlanner.Plan;
        _script = Play();
    }

    /// <summary>Platforms for which no plan killed every enemy and kept every hostage safe.</summary>
    public int UnplannedPlatforms { get; private set; }

    /// <summary>Lassos stored on each platform when Ready was pressed, in the order played.</summary>
    public List<int> LassosAtReady { get; } = new();

    public void BeforeFrame() => _script.MoveNext();

    private IEnumerator Play()
    {
        // Let the game build its first level and show the lobby.
        for (var i = 0; i < 5; i++) yield return null;
        while (true)
        {
            switch (GameplayState())
            {
                case GameplayStates.Lobby:
                    foreach (var step in TapWhenStill(GameplayStates.Lobby, ScreenCentre())) yield return step;
                    break;
                case GameplayStates.Game:
                    if (ReadyToDraw(out var key))
                        foreach (var step in DrawPlatform(key)) yield return step;
                    break;
                case GameplayStates.Finish:
                    foreach (var step in AnswerWindow()) yield return step;
                    break;
            }
            yield return null;
        }
    }

    private GameplayStates? GameplayState()
    {
        if (!ServiceLocator.IsServiceExist<IStateMachine<GameplayStates>>()) return null;
        return ServiceLocator.Resolve<IStateMachine<GameplayStates>>()?.Current?.State;
    }

    private Vector2 ScreenCentre() => new(_scene.Screen.Width / 2f, _scene.Screen.Height * 0.6f);

    private bool ReadyToDraw(out (int, int) key)
    {
        key = default;
        var controller = _bootstrap.LevelController;
        var drawer = controller?.CurrentLevelMap?.CreatLineRope;
        if (controller?.CurrentLevel is not { } level || drawer is null || !drawer.IsDrawingOn || drawer.IsInputLocked || drawer.Camera is null) return false;
        key = (level.InstanceId, controller.CurrentPlatformIndex);
        return key != _drawn;
    }

    private IEnumerable<object?> DrawPlatform((int, int) key)
    {
        _drawn = key;
        // Checked a frame ago; a level that went meanwhile has nothing to draw on.
        if (_bootstrap.LevelController is not { CurrentLevelMap.CreatLineRope: { } drawer } controller) yield break;
        var plan = Plan(controller);
        var camera = drawer.Camera;
        var origin = PlatformSight.PlatformCentre(controller);
        var level = controller.CurrentLevel?.LevelNumber ?? 0;
        for (var k = 0; k < plan.Loops.Count; k++)
        {
            var loop = plan.Loops[k];
            _style.Trace(loop.Outline, StrokeStep, _points, level, controller.CurrentPlatformIndex, k);
            var first = true;
            foreach (var p in _points)
            {
                var s = camera.WorldToScreenPoint(new Vector3(origin.X + p.X, LevelLayout.ContactSurfaceTop, origin.Y + p.Y));
                var at = new Vector2(s.X, s.Y);
                if (first) { _pointer.Press(at); first = false; }
                else _pointer.MoveTo(at);
                yield return null;
            }
            _pointer.Release();
            yield return null;
            // The drawer closes the loop over a few physics steps and takes no input meanwhile; after the last rope
            // it stays locked, and Ready is next.
            for (var i = 0; i < 600 && drawer.IsDrawingOn && (drawer.IsClosing || (drawer.IsInputLocked && controller._ropeCount.Value > 0)); i++)
                yield return null;
            if (!drawer.IsDrawingOn) yield break;
        }
        var ready = controller.CurrentMenu?._readyButton;
        if (ready is null) yield break;
        var centre = UiLayout.ScreenCenter(ready.SceneObject, _scene.Screen);
        if (centre is null) yield break;
        LassosAtReady.Add(drawer.StoredLassoCount);
        foreach (var step in Tap(centre.Value)) yield return step;
    }

    /// <summary>Looks at the platform and plans within the ropes its menu shows.</summary>
    private LoopPlan Plan(LevelController controller)
    {
        PlatformSight.Look(controller, _seen);
        var ropes = Math.Max(0, controller._ropeCount.Value);
        var plan = _planner(_seen, ropes, PlatformSight.Drawable(controller));
        if (!plan.Complete)
        {
            UnplannedPlatforms++;
            Log.Warning("Autoplay: no plan kills every enemy and keeps every hostage safe on platform {0} ({1} enemies left); drawing the best it has",
                controller.CurrentPlatformIndex, plan.EnemiesLeft);
        }
        foreach (var loop in plan.Loops)
            Log.Info("Autoplay: loop {0:0.0} long round {1}, kills {2}{3}{4}", loop.Length, Describe(loop.Holds), loop.Kills.Count,
                loop.SetsOffBarrel ? ", sets off a barrel" : "", loop.BendsRound.Count > 0 ? ", bends round " + Describe(loop.BendsRound) : "");
        return plan;
    }

    private string Describe(IReadOnlyList<int> things) =>
        string.Join(" ", things.Select(i => $"{_seen[i].Kind}({_seen[i].Centre.X:0.0},{_seen[i].Centre.Y:0.0})"));

    private IEnumerable<object?> AnswerWindow()
    {
        if (!ServiceLocator.IsServiceExist<IUIManager>()) yield break;
        var ui = ServiceLocator.Resolve<IUIManager>()!;
        var win = ui.GetScreen<LevelCompletedWindow>(ScreenType.Win);
        var fail = ui.GetScreen<LevelFailedWindow>(ScreenType.Failed);
        UiButton? button = null;
        if (win is not null && win.SceneObject.ActiveInHierarchy) button = win.NextLevelButton;
        else if (fail is not null && fail.SceneObject.ActiveInHierarchy) button = fail.TryAgainButton;
        if (button is null || !button.SceneObject.ActiveInHierarchy) yield break;
        var centre = UiLayout.ScreenCenter(button.SceneObject, _scene.Screen);
        if (centre is null) yield break;
        foreach (var step in TapWhenStill(GameplayStates.Finish, centre.Value)) yield return step;
    }

    /// <summary>Frames the player looks at a screen before tapping it, as a person would (about a second).</summary>
    public const int LookFrames = 60;

    /// <summary>Waits a moment as a person would, then taps, then waits for the state to move on.</summary>
    private IEnumerable<object?> TapWhenStill(GameplayStates state, Vector2 at)
    {
        for (var i = 0; i < LookFrames; i++) yield return null;
        if (GameplayState() != state) yield break;
        foreach (var step in Tap(at)) yield return step;
        for (var i = 0; i < 120 && GameplayState() == state; i++) yield return null;
    }

    private IEnumerable<object?> Tap(Vector2 at)
    {
        _pointer.Press(at);
        yield return null;
        yield return null;
        _pointer.Release();
        yield return null;
    }
}
