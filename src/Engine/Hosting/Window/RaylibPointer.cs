using System.Numerics;
using Loopcatch.Engine.Input;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

/// <summary>The mouse as the finger: left button pressed = touching. A touch screen's first touch wins when present.</summary>
internal sealed class RaylibPointer : IPointerSource
{
    public Vector2 Position => Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();

    public bool Pressed => Raylib.GetTouchPointCount() > 0 || (bool)Raylib.IsMouseButtonDown(MouseButton.Left);
}
