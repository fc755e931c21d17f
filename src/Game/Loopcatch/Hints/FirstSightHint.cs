using System.Numerics;
using Core.DISimple;
using Core.Events;
using Core.Level;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.TextTables;

namespace Loopcatch.Hints;

/// <summary>
/// The first-appearance hint: when a platform's view has slid in and something on it is met for the first time
/// (<see cref="FirstSightPlace"/>), one line for each new thing says what it does, and the built-in player's loops
/// for the platform are drawn faintly once, finger-fast, as a ghost on the panel. Both stay until the player starts
/// to draw, then fade away for the platform (the card lies over the HUD's pills, which it must give back); when the
/// view slides away the record marks them shown. Takes no presses and changes nothing the rules decide.
/// </summary>
public sealed class FirstSightHint : Component
{
    /// <summary>How fast the ghost's finger goes round, world units a second.</summary>
    public const float TraceSpeed = 9f;
    public const float FadeSeconds = 0.25f;
    /// <summary>Just under the player's own strokes, so those draw over the ghost.</summary>
    public const float GhostY = Loopcatch.Levels.LevelLayout.ContactSurfaceTop + 0.5f;

    public const float OneLineSize = 30f, ManyLinesSize = 24f, OneCardHeight = 104f, MaxCardHeight = 440f;

    internal SceneObject _card = null!;
    internal UiRect _cardRect = null!;
    internal UiRect _textRect = null!;
    internal UiText _text = null!;
    internal UiImage? _back;
    internal LineRenderer[] _ghosts = Array.Empty<LineRenderer>();
    internal Rgba _ghostColor = new(1f, 1f, 1f, 0.55f);

    private Prepared? _showing;
    private bool _on;
    private bool _dismissed;
    private LevelController? _controller;
    private int _looked = -1;
    private float _age;
    private float _presence;
    private Rgba _backColor;

    /// <summary>The topics showing now (none when no hint is up).</summary>
    public IReadOnlyList<HintTopic> Showing => _on && _showing is not null ? _showing.Topics : Array.Empty<HintTopic>();

    protected override void Awake()
    {
        if (_back is not null) _backColor = _back.Color;
        ShowCard(false);
        Prepare();
    }

    /// <summary>What one platform's hint shows, made when the level copy comes alive so that showing it costs nothing.</summary>
    private sealed class Prepared
    {
        public required List<HintTopic> Topics;
        public required string Text;
        public required Vector2[][] Loops;
        public required float[] Lengths;
        public required Vector3 Origin;
    }

    private Prepared?[] _prepared = Array.Empty<Prepared?>();

    // The record only changes when a view goes, and a topic is new on one platform only, so reading it now is as
    // reading it when each view comes.
    private void Prepare()
    {
        var platforms = Transform.Parent?.SceneObject.GetComponent<LevelMap>()?.PlatformController?._platform;
        if (platforms is null) return;
        var record = ServiceLocator.IsServiceExist<HintRecord>() ? ServiceLocator.Resolve<HintRecord>() : null;
        _prepared = new Prepared?[platforms.Count];
        for (var i = 0; i < platforms.Count; i++)
        {
            if (platforms[i].SceneObject.GetComponent<FirstSightPlace>() is not { } place) continue;
            var topics = place.Topics.Where(t => record is null || !record.HasSeen(t)).ToList();
            if (topics.Count == 0) continue;
            var loops = place.Loops.Take(_ghosts.Length).ToArray();
            // Room for the longest loop now, not by growing while it is traced.
            for (var k = 0; k < loops.Length; k++) _ghosts[k].EnsureCapacity(loops[k].Length + 1);
            _prepared[i] = new Prepared
            {
                Topics = topics,
                Text = string.Join("\n", topics.Select(t => Texts.Get(FirstSights.TextKeyOf(t)))),
                Loops = loops,
                Lengths = loops.Select(Length).ToArray(),
                Origin = platforms[i].Transform.Position,
            };
        }
    }

