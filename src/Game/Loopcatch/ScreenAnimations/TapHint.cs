using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.UI;

namespace Loopcatch.ScreenAnimations;

/// <summary>The lobby's hand taps, over and over: it dips, a ring spreads from the fingertip, it lifts. The arrow over
/// the pill nods towards it in time.</summary>
public sealed class TapHint : Component
{
    public const float Period = 1.3f;

    internal UiRect _hand = null!;
    internal UiImage _ring = null!;
    internal UiRect _ringRect = null!;
    internal UiRect? _arrow;
    private Vector2 _rest;
    private Vector2 _arrowRest;
    private float _age;

    protected override void Awake()
    {
        if (_hand is not null) _rest = _hand.AnchoredPosition;
        if (_arrow is not null) _arrowRest = _arrow.AnchoredPosition;
    }

    protected override void OnEnable() => _age = 0f;

    protected override void Update()
    {
        _age += Time.UnscaledDeltaTime;
        var phase = _age % Period / Period;
        // Down quickly at a third of the period, held briefly, back up.
        var dip = phase < 0.25f ? 0f : phase < 0.35f ? (phase - 0.25f) / 0.1f : phase < 0.5f ? 1f : phase < 0.7f ? 1f - (phase - 0.5f) / 0.2f : 0f;
        if (_hand is not null) _hand.AnchoredPosition = _rest + new Vector2(0f, 22f * dip);
        if (_arrow is not null) _arrow.AnchoredPosition = _arrowRest + new Vector2(0f, 8f * (0.5f - 0.5f * MathF.Cos(2f * MathF.PI * phase)));
        var spread = phase < 0.35f ? -1f : (phase - 0.35f) / 0.45f;
        if (_ring is not null && _ringRect is not null)
        {
            var on = spread is >= 0f and <= 1f;
            var d = 30f + 120f * MathF.Max(0f, spread);
            _ringRect.SizeDelta = new Vector2(d, d);
            _ring.CornerRadius = d / 2f;
            _ring.Color = _ring.Color.WithAlpha(on ? 0.55f * (1f - spread) : 0f);
        }
    }
}
