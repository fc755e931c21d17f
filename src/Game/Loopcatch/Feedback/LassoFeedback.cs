using System.Numerics;
using Core.DISimple;
using Core.Gameplay;
using Core.Gameplay.Human;
using Core.Level;
using Loopcatch.Audio;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.MathUtil;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels;

namespace Loopcatch.Feedback;

/// <summary>
/// What the player sees of the drawing, on the platform view: while a stroke is drawn the figures it would enclose
/// light up (green for enemies, red for hostages) and a stroke that could no longer be closed turns red with the ink
/// bar; a stored loop pulses once; a dropped stroke flashes red and fades away, and when it cost a rope the rope
/// counter shakes red. Looks only: the drawer's rules decide, this shows what they decided.
/// </summary>
public sealed class LassoFeedback : Component
{
    public const float PulseSeconds = 0.45f;
    public const float RefusedFlashSeconds = 0.15f;
    public const float RefusedFadeSeconds = 0.75f;

    public static readonly Rgba EnemyLit = new(0.45f, 1f, 0.35f);
    public static readonly Rgba HostageLit = new(1f, 0.25f, 0.3f);
    public static readonly Rgba Refused = new(1f, 0.2f, 0.2f);

    private const int MaxFigures = 32;

    private CreatLineRenderRope? _drawer;
    private StripLook[] _strips = Array.Empty<StripLook>();
    private readonly Vector2[] _polygon = new Vector2[CreatLineRenderRope.MaxNumPrimitives * 2];
    private readonly MeshRenderer?[] _halos = new MeshRenderer?[MaxFigures];
    private int _activeSlot = -1;
    private bool _warning;
    private Rgba _barColor;
    private bool _barCaptured;

    /// <summary>Figures lit right now, as indices into the current platform's humans.</summary>
    public int LitCount { get; private set; }

    /// <summary>The stroke being drawn could not be closed within the marker budget if lifted now.</summary>
    public bool IsWarning => _warning;

    private sealed class StripLook
    {
        public LineRenderer Line = null!;
        public Rgba Color;
        public float Width;
        public float PulseAge = -1f;
        public float RefusedAge = -1f;
    }

    protected override void Awake()
    {
        _drawer = GetComponent<CreatLineRenderRope>();
        if (_drawer is null) return;
        _drawer.StrokeStarted += OnStarted;
        _drawer.StrokeStored += OnStored;
        _drawer.StrokeRefused += OnRefused;
    }

    protected override void Start()
    {
        if (_drawer is null) return;
        var lines = _drawer.LineStrips;
        _strips = new StripLook[lines.Count];
        for (var i = 0; i < lines.Count; i++) _strips[i] = new StripLook { Line = lines[i], Color = lines[i].Color, Width = lines[i].Width };
    }

    protected override void OnDestroy()
    {
        if (_drawer is null) return;
        _drawer.StrokeStarted -= OnStarted;
        _drawer.StrokeStored -= OnStored;
        _drawer.StrokeRefused -= OnRefused;
    }

    /// <summary>The strip's look right now (for tests and the tour): colour and width.</summary>
    public (Rgba Color, float Width) StripLookOf(int slot) => (_strips[slot].Line.Color, _strips[slot].Line.Width);

    public bool IsFading(int slot) => slot < _strips.Length && _strips[slot].RefusedAge >= 0f;

    public bool IsPulsing(int slot) => slot < _strips.Length && _strips[slot].PulseAge >= 0f;

    private void OnStarted(int slot)
    {
        if (slot >= _strips.Length) return;
        Restore(_strips[slot]);
        _activeSlot = slot;
    }

    private void OnStored(int slot)
    {
        EndStroke();
        if (slot >= _strips.Length) return;
        Restore(_strips[slot]);
        _strips[slot].PulseAge = 0f;
    }

    private void OnRefused(int slot, StrokeRefusal why)
    {
        EndStroke();
        if (slot < _strips.Length)
        {
            Restore(_strips[slot]);
            _strips[slot].RefusedAge = 0f;
        }
        // A rope was spent on nothing: the counter says so.
        if (why == StrokeRefusal.OutOfInk) Menu()?._countPulse?.Play(Refused, 0.45f, 0.6f, shake: 14f);
    }

    private void EndStroke()
    {
        _activeSlot = -1;
        SetWarning(false);
        HideHalos();
    }

    protected override void LateUpdate()
    {
        var dt = Time.DeltaTime;
        foreach (var s in _strips) Animate(s, dt);
        if (_drawer is null || _activeSlot < 0) return;
        if (_drawer.IsStrokeInProgress) Track(_drawer);
        else if (!_drawer.IsClosing) EndStroke();
    }

