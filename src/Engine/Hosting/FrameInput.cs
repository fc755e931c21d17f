using System.Numerics;
using Loopcatch.Engine.Input;

namespace Loopcatch.Engine.Hosting;

/// <summary>Everything a host hands a scene for one stepped frame: its time, the screen size, the pointer and the keys
/// held (bit n for <see cref="Key"/> n) as sampled.</summary>
public readonly record struct FrameInput(float DeltaSeconds, int Width, int Height, Vector2 Pointer, bool Pressed, long Keys = 0);

/// <summary>The pointer and keys of one frame, read once from the real sources and then shown to the scene as they were.</summary>
public sealed class FrameSample
{
    public ScriptedPointer Pointer { get; } = new();
    public HeldKeys Keys { get; } = new();

    public FrameInput Take(float dt, int width, int height, IPointerSource pointer, IKeySource keys)
    {
        Pointer.Position = pointer.Position;
        Pointer.Pressed = pointer.Pressed;
        // Not part of a recorded frame: the game itself uses neither.
        Pointer.SecondaryPressed = pointer.SecondaryPressed;
        Pointer.Wheel = pointer.Wheel;
        Keys.Read(keys);
        return new FrameInput(dt, width, height, Pointer.Position, Pointer.Pressed, Keys.Mask);
    }

    public void Set(in FrameInput input)
    {
        Pointer.Position = input.Pointer;
        Pointer.Pressed = input.Pressed;
        Keys.Mask = input.Keys;
    }
}

/// <summary>Keys held in a frame as a bit mask (64 bits: room for every <see cref="Key"/>).</summary>
public sealed class HeldKeys : IKeySource
{
    private static readonly Key[] All = Enum.GetValues<Key>();

    public long Mask { get; set; }

    public bool IsDown(Key key) => (Mask & (1L << (int)key)) != 0;

    public void Read(IKeySource source)
    {
        var mask = 0L;
        foreach (var k in All)
            if (source.IsDown(k)) mask |= 1L << (int)k;
        Mask = mask;
    }
}

/// <summary>Told of every input a host gives the scene, in order: focus and minimise changes, then each stepped frame.</summary>
public interface IFrameRecorder
{
    /// <summary>The window's focus or minimised state as seen before a frame (only changes are told).</summary>
    void Window(bool focused, bool minimised);

    void Frame(in FrameInput input);
}

/// <summary>
/// Feeds recorded input to a scene exactly as the window host gave it: the same focus and pause calls, the same
/// screen size, pointer and frame time per frame. With it a run made in the window plays again headless.
/// </summary>
public sealed class FramePlayback
{
    private readonly FocusTracker _focus = new();
    private readonly FrameSample _sample = new();

    public FramePlayback(Scene scene)
    {
        Scene = scene ?? throw new ArgumentNullException(nameof(scene));
        Scene.PointerSource = _sample.Pointer;
        Scene.KeySource = _sample.Keys;
    }

    public Scene Scene { get; }

    public void Window(bool focused, bool minimised) => _focus.Apply(focused, minimised, Scene);

    public void Step(in FrameInput input)
    {
        Scene.Screen.Width = input.Width;
        Scene.Screen.Height = input.Height;
        _sample.Set(input);
        Scene.Step(input.DeltaSeconds);
    }
}
