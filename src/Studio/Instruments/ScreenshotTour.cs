using System.Collections;
using System.Numerics;
using Core;
using Core.DISimple;
using Core.Gameplay;
using Core.Level;
using Core.StateMachine;
using Core.View;
using Core.View.Manager;
using Loopcatch.Engine;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.UI;
using Loopcatch.Feedback;
using Loopcatch.Levels;
using Loopcatch.ScreenAnimations;
using Loopcatch.Studio.Autoplay;

namespace Loopcatch.Studio.Instruments;

/// <summary>
/// The screenshot tour (<c>--tour DIR</c>): the built-in player plays the first levels while the tour waits for the
/// moments worth a picture (the lobby, a walk, a loop half drawn with its figures lit, ropes tightening, a barrel
/// going off, coins flying to the counter, the win window, the frame-rate display); then the tour takes the finger
/// itself and loses a level on purpose (a stroke that runs out of ink, Ready with nothing drawn) for the refused
/// stroke, the fail window and the pause panel. Every input goes through the same pointer and keys a person uses.
/// Call <see cref="BeforeFrame"/> before each frame and <see cref="TakeShot"/> after it.
/// </summary>
public sealed class ScreenshotTour
{
    /// <summary>The pictures in order; a run that misses one says which.</summary>
    public static readonly string[] Shots =
    {
        "01-lobby", "02-walking", "03-lasso-lit", "04-ropes-tightening", "05-barrel-exploding", "06-coins-flying",
        "07-frame-rate", "08-win", "09-stroke-refused", "10-fail-marked", "11-fail-window", "12-pause",
    };

    /// <summary>Levels the built-in player plays before the tour loses one itself.</summary>
    public const int AutoplayLevels = 2;

    /// <summary>The first level with an explosive barrel (level 1 when none has one).</summary>
    public static int StartLevel(Core.Resourses.ResourceHolder resources)
    {
        foreach (var level in resources.Levels)
            if (level.SceneObject.GetComponentInChildren<Core.Gameplay.Obstecle.ExplosiveBarrelObstacle>(includeInactive: true) is not null)
                return level.LevelNumber;
        return 1;
    }

    private int _firstLevel;

    private readonly Scene _scene;
    private readonly ScriptedPointer _pointer;
    private readonly ScriptedKeys _keys;
    private readonly ApplicationStart _bootstrap;
    private readonly AutoPlayer _player;
    private readonly IEnumerator _script;
    private readonly HashSet<string> _taken = new();
    private string? _pending;

    public ScreenshotTour(Scene scene, ScriptedPointer pointer, ScriptedKeys keys, ApplicationStart bootstrap)
    {
        _scene = scene;
        _pointer = pointer;
        _keys = keys;
        _bootstrap = bootstrap;
        _player = new AutoPlayer(scene, pointer, bootstrap);
        _script = Run();
    }

    /// <summary>Pictures taken so far, in order.</summary>
    public List<string> Taken { get; } = new();

    public bool Done { get; private set; }

    public IEnumerable<string> Missing => Shots.Where(s => !_taken.Contains(s));

    public void BeforeFrame()
    {
        if (!Done && !_script.MoveNext()) Done = true;
    }

    /// <summary>The picture the frame just drawn is for, once; null when none is.</summary>
    public string? TakeShot()
    {
        var name = _pending;
        _pending = null;
        return name;
    }

    private void Shot(string name)
    {
        if (!_taken.Add(name)) return;
        _pending = name;
        Taken.Add(name);
        Log.Info("Tour: {0}", name);
    }

    // The tour starts after the game's first frame, which builds both.
    private LevelController Controller => _bootstrap.LevelController ?? throw new InvalidOperationException("The game has not built its level controller yet.");
    private Core.PlayerModule.IPlayer Player => _bootstrap.Player ?? throw new InvalidOperationException("The game has not built its player yet.");

    private GameplayStates? State =>
        ServiceLocator.IsServiceExist<IStateMachine<GameplayStates>>() ? ServiceLocator.Resolve<IStateMachine<GameplayStates>>()?.Current?.State : null;

