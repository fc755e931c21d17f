using System.Numerics;
using Core.Level;
using Loopcatch.Engine;
using Loopcatch.Engine.Input;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Tools;

namespace Loopcatch.Studio.Editor;

/// <summary>
/// The editor on screen: draws the platform in view with its things, the barrels' blast reach, the selection and
/// its turn handle, the checker's messages where they belong; and turns the pointer and keys into edits.
/// Drag moves a thing (or its handle turns it), a right click or Delete removes it, the wheel turns it; a tool
/// from the strip places its kind where the platform is clicked next. Ctrl+Z and Ctrl+Y undo and redo, Ctrl+S
/// saves, P plays the level, B lets the built-in player try the platform in view.
/// </summary>
public sealed partial class EditorView : Component
{
    /// <summary>Grid a dragged or placed thing snaps to, in world units.</summary>
    public const float Snap = 0.1f;

    /// <summary>Degrees one notch of the wheel or one press of a turn button turns.</summary>
    public const float TurnStep = 15f;

    private LevelEditing _editing = null!;
    private Camera _camera = null!;
    private Transform _things = null!;
    private Transform _world = null!;
    private Canvas _canvas = null!;
    private readonly List<SceneObject> _shown = new();
    private readonly Dictionary<ThingRef, Transform> _bodies = new();
    private Transform? _handle;
    private int _shownVersion = -1;
    private int _version;

    private enum Drag { None, Move, Turn }
    private Drag _drag;
    private ThingRef _dragged;
    private Vector2 _grabOffset;
    private Vector2 _dragAt;
    private float _dragYaw;
    private float _wheel;
    private string? _pressedTool;

    public string Path { get; private set; } = "";

    /// <summary>The kind the strip has armed: the next click on the platform places one.</summary>
    public string? Tool { get; private set; }

    public LevelEditing Editing => _editing;

    /// <summary>The last line of news for the designer: a save, a refusal, a result.</summary>
    public string Message { get; private set; } = "";

    /// <summary>What the built-in player made of the platform in view, shown beside it.</summary>
    public string Verdict { get; private set; } = "";

    /// <summary>Asked to play the level from its first platform (P).</summary>
    public Action? PlayRequested { get; set; }

    /// <summary>Asked to let the built-in player try the platform in view (B).</summary>
    public Action? BuiltInRequested { get; set; }

    internal void Setup(LevelEditing editing, string path, Camera camera, Transform things, Transform world, Canvas canvas)
    {
        (_editing, Path, _camera, _things, _world, _canvas) = (editing, path, camera, things, world, canvas);
        BuildUi();
        if (editing.Level.InnerComments > 0)
            Message = $"{editing.Level.InnerComments} comment{(editing.Level.InnerComments == 1 ? "" : "s")} inside the level's braces will not be kept by a save (the note above the level is kept).";
        Refresh();
    }

    /// <summary>Told each message the editor says (saves, play-tests), for the terminal.</summary>
    public Action<string>? Told { get; set; }

    public void Say(string message)
    {
        Message = message;
        _version++;
        Told?.Invoke(message);
    }

    public void ShowVerdict(string verdict)
    {
        Verdict = verdict;
        _version++;
    }

    private Task<IReadOnlyList<string>>? _trial;
    private int _trialPlatform;

    /// <summary>Whether the built-in player's try is still running.</summary>
    public bool Trying => _trial is { IsCompleted: false };

    /// <summary>Shows the lines of <paramref name="trial"/> beside the platform at <paramref name="platform"/> once it is done.</summary>
    public void Watch(Task<IReadOnlyList<string>> trial, int platform)
    {
        _trial = trial;
        _trialPlatform = platform;
        ShowVerdict($"{_editing.Level.NumberOf(platform)}: the built-in player and the critic are trying the platform ...");
    }

    private void CollectTrial()
    {
        if (_trial is not { IsCompleted: true } done) return;
        _trial = null;
        var lines = done.IsCompletedSuccessfully ? string.Join("\n", done.Result) : "The try failed: " + done.Exception?.GetBaseException().Message;
        // A result for another platform or an older level would mislead; the designer asks again.
        ShowVerdict(_trialPlatform == _editing.PlatformIndex && !_changedSinceTrial ? lines : "");
        _changedSinceTrial = false;
    }

    private bool _changedSinceTrial;

