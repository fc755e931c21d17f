using System.Numerics;
using Core.Gameplay;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;

namespace Loopcatch.ScreenAnimations;

/// <summary>
/// The drawing hint draws its loop: a fingertip goes round once leaving a dotted trail, the closed loop flashes, and
/// it starts again. Built from plain dots, so it sits on any picture and takes no presses. While the player draws,
/// it fades out of the way of the player's own stroke; if that stroke is dropped it comes back and starts again.
/// </summary>
public sealed class DrawHintAnimation : Component
{
    public const float DrawSeconds = 1.8f;
    public const float HoldSeconds = 0.7f;
    public const float FadeOutSeconds = 0.15f;
    public const float FadeInSeconds = 0.35f;

    internal UiImage[] _dots = Array.Empty<UiImage>();
    internal UiRect _finger = null!;
    internal float _radius = 130f;
    /// <summary>The drawer whose strokes the hint makes way for; none: it never does.</summary>
    internal CreatLineRenderRope? _drawer;
    private Rgba[] _colors = Array.Empty<Rgba>();
    private UiImage[] _fingerImages = Array.Empty<UiImage>();
    private Rgba[] _fingerColors = Array.Empty<Rgba>();
    private UiImage? _disc;
    private Rgba _discColor;
    private float _age;
    private float _presence = 1f;

    /// <summary>How much of the hint shows: 1 normally, 0 while the player draws.</summary>
    public float Presence => _presence;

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
        _fingerColors = new Rgba[_fingerImages.Length];
        for (var i = 0; i < _fingerImages.Length; i++) _fingerColors[i] = _fingerImages[i].Color;
        _disc = GetComponent<UiImage>();
        if (_disc is not null) _discColor = _disc.Color;
    }

    protected override void OnEnable()
    {
        _age = 0f;
        _presence = 1f;
    }

    protected override void Update()
    {
        var dt = Time.UnscaledDeltaTime;
        var drawing = _drawer is not null && IsAlive(_drawer) && (_drawer.IsStrokeInProgress || _drawer.IsClosing);
        _presence = drawing ? MathF.Max(0f, _presence - dt / FadeOutSeconds) : MathF.Min(1f, _presence + dt / FadeInSeconds);
        // Once out of the way it waits at the start of its loop, so a dropped stroke is answered from the beginning.
        _age = drawing && _presence <= 0f ? 0f : _age + dt;
        if (_disc is not null) _disc.Color = _discColor.WithAlpha(_discColor.A * _presence);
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
            _dots[i].Color = Rgba.Lerp(_colors[i], Rgba.White, glow * 0.7f).WithAlpha(_colors[i].A * alpha * _presence);
        }
        if (_finger is not null)
        {
            var a = -MathF.PI / 2f + 2f * MathF.PI * drawn;
            _finger.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * _radius;
            // Images are switched, not the object: switching an object walks its tree, which costs memory each time.
            for (var i = 0; i < _fingerImages.Length; i++)
            {
                _fingerImages[i].Enabled = hold <= 0f && _presence > 0f;
                _fingerImages[i].Color = _fingerColors[i].WithAlpha(_fingerColors[i].A * _presence);
            }
        }
    }
}
