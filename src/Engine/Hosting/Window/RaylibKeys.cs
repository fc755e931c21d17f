/*
 * Answers whether an engine key is held by asking raylib at the moment of the call, keeping no
 * state of its own. IsDown sends the pad keys to PadDown, which merges buttons with the left
 * stick, and the rest through ToRaylib to the keyboard.
 */
using Loopcatch.Engine.Input;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

/// <summary>The window's keyboard, and the first gamepad as the Pad keys.</summary>
internal sealed class RaylibKeys : IKeySource
{
    private const int Pad = 0;
    // A stick pushed this far counts as the pad's direction held.
    private const float StickPush = 0.5f;

    /// <summary>
    /// Shift and Control are matched before the general case because ToRaylib can name only one
    /// physical key, the left one.
    /// </summary>
    public bool IsDown(Key key) => key switch
    {
        Key.Shift => (bool)Raylib.IsKeyDown(KeyboardKey.LeftShift) || (bool)Raylib.IsKeyDown(KeyboardKey.RightShift),
        Key.Control => (bool)Raylib.IsKeyDown(KeyboardKey.LeftControl) || (bool)Raylib.IsKeyDown(KeyboardKey.RightControl),
        >= Key.PadUp and <= Key.PadB => PadDown(key),
        _ => (bool)Raylib.IsKeyDown(ToRaylib(key)),
    };

    /// <summary>
    /// The function keys are mapped by offset, F3 being F1 + 2, so F1 to F12 must stay consecutive
    /// in both enums. Keys without a mapping give Null.
    /// </summary>
    internal static KeyboardKey ToRaylib(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Space => KeyboardKey.Space,
        Key.Backspace => KeyboardKey.Backspace,
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        Key.Tab => KeyboardKey.Tab,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Shift => KeyboardKey.LeftShift,
        Key.Control => KeyboardKey.LeftControl,
        Key.Delete => KeyboardKey.Delete,
        Key.B => KeyboardKey.B,
        Key.P => KeyboardKey.P,
        Key.S => KeyboardKey.S,
        Key.Y => KeyboardKey.Y,
        Key.Z => KeyboardKey.Z,
        _ => KeyboardKey.Null,
    };

    private static bool PadDown(Key key)
    {
        if (!(bool)Raylib.IsGamepadAvailable(Pad)) return false;
        var x = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        var y = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY);
        // Up is the negative end of the y axis. The axes are tested separately, so a stick at
        // (0.7, -0.7) holds PadRight and PadUp together.
        return key switch
        {
            Key.PadUp => Button(GamepadButton.LeftFaceUp) || y < -StickPush,
            Key.PadDown => Button(GamepadButton.LeftFaceDown) || y > StickPush,
            Key.PadLeft => Button(GamepadButton.LeftFaceLeft) || x < -StickPush,
            Key.PadRight => Button(GamepadButton.LeftFaceRight) || x > StickPush,
            // A is the bottom face button, B the right one.
            Key.PadA => Button(GamepadButton.RightFaceDown),
            Key.PadB => Button(GamepadButton.RightFaceRight),
            _ => false,
        };
    }

    private static bool Button(GamepadButton button) => (bool)Raylib.IsGamepadButtonDown(Pad, button);
}
