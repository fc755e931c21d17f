using System.Numerics;

namespace Loopcatch.Engine.Input;

/// <summary>Raw state of the primary pointer as a backend reads it: position in screen pixels (origin top-left) and whether it is pressed.</summary>
public interface IPointerSource
{
    Vector2 Position { get; }
    bool Pressed { get; }

    /// <summary>Whether the secondary button (the mouse's right) is held; a touch screen has none.</summary>
    bool SecondaryPressed => false;

    /// <summary>Wheel notches turned since the last frame (positive away from the user); read once per frame.</summary>
    float Wheel => 0f;
}

/// <summary>The primary pointer as the game sees it in one frame.</summary>
public sealed class PointerInput
{
    private bool _previous;

    /// <summary>Went down this frame.</summary>
    public bool IsDown { get; private set; }
    /// <summary>Is down (including the frame it went down).</summary>
    public bool IsHeld { get; private set; }
    /// <summary>Went up this frame.</summary>
    public bool IsUp { get; private set; }
    /// <summary>Screen position in pixels, origin top-left, y down.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>The secondary button went down this frame.</summary>
    public bool IsSecondaryDown { get; private set; }

    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public float Wheel { get; private set; }

    /// <summary>Set when a UI element took this frame's press, so that world input can ignore it.</summary>
    public bool ConsumedByUi { get; set; }

    private bool _previousSecondary;

    internal void Sample(IPointerSource? source)
    {
        var secondary = source?.SecondaryPressed ?? false;
        IsSecondaryDown = secondary && !_previousSecondary;
        _previousSecondary = secondary;
        Wheel = source?.Wheel ?? 0f;
        var pressed = source?.Pressed ?? false;
        if (source is not null) Position = source.Position;
        IsHeld = pressed;
        IsDown = pressed && !_previous;
        IsUp = !pressed && _previous;
        _previous = pressed;
        ConsumedByUi = false;
    }
}

/// <summary>A pointer driven by code: tests, the headless host and the built-in player move it between frames.
/// A press must last at least one frame to be seen.</summary>
public sealed class ScriptedPointer : IPointerSource
{
    public Vector2 Position { get; set; }
    public bool Pressed { get; set; }
    public bool SecondaryPressed { get; set; }
    public float Wheel { get; set; }

    public void Press(Vector2 at) { Position = at; Pressed = true; }
    public void MoveTo(Vector2 to) => Position = to;
    public void Release() => Pressed = false;
}