    private void Animate(StripLook s, float dt)
    {
        // A strip emptied by a reset or a new platform drops whatever it was showing.
        if (s.Line.PositionCount == 0 && (s.PulseAge >= 0f || s.RefusedAge >= 0f))
        {
            Restore(s);
            return;
        }
        if (s.PulseAge >= 0f)
        {
            s.PulseAge += dt;
            var t = s.PulseAge / PulseSeconds;
            if (t >= 1f) Restore(s);
            else
            {
                var bump = MathF.Sin(MathF.PI * t);
                s.Line.Width = s.Width * (1f + 1.6f * bump);
                s.Line.Color = Rgba.Lerp(s.Color, Rgba.White, 0.8f * bump);
            }
        }
        if (s.RefusedAge >= 0f)
        {
            s.RefusedAge += dt;
            var fade = (s.RefusedAge - RefusedFlashSeconds) / RefusedFadeSeconds;
            if (fade >= 1f)
            {
                Restore(s);
                // Gone from the view; its points stay where the drawer left them.
                s.Line.Enabled = false;
            }
            else
            {
                var flash = s.RefusedAge < RefusedFlashSeconds ? 1f : 0f;
                s.Line.Color = Rgba.Lerp(Refused, Rgba.White, 0.5f * flash).WithAlpha(1f - MathF.Max(0f, fade));
                s.Line.Width = s.Width * (1.3f + 0.3f * flash);
            }
        }
    }

    private static void Restore(StripLook s)
    {
        s.Line.Color = s.Color;
        s.Line.Width = s.Width;
        s.PulseAge = -1f;
        s.RefusedAge = -1f;
    }

    /// <summary>Lights the figures inside the loop the stroke would close into, or warns when it could not close.</summary>
    private void Track(CreatLineRenderRope drawer)
    {
        var stroke = drawer.CurrentStroke;
        var n = stroke.Count;
        if (n < 2 || n > _polygon.Length)
        {
            HideHalos();
            return;
        }
        var first = stroke[0].Transform.Position;
        var last = stroke[n - 1].Transform.Position;
        var closing = (int)MathF.Floor(Vector3.Distance(first, last) / CreatLineRenderRope.DistanceBetweenPrimitives);
        SetWarning(CreatLineRenderRope.MaxNumPrimitives - n < closing);
        if (_warning || n <= CreatLineRenderRope.MinimumRopeLengthWhenCreating)
        {
            HideHalos();
            return;
        }
        for (var i = 0; i < n; i++)
        {
            var p = stroke[i].Transform.Position;
            _polygon[i] = new Vector2(p.X, p.Z);
        }
        var humans = Humans();
        var lit = 0;
        var count = humans is null ? 0 : Math.Min(humans.Count, MaxFigures);
        for (var i = 0; i < count; i++)
        {
            var h = humans![i];
            var at = h is Component c && IsAlive(c) ? c.Transform.Position : Vector3.Zero;
            var inside = h is Component && !h.IsDeat && Polygon.Contains(_polygon.AsSpan(0, n), new Vector2(at.X, at.Z));
            if (inside) lit++;
            ShowHalo(i, inside, at, h.Typer == TyperHuman.Hostage ? HostageLit : EnemyLit);
        }
        for (var i = count; i < MaxFigures; i++) ShowHalo(i, false, default, default);
        LitCount = lit;
    }

    private void ShowHalo(int i, bool on, Vector3 at, Rgba color)
    {
        var halo = _halos[i];
        if (!on)
        {
            if (halo is not null && halo.Enabled) halo.Enabled = false;
            return;
        }
        if (halo is null)
        {
            var so = new SceneObject("Halo" + i, Transform) { Layer = GameLayers.PlatformView };
            halo = so.AddComponent<MeshRenderer>();
            halo.Primitive = Primitive.Cylinder;
            halo.CastsShadow = false;
            _halos[i] = halo;
        }
        halo.Enabled = true;
        halo.Color = color;
        var pulse = 0.5f + 0.5f * MathF.Sin(Time.Time * 9f);
        var d = 1.45f + 0.3f * pulse;
        halo.Size = new Vector3(d, 0.04f, d);
        halo.Transform.Position = new Vector3(at.X, LevelLayout.FloorTop + 0.03f, at.Z);
    }

    private void HideHalos()
    {
        LitCount = 0;
        for (var i = 0; i < MaxFigures; i++) ShowHalo(i, false, default, default);
    }

    private void SetWarning(bool on)
    {
        if (on == _warning) return;
        _warning = on;
        if (_activeSlot >= 0 && _activeSlot < _strips.Length)
        {
            var s = _strips[_activeSlot];
            s.Line.Color = on ? Refused : s.Color;
        }
        var bar = Menu()?._imageBar;
        if (bar is null) return;
        if (!_barCaptured)
        {
            _barColor = bar.Color;
            _barCaptured = true;
        }
        bar.Color = on ? Refused : _barColor;
    }

    private static LevelController? Controller() =>
        ServiceLocator.IsServiceExist<LevelController>() ? ServiceLocator.Resolve<LevelController>() : null;

    private static IReadOnlyList<IHuman>? Humans() => Controller()?.CurrentHumans;

    private static Core.UI.CanvasMenu? Menu() => Controller()?.CurrentMenu;
}
