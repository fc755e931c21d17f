using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;

namespace Core.UI;

/// <summary>
/// The drawing hint draws its loop: a fingertip goes round once leaving a dotted trail, the closed loop flashes, and
/// it starts again. Built from plain dots, so it sits on any picture and takes no presses.
/// </summary>
public sealed class DrawHintAnimation : Component
{
    public const float DrawSeconds = 1.8f;
    public const float HoldSeconds = 0.7f;

    internal UiImage[] _dots = Array.Empty<UiImage>();
    internal UiRect _finger = null!;
    internal float _radius = 130f;
    private Rgba[] _colors = Array.Empty<Rgba>();
    private UiImage[] _fingerImages = Array.Empty<UiImage>();
    private float _age;

    /// <summary>Makes <paramref name="count"/> dots round a circle of <paramref name="radius"/> under <paramref name="parent"/> (template building).</summary>
    public static UiImage[] MakeDots(Transform parent, int count, float radius, Rgba color, float size = 22f)
    {
        var dots = new UiImage[count];
        for (var i = 0; i < count; i++)
        {
            var a = -MathF.PI / 2f + 2f * MathF.PI * i / count;
            var rect = UiRect.Create("Dot" + i, parent).Place(new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius, new Vector2(size, size), new Vector2(0.5f, 0.5f));
            var image = rect.SceneObject.AddComponent<UiImage>();
            image.Color = color;
            image.CornerRadius = size / 2f;
            image.RaycastTarget = false;
            dots[i] = image;
        }
        return dots;
    }

    protected override void Awake()
    {
        _colors = new Rgba[_dots.Length];
        for (var i = 0; i < _dots.Length; i++) _colors[i] = _dots[i].Color;
        if (_finger is not null) _fingerImages = _finger.SceneObject.GetComponentsInChildren<UiImage>(includeInactive: true);
    }

    protected override void OnEnable() => _age = 0f;

    protected override void Update()
    {
        _age += Time.UnscaledDeltaTime;
        var cycle = DrawSeconds + HoldSeconds;
        var t = _age % cycle;
        var drawn = Math.Clamp(t / DrawSeconds, 0f, 1f);
        var hold = t > DrawSeconds ? (t - DrawSeconds) / HoldSeconds : 0f;
        var n = _dots.Length;
        for (var i = 0; i < n; i++)
        {
            var shown = (float)i / n < drawn;
            // The closed loop pulses once, then fades before the next round.
            var alpha = !shown ? 0f : hold > 0f ? (1f - hold) : 1f;
            var glow = hold > 0f ? MathF.Sin(hold * MathF.PI) : 0f;
            _dots[i].Color = Rgba.Lerp(_colors[i], Rgba.White, glow * 0.7f).WithAlpha(_colors[i].A * alpha);
        }
        if (_finger is not null)
        {
            var a = -MathF.PI / 2f + 2f * MathF.PI * drawn;
            _finger.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * _radius;
            // Images are switched, not the object: switching an object walks its tree, which costs memory each time.
            foreach (var image in _fingerImages) image.Enabled = hold <= 0f;
        }
    }
}
