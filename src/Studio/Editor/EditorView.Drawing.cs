/*
 * Builds the editor's on-screen controls and redraws the platform in view from the level's present
 * state. BuildUi runs once from Setup, before the first Refresh, and creates widgets that are then
 * only refilled, recoloured, shown or hidden. Button presses become edits whose outcome goes to
 * Changed, which raises _version; the next Update sees the difference and calls Refresh. Refresh
 * throws away the scene objects listed in _shown and draws new ones, while ShowDrag only moves the
 * existing ones in frames of a drag that need no redraw.
 */
using System.Numerics;
using Core.Level;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.Levels;
using Loopcatch.Levels.Files;
using Tools;

namespace Loopcatch.Studio.Editor;

public sealed partial class EditorView
{
    private UiText _title = null!;
    private UiText _message = null!;
    private UiText _verdict = null!;
    private UiImage _verdictBack = null!;
    private UiText _selectedLabel = null!;
    private UiText _ropesLabel = null!;
    /// <summary>
    /// The position in this list is the platform's index in the level, so tabs must be added in
    /// platform order.
    /// </summary>
    private readonly List<(UiButton Button, UiImage Back, UiText Label)> _tabs = new();
    private readonly List<(string Kind, UiImage Back)> _toolButtons = new();
    /// <summary>
    /// Runs parallel to _rowFields: the row at an index shows and edits the field at that index.
    /// </summary>
    private readonly List<(SceneObject Row, UiText Label)> _valueRows = new();
    /// <summary>
    /// A fixed pool that Refresh hands out afresh. Each label sits in a back panel, and whether
    /// that panel is active tells if the label is in use.
    /// </summary>
    private readonly List<UiText> _problemLabels = new();
    // What each value row edits now: a field name ("yaw" or one of the kind's values) and its step.
    private readonly (string Name, float Step)[] _rowFields = new (string, float)[3];

    /// <summary>Labels of the checker's messages drawn beside the things they are about.</summary>
    public IEnumerable<string> ProblemLabels => _problemLabels.Where(l => l.Transform.Parent!.SceneObject.ActiveSelf).Select(l => l.Text);