    private IEnumerator Run()
    {
        for (var i = 0; i < 5; i++) yield return null;
        // The built-in player plays; the tour watches.
        var gameFrames = 0;
        var tightFrames = 0;
        var boomFrames = -1;
        var fpsFrames = -1;
        var winFrames = 0;
        var litFrames = 0;
        var platformWalks = 0;
        var wasDrawing = false;
        _firstLevel = Player.LevelProgression.CurrentLevel.Value;
        for (var frame = 0; frame < 60 * 240 && Player.LevelProgression.CurrentLevel.Value < _firstLevel + AutoplayLevels; frame++)
        {
            _player.BeforeFrame();
            var state = State;
            if (state == GameplayStates.Lobby && LobbySettled()) Shot("01-lobby");
            gameFrames = state == GameplayStates.Game ? gameFrames + 1 : 0;
            var drawer = Controller.CurrentLevelMap?.CreatLineRope;
            var drawing = drawer is { IsDrawingOn: true };
            if (wasDrawing && !drawing) platformWalks++;
            wasDrawing = drawing;
            if (gameFrames == 70 && !drawing) Shot("02-walking");

            var lit = drawer?.GetComponent<LassoFeedback>() is { LitCount: > 0 } && drawer.IsStrokeInProgress;
            litFrames = lit ? litFrames + 1 : 0;
            if (litFrames == 5) Shot("03-lasso-lit");

            tightFrames = AnyRopeTightening() ? tightFrames + 1 : 0;
            if (tightFrames == 25) Shot("04-ropes-tightening");

            if (boomFrames < 0 && BarrelWentOff()) boomFrames = 0;
            else if (boomFrames >= 0 && ++boomFrames == 8) Shot("05-barrel-exploding");

            if (CoinsMidFlight()) Shot("06-coins-flying");

            // The second walk of the run, with the frame-rate display on for a moment.
            if (fpsFrames < 0 && platformWalks >= 1 && state == GameplayStates.Game && !drawing && !_taken.Contains("07-frame-rate"))
            {
                fpsFrames = 0;
                _keys.Press(Key.F3);
            }
            else if (fpsFrames >= 0)
            {
                fpsFrames++;
                if (fpsFrames == 1) _keys.Release(Key.F3);
                if (fpsFrames == 75) Shot("07-frame-rate");
                if (fpsFrames == 76) _keys.Press(Key.F3);
                if (fpsFrames == 77)
                {
                    _keys.Release(Key.F3);
                    fpsFrames = int.MinValue;
                }
            }

            winFrames = WindowShown(ScreenType.Win) ? winFrames + 1 : 0;
            if (winFrames == 45) Shot("08-win");
            yield return null;
        }

        // The tour's own level: a stroke that runs out of ink, Ready with nothing, the fail window, the pause panel.
        _pointer.Release();
        foreach (var step in WaitFor(() => WindowShown(ScreenType.Win), 60 * 30)) yield return step;
        for (var i = 0; i < 60; i++) yield return null;
        var next = ServiceLocator.Resolve<IUIManager>()?.GetScreen<LevelCompletedWindow>(ScreenType.Win)?.NextLevelButton;
        if (next is not null && UiLayout.ScreenCenter(next.SceneObject, _scene.Screen) is { } nextAt)
            foreach (var step in Tap(nextAt)) yield return step;
        foreach (var step in WaitFor(() => State == GameplayStates.Lobby && LobbySettled(), 600)) yield return step;
        foreach (var step in Tap(new Vector2(_scene.Screen.Width / 2f, _scene.Screen.Height * 0.6f))) yield return step;
        for (var i = 0; i < 40; i++) yield return null;
        foreach (var step in PressKey(Key.Escape)) yield return step;
        for (var i = 0; i < 25; i++) yield return null;
        Shot("12-pause");
        yield return null;
        foreach (var step in PressKey(Key.Escape)) yield return step;

        foreach (var step in WaitFor(() => Controller.CurrentLevelMap?.CreatLineRope is { IsDrawingOn: true, IsInputLocked: false }, 60 * 60)) yield return step;
        for (var i = 0; i < 20; i++) yield return null;
        foreach (var step in DrawOutOfInk()) yield return step;
        for (var i = 0; i < 12; i++) yield return null;
        Shot("09-stroke-refused");
        foreach (var step in WaitFor(() => Controller.CurrentLevelMap?.CreatLineRope is { IsClosing: false }, 600)) yield return step;
        for (var i = 0; i < 50; i++) yield return null;
        var ready = Controller.CurrentMenu?._readyButton;
        if (ready is not null && UiLayout.ScreenCenter(ready.SceneObject, _scene.Screen) is { } at)
            foreach (var step in Tap(at)) yield return step;
        foreach (var step in WaitFor(() => WindowShown(ScreenType.Failed), 60 * 20)) yield return step;
        for (var i = 0; i < 30; i++) yield return null;
        Shot("10-fail-marked");
        for (var i = 0; i < 90; i++) yield return null;
        Shot("11-fail-window");
        yield return null;
    }

