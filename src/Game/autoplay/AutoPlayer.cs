using System.Collections;
using System.Numerics;
using Core;
using Core.DISimple;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle.InternalObjectObstacle;
using Core.Level;
using Core.StateMachine;
using Core.View;
using Core.View.Manager;
using Loopcatch.Engine;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.UI;

namespace Autoplay;

/// <summary>
/// The built-in player. It plays as a person would, through the pointer the mouse would drive: taps the lobby, waits
/// for each platform's view, draws one closed stroke around each enemy (or group of enemies) while keeping hostages
/// outside, presses Ready, then Next or Try again. It plans only from what the current platform shows.
/// Call <see cref="BeforeFrame"/> once before every frame; each call moves the finger at most once.
/// </summary>
public sealed class AutoPlayer : IPointerDriver
{
    /// <summary>Clearance between a caught figure and the loop drawn round it.</summary>
    public const float Margin = 1.3f;
    /// <summary>Clearance kept between a loop and a hostage.</summary>
    public const float HostageClearance = 0.9f;
    /// <summary>Finger travel per frame while drawing, in world units (the drawer lays a marker every 0.56).</summary>
    public const float StrokeStep = 0.3f;
    /// <summary>Longest loop drawn: the marker budget of one lasso, less room for the closing run.</summary>
    public const float MaxLoopLength = 50 * 0.56f - 2f;

    private readonly Scene _scene;
    private readonly ScriptedPointer _pointer;
    private readonly ApplicationStart _bootstrap;
    private readonly IEnumerator _script;
    private readonly List<Vector2> _catch = new();
    private readonly List<Vector2> _avoid = new();
    private readonly List<PlannedLoop> _loops = new();
    private readonly List<Vector2> _points = new();
    private (int Level, int Platform) _drawn = (-1, -1);

    public AutoPlayer(Scene scene, ScriptedPointer pointer, ApplicationStart bootstrap)
    {
        _scene = scene;
        _pointer = pointer;
        _bootstrap = bootstrap;
        _script = Play();
    }

    /// <summary>Platforms for which no plan held every enemy and kept every hostage out.</summary>
    public int UnplannedPlatforms { get; private set; }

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
        if (drawer is null || !drawer.IsDrawingOn || drawer.IsInputLocked || drawer.Camera is null) return false;
        key = (controller!.CurrentLevel.InstanceId, controller.CurrentPlatformIndex);
        return key != _drawn;
    }

    private IEnumerable<object?> DrawPlatform((int, int) key)
    {
        _drawn = key;
        var controller = _bootstrap.LevelController;
        var drawer = controller.CurrentLevelMap.CreatLineRope;
        Plan(controller);
        var camera = drawer.Camera;
        foreach (var loop in _loops)
        {
            _points.Clear();
            loop.Sample(StrokeStep, _points);
            var first = true;
            foreach (var p in _points)
            {
                var s = camera.WorldToScreenPoint(new Vector3(p.X, LevelLayout.ContactSurfaceTop, p.Y));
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
        foreach (var step in Tap(centre.Value)) yield return step;
    }

    /// <summary>Enemies to catch, hostages (and barrels whose blast would reach one) to keep out.</summary>
    private void Plan(LevelController controller)
    {
        _catch.Clear();
        _avoid.Clear();
        var hostages = new List<Vector2>();
        foreach (var human in controller.CurrentHumans)
        {
            if (human is not Component c || !EngineObject.IsAlive(c) || human.IsDeat) continue;
            var p = Ground(c.Transform.Position);
            if (human.Typer == TyperHuman.Enemy) _catch.Add(p);
            else hostages.Add(p);
        }
        _avoid.AddRange(hostages);
        foreach (var obstacle in controller.CurrentObstacles)
        {
            if (obstacle is not Component c || !EngineObject.IsAlive(c)) continue;
            var barrel = c.SceneObject.GetComponentInChildren<ExplosiveBarrel>(includeInactive: true);
            if (barrel is null) continue;
            var p = Ground(barrel.Transform.Position);
            if (hostages.Any(h => Vector2.Distance(h, p) < barrel.Radius + 0.5f)) _avoid.Add(p);
        }
        var ropes = Math.Max(0, controller._ropeCount.Value);
        if (!LassoPlanner.TryPlan(_catch, _avoid, ropes, MaxLoopLength, Margin, HostageClearance, _loops))
        {
            UnplannedPlatforms++;
            Log.Warning("Autoplay: no plan keeps every hostage safe on platform {0}; drawing the best it has", controller.CurrentPlatformIndex);
        }
        if (_loops.Count > ropes) _loops.RemoveRange(ropes, _loops.Count - ropes);
    }

    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);

    private IEnumerable<object?> AnswerWindow()
    {
        if (!ServiceLocator.IsServiceExist<IUIManager>()) yield break;
        var ui = ServiceLocator.Resolve<IUIManager>()!;
        var win = ui.GetScreen<LevelCompletedWindow>(ScreenType.Win);
        var fail = ui.GetScreen<LevelFailedWindow>(ScreenType.Failed);
        UiButton? button = null;
        if (win is not null && win.SceneObject.ActiveInHierarchy) button = win._nextLevelButton;
        else if (fail is not null && fail.SceneObject.ActiveInHierarchy) button = fail._tryAgainButton;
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