    private void BuildUi()
    {
        var root = Transform;
        EditorWidgets.Panel(root, "HeaderBack", 0f, 0f, 720f, EditorScene.HeaderBottom, new Rgba(0.14f, 0.15f, 0.2f));
        _title = EditorWidgets.Label(root, "Title", 10f, 6f, 700f, 52f, 22f);
        for (var i = 0; i <= LevelLayout.MaxFightingPlatforms; i++)
        {
            // The click handlers need their own copy: a for loop has one variable for all its
            // rounds, so every tab would otherwise open the index the loop ended on.
            var index = i;
            // Tabs stand 76 apart, so the sixth (i = 5) spans 388 to 460, just short of the "+"
            // button at 472. A seventh would run into it.
            _tabs.Add(EditorWidgets.Button(root, "Platform" + i, "", 8f + i * 76f, 66f, 72f, 60f, () => ShowPlatform(index), 18f));
        }
        EditorWidgets.Button(root, "AddPlatform", "+", 472f, 66f, 56f, 60f, () => Changed(_editing.AddPlatform()), 30f);
        EditorWidgets.Button(root, "RemovePlatform", "-", 532f, 66f, 56f, 60f, () => Changed(_editing.RemovePlatform()), 30f);
        EditorWidgets.Button(root, "PlatformEarlier", "<", 592f, 66f, 56f, 60f, () => Changed(_editing.MovePlatform(-1)), 26f);
        EditorWidgets.Button(root, "PlatformLater", ">", 652f, 66f, 60f, 60f, () => Changed(_editing.MovePlatform(1)), 26f);
        _verdictBack = EditorWidgets.Panel(root, "VerdictBack", 0f, EditorScene.HeaderBottom, 720f, 120f, new Rgba(0.05f, 0.05f, 0.08f, 0.82f));
        _verdict = EditorWidgets.Label(_verdictBack.Transform, "Verdict", 10f, 6f, 700f, 110f, 17f, TextAlign.TopLeft);
        _verdict.Color = new Rgba(1f, 0.95f, 0.6f);

        EditorWidgets.Panel(root, "ToolsBack", 0f, EditorScene.ViewBottom, 720f, 1280f - EditorScene.ViewBottom, new Rgba(0.14f, 0.15f, 0.2f));
        // Four buttons to a row: i = 5 lands in column 1, row 1, at x = 186. Two rows end 106
        // below ViewBottom and the panel under them starts at 116, so a ninth tool needs that
        // panel moved down.
        for (var i = 0; i < EditorLooks.Tools.Length; i++)
        {
            var (kind, label) = EditorLooks.Tools[i];
            var b = EditorWidgets.Button(root, "Tool" + kind, label, 8f + (i % 4) * 178f, EditorScene.ViewBottom + 8f + (i / 4) * 52f, 170f, 46f, () => Arm(kind));
            var swatch = EditorWidgets.Panel(b.Button.Transform, "Swatch", 8f, 15f, 16f, 16f, EditorLooks.Color(kind));
            swatch.CornerRadius = 8f;
            _toolButtons.Add((kind, b.Back));
        }
        var panelTop = EditorScene.ViewBottom + 116f;
        _selectedLabel = EditorWidgets.Label(root, "Selected", 10f, panelTop, 400f, 40f, 22f);
        _ropesLabel = EditorWidgets.Label(root, "Ropes", 430f, panelTop, 160f, 40f, 22f);
        // The platform is read when the button is pressed, so the same button serves whichever
        // platform is in view. No limit is checked here; SetRopeAllowance answers whether the
        // change was made.
        EditorWidgets.Button(root, "RopesLess", "-", 596f, panelTop, 56f, 40f, () => Changed(_editing.SetRopeAllowance(_editing.Platform.CountRope - 1)), 26f);
        EditorWidgets.Button(root, "RopesMore", "+", 656f, panelTop, 56f, 40f, () => Changed(_editing.SetRopeAllowance(_editing.Platform.CountRope + 1)), 26f);
        for (var i = 0; i < _rowFields.Length; i++)
        {
            var index = i;
            // Rows 0 and 1 stand side by side at x = 10 and 372; row 2 starts the next line at x =
            // 10, and the message label takes the space to its right.
            var x = i == 2 ? 10f : 10f + (i % 2) * 362f;
            var y = panelTop + 46f + (i / 2) * 46f;
            var row = EditorWidgets.At("Value" + i, root, x, y, 350f, 40f);
            var label = EditorWidgets.Label(row.Transform, "Label", 0f, 0f, 226f, 40f, 20f);
            EditorWidgets.Button(row.Transform, "Less", "-", 230f, 0f, 56f, 40f, () => StepValue(index, -1f), 26f);
            EditorWidgets.Button(row.Transform, "More", "+", 290f, 0f, 56f, 40f, () => StepValue(index, 1f), 26f);
            _valueRows.Add((row.SceneObject, label));
        }
        _message = EditorWidgets.Label(root, "Message", 372f, panelTop + 92f, 340f, 100f, 17f);
        _message.Color = new Rgba(1f, 0.75f, 0.7f);
        // Six panels, hidden until PlaceLabel gives them a position and a text.
        for (var i = 0; i < 6; i++)
        {
            var back = EditorWidgets.Panel(root, "Problem" + i, 0f, 0f, 250f, 70f, new Rgba(0.08f, 0.05f, 0.07f, 0.85f));
            back.CornerRadius = 6f;
            var label = EditorWidgets.Label(back.Transform, "Text", 6f, 4f, 238f, 62f, 15f, TextAlign.TopLeft);
            label.Color = new Rgba(1f, 0.55f, 0.6f);
            back.SceneObject.SetActive(false);
            _problemLabels.Add(label);
        }
    }

    /// <summary>The kind of the tool button under a screen point, if any.</summary>
    private string? ToolAt(Vector2 screen)
    {
        // Dividing by the canvas scale turns screen pixels into canvas units: at scale 2, (400,
        // 300) becomes (200, 150). A scale of zero or less counts as 1, which avoids a division by
        // zero.
        var scale = _canvas.ScaleFactor(Scene.Screen);
        var p = screen / (scale <= 0f ? 1f : scale);
        foreach (var (kind, back) in _toolButtons)
            if (back.SceneObject.GetComponent<UiRect>()!.LastRect.Contains(p)) return kind;
        // The press was on some other widget, so HandlePointer has no tool to place on release.
        return null;
    }

    /// <summary>
    /// Changes the view, not the level, so it skips Changed and leaves Message standing. The
    /// verdict belongs to the platform being left and is cleared; a try still running is marked so
    /// that CollectTrial drops its result, even if the designer has come back by then.
    /// </summary>
    private void ShowPlatform(int index)
    {
        if (index == _editing.PlatformIndex) return;
        _editing.ShowPlatform(index);
        Verdict = "";
        if (_trial is not null) _changedSinceTrial = true;
        _version++;
    }

