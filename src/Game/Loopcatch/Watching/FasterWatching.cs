using Core.DISimple;
using Core.Level;
using Loopcatch.Engine;
using Loopcatch.Engine.Input;

namespace Loopcatch.Watching;

/// <summary>
/// While the ropes fly and tighten (from the ready press to the platform's judgment), holding the pointer or Space
/// runs <see cref="Speed"/> game frames to each frame shown. Every one of them is the frame the game would have run
/// anyway, with the same length and input, so nothing the rules decide changes: results, the saved record and the
/// bodies' poses are those of a run watched at normal speed. Sounds come as their frames do, so three times as
/// often; the music plays on at its own pace. The first time the ropes are watched a short hint says so.
/// </summary>
public sealed class FasterWatching : Component
{
    public const int Speed = 3;

    /// <summary>Seconds the hint stays up (as seen, also sped up) unless the watching ends first.</summary>
    public const float HintSeconds = 3f;

    internal SceneObject? _hint;
    private WatchHintRecord? _record;
    private float _hintLeft;

    /// <summary>Whether the game runs sped up now.</summary>
    public bool IsFast => Time.StepsPerFrame > 1;

    public bool IsHintShown => _hint is { } h && h.ActiveSelf;

    protected override void Awake() => _hint?.SetActive(false);

    // Late, after the frame's delayed calls: a judgment made in this frame ends the speed-up before the next one.
    protected override void LateUpdate()
    {
        var watched = Watched();
        Time.StepsPerFrame = watched && Time.TimeScale > 0f && Holding() ? Speed : 1;
        UpdateHint(watched);
    }

    protected override void OnDisable() => Time.StepsPerFrame = 1;

    private static bool Watched() =>
        ServiceLocator.IsServiceExist<LevelController>() && ServiceLocator.Resolve<LevelController>() is { RopesWatched: true };

    private bool Holding() => Scene.Input.IsHeld || Scene.Keys.IsHeld(Key.Space);

    private void UpdateHint(bool watched)
    {
        if (_hint is null) return;
        if (_hint.ActiveSelf)
        {
            // Seconds as seen: sped up, each shown frame is several game frames.
            _hintLeft -= Time.DeltaTime / Time.StepsPerFrame;
            if (watched && _hintLeft > 0f) return;
            _hint.SetActive(false);
            Log.Info("Watch hint hidden");
            return;
        }
        if (!watched) return;
        _record ??= WatchHintRecord.Load();
        if (_record.Shown) return;
        _record.MarkShown();
        _hintLeft = HintSeconds;
        _hint.SetActive(true);
        Log.Info("Watch hint shown");
    }
}