    // Watched rather than heard: drawing is switched on once the view has slid in, and a platform is looked at once.
    private void WatchForView()
    {
        var controller = _controller ??= ServiceLocator.IsServiceExist<LevelController>() ? ServiceLocator.Resolve<LevelController>() : null;
        // Only its own level's views: a level copy being replaced must not answer for the next one.
        if (controller?.CurrentLevelMap is not { CreatLineRope.IsDrawingOn: true } map || map.Transform != Transform.Parent) return;
        var index = controller.CurrentPlatformIndex;
        if (index == _looked) return;
        _looked = index;
        if (index < 0 || index >= _prepared.Length || _prepared[index] is not { } hint) return;
        _showing = hint;
        _text.Text = hint.Text;
        // Several new things at once: smaller type, up to two lines each, in a deeper card.
        var count = hint.Topics.Count;
        _text.FontSize = count == 1 ? OneLineSize : ManyLinesSize;
        var height = count == 1 ? OneCardHeight : MathF.Min(MaxCardHeight, 30f + 54f * count);
        _cardRect.SizeDelta = _cardRect.SizeDelta with { Y = height };
        _textRect.SizeDelta = _textRect.SizeDelta with { Y = height - 4f };
        _on = true;
        _dismissed = false;
        _age = 0f;
        _presence = 0f;
        ShowCard(true);
        Place(0f);
    }

    // The card's parts are switched, not its object: switching an object walks its tree, which costs memory each time.
    private void ShowCard(bool on)
    {
        _text.Enabled = on;
        if (_back is not null) _back.Enabled = on;
    }

    // Ready sends the view away: the lesson has been had.
    // Ready switches drawing off: the hint has done its work and is not shown again. Watched, not heard, so a level
    // that carries a hint holds no more event handlers than one that does not.
    private void HideOnceDrawingEnds()
    {
        if (_showing is null || _controller?.CurrentLevelMap?.CreatLineRope is not { IsDrawingOn: false }) return;
        _on = false;
        ShowCard(false);
        foreach (var g in _ghosts) g.Enabled = false;
        if (ServiceLocator.IsServiceExist<HintRecord>()) ServiceLocator.Resolve<HintRecord>()?.MarkSeen(_showing.Topics);
    }

    protected override void Update()
    {
        if (!_on) WatchForView();
        else HideOnceDrawingEnds();
        if (!_on) return;
        var dt = Time.UnscaledDeltaTime;
        var drawer = _controller?.CurrentLevelMap?.CreatLineRope;
        _dismissed |= drawer is not null && (drawer.IsStrokeInProgress || drawer.IsClosing);
        _presence = _dismissed ? MathF.Max(0f, _presence - dt / FadeSeconds) : MathF.Min(1f, _presence + dt / FadeSeconds);
        _age += dt;
        Place(_age * TraceSpeed);
    }

    /// <summary>Shows the ghost traced <paramref name="travelled"/> units along its loops, one after the other, and
    /// the line at the current presence.</summary>
    private void Place(float travelled)
    {
        _text.Color = _text.Color.WithAlpha(_presence);
        if (_back is not null) _back.Color = _backColor.WithAlpha(_backColor.A * _presence);
        for (var k = 0; k < _ghosts.Length; k++)
        {
            var line = _ghosts[k];
            if (_showing is null || k >= _showing.Loops.Length || travelled <= 0f) { line.Enabled = false; continue; }
            var loop = _showing.Loops[k];
            var along = MathF.Min(travelled, _showing.Lengths[k]);
            travelled -= _showing.Lengths[k];
            var count = 1;
            var left = along;
            var end = loop[0];
            for (var i = 1; i <= loop.Length && left > 0f; i++)
            {
                var a = loop[i - 1];
                var b = loop[i % loop.Length];
                var d = Vector2.Distance(a, b);
                end = left >= d ? b : Vector2.Lerp(a, b, left / d);
                left -= d;
                count++;
            }
            line.PositionCount = count;
            for (var i = 0; i < count - 1; i++) line.SetPosition(i, At(loop[i % loop.Length]));
            line.SetPosition(count - 1, At(end));
            line.Color = _ghostColor.WithAlpha(_ghostColor.A * _presence);
            line.Enabled = true;
        }
    }

    private Vector3 At(Vector2 p) => new(_showing!.Origin.X + p.X, GhostY, _showing.Origin.Z + p.Y);

    private static float Length(Vector2[] loop)
    {
        var length = 0f;
        for (var i = 0; i < loop.Length; i++) length += Vector2.Distance(loop[i], loop[(i + 1) % loop.Length]);
        return length;
    }
}