    private static IEnumerable<object?> WaitFor(Func<bool> condition, int frames)
    {
        for (var i = 0; i < frames && !condition(); i++) yield return null;
    }

    private bool LobbySettled()
    {
        var fader = _bootstrap.Transform.Parent?.SceneObject.GetComponentInChildren<LevelFader>();
        return fader is null || !fader.IsFading;
    }

    private bool WindowShown(ScreenType type)
    {
        if (!ServiceLocator.IsServiceExist<IUIManager>()) return false;
        var view = ServiceLocator.Resolve<IUIManager>()?.GetScreen<BaseView>(type);
        return view is not null && view.SceneObject.ActiveInHierarchy;
    }

    private bool AnyRopeTightening()
    {
        var level = Controller.CurrentLevel;
        if (level is null || !EngineObject.IsAlive(level)) return false;
        foreach (var rope in level.SceneObject.GetComponentsInChildren<RopeElement>())
            if (rope.IsTightening) return true;
        return false;
    }

    private bool BarrelWentOff()
    {
        var level = Controller.CurrentLevel;
        if (level is null || !EngineObject.IsAlive(level)) return false;
        return _scene.Roots.Any(r => r.Name.StartsWith("Explosion", StringComparison.Ordinal) && r.ActiveSelf);
    }

    private bool CoinsMidFlight()
    {
        var humans = Controller.CurrentHumans;
        if (humans is null) return false;
        foreach (var h in humans)
            if (h is Core.Gameplay.Human.Enemy { EnemyAnimation: { } coins })
                foreach (var flight in coins.Flights)
                    if (flight.T is > 0.55f and < 0.75f) return true;
        return false;
    }

    /// <summary>A spiral round the platform's middle, long past the ink a lasso may use, so its closing run cannot fit.</summary>
    private IEnumerable<object?> DrawOutOfInk()
    {
        if (Controller.CurrentLevelMap is not { } map) yield break;
        var drawer = map.CreatLineRope;
        var camera = drawer.Camera;
        var centre = map.PlatformController._platform[Controller.CurrentPlatformIndex].Transform.Position;
        var first = true;
        for (var a = 0f; a < 4.4f * MathF.PI; a += 0.12f)
        {
            var r = 1.2f + 0.5f * a;
            var p = new Vector3(centre.X + MathF.Cos(a) * r, LevelLayout.ContactSurfaceTop, centre.Z + MathF.Sin(a) * r * 0.8f);
            var s = camera.WorldToScreenPoint(p);
            var at = new Vector2(s.X, s.Y);
            if (first)
            {
                _pointer.Press(at);
                first = false;
            }
            else _pointer.MoveTo(at);
            yield return null;
        }
        _pointer.Release();
        yield return null;
    }

    private IEnumerable<object?> Tap(Vector2 at)
    {
        _pointer.Press(at);
        yield return null;
        yield return null;
        _pointer.Release();
        yield return null;
    }

    private IEnumerable<object?> PressKey(Key key)
    {
        _keys.Press(key);
        yield return null;
        _keys.Release(key);
        yield return null;
    }
}
