using System.Numerics;

namespace Loopcatch.Engine.UI;

/// <summary>
/// Pointer input for the UI, right after input is sampled and before any component's Update, identical in the window
/// and headless (pure math over <see cref="Scene.Screen"/> and the layout). A press that lands on a raycast-target
/// element goes to the nearest node (from the element up) with an <see cref="IPointerDownHandler"/>; its release goes
/// to the same node's <see cref="IPointerUpHandler"/>; if the release is over the same click target as the press, that
/// target's <see cref="IPointerClickHandler"/> runs. While such a press lasts, <see cref="Input.PointerInput.ConsumedByUi"/>
/// is set every frame so world input can ignore it. A press that starts outside the UI stays the world's. A press held
/// back by a <see cref="UiPressGuard"/> (a screen just shown or hidden) is swallowed whole: no handler and no world input.
/// </summary>
public sealed partial class UiSystem : ISceneSystem
{
    private readonly Scene _scene;
    private readonly UiFrame _frame = new();
    private readonly UiPointerEvent _event = new();
    private bool _pressActive;
    private SceneObject? _downTarget;
    private SceneObject? _clickTarget;
    private float _heldUntil = float.NegativeInfinity;

    public UiSystem(Scene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    public int Order => -100;

    /// <summary>Adds the UI system to <paramref name="scene"/> unless it has one; returns it.</summary>
    public static UiSystem EnsureIn(Scene scene)
    {
        var s = scene.GetSystem<UiSystem>();
        if (s is not null) return s;
        s = new UiSystem(scene);
        scene.AddSystem(s);
        return s;
    }

    /// <summary>How many times its size every text on a screen canvas is drawn (1 to 2), its boxes grown with it
    /// (<see cref="UiRect.GrowsWithText"/>); 1 by default.</summary>
    public float TextScale
    {
        get => _textScale;
        set => _textScale = float.IsFinite(value) ? Math.Clamp(value, 1f, 2f) : 1f;
    }

    private float _textScale = 1f;

    /// <summary>Raised with the clicked node after its click handlers ran (for click sounds and the like).</summary>
    public event Action<SceneObject>? Clicked;

    /// <summary>True while a press that started on the UI is held (and on its release frame).</summary>
    public bool PressActive => _pressActive;

    /// <summary>Presses that start before <paramref name="unscaledTime"/> (the scene's unscaled clock) are swallowed.</summary>
    public void HoldPresses(float unscaledTime) => _heldUntil = MathF.Max(_heldUntil, unscaledTime);

    /// <summary>Whether a press starting now would be swallowed wherever it lands (a guarded screen has just gone).</summary>
    public bool HoldingPresses => _scene.Time.UnscaledTime < _heldUntil;

    /// <summary>Whether a press starting now at <paramref name="screenPoint"/> would be swallowed by a guard.</summary>
    public bool HoldsBack(Vector2 screenPoint)
    {
        if (HoldingPresses) return true;
        _frame.Build(_scene);
        return _frame.HitTest(screenPoint, out _) is { } hit && Guarded(hit.SceneObject);
    }

    /// <summary>The topmost raycast-target element at a screen point, laid out for the current screen.</summary>
    public UiElement? HitTest(Vector2 screenPoint)
    {
        _frame.Build(_scene);
        return _frame.HitTest(screenPoint, out _);
    }

    void ISceneSystem.OnInput()
    {
        Navigate();
        var input = _scene.Input;
        if (!input.IsDown && !_pressActive) return;
        _frame.Build(_scene);
        var pos = input.Position;

        if (input.IsDown)
        {
            var hit = _frame.HitTest(pos, out var canvasPoint);
            _downTarget = _clickTarget = null;
            if (HoldingPresses || (hit is not null && Guarded(hit.SceneObject)))
            {
                // Held until its release, so neither a handler nor the world sees any of it.
                _pressActive = true;
                input.ConsumedByUi = true;
                return;
            }
            _pressActive = hit is not null;
            if (hit is null) return;
            input.ConsumedByUi = true;
            Fill(pos, canvasPoint, hit);
            _downTarget = FindHandler<IPointerDownHandler>(hit.SceneObject) ?? FindHandler<IPointerUpHandler>(hit.SceneObject);
            _clickTarget = FindHandler<IPointerClickHandler>(hit.SceneObject);
            if (_downTarget is not null) Send<IPointerDownHandler>(_downTarget, static (h, e) => h.OnPointerDown(e));
            return;
        }

        input.ConsumedByUi = true;
        if (!input.IsUp && input.IsHeld) return;

        // Released (or the press vanished without a release): finish it.
        _pressActive = false;
        var upHit = _frame.HitTest(pos, out var upPoint);
        Fill(pos, upPoint, upHit);
        var down = _downTarget;
        var click = _clickTarget;
        _downTarget = _clickTarget = null;
        if (down is not null && Alive(down)) Send<IPointerUpHandler>(down, static (h, e) => h.OnPointerUp(e));
        if (click is not null && upHit is not null && Alive(click)
            && ReferenceEquals(FindHandler<IPointerClickHandler>(upHit.SceneObject), click))
        {
            Send<IPointerClickHandler>(click, static (h, e) => h.OnPointerClick(e));
            Clicked?.Invoke(click);
        }
    }

    void ISceneSystem.OnObjectDestroyed(SceneObject obj)
    {
        if (_focused is not null && ReferenceEquals(obj, _focused.SceneObject)) _focused = null;
        if (ReferenceEquals(obj, _downTarget)) _downTarget = null;
        if (ReferenceEquals(obj, _clickTarget)) _clickTarget = null;
    }

    private void Fill(Vector2 pos, Vector2 canvasPoint, UiElement? hit)
    {
        _event.Position = pos;
        _event.CanvasPosition = canvasPoint;
        _event.Element = hit;
    }

    /// <summary>Whether a guard on the node or above it, up to the root, is holding presses back.</summary>
    private static bool Guarded(SceneObject start)
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is UiPressGuard g && g.Holds) return true;
        }
        return false;
    }

    private static bool Alive(SceneObject so) => !so.IsDestroying && so.ActiveInHierarchy;

    /// <summary>The nearest node from <paramref name="start"/> up to its canvas with an active handler of kind T.</summary>
    private static SceneObject? FindHandler<T>(SceneObject start) where T : class
    {
        for (var t = start.Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            var comps = so.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return so;
            if (so.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private void Send<T>(SceneObject target, Action<T, UiPointerEvent> call) where T : class
    {
        var comps = target.Components;
        // Handlers may add or remove components; go by index over the count at the start.
        var n = comps.Count;
        for (var i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, _event); }
            catch (Exception e) { Log.Error("UI handler {0} on '{1}' failed: {2}", comps[i].GetType().Name, target.Name, e.ToString()); }
        }
    }
}
