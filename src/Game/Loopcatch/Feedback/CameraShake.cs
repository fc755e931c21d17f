using System.Collections;
using System.Numerics;
using Loopcatch.Engine;

namespace Loopcatch.Feedback;

/// <summary>
/// Shakes the camera it sits on for a moment: an offset is added after everything has moved and taken off again once
/// the frame is drawn, so nothing else ever sees the camera out of place. The wobble is a fixed sum of sines over game
/// time: the same every run.
/// </summary>
public sealed class CameraShake : Component
{
    private float _strength;
    private float _seconds;
    private float _left;
    private Vector3 _applied;
    private FrameTask? _undo;

    public bool IsShaking => _left > 0f;

    private float Remaining => _seconds > 0f ? Math.Clamp(_left / _seconds, 0f, 1f) : 0f;

    protected override void Awake() => FeedbackSystem.Ensure(Scene).Shake = this;

    /// <summary>Shakes by up to <paramref name="strength"/> world units, dying away over <paramref name="seconds"/>.
    /// A stronger shake replaces a weaker one still running.</summary>
    public void Play(float strength, float seconds)
    {
        if (!(seconds > 0f) || !(strength > 0f)) return;
        if (IsShaking && _strength * Remaining > strength) return;
        _strength = strength;
        _seconds = seconds;
        _left = seconds;
        if (_undo is not { IsRunning: true }) _undo = StartTask(UndoEachFrame());
    }

    protected override void LateUpdate()
    {
        if (_left <= 0f) return;
        _left -= Time.DeltaTime;
        var fall = Remaining;
        var t = Time.Time;
        var amount = _strength * fall * fall;
        var offset = new Vector3(
            MathF.Sin(t * 61f) * 0.6f + MathF.Sin(t * 37f + 1.3f) * 0.4f,
            MathF.Sin(t * 53f + 0.7f) * 0.6f + MathF.Sin(t * 29f + 2.1f) * 0.4f,
            0f) * amount;
        _applied = Vector3.Transform(offset, Transform.Rotation);
        Transform.Position += _applied;
    }

    private IEnumerator UndoEachFrame()
    {
        while (true)
        {
            yield return Wait.EndOfFrame;
            if (_applied != Vector3.Zero)
            {
                Transform.Position -= _applied;
                _applied = Vector3.Zero;
            }
            if (_left <= 0f) break;
        }
        _undo = null;
    }

    protected override void OnDestroy()
    {
        if (Scene.GetSystem<FeedbackSystem>() is { } s && ReferenceEquals(s.Shake, this)) s.Shake = null;
    }
}
