using System.Numerics;
using Loopcatch.Engine.Input;

namespace Loopcatch.Engine.Hosting;

/// <summary>Everything a host hands a scene for one stepped frame: its time, the screen size and the pointer as sampled.</summary>
public readonly record struct FrameInput(float DeltaSeconds, int Width, int Height, Vector2 Pointer, bool Pressed);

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
    private readonly ScriptedPointer _pointer = new();

    public FramePlayback(Scene scene)
    {
        Scene = scene ?? throw new ArgumentNullException(nameof(scene));
        Scene.PointerSource = _pointer;
    }

    public Scene Scene { get; }

    public void Window(bool focused, bool minimised) => _focus.Apply(focused, minimised, Scene);

    public void Step(in FrameInput input)
    {
        Scene.Screen.Width = input.Width;
        Scene.Screen.Height = input.Height;
        _pointer.Position = input.Pointer;
        _pointer.Pressed = input.Pressed;
        Scene.Current = Scene;
        Scene.Step(input.DeltaSeconds);
    }
}
