using System.Numerics;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Engine.UI;

/// <summary>
/// Something drawn on a canvas in its node's rectangle: an image, a panel, a text label. Elements draw in hierarchy
/// order (children over parents, later siblings over earlier ones) and are hit in the reverse order.
/// </summary>
public abstract class UiElement : Component
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Whether a pointer press can land on this element (and is then kept from the world); default true.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The canvas this element belongs to: the nearest in its parents (or on its own node).</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    protected internal override void Awake()
    {
        // Elements may sit under a canvas created later; the system is needed by whichever comes first.
        if (SceneObject.Scene is { } scene) UiSystem.EnsureIn(scene);
    }
}

/// <summary>The pointer as UI handlers see it. One instance is reused: read it inside the handler, do not keep it.</summary>
public sealed class UiPointerEvent
{
    /// <summary>Screen position in pixels, origin top-left.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Position on the element's canvas, in canvas units.</summary>
    public Vector2 CanvasPosition { get; internal set; }
    /// <summary>The element under the pointer (the one hit), not necessarily the handler's own.</summary>
    public UiElement? Element { get; internal set; }
}

/// <summary>Told when a press starts on this node or a node below it (the nearest node with a handler gets it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(UiPointerEvent e);
}

/// <summary>Told when a press that started on this node ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(UiPointerEvent e);
}

/// <summary>Told when a press starts and ends on this node (or nodes below it), like a button.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(UiPointerEvent e);
}

/// <summary>Pointer events of a node as listener lists, for code that prefers lambdas to implementing the interfaces.</summary>
public sealed class UiPointerEvents : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public UiEvent<UiPointerEvent> Down { get; private set; } = new();
    public UiEvent<UiPointerEvent> Up { get; private set; } = new();
    public UiEvent<UiPointerEvent> Click { get; private set; } = new();

    public void OnPointerDown(UiPointerEvent e) => Down.Invoke(e);
    public void OnPointerUp(UiPointerEvent e) => Up.Invoke(e);
    public void OnPointerClick(UiPointerEvent e) => Click.Invoke(e);
}
