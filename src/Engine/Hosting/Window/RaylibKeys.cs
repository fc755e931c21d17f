using Loopcatch.Engine.Input;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

/// <summary>The window's keyboard.</summary>
internal sealed class RaylibKeys : IKeySource
{
    public bool IsDown(Key key) => key == Key.Control
        ? (bool)Raylib.IsKeyDown(KeyboardKey.LeftControl) || (bool)Raylib.IsKeyDown(KeyboardKey.RightControl)
        : (bool)Raylib.IsKeyDown(ToRaylib(key));

    internal static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Space => KeyboardKey.Space,
        Key.Backspace => KeyboardKey.Backspace,
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Control => KeyboardKey.LeftControl,
        Key.Delete => KeyboardKey.Delete,
        Key.B => KeyboardKey.B,
        Key.P => KeyboardKey.P,
        Key.S => KeyboardKey.S,
        Key.Y => KeyboardKey.Y,
        Key.Z => KeyboardKey.Z,
        _ => KeyboardKey.Null,
    };
}
