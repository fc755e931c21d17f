using System.Numerics;
using Loopcatch.Engine.Input;

namespace Loopcatch.Engine.UI;

/// <summary>Marks the element a keyboard or gamepad press goes to when nothing has the focus yet (a window's main
/// button): Enter presses it at once.</summary>
public sealed class UiDefaultFocus : Component
{
}

/// <summary>Draws the focus ring round <see cref="Around"/> instead of this node's own rectangle (a whole-screen press
/// area whose caption sits in a pill).</summary>
public sealed class UiFocusRing : Component
{
    public SceneObject? Around { get; set; }
}

/// <summary>
/// Menus by keys: Tab, the arrow keys and the pad's directions move the focus through what a press could reach on
/// the screen now (every node with a click or press handler whose centre is not covered by something else), in
/// reading order, top to bottom, left to right; Shift+Tab, Up, Left go back. Enter, Space and the pad's A press the
/// focused one as a tap at its centre would, held back by the same guards. The focus ring shows from the first such
/// key until the pointer is pressed again. Drawing stays with the pointer: nothing here touches world input.
/// </summary>
public sealed partial class UiSystem
{
    private readonly List<Focusable> _focusables = new(32);
    private UiElement? _focused;

    private readonly record struct Focusable(UiElement Element, SceneObject Handler, Vector2 Centre, float Area);

    /// <summary>The element the keys would press now, if any.</summary>
    public UiElement? Focused => _focused is { Gone: false } f && f.SceneObject.ActiveInHierarchy ? f : null;

    /// <summary>Whether the focus ring is drawn: keys have moved or pressed since the pointer last went down.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Raised with the handler's node after a key press went to it (as <see cref="Clicked"/> for a tap).</summary>
    public event Action<SceneObject>? KeyPressed;

    /// <summary>What the keys can reach now, in the order Tab goes through them (for tests and tools).</summary>
    public IReadOnlyList<UiElement> FocusOrder()
    {
        _frame.Build(_scene);
        CollectFocusables();
        var list = new UiElement[_focusables.Count];
        for (var i = 0; i < list.Length; i++) list[i] = _focusables[i].Element;
        return list;
    }

    /// <summary>The labels a frame would draw now (on canvases that are not faded out), for checks of what a player reads.</summary>
    public void CollectDrawnTexts(List<UiText> into)
    {
        _frame.Build(_scene);
        foreach (var entry in _frame.Canvases)
        {
            if (!(entry.Canvas.Alpha > 0f)) continue;
            for (var i = entry.First; i < entry.First + entry.Count; i++)
                if (_frame.Items[i].Element is UiText { Text.Length: > 0 } text && text.Color.A > 0f) into.Add(text);
        }
    }

    private void Navigate()
    {
        var keys = _scene.Keys;
        if (_scene.Input.IsDown) FocusVisible = false;
        var step = 0;
        if (keys.WasPressed(Key.Tab)) step = keys.IsHeld(Key.Shift) ? -1 : 1;
        else if (keys.WasPressed(Key.Down) || keys.WasPressed(Key.Right) || keys.WasPressed(Key.PadDown) || keys.WasPressed(Key.PadRight)) step = 1;
        else if (keys.WasPressed(Key.Up) || keys.WasPressed(Key.Left) || keys.WasPressed(Key.PadUp) || keys.WasPressed(Key.PadLeft)) step = -1;
        var press = keys.WasPressed(Key.Enter) || keys.WasPressed(Key.Space) || keys.WasPressed(Key.PadA);
        if (step == 0 && !press) return;

        _frame.Build(_scene);
        CollectFocusables();
        FocusVisible = true;
        var index = IndexOf(_focused);
        if (_focusables.Count == 0) { _focused = null; return; }
        if (step != 0)
        {
            index = index < 0 ? (step > 0 ? 0 : _focusables.Count - 1) : (index + step + _focusables.Count) % _focusables.Count;
            _focused = _focusables[index].Element;
            return;
        }
        if (index < 0)
        {
            // Nothing focused: Enter goes to the screen's main button if it marks one, else only shows the focus.
            index = DefaultIndex();
            _focused = _focusables[index < 0 ? 0 : index].Element;
            if (index < 0) return;
        }
        Press(_focusables[index]);
    }

