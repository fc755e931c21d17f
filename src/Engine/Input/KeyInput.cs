namespace Loopcatch.Engine.Input;

/// <summary>The keys a game can ask about; a backend maps them to its own codes. The Pad keys are the first gamepad's
/// direction pad (or its left stick pushed well over) and its A and B buttons, so that code and recordings treat a
/// gamepad like more keys. New keys go at the end: recordings keep held keys as bits by position.</summary>
public enum Key
{
    Escape,
    Enter,
    Space,
    Backspace,
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
    Tab,
    Up,
    Down,
    Left,
    Right,
    Shift,
    PadUp,
    PadDown,
    PadLeft,
    PadRight,
    PadA,
    PadB,
    /// <summary>Either Ctrl key.</summary>
    Control,
    Delete,
    B,
    P,
    S,
    Y,
    Z,
}

/// <summary>Raw key state as a backend reads it.</summary>
public interface IKeySource
{
    bool IsDown(Key key);
}

/// <summary>The keyboard as the game sees it in one frame: which keys are held and which went down this frame.</summary>
public sealed class KeyInput
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _pressed = new bool[KeyCount];

    /// <summary>Went down this frame.</summary>
    public bool WasPressed(Key key) => _pressed[(int)key];

    /// <summary>Is down (including the frame it went down).</summary>
    public bool IsHeld(Key key) => _held[(int)key];

    internal void Sample(IKeySource? source)
    {
        for (var i = 0; i < KeyCount; i++)
        {
            var down = source is not null && source.IsDown((Key)i);
            _pressed[i] = down && !_held[i];
            _held[i] = down;
        }
    }
}

/// <summary>Keys driven by code (tests, the headless host, a scripted tour). A press must last a frame to be seen.</summary>
public sealed class ScriptedKeys : IKeySource
{
    private readonly HashSet<Key> _down = new();

    public bool IsDown(Key key) => _down.Contains(key);

    public void Press(Key key) => _down.Add(key);

    public void Release(Key key) => _down.Remove(key);
}
