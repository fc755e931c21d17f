using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;

namespace Loopcatch.ScreenAnimations;

/// <summary>
/// A row of three stars: the earned ones light up gold one after another, each with a pop, the rest stay dim.
/// <see cref="Show"/> with 0 hides the row (nothing rated). Real time, so a paused game still shows them.
/// </summary>
public sealed class StarsReveal : Component
{
    public const float FirstAfter = 0.45f, Between = 0.35f;

    public static readonly Rgba Lit = new(1f, 0.78f, 0.1f);
    public static readonly Rgba Dim = new(0.12f, 0.13f, 0.18f, 0.18f);

    internal UiImage[] _stars = Array.Empty<UiImage>();
    internal UiPulse[] _pulses = Array.Empty<UiPulse>();
    /// <summary>Lights every star each time the row is shown (the campaign's moment).</summary>
    internal bool _lightAll;
    private int _earned;
    private int _shown;
    private float _age = -1f;

    /// <summary>Stars lit so far.</summary>
    public int LitCount => _shown;

    protected override void OnEnable()
    {
        if (_lightAll) Show(_stars.Length);
    }

    /// <summary>Starts the row over with <paramref name="earned"/> (0 … 3) to light; <paramref name="animate"/> false lights them at once.</summary>
    public void Show(int earned, bool animate = true)
    {
        _earned = Math.Clamp(earned, 0, _stars.Length);
        SceneObject.SetActive(_earned > 0 || !animate);
        _shown = 0;
        foreach (var s in _stars) s.Color = Dim;
        _age = animate ? 0f : -1f;
        if (!animate) LightTo(_earned, pop: false);
    }

    protected override void Update()
    {
        if (_age < 0f) return;
        _age += Time.UnscaledDeltaTime;
        var due = _age < FirstAfter ? 0 : 1 + (int)((_age - FirstAfter) / Between);
        LightTo(Math.Min(due, _earned), pop: true);
        if (_shown >= _earned) _age = -1f;
    }

    private void LightTo(int count, bool pop)
    {
        while (_shown < count)
        {
            _stars[_shown].Color = Lit;
            if (pop && _shown < _pulses.Length) _pulses[_shown].Play(Lit, 0.45f, 0.4f);
            _shown++;
        }
    }
}
