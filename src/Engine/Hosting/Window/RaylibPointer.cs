using System.Numerics;
using Loopcatch.Engine.Input;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

/// <summary>The mouse as the finger: left button pressed = touching. A touch screen's first touch wins when present.
/// Positions are read in the window system's own units (raylib's mouse scaling off) and mapped by <see cref="Map"/>.</summary>
internal sealed class RaylibPointer : IPointerSource
{
    /// <summary>The window's mapping this frame: pointer units to the content column's logical pixels.</summary>
    public WindowMapping Map { get; set; }

    public Vector2 Position => Map.PointerToContent(Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition());

    public bool Pressed => Raylib.GetTouchPointCount() > 0 || (bool)Raylib.IsMouseButtonDown(MouseButton.Left);

    public bool SecondaryPressed => (bool)Raylib.IsMouseButtonDown(MouseButton.Right);

    public float Wheel => Raylib.GetMouseWheelMove();
}
