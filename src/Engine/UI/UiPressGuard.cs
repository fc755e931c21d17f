namespace Loopcatch.Engine.UI;

/// <summary>
/// Keeps a screen from taking presses that were meant for the one before it. A press that starts on this node (or a
/// node below it) within <see cref="AfterShown"/> seconds of the node being shown is swallowed whole, and so is any
/// press, anywhere, within <see cref="AfterHidden"/> seconds of the node being hidden. A double tap on a button that
/// changes the screen ends with the first tap instead of the second landing on whatever came up. Counted in real
/// (unscaled) time, so it holds while the game is paused.
/// </summary>
public sealed class UiPressGuard : Component
{
    /// <summary>Seconds after showing during which presses on this node are ignored; default 0.3 (a quick double tap).</summary>
    public float AfterShown = 0.3f;

    /// <summary>Seconds after hiding during which every press is ignored; default 0.3.</summary>
    public float AfterHidden = 0.3f;

    private float _shownAt = float.NegativeInfinity;
    private int _shownFrame = -1;

    /// <summary>Whether a press starting now on this node is ignored.</summary>
    public bool Holds => IsActiveAndEnabled && Time.UnscaledTime - _shownAt < AfterShown;

    protected internal override void Awake() => UiSystem.EnsureIn(Scene);

    protected internal override void OnEnable()
    {
        _shownAt = Time.UnscaledTime;
        _shownFrame = Time.FrameCount;
    }

    protected internal override void OnDisable()
    {
        // Only a node that was up for a frame can have been pressed; one hidden where it was shown (a template hiding
        // itself as it comes into being) holds nothing back.
        if (_shownFrame < 0 || _shownFrame == Time.FrameCount || SceneObject.Scene is not { } scene) return;
        _shownFrame = -1;
        UiSystem.EnsureIn(scene).HoldPresses(Time.UnscaledTime + AfterHidden);
    }
}