    private int IndexOf(UiElement? element)
    {
        if (element is null) return -1;
        for (var i = 0; i < _focusables.Count; i++)
            if (ReferenceEquals(_focusables[i].Element, element)) return i;
        return -1;
    }

    private int DefaultIndex()
    {
        for (var i = 0; i < _focusables.Count; i++)
        {
            var f = _focusables[i];
            if (f.Element.GetComponent<UiDefaultFocus>() is not null || f.Handler.GetComponent<UiDefaultFocus>() is not null) return i;
        }
        return -1;
    }

    /// <summary>Each handler once, by its smallest element whose centre a press would really reach.</summary>
    private void CollectFocusables()
    {
        _focusables.Clear();
        var items = _frame.Items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            var element = item.Element;
            if (!element.RaycastTarget) continue;
            var handler = FindHandler<IPointerClickHandler>(element.SceneObject) ?? FindHandler<IPointerDownHandler>(element.SceneObject);
            if (handler is null || !Interactable(handler)) continue;
            if (CentreOnScreen(item) is not { } centre) continue;
            var hit = _frame.HitTest(centre, out _);
            if (hit is null) continue;
            var reached = FindHandler<IPointerClickHandler>(hit.SceneObject) ?? FindHandler<IPointerDownHandler>(hit.SceneObject);
            if (!ReferenceEquals(reached, handler)) continue;
            var area = item.Rect.Width * item.Rect.Height;
            var known = -1;
            for (var k = 0; k < _focusables.Count; k++)
                if (ReferenceEquals(_focusables[k].Handler, handler)) { known = k; break; }
            if (known < 0) _focusables.Add(new Focusable(element, handler, centre, area));
            else if (area < _focusables[known].Area) _focusables[known] = new Focusable(element, handler, centre, area);
        }
        // Reading order; rows a few pixels apart count as one row.
        _focusables.Sort(static (a, b) =>
        {
            if (MathF.Abs(a.Centre.Y - b.Centre.Y) > 8f) return a.Centre.Y.CompareTo(b.Centre.Y);
            return a.Centre.X.CompareTo(b.Centre.X);
        });
    }

    private static bool Interactable(SceneObject handler)
    {
        if (handler.GetComponent<UiButton>() is { } b) return b.Interactable;
        if (handler.GetComponent<UiToggle>() is { } t) return t.Interactable;
        return true;
    }

    private Vector2? CentreOnScreen(UiItem item)
    {
        var entry = _frame.Canvases[item.Canvas];
        var canvas = entry.Canvas;
        if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) return item.Rect.Center * entry.Scale;
        if (canvas.WorldCamera is not { IsActiveAndEnabled: true } camera) return null;
        var world = Vector3.Transform(new Vector3(item.Rect.Center, 0f), canvas.CanvasToWorld);
        var p = camera.WorldToScreenPoint(world, _scene.Screen);
        if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X > _scene.Screen.Width || p.Y > _scene.Screen.Height) return null;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A tap at the focused element's centre, as <see cref="ISceneSystem.OnInput"/> would make of one.</summary>
    private void Press(Focusable target)
    {
        if (HoldingPresses || Guarded(target.Element.SceneObject) || _pressActive) return;
        var hit = _frame.HitTest(target.Centre, out var canvasPoint);
        Fill(target.Centre, canvasPoint, hit ?? target.Element);
        var from = (hit ?? target.Element).SceneObject;
        var down = FindHandler<IPointerDownHandler>(from) ?? FindHandler<IPointerUpHandler>(from);
        var click = FindHandler<IPointerClickHandler>(from);
        if (down is not null) Send<IPointerDownHandler>(down, static (h, e) => h.OnPointerDown(e));
        if (down is not null && Alive(down)) Send<IPointerUpHandler>(down, static (h, e) => h.OnPointerUp(e));
        if (click is not null && Alive(click))
        {
            Send<IPointerClickHandler>(click, static (h, e) => h.OnPointerClick(e));
            Clicked?.Invoke(click);
        }
        KeyPressed?.Invoke(target.Handler);
    }
}
