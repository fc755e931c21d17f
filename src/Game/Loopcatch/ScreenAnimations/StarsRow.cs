using System.Numerics;
using Core.PlayerModule;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;

namespace Loopcatch.ScreenAnimations;

/// <summary>
/// A level's stars: <see cref="LevelStars.Most"/> places in a row, pale until earned. <see cref="Show"/> lights the
/// earned ones one after another, each with a pop and a chime a step higher than the one before, as a window opens; <see cref="Set"/> shows them at once (a card, a
/// map). The whole look of the stars is here, so a screen only places a row.
/// </summary>
public sealed class StarsRow : Component
{
    /// <summary>Seconds from <see cref="Show"/> to the first star, and between stars.</summary>
    public const float FirstDelay = 0.35f;
    public const float Between = 0.3f;
    private const float PopSeconds = 0.3f;
    private const float PopGrow = 0.45f;

    public static readonly Rgba Earned = new(1f, 0.78f, 0.1f);
    public static readonly Rgba Pale = new(0.55f, 0.5f, 0.42f, 0.35f);

    internal UiImage[] _stars = Array.Empty<UiImage>();
    internal UiRect[] _rects = Array.Empty<UiRect>();
    private Vector2 _size;
    private int _earned;
    private int _lit;
    private float _age = -1f;

    /// <summary>How many stars the row is to show.</summary>
    public int Stars => _earned;

    /// <summary>How many are lit now (fewer than <see cref="Stars"/> while they are still coming in).</summary>
    public int Lit => _lit;

    /// <summary>A row of stars <paramref name="size"/> across each, <paramref name="gap"/> apart, centred at
    /// <paramref name="anchor"/> of <paramref name="parent"/> moved by <paramref name="position"/> (template building).</summary>
    public static StarsRow Create(Transform parent, string name, Vector2 anchor, Vector2 position, float size, float gap)
    {
        var width = LevelStars.Most * size + (LevelStars.Most - 1) * gap;
        var row = UiRect.Create(name, parent).Place(anchor, position, new Vector2(width, size), new Vector2(0.5f, anchor.Y));
        var stars = row.SceneObject.AddComponent<StarsRow>();
        stars._size = new Vector2(size, size);
        stars._stars = new UiImage[LevelStars.Most];
        stars._rects = new UiRect[LevelStars.Most];
        for (var i = 0; i < LevelStars.Most; i++)
        {
            var at = new Vector2(size * 0.5f + i * (size + gap), 0f);
            var rect = UiRect.Create("Star" + (i + 1), row.Transform).Place(new Vector2(0f, 0.5f), at, stars._size, new Vector2(0.5f, 0.5f));
            var image = rect.SceneObject.AddComponent<UiImage>();
            image.Shape = UiShape.Star;
            image.Color = Pale;
            image.RaycastTarget = false;
            stars._stars[i] = image;
            stars._rects[i] = rect;
        }
        return stars;
    }

    protected override void Awake()
    {
        if (_rects.Length > 0) _size = _rects[0].SizeDelta;
    }

    /// <summary>Lights <paramref name="stars"/> (0 … 3) one after another from now.</summary>
    public void Show(int stars)
    {
        _earned = Math.Clamp(stars, 0, LevelStars.Most);
        _lit = 0;
        _age = 0f;
        Paint();
    }

    /// <summary>Shows <paramref name="stars"/> (0 … 3) lit at once.</summary>
    public void Set(int stars)
    {
        _earned = Math.Clamp(stars, 0, LevelStars.Most);
        _lit = _earned;
        _age = -1f;
        Paint();
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        _age += Time.UnscaledDeltaTime;
        while (_lit < _earned && _age >= FirstDelay + _lit * Between)
        {
            // Each star a step up the scale: G, A, B.
            GameAudio.Of(Scene)?.Play(SoundEffect.Star, MathF.Pow(2f, 2 * _lit / 12f));
            _lit++;
        }
        Paint();
        if (_lit == _earned && _age >= FirstDelay + (_earned - 1) * Between + PopSeconds) _age = -1f;
    }

    private void Paint()
    {
        for (var i = 0; i < _stars.Length; i++)
        {
            _stars[i].Color = i < _lit ? Earned : Pale;
            var scale = 1f;
            if (_age >= 0f && i < _lit)
            {
                // Up fast, back slowly, from the moment this star lit.
                var t = (_age - (FirstDelay + i * Between)) / PopSeconds;
                if (t < 1f) scale = 1f + PopGrow * (t < 0.3f ? t / 0.3f : 1f - (t - 0.3f) / 0.7f);
            }
            _rects[i].SizeDelta = _size * scale;
        }
    }
}
