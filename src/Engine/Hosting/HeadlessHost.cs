using Loopcatch.Engine.Input;

namespace Loopcatch.Engine.Hosting;

/// <summary>
/// Runs a scene without a window: every frame lasts exactly <see cref="FrameSeconds"/> of real time,
/// the pointer is scripted, nothing is drawn. The same scene code runs as in the window.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Scene? scene = null, float frameSeconds = 1f / 60f, int width = 720, int height = 1280)
    {
        if (frameSeconds <= 0f) throw new ArgumentOutOfRangeException(nameof(frameSeconds), frameSeconds, "Frame time must be positive.");
        Scene = scene ?? new Scene();
        FrameSeconds = frameSeconds;
        Scene.Screen.Width = width;
        Scene.Screen.Height = height;
        Scene.PointerSource = Pointer;
        Scene.KeySource = Keys;
    }

    public Scene Scene { get; }

    public ScriptedPointer Pointer { get; } = new();

    public ScriptedKeys Keys { get; } = new();

    public float FrameSeconds { get; }

    public int FramesRun { get; private set; }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        Scene.Step(FrameSeconds);
        FramesRun++;
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames of game time (at the scene's time scale) for about <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Ceiling(seconds / FrameSeconds));

    /// <summary>Runs frames until <paramref name="condition"/> holds (checked after each frame); false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Longest wait of <see cref="Tap"/> for a screen to take presses, in frames (5 s at 60 fps).</summary>
    public const int MaxTapWaitFrames = 300;

    /// <summary>Whether the UI would swallow a press at <paramref name="at"/> now (a screen that has just come up or gone).</summary>
    public bool HoldsPressBack(System.Numerics.Vector2 at) => Scene.GetSystem<UI.UiSystem>()?.HoldsBack(at) ?? false;

    /// <summary>A tap as a person makes it: waits while the screen there is still coming up (see
    /// <see cref="UI.UiPressGuard"/>), presses, holds for a frame, releases and lets a frame pass. Use
    /// <see cref="Pointer"/> directly for presses that must not wait (a double tap).</summary>
    public void Tap(System.Numerics.Vector2 at)
    {
        for (var i = 0; HoldsPressBack(at); i++)
        {
            if (i >= MaxTapWaitFrames) throw new InvalidOperationException($"The UI held presses at {at} back for {MaxTapWaitFrames} frames.");
            Step();
        }
        Pointer.Press(at);
        Step();
        Step();
        Pointer.Release();
        Step();
    }

    /// <summary>A quick double tap, with no wait for the screen: two presses of two frames each, the second starting
    /// six frames (100 ms at 60 fps) after the first.</summary>
    public void DoubleTap(System.Numerics.Vector2 at)
    {
        for (var tap = 0; tap < 2; tap++)
        {
            Pointer.Press(at);
            Run(2);
            Pointer.Release();
            Run(tap == 0 ? 4 : 1);
        }
    }

    /// <summary>Presses a key for one frame and lets a frame pass with it up.</summary>
    public void TapKey(Key key)
    {
        Keys.Press(key);
        Step();
        Keys.Release(key);
        Step();
    }

    /// <summary>Drags the pointer through <paramref name="points"/>, one point per frame, then lifts it.</summary>
    public void Drag(IReadOnlyList<System.Numerics.Vector2> points)
    {
        if (points.Count == 0) return;
        Pointer.Press(points[0]);
        Step();
        for (var i = 1; i < points.Count; i++)
        {
            Pointer.MoveTo(points[i]);
            Step();
        }
        Pointer.Release();
        Step();
    }
}