    /// <summary>Where on the screen (pixels) the platform point (x, z) is drawn.</summary>
    public Vector2 ScreenPoint(float x, float z)
    {
        var p = _camera.WorldToScreenPoint(new Vector3(x, 0f, z));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The platform point under a screen point, or null outside the view.</summary>
    public Vector2? PlatformPoint(Vector2 screen)
    {
        var (x, y, w, h) = _camera.PixelRect(Scene.Screen);
        if (screen.X < x || screen.X > x + w || screen.Y < y || screen.Y > y + h) return null;
        var ray = _camera.ScreenPointToRay(screen);
        if (MathF.Abs(ray.Direction.Y) < 1e-6f) return null;
        var t = -ray.Origin.Y / ray.Direction.Y;
        var p = ray.Origin + ray.Direction * t;
        return new Vector2(p.X, p.Z);
    }

    public void Arm(string? kind)
    {
        Tool = Tool == kind ? null : kind;
        _version++;
    }

    protected override void Update()
    {
        CollectTrial();
        HandleKeys();
        HandlePointer();
        if (_shownVersion != _version) Refresh();
        else if (_drag != Drag.None) ShowDrag();
    }

    /// <param name="otherwise">What to say when nothing was done and nothing refused.</param>
    private void Changed(bool ok, string? otherwise = null)
    {
        if (!ok) Message = _editing.Refusal is { } why ? "Refused: " + why : otherwise ?? Message;
        else
        {
            Message = "";
            // What the built-in player made of the level before this change no longer holds.
            Verdict = "";
            if (_trial is not null) _changedSinceTrial = true;
        }
        _version++;
    }

    private void HandleKeys()
    {
        var keys = Scene.Keys;
        var ctrl = keys.IsHeld(Key.Control);
        if (ctrl && keys.WasPressed(Key.Z)) { Changed(_editing.Undo(), "nothing to undo"); return; }
        if (ctrl && keys.WasPressed(Key.Y)) { Changed(_editing.Redo(), "nothing to redo"); return; }
        if (ctrl && keys.WasPressed(Key.S)) { Save(); return; }
        if (ctrl) return;
        if (keys.WasPressed(Key.Delete) && _editing.Selected is { } s) Changed(_editing.Remove(s));
        else if (keys.WasPressed(Key.Escape))
        {
            Tool = null;
            _editing.Select(null);
            _version++;
        }
        else if (keys.WasPressed(Key.P)) PlayRequested?.Invoke();
        else if (keys.WasPressed(Key.B)) BuiltInRequested?.Invoke();
    }

    /// <summary>Saves when the whole check passes; otherwise says why not and writes nothing.</summary>
    public bool Save()
    {
        var problems = _editing.FullCheck(out _);
        if (problems.Count > 0)
        {
            Say($"Not saved: {problems.Count} problem{(problems.Count == 1 ? "" : "s")}: " + string.Join("; ", problems.Take(3).Select(p => p.Where.Length == 0 ? p.Message : $"{p.Where}: {p.Message}")));
            return false;
        }
        if (EditorSave.Write(Path, _editing.Text) is { } failed)
        {
            Say("Not saved: " + failed + ". The level is still here; save again, or under another name with --edit.");
            return false;
        }
        _editing.Saved();
        Say($"Saved {System.IO.Path.GetFileName(Path)}.");
        return true;
    }

    private void HandlePointer()
    {
        var input = Scene.Input;
        var at = PlatformPoint(input.Position);
        // A touchpad turns the wheel by fractions of a notch: they add up to whole steps.
        _wheel = at is null || _editing.Selected is null ? 0f : _wheel + input.Wheel;
        var notches = MathF.Truncate(_wheel);
        if (notches != 0f && _editing.Selected is { } sel && _editing.SelectedThing is { } turned)
        {
            _wheel -= notches;
            Changed(_editing.Turn(sel, turned.Yaw + TurnStep * notches));
        }
        if (input.IsSecondaryDown && at is { } rp && HitThing(rp) is { } hit)
        {
            Changed(_editing.Remove(hit));
            return;
        }
        if (_drag != Drag.None)
        {
            if (at is { } p) _dragAt = p;
            if (_drag == Drag.Turn) _dragYaw = YawTowards(_editing.Thing(_dragged), _dragAt);
            if (input.IsHeld) return;
            var thing = _editing.Thing(_dragged);
            var drag = _drag;
            _drag = Drag.None;
            if (thing is null) { _version++; return; }
            if (drag == Drag.Move)
            {
                var to = Snapped(_dragAt + _grabOffset);
                if (to != new Vector2(thing.X, thing.Z)) Changed(_editing.Move(_dragged, to.X, to.Y));
                else _version++;
            }
            else if (MathF.Abs(LevelEditing.NormaliseYaw(_dragYaw - thing.Yaw)) > 0.01f) Changed(_editing.Turn(_dragged, MathF.Round(_dragYaw)));
            else _version++;
            return;
        }
        if (input.IsDown && input.ConsumedByUi) _pressedTool = ToolAt(input.Position);
        if (input.IsUp && _pressedTool is { } carried)
        {
            // A tool dragged off the strip and let go over the platform places its kind there.
            _pressedTool = null;
            if (at is { } drop)
            {
                var place = Snapped(drop);
                Tool = null;
                Changed(_editing.Place(carried, place.X, place.Y));
            }
            return;
        }
        if (!input.IsDown || input.ConsumedByUi || at is not { } point) return;
        if (Tool is { } kind)
        {
            var place = Snapped(point);
            Tool = null;
            Changed(_editing.Place(kind, place.X, place.Y));
            return;
        }
        if (_editing.Selected is { } selected && OnHandle(selected, point))
        {
            _drag = Drag.Turn;
            _dragged = selected;
            _dragAt = point;
            _dragYaw = _editing.Thing(selected)!.Yaw;
            return;
        }
        if (HitThing(point) is { } grabbed)
        {
            _editing.Select(grabbed);
            var t = _editing.Thing(grabbed)!;
            _drag = Drag.Move;
            _dragged = grabbed;
            _dragAt = point;
            _grabOffset = new Vector2(t.X, t.Z) - point;
            _version++;
            return;
        }
        _editing.Select(null);
        _version++;
    }

    private static Vector2 Snapped(Vector2 p) => new(MathF.Round(p.X / Snap) * Snap, MathF.Round(p.Y / Snap) * Snap);

    /// <summary>The thing under a platform point: the nearest whose floor it falls on (with a little to spare).</summary>
    public ThingRef? HitThing(Vector2 p)
    {
        ThingRef? best = null;
        var bestGap = 0.25f;
        void Try(bool human, List<EditorThing> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var gap = Distance(list[i], p) - EditorLooks.Radius(list[i]);
                if (gap < bestGap) { bestGap = gap; best = new ThingRef(human, i); }
            }
        }
        Try(true, _editing.Platform.Humans);
        Try(false, _editing.Platform.Obstacles);
        return best;
    }

