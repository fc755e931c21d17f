using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;

namespace Loopcatch.ScreenAnimations;

/// <summary>
/// A quick "look here" on a UI node: its label grows and shrinks back and flashes a colour, its rectangle swells,
/// and it may shake sideways. Played by whoever changes what the node shows (a counter ticking, a rope used up).
/// </summary>
public sealed class UiPulse : Component
{
    private UiText? _text;
    private UiRect? _rect;
    private float _baseFont;
    private Rgba _baseColor;
    private Vector2 _baseSize;
    private Vector2 _basePosition;
    private bool _captured;
    private float _seconds;
    private float _age = -1f;
    private float _grow;
    private float _shake;
    private Rgba _flash;

    public bool IsPlaying => _age >= 0f;

    protected override void Awake()
    {
        _text = GetComponent<UiText>();
        _rect = GetComponent<UiRect>();
    }

    /// <summary>Grows by <paramref name="grow"/> (0.3 = 30 %) and settles in <paramref name="seconds"/>, flashing
    /// <paramref name="flash"/> on the label; <paramref name="shake"/> canvas units of sideways shake.</summary>
    public void Play(Rgba flash, float grow = 0.3f, float seconds = 0.35f, float shake = 0f)
    {
        Capture();
        // A pulse cut short returns its node to rest before the next one starts.
        Rest();
        (_flash, _grow, _seconds, _shake, _age) = (flash, grow, MathF.Max(0.05f, seconds), shake, 0f);
    }

    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        if (_text is not null) (_baseFont, _baseColor) = (_text.FontSize, _text.Color);
        if (_rect is not null) (_baseSize, _basePosition) = (_rect.SizeDelta, _rect.AnchoredPosition);
    }

    private void Rest()
    {
        if (_text is not null) (_text.FontSize, _text.Color) = (_baseFont, _baseColor);
        if (_rect is not null) (_rect.SizeDelta, _rect.AnchoredPosition) = (_baseSize, _basePosition);
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        _age += Time.UnscaledDeltaTime;
        var t = _age / _seconds;
        if (t >= 1f)
        {
            Rest();
            _age = -1f;
            return;
        }
        // Up fast, back slowly.
        var swell = t < 0.25f ? t / 0.25f : 1f - (t - 0.25f) / 0.75f;
        swell = swell * swell * (3f - 2f * swell);
        var scale = 1f + _grow * swell;
        if (_text is not null)
        {
            _text.FontSize = _baseFont * scale;
            _text.Color = Rgba.Lerp(_baseColor, _flash, swell);
        }
        if (_rect is not null)
        {
            if (_text is null) _rect.SizeDelta = _baseSize * scale;
            if (_shake > 0f) _rect.AnchoredPosition = _basePosition + new Vector2(MathF.Sin(_age * 70f) * _shake * (1f - t), 0f);
        }
    }
}
