using Loopcatch.Engine;
using Loopcatch.Engine.UI;

namespace Loopcatch.ScreenAnimations;

/// <summary>
/// Fades its screen in each time it is shown: see-through for <see cref="Delay"/> seconds, then coming up over
/// <see cref="Seconds"/>. With a <see cref="Shade"/> only that image fades (a window's dimming cover) and the rest is
/// drawn solid from the first frame, so what lies under the window never shows through its card; without one the
/// whole canvas fades. The fade is only a look: the screen's <see cref="UiPressGuard"/> decides which presses count.
/// </summary>
public sealed class ScreenFade : Component
{
    public float Seconds = 0.3f;
    public float Delay;
    /// <summary>The one image that fades, at most to its own colour's alpha; null fades the whole canvas.</summary>
    public UiImage? Shade;

    private Canvas? _canvas;
    private float _shadeAlpha = 1f;
    private float _age = -1f;

    public bool IsFading => _age >= 0f;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        if (Shade is not null) _shadeAlpha = Shade.Color.A;
    }

    protected override void OnEnable()
    {
        if (_canvas is null) return;
        _age = 0f;
        Apply(0f);
    }

    protected override void Update()
    {
        if (_age < 0f || _canvas is null) return;
        _age += Time.UnscaledDeltaTime;
        var t = Math.Clamp((_age - Delay) / MathF.Max(0.01f, Seconds), 0f, 1f);
        Apply(t * (2f - t));
        if (t >= 1f) _age = -1f;
    }

    private void Apply(float alpha)
    {
        if (Shade is null) _canvas!.Alpha = alpha;
        else Shade.Color = Shade.Color.WithAlpha(_shadeAlpha * alpha);
    }
}