    /// <summary>
    /// The field is looked up at the moment of the press, because Refresh gives the rows new fields
    /// whenever the selection changes.
    /// </summary>
    private void StepValue(int row, float sign)
    {
        if (_editing.Selected is not { } s || _editing.SelectedThing is not { } t) return;
        var (name, step) = _rowFields[row];
        // Yaw steps from its exact present value, while other values land on multiples of their
        // step: 1.3 with step 0.5 goes up to 1.8 / 0.5 = 3.6, rounded to 4, giving 2.0. An empty
        // name marks a row without a field and edits nothing.
        if (name == "yaw") Changed(_editing.Turn(s, t.Yaw + sign * step));
        else if (name.Length > 0) Changed(_editing.SetValue(s, name, MathF.Round((t.Value(name) + sign * step) / step) * step));
    }

    private static string Label(string kind) => EditorLooks.Tools.FirstOrDefault(t => t.Kind == kind).Label ?? kind;

    /// <summary>Redraws the platform in view and the panels from the level as it is now.</summary>
    private void Refresh()
    {
        // Update compares these two numbers, so whatever changes something shown here must raise
        // _version or the screen stays as it was.
        _shownVersion = _version;
        var level = _editing.Level;
        var platform = _editing.Platform;
        // The namespace is spelled out because Path alone means this view's own property, a
        // string.
        var name = System.IO.Path.GetFileName(Path);
        _title.Text = $"{name}{(_editing.Dirty ? " *" : "")}  level {level.LevelNumber}  -  {(_editing.Problems.Count == 0 ? "checker: ok" : $"checker: {_editing.Problems.Count} problem{(_editing.Problems.Count == 1 ? "" : "s")}")}\nP play  B built-in player  Ctrl+S save  Ctrl+Z/Y undo/redo  Del remove";
        for (var i = 0; i < _tabs.Count; i++)
        {
            var shown = i < level.Platforms.Count;
            _tabs[i].Button.SceneObject.SetActive(shown);
            if (!shown) continue;
            _tabs[i].Label.Text = level.NumberOf(i);
            _tabs[i].Back.Color = i == _editing.PlatformIndex ? EditorWidgets.ArmedColor : EditorWidgets.ButtonColor;
        }
        foreach (var (kind, back) in _toolButtons) back.Color = kind == Tool ? EditorWidgets.ArmedColor : EditorWidgets.ButtonColor;
        _ropesLabel.Text = platform.IsFinish ? "Finish" : $"Ropes: {platform.CountRope}";
        _verdict.Text = Verdict;
        _verdictBack.SceneObject.SetActive(Verdict.Length > 0);
        // Allows 21 units per row of text plus 16 of margin, guessing 78 characters to a row. A
        // single line of 100 characters counts as 1 + 100 / 78 = 2 rows, giving a height of 58.
        if (Verdict.Length > 0)
            _verdictBack.SceneObject.GetComponent<UiRect>()!.SizeDelta = new Vector2(720f, 16f + 21f * Verdict.Split('\n').Sum(l => 1 + l.Length / 78));

        // _bodies and _handle point into the objects destroyed here, so they are emptied along
        // with _shown; ShowDrag would otherwise move things that are gone.
        foreach (var so in _shown) Destroy(so);
        _shown.Clear();
        _bodies.Clear();
        _handle = null;
        var labels = 0;
        foreach (var l in _problemLabels) l.Transform.Parent!.SceneObject.SetActive(false);
        // A thing is known by its list and its index there. HitThing builds its references the
        // same way, so both must walk the lists unfiltered.
        void Show(bool human, List<EditorThing> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var r = new ThingRef(human, i);
                var t = list[i];
                _bodies[r] = DrawThing(t);
                var problems = _editing.ProblemsOf(r).ToList();
                if (problems.Count > 0)
                {
                    Keep(EditorScene.Ring(_things, "ProblemRing", EditorLooks.Problem, 0.1f, new Vector2(t.X, t.Z), RingRadius(t) + 0.12f, 0.08f));
                    // Labels go out in drawing order, humans first. Once the pool is used up,
                    // further things with problems still get their ring but no text.
                    if (labels < _problemLabels.Count) PlaceLabel(_problemLabels[labels++], t, string.Join("; ", problems.Select(p => Short(p))));
                }
            }
        }
        Show(true, platform.Humans);
        Show(false, platform.Obstacles);
        foreach (var o in platform.Obstacles.Where(o => o.Kind == "ExplosiveBarrel"))
            Keep(EditorScene.Ring(_things, "BlastReach", EditorLooks.Blast, 0.05f, new Vector2(o.X, o.Z), o.Value("radius"), 0.03f)).Striped = true;

