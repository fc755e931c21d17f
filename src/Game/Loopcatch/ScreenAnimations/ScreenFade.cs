using Loopcatch.Engine;
using Loopcatch.Engine.UI;

namespace Loopcatch.ScreenAnimations;

/// <summary>
/// Fades its canvas in each time its screen is shown: the canvas is see-through for <see cref="Delay"/> seconds, then
/// comes up over <see cref="Seconds"/>. The fade is only a look: the screen's <see cref="UiPressGuard"/> decides which presses count.
/// </summary>
public sealed class ScreenFade : Component
{
    public float Seconds = 0.3f;
    public float Delay;

    private Canvas? _canvas;
    private float _age = -1f;

    public bool IsFading => _age >= 0f;

    protected override void Awake() => _canvas = GetComponent<Canvas>();

    protected override void OnEnable()
    {
        if (_canvas is null) return;
        _canvas.Alpha = 0f;
        _age = 0f;
    }

    protected override void Update()
    {
        if (_age < 0f || _canvas is null) return;
        _age += Time.UnscaledDeltaTime;
        var t = Math.Clamp((_age - Delay) / MathF.Max(0.01f, Seconds), 0f, 1f);
        _canvas.Alpha = t * (2f - t);
        if (t >= 1f) _age = -1f;
    }
}
