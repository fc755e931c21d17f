using System.Collections;
using System.Numerics;
using Core;
using Core.DISimple;
using Core.StateMachine;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.UI;

namespace Loopcatch.Studio.Autoplay;

/// <summary>
/// Random pointer input from a seed, for robustness runs: presses, drags, releases and taps anywhere on the screen
/// and on whatever buttons show, at any moment (transitions and rope flights included). After a while in a level it
/// tries to leave as a person would (the lobby, Ready, the window's button); a level that has not ended within
/// <see cref="MaxLevelSeconds"/> of game time is stuck, and <see cref="Stuck"/> says where.
/// </summary>
public sealed class MonkeyPlayer : IPointerDriver
{
    /// <summary>Game time of random input in a level before the monkey looks for the way out.</summary>
    public const float PlaySeconds = 40f;
    /// <summary>A level that has not ended by then cannot be left.</summary>
    public const float MaxLevelSeconds = 300f;
    /// <summary>The same in frames, for a game whose clock has stopped (time scale 0).</summary>
    public const int MaxLevelFrames = 60 * 600;

    private readonly Scene _scene;
    private readonly ScriptedPointer _pointer;
    private readonly ApplicationStart _bootstrap;
    private readonly Func<int> _results;
    private readonly Random _random;
    private readonly IEnumerator _script;
    private readonly List<UiButton> _buttons = new();
    private int _seenResults;
    private float _levelStartTime;
    private int _levelStartFrame;
    private int _leaveTries;

    /// <param name="results">How many levels have ended so far (the session's results).</param>
    public MonkeyPlayer(Scene scene, ScriptedPointer pointer, ApplicationStart bootstrap, int seed, Func<int>? results = null)
    {
        _scene = scene;
        _pointer = pointer;
        _bootstrap = bootstrap;
        _results = results ?? (() => 0);
        _random = new Random(seed);
        Seed = seed;
        _script = Play();
    }

    public int Seed { get; }

    /// <summary>Where the monkey found a level it could not leave; null while all is well.</summary>
    public string? Stuck { get; private set; }

    string? IPointerDriver.Stopped => Stuck is { } where ? "monkey " + where : null;

    public void BeforeFrame()
    {
        if (Stuck is not null) return;
        var results = _results();
        if (results != _seenResults)
        {
            _seenResults = results;
            _levelStartTime = _scene.Time.Time;
            _levelStartFrame = _scene.Time.FrameCount;
        }
        var seconds = _scene.Time.Time - _levelStartTime;
        var frames = _scene.Time.FrameCount - _levelStartFrame;
        if (seconds > MaxLevelSeconds || frames > MaxLevelFrames)
        {
            Stuck = $"seed {Seed}: level {results + 1} has not ended after {seconds:0} s of game time ({frames} frames), in state {State()?.ToString() ?? "none"}"
                + $", buttons showing: {string.Join(", ", VisibleButtons().Select(b => b.SceneObject.Name).DefaultIfEmpty("none"))}";
            _pointer.Release();
            return;
        }
        _script.MoveNext();
    }

    private bool Leaving => _scene.Time.Time - _levelStartTime > PlaySeconds;

    private GameplayStates? State()
    {
        if (!ServiceLocator.IsServiceExist<IStateMachine<GameplayStates>>()) return null;
        return ServiceLocator.Resolve<IStateMachine<GameplayStates>>()?.Current?.State;
    }

    private IEnumerator Play()
    {
        while (true)
        {
            var steps = Leaving ? LeaveStep() : RandomStep();
            foreach (var s in steps) yield return s;
            yield return null;
        }
    }

    private IEnumerable<object?> RandomStep()
    {
        // Buttons are hit now and then, not all the time, so that levels also get as far as ropes in flight.
        switch (_random.Next(12))
        {
            case 0:
            case 1:
                return Tap(AnyPoint());
            case 2:
                return Tap(ButtonPoint() ?? AnyPoint());
            case 3:
            case 4:
                return Drag(AnyPoint(), _random.Next(2, 60));
            case 5:
            case 6:
            case 7:
                return Loop(AnyPoint(), 40f + (float)_random.NextDouble() * 200f, _random.Next(20, 90));
            case 8:
                return Hold(AnyPoint(), _random.Next(1, 40));
            default:
                return Wait(_random.Next(1, 45));
        }
    }

