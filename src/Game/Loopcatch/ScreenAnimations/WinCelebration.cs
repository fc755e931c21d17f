using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.ScreenTemplates;

namespace Loopcatch.ScreenAnimations;

/// <summary>
/// The win window's party: each time the window opens two bursts of confetti shoot up from the card's top corners and
/// flutter down round the card, inside the screen's sides, and the title and the earned coins pop. The pieces follow a fixed pattern, so every
/// run looks the same; none takes a press.
/// </summary>
public sealed class WinCelebration : Component
{
    public const float FallSeconds = 3.2f;

    private static readonly Rgba[] Colors =
    {
        new(1f, 0.8f, 0.15f), new(0.95f, 0.35f, 0.35f), new(0.3f, 0.75f, 1f), new(0.35f, 0.85f, 0.45f), new(0.85f, 0.45f, 0.95f),
    };

    internal UiRect[] _pieces = Array.Empty<UiRect>();
    internal UiPulse _title = null!;
    internal UiPulse _earned = null!;
    private UiImage[] _images = Array.Empty<UiImage>();
    private float _age = -1f;
    private bool _popped;

    public bool IsPlaying => _age >= 0f;

    /// <summary>Makes <paramref name="count"/> confetti pieces under <paramref name="parent"/> (template building).</summary>
    public static UiRect[] MakePieces(Transform parent, int count)
    {
        var pieces = new UiRect[count];
        for (var i = 0; i < count; i++)
        {
            var rect = UiRect.Create("Confetti" + i, parent).Place(Vector2.Zero, (i & 1) == 0 ? LeftCorner : RightCorner, new Vector2(16f, 26f), new Vector2(0.5f, 0.5f));
            var image = rect.SceneObject.AddComponent<UiImage>();
            image.Color = Colors[i % Colors.Length];
            image.CornerRadius = 4f;
            image.RaycastTarget = false;
            pieces[i] = rect;
        }
        return pieces;
    }

    protected override void Awake()
    {
        _images = new UiImage[_pieces.Length];
        for (var i = 0; i < _pieces.Length; i++) _images[i] = _pieces[i].GetComponent<UiImage>()!;
    }

    protected override void OnEnable()
    {
        _age = 0f;
        _popped = false;
        Place(0f);
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        _age += Time.UnscaledDeltaTime;
        if (!_popped && _age > 0.25f)
        {
            _popped = true;
            _title?.Play(new Rgba(0.95f, 0.6f, 0.05f), 0.25f, 0.6f);
            _earned?.Play(new Rgba(1f, 0.75f, 0.1f), 0.5f, 0.7f);
        }
        Place(_age);
        if (_age >= FallSeconds) _age = -1f;
    }

    /// <summary>Where the bursts start, canvas units: the win card's top corners.</summary>
    public static readonly Vector2 LeftCorner = new(120f, 262f), RightCorner = new(600f, 262f);

    /// <summary>Each piece leaves its corner upward and outward, slows in the air, flutters down swaying and flipping
    /// (a changing width), and fades out at the end.</summary>
    private void Place(float age)
    {
        for (var i = 0; i < _pieces.Length; i++)
        {
            var f1 = Fraction(i * 0.618034f);
            var f2 = Fraction(i * 0.414214f + 0.2f);
            var fromLeft = (i & 1) == 0;
            var origin = fromLeft ? LeftCorner : RightCorner;
            // Up and outwards at a spread of angles; the air slows them, then they drift down at a gentle pace.
            // From well outward (-1 rad off the vertical, away from the middle) to a little inward, over the card.
            var angle = (fromLeft ? -1f : 1f) * (1f - 1.55f * f1);
            var speed = 420f + 400f * f2;
            var v = new Vector2(MathF.Sin(angle) * speed, -MathF.Cos(angle) * speed);
            var drag = 2.6f;
            var travel = (1f - MathF.Exp(-drag * age)) / drag;
            var fall = 210f * age * age;
            var sway = 24f * MathF.Sin(age * (3f + 2f * f2) + i);
            var p = origin + v * travel + new Vector2(sway, fall);
            // The outward ones bounce off the screen's sides instead of flying out over whatever lies beside the game.
            p.X = Fold(p.X, EdgeMargin, UiTemplates.ReferenceResolution.X - EdgeMargin);
            var flip = MathF.Abs(MathF.Cos(age * (5f + 3f * f1) + i * 0.7f));
            _pieces[i].AnchoredPosition = p;
            _pieces[i].SizeDelta = new Vector2(7f + 14f * flip, 26f);
            var fade = age < FallSeconds - 0.8f ? 1f : Math.Clamp((FallSeconds - age) / 0.8f, 0f, 1f);
            _images[i].Color = _images[i].Color.WithAlpha(fade);
        }
    }

    private static float Fraction(float x) => x - MathF.Floor(x);

    /// <summary>How close to the screen's sides a piece's middle comes, canvas units.</summary>
    public const float EdgeMargin = 14f;

    /// <summary><paramref name="x"/> reflected back into [<paramref name="lo"/>, <paramref name="hi"/>] off its ends.</summary>
    private static float Fold(float x, float lo, float hi)
    {
        var span = hi - lo;
        var u = (x - lo) % (2f * span);
        if (u < 0f) u += 2f * span;
        return lo + (u <= span ? u : 2f * span - u);
    }
}
