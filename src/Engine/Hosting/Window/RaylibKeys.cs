/*
 * Answers key queries by translating the engine's key to raylib's; function keys map by offset, so
 * F3 is KeyboardKey.F1 plus 2, and unlisted keys become Null.
 */
using Loopcatch.Engine.Input;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

/// <summary>The window's keyboard.</summary>
internal sealed class RaylibKeys : IKeySource
{
    public bool IsDown(Key key) => (bool)Raylib.IsKeyDown(ToRaylib(key));

    internal static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Space => KeyboardKey.Space,
        Key.Backspace => KeyboardKey.Backspace,
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        _ => KeyboardKey.Null,
    };
}
