using System.Numerics;
using Loopcatch.Engine.Input;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

/// <summary>The mouse as the finger: left button pressed = touching. A touch screen's first touch wins when present.</summary>
internal sealed class RaylibPointer : IPointerSource
{
    /// <summary>Left edge of the content column in window pixels; positions are reported from it.</summary>
    public float OffsetX { get; set; }

    public Vector2 Position => (Raylib.GetTouchPointCount() > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition()) - new Vector2(OffsetX, 0f);

    public bool Pressed => Raylib.GetTouchPointCount() > 0 || (bool)Raylib.IsMouseButtonDown(MouseButton.Left);
}