    /// <summary>What a person who wants to get on does: tap the lobby, press Ready, press the window's button; and when
    /// that does not work (a settings window or a pause panel in the way), press the other buttons that show.</summary>
    private IEnumerable<object?> LeaveStep()
    {
        if (++_leaveTries % 3 == 0 && ButtonPoint() is { } any) return Tap(any);
        switch (State())
        {
            case GameplayStates.Lobby:
                return Tap(new Vector2(_scene.Screen.Width / 2f, _scene.Screen.Height * 0.6f));
            case GameplayStates.Game:
                var ready = _bootstrap.LevelController?.CurrentMenu?._readyButton;
                if (ready is not null && ready.SceneObject.ActiveInHierarchy && UiLayout.ScreenCenter(ready.SceneObject, _scene.Screen) is { } r) return Tap(r);
                return Wait(10);
            case GameplayStates.Finish:
                return Tap(ButtonPoint() ?? AnyPoint());
            default:
                return Wait(10);
        }
    }

    private Vector2 AnyPoint() =>
        new((float)_random.NextDouble() * _scene.Screen.Width, (float)_random.NextDouble() * _scene.Screen.Height);

    /// <summary>The middle of a button on screen now, chosen at random; null when none shows.</summary>
    private Vector2? ButtonPoint()
    {
        _buttons.Clear();
        _buttons.AddRange(VisibleButtons());
        while (_buttons.Count > 0)
        {
            var i = _random.Next(_buttons.Count);
            if (UiLayout.ScreenCenter(_buttons[i].SceneObject, _scene.Screen) is { } c) return c;
            _buttons.RemoveAt(i);
        }
        return null;
    }

    private IEnumerable<UiButton> VisibleButtons()
    {
        foreach (var root in _scene.Roots)
        {
            if (root.IsDestroying || !root.ActiveInHierarchy) continue;
            foreach (var b in root.GetComponentsInChildren<UiButton>())
                if (b.SceneObject.ActiveInHierarchy) yield return b;
        }
    }

    private IEnumerable<object?> Tap(Vector2 at)
    {
        _pointer.Press(at);
        yield return null;
        _pointer.Release();
        yield return null;
    }

    private IEnumerable<object?> Hold(Vector2 at, int frames)
    {
        _pointer.Press(at);
        for (var i = 0; i < frames; i++) yield return null;
        _pointer.Release();
        yield return null;
    }

    private IEnumerable<object?> Drag(Vector2 from, int frames)
    {
        var at = from;
        _pointer.Press(at);
        yield return null;
        for (var i = 0; i < frames; i++)
        {
            at += new Vector2((float)(_random.NextDouble() - 0.5) * 60f, (float)(_random.NextDouble() - 0.5) * 60f);
            _pointer.MoveTo(at);
            yield return null;
        }
        _pointer.Release();
        yield return null;
    }

    /// <summary>A rough circle, the shape a person draws to catch something.</summary>
    private IEnumerable<object?> Loop(Vector2 centre, float radius, int frames)
    {
        var turn = 1.05f + (float)_random.NextDouble() * 0.3f;
        _pointer.Press(centre + new Vector2(radius, 0f));
        yield return null;
        for (var i = 1; i <= frames; i++)
        {
            var a = MathF.Tau * turn * i / frames;
            var wobble = 1f + ((float)_random.NextDouble() - 0.5f) * 0.2f;
            _pointer.MoveTo(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius * wobble);
            yield return null;
        }
        _pointer.Release();
        yield return null;
    }

    private static IEnumerable<object?> Wait(int frames)
    {
        for (var i = 0; i < frames; i++) yield return null;
    }
}