    private static float Distance(EditorThing t, Vector2 p)
    {
        if (t.Kind != "Wall") return Vector2.Distance(new Vector2(t.X, t.Z), p);
        var (a, b) = WallEnds(t, new Vector2(t.X, t.Z), t.Yaw);
        var ab = b - a;
        var k = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * k);
    }

    private static (Vector2 A, Vector2 B) WallEnds(EditorThing t, Vector2 at, float yaw)
    {
        var r = yaw * MathF.PI / 180f;
        var half = new Vector2(MathF.Cos(r), -MathF.Sin(r)) * (t.Value("length") / 2f);
        return (at - half, at + half);
    }

    /// <summary>Where a thing's turn handle stands: ahead of a figure or a pole, past the end of a wall.</summary>
    public Vector2 HandlePoint(EditorThing t, Vector2? at = null, float? yaw = null)
    {
        var c = at ?? new Vector2(t.X, t.Z);
        var r = (yaw ?? t.Yaw) * MathF.PI / 180f;
        if (t.Kind == "Wall") return c + new Vector2(MathF.Cos(r), -MathF.Sin(r)) * (t.Value("length") / 2f + 0.45f);
        return c + new Vector2(MathF.Sin(r), MathF.Cos(r)) * (EditorLooks.Radius(t) + 0.45f);
    }

    private bool OnHandle(ThingRef r, Vector2 p) => _editing.Thing(r) is { } t && Vector2.Distance(HandlePoint(t), p) < 0.3f;

    /// <summary>The turn that points a thing's handle at <paramref name="p"/>.</summary>
    private static float YawTowards(EditorThing? t, Vector2 p)
    {
        if (t is null) return 0f;
        var d = p - new Vector2(t.X, t.Z);
        if (d.LengthSquared() < 1e-4f) return t.Yaw;
        var deg = t.Kind == "Wall" ? MathF.Atan2(-d.Y, d.X) : MathF.Atan2(d.X, d.Y);
        return LevelEditing.NormaliseYaw(deg * 180f / MathF.PI);
    }
}
