namespace Loopcatch.Engine.Tweening;

/// <summary>
/// A value animation over scaled game time. Starts on the frame after it is made (after its delay), reads its start
/// value then, and calls its completion callback once at the end. <see cref="Kill"/> stops it where it is, without the callback.
/// A tween bound to a scene object ends silently from the moment the object (or one above it) is destroyed.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private float _elapsed;
    private bool _started;
    private int _loopsDone;

    protected Tween(float duration, SceneObject? target)
    {
        Duration = Math.Max(0f, duration);
        Target = target;
    }

    public float Duration { get; }
    public SceneObject? Target { get; }
    public Ease Ease { get; private set; } = Easing.Default;
    public float Delay { get; private set; }
    /// <summary>Number of runs; -1 forever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween OnComplete(Action? callback) { _onComplete = callback; return this; }

    /// <summary>Stops the tween where it is; the completion callback is not called.</summary>
    public void Kill() => IsActive = false;

    /// <summary>Jumps to the end value and calls the completion callback (infinite loops just stop).</summary>
    public void Complete()
    {
        if (!IsActive) return;
        if (!_started) { _started = true; Begin(); }
        Apply(LoopType == LoopType.Yoyo && Loops > 0 && Loops % 2 == 0 ? 0f : 1f);
        Finish();
    }

    protected abstract void Begin();

    /// <summary>Applies the eased progress 0..1.</summary>
    protected abstract void Apply(float eased);

    internal void Advance(float dt)
    {
        if (!IsActive) return;
        if (Target is not null && Target.IsDestroying) { IsActive = false; return; }
        if (Delay > 0f)
        {
            Delay -= dt;
            if (Delay > 0f) return;
            dt = -Delay;
            Delay = 0f;
        }
        if (!_started) { _started = true; Begin(); }
        _elapsed += dt;
        while (true)
        {
            if (Duration <= 0f || _elapsed >= Duration)
            {
                _loopsDone++;
                if (Loops > 0 && _loopsDone >= Loops)
                {
                    Apply(Easing.Evaluate(Ease, Direction(_loopsDone - 1) ? 1f : 0f));
                    Finish();
                    return;
                }
                _elapsed = Duration <= 0f ? 0f : _elapsed - Duration;
                if (LoopType == LoopType.Restart) Begin();
                if (Duration <= 0f) return;
                continue;
            }
            var p = _elapsed / Duration;
            if (!Direction(_loopsDone)) p = 1f - p;
            Apply(Easing.Evaluate(Ease, p));
            return;
        }
    }

    // Yoyo runs forward on even loops and backward on odd ones.
    private bool Direction(int loopIndex) => LoopType != LoopType.Yoyo || loopIndex % 2 == 0;

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }
}