        var selected = _editing.SelectedThing;
        // With nothing selected, an armed tool decides the hint first, then whether this is the
        // finish.
        _selectedLabel.Text = selected is null
            ? Tool is { } tool ? $"Click the platform to place: {Label(tool)}" : platform.IsFinish ? "The finish holds nothing" : "Pick a tool, or a thing to edit"
            : $"{Label(selected.Kind)} at ({selected.X:0.0#}, {selected.Z:0.0#})";
        var fields = new List<(string, float)>();
        if (selected is not null)
        {
            fields.Add(("yaw", TurnStep));
            // A human offers only its turn; an obstacle adds the values of its kind after it.
            if (!selected.IsHuman)
                foreach (var v in LevelKinds.ValuesOf(selected.Kind))
                    fields.Add((v.Name, v.Name switch { "power" => 5000f, _ => 0.5f }));
            Keep(EditorScene.Ring(_things, "Selection", EditorLooks.Selection, 0.06f, new Vector2(selected.X, selected.Z), RingRadius(selected) + 0.25f, 0.09f));
            _handle = DrawHandle(HandlePoint(selected));
        }
        // Storing each row's field here is what ties its buttons to the value shown. Rows without
        // a field are hidden and get an empty name; fields beyond the last row are not shown.
        for (var i = 0; i < _valueRows.Count; i++)
        {
            var shown = i < fields.Count;
            _valueRows[i].Row.SetActive(shown);
            _rowFields[i] = shown ? fields[i] : ("", 0f);
            if (!shown) continue;
            var (field, _) = fields[i];
            _valueRows[i].Label.Text = field == "yaw" ? $"Turn {selected!.Yaw:0.#}°" : $"{ValueName(field)} {selected!.Value(field):0.##}";
        }
        // The editor's own message comes first, then at most two problems, those of the platform
        // before those of the level.
        var news = new List<string>();
        if (Message.Length > 0) news.Add(Message);
        news.AddRange(_editing.PlatformProblems().Concat(_editing.LevelProblems()).Take(2).Select(Short));
        _message.Text = string.Join("\n", news);
    }

    private static string ValueName(string field) => field switch
    {
        "radius" => "Blast radius",
        "power" => "Power",
        "liftTime" => "Lift time",
        "length" => "Length",
        _ => field,
    };

    /// <summary>A checker message without the platform part of its place (the view already shows which).</summary>
    private static string Short(LevelProblem p)
    {
        // "platforms[2], obstacles[1]" becomes "obstacles[1]", and "platforms[2]" alone becomes
        // empty, leaving just the message. Any other place is kept whole.
        var where = p.Where;
        var comma = where.IndexOf(", ", StringComparison.Ordinal);
        if (where.StartsWith("platforms[", StringComparison.Ordinal)) where = comma < 0 ? "" : where[(comma + 2)..];
        return where.Length == 0 ? p.Message : $"{where}: {p.Message}";
    }

    /// <summary>
    /// A wall is ringed from its middle, so half its length is needed to reach the ends: length 3
    /// gives 1.7.
    /// </summary>
    private static float RingRadius(EditorThing t) => t.Kind == "Wall" ? t.Value("length") / 2f + 0.2f : EditorLooks.Radius(t);

    /// <summary>
    /// Lists the component's object for removal at the next Refresh; an object drawn without this
    /// would stay on screen. Handing the component back lets the caller go on setting it up.
    /// </summary>
    private T Keep<T>(T c) where T : Component
    {
        _shown.Add(c.SceneObject);
        return c;
    }

    private void PlaceLabel(UiText label, EditorThing t, string text)
    {
        // The thing's floor point is taken to canvas units as in ToolAt. The panel is 250 wide: a
        // point at x = 420 puts it at 444 to 694, inside the 720 column, and one at 500 puts it at
        // 230 to 480.
        var screen = ScreenPoint(t.X, t.Z);
        var scale = _canvas.ScaleFactor(Scene.Screen);
        var p = screen / (scale <= 0f ? 1f : scale);
        // Beside the thing, on whichever side has room.
        var x = p.X > 420f ? p.X - 270f : p.X + 24f;
        var back = label.Transform.Parent!.SceneObject;
        // The clamp keeps the whole 70 high panel between the header and the tool strip.
        back.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(x, Math.Clamp(p.Y - 20f, EditorScene.HeaderBottom, EditorScene.ViewBottom - 70f));
        label.Text = text;
        back.SetActive(true);
    }

    /// <summary>
    /// The returned transform goes into _bodies, where ShowDrag finds it to preview a move or a
    /// turn.
    /// </summary>
    private Transform DrawThing(EditorThing t)
    {
        var so = new SceneObject(t.Kind, _things);
        _shown.Add(so);
        so.Transform.Position = new Vector3(t.X, 0f, t.Z);
        so.Transform.LocalEulerAngles = new Vector3(0f, t.Yaw, 0f);
        var body = so.AddComponent<MeshRenderer>();
        body.Unlit = true;
        body.CastsShadow = false;
        body.Color = EditorLooks.Color(t.Kind);
        if (t.Kind == "Wall")
        {
            body.Primitive = Primitive.Cube;
            // At yaw 0 a wall runs along X, while other things face +Z. WallEnds, HandlePoint and
            // YawTowards count on the same directions, so they must change together.
            body.Size = new Vector3(t.Value("length"), 0.6f, LevelKinds.WallHalfThickness * 2f);
            body.Offset = new Vector3(0f, 0.3f, 0f);
            return so.Transform;
        }
        var r = EditorLooks.Radius(t);
        body.Primitive = Primitive.Cylinder;
        body.Size = new Vector3(r * 2f, 1f, r * 2f);
        // Half the height as offset stands the body on the floor instead of sinking it to its
        // middle.
        body.Offset = new Vector3(0f, 0.5f, 0f);
        // Which way it faces: a dark nose on its front.
        var nose = new SceneObject("Facing", so.Transform).AddComponent<MeshRenderer>();
        nose.Primitive = Primitive.Cube;
        nose.Unlit = true;
        nose.CastsShadow = false;
        nose.Color = new Rgba(0.1f, 0.1f, 0.12f);
        nose.Size = new Vector3(r * 0.5f, 0.2f, r * 0.5f);
        // Just above the body's top at height 1, and towards local +Z; as a child it turns and
        // moves with the body.
        nose.Transform.LocalPosition = new Vector3(0f, 1.1f, r * 0.6f);
        return so.Transform;
    }

    /// <summary>
    /// Takes a platform point, so its Y is the world's Z. The handle is no child of the thing,
    /// which is why ShowDrag places it separately.
    /// </summary>
    private Transform DrawHandle(Vector2 at)
    {
        var so = new SceneObject("TurnHandle", _things);
        _shown.Add(so);
        so.Transform.Position = new Vector3(at.X, 1.5f, at.Y);
        var mesh = so.AddComponent<MeshRenderer>();
        mesh.Primitive = Primitive.Sphere;
        mesh.Size = new Vector3(0.35f);
        mesh.Unlit = true;
        mesh.CastsShadow = false;
        mesh.Color = EditorLooks.Handle;
        return so.Transform;
    }

    /// <summary>While a drag lasts, the thing (or its turn) follows the pointer; the edit is made on release.</summary>
    private void ShowDrag()
    {
        if (!_bodies.TryGetValue(_dragged, out var body) || _editing.Thing(_dragged) is not { } t) return;
        if (_drag == Drag.Move)
        {
            // The same snapping as on release, so the preview stands where the thing will be put:
            // 1.26 shows at 1.3.
            var to = Snapped(_dragAt + _grabOffset);
            body.Position = new Vector3(to.X, 0f, to.Y);
            // The level still holds the old position during the drag, so the new one is passed in.
            if (_handle is not null) _handle.Position = new Vector3(HandlePoint(t, to).X, 1.5f, HandlePoint(t, to).Y);
            _selectedLabel.Text = $"{Label(t.Kind)} to ({to.X:0.0#}, {to.Y:0.0#})";
        }
        else
        {
            // The body follows the unrounded angle, while the label shows whole degrees, as the
            // edit on release is rounded to them.
            body.LocalEulerAngles = new Vector3(0f, _dragYaw, 0f);
            var h = HandlePoint(t, yaw: _dragYaw);
            if (_handle is not null) _handle.Position = new Vector3(h.X, 1.5f, h.Y);
            _selectedLabel.Text = $"{Label(t.Kind)} turned {_dragYaw:0}°";
        }
    }
}
