using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Tools;

namespace Loopcatch.Studio.DebugScenes;

/// <summary>
/// The debug scene of <c>--debug-scene curve</c>: eight control nodes drifting slowly in front of a camera, and a
/// <see cref="CurveDrawing"/> building its curve on them over two seconds, started afresh every
/// <see cref="CurveSceneDirector.ReplaySeconds"/> so the construction can be watched again and again.
/// </summary>
public static class CurveScene
{
    /// <summary>Colours of the strips: the whole curve (dim: the trail shows it being drawn), the control polygon, then
    /// construction levels 1 to 6.</summary>
    public static readonly Rgba[] LineColors =
    {
        new(0.45f, 0.47f, 0.55f),
        new(0.2f, 0.85f, 0.3f),
        new(0.25f, 0.45f, 1f),
        new(1f, 0.92156863f, 0.015686275f),
        new(1f, 0.2f, 1f),
        new(1f, 0.2f, 0.2f),
        new(0.2f, 1f, 1f),
        new(0.2f, 0.85f, 0.3f),
    };

    /// <summary>Places the scene's objects in <paramref name="scene"/> and returns the director that replays the curve.</summary>
    public static CurveSceneDirector Build(Scene scene)
    {
        using var current = scene.Enter();
        var cameraObject = new SceneObject("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.Background = new Rgba(0.08f, 0.09f, 0.13f);
        cameraObject.Transform.Position = new Vector3(0f, 0f, -21f);
        var light = new SceneObject("Light");
        light.AddComponent<Light>();
        light.Transform.LocalEulerAngles = new Vector3(40f, -20f, 0f);

        var root = new SceneObject("CurveScene");
        var nodes = new Transform[8];
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = new SceneObject("P" + i, root.Transform);
            var mark = node.AddComponent<MeshRenderer>();
            mark.Primitive = Primitive.Sphere;
            mark.Size = new Vector3(0.45f);
            mark.Color = new Rgba(0.2f, 0.85f, 0.3f);
            nodes[i] = node.Transform;
        }
        var lines = new LineRenderer[8];
        for (var i = 0; i < lines.Length; i++)
        {
            var line = new SceneObject(i == 0 ? "Curve" : "Level" + (i - 1), root.Transform).AddComponent<LineRenderer>();
            line.Color = LineColors[i];
            line.Width = i == 0 ? 0.05f : 0.07f;
            lines[i] = line;
        }
        var trail = new SceneObject("Trail", root.Transform).AddComponent<LineRenderer>();
        trail.Color = Rgba.White;
        trail.Width = 0.18f;
        trail.PositionCount = CurveSceneDirector.TrailCapacity;
        trail.PositionCount = 0;
        var director = root.AddComponent<CurveSceneDirector>();
        director.Setup(nodes, lines, trail, BuildCaption(scene));
        return director;
    }

    /// <summary>What is being shown, and a bar for the curve parameter.</summary>
    private static UiImage BuildCaption(Scene scene)
    {
        var root = new SceneObject("Caption");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(720f, 1280f);
        var title = UiRect.Create("Title", root.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(680f, 60f));
        var text = title.SceneObject.AddComponent<UiText>();
        text.Text = Loopcatch.TextTables.Texts.Get(Loopcatch.TextTables.TextKey.CurveTitle);
        text.FontSize = 28f;
        var legend = UiRect.Create("Legend", root.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(620f, 64f));
        var legendText = legend.SceneObject.AddComponent<UiText>();
        legendText.WordWrap = true;
        legendText.Text = Loopcatch.TextTables.Texts.Get(Loopcatch.TextTables.TextKey.CurveLegend);
        legendText.FontSize = 22f;
        legendText.Color = new Rgba(0.8f, 0.82f, 0.9f);
        var track = UiRect.Create("Track", root.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(560f, 24f));
        var back = track.SceneObject.AddComponent<UiImage>();
        back.Color = new Rgba(0.25f, 0.27f, 0.35f);
        back.CornerRadius = 12f;
        var fill = UiRect.Create("Fill", track.Transform).Stretch();
        var bar = fill.SceneObject.AddComponent<UiImage>();
        bar.Color = new Rgba(0.25f, 0.45f, 1f);
        bar.CornerRadius = 12f;
        bar.FillMethod = FillMethod.Horizontal;
        return bar;
    }
}

/// <summary>Moves the control nodes along slow loops and starts a fresh construction every few seconds.</summary>
public sealed class CurveSceneDirector : Component
{
    /// <summary>Seconds between two starts of the construction: two seconds of drawing and a pause on the whole curve.</summary>
    public const float ReplaySeconds = 3.5f;

    /// <summary>Most points of the trail: one a frame for the two seconds of a construction, at up to a few hundred frames a second.</summary>
    public const int TrailCapacity = 1024;

    private Transform[] _nodes = null!;
    private LineRenderer[] _lines = null!;
    private LineRenderer _trail = null!;
    private UiImage _progress = null!;
    private CurveDrawing _drawing = null!;
    private float _sinceStart;
    private bool _trailDone;

    /// <summary>Constructions started so far.</summary>
    public int Runs { get; private set; }

    public CurveDrawing Drawing => _drawing;

    public void Setup(Transform[] nodes, LineRenderer[] lines, LineRenderer trail, UiImage progress) =>
        (_nodes, _lines, _trail, _progress) = (nodes, lines, trail, progress);

    protected override void Start()
    {
        PlaceNodes(0f);
        Restart();
    }

    protected override void Update()
    {
        _sinceStart += Time.DeltaTime;
        PlaceNodes(Time.Time);
        if (_drawing is not null && _progress is not null) _progress.FillAmount = _drawing.T;
        if (_sinceStart >= ReplaySeconds) Restart();
    }

    // After the drawing's own update, so the trail ends at this frame's curve point; it stops where the curve ends.
    protected override void LateUpdate()
    {
        if (_drawing is null || _trail is null || _trailDone || _drawing.Spheres.Count == 0 || _trail.PositionCount >= TrailCapacity) return;
        _trail.PositionCount++;
        _trail.SetPosition(_trail.PositionCount - 1, _drawing.MinPoint);
        if (_drawing.T >= 1f) _trailDone = true;
    }

    private void Restart()
    {
        if (_drawing is not null) Destroy(_drawing.SceneObject);
        var holder = new SceneObject("CurveDrawing", Transform);
        _drawing = holder.AddComponent<CurveDrawing>();
        _drawing.Setup(_nodes, _lines);
        if (_trail is not null) _trail.PositionCount = 0;
        _trailDone = false;
        _sinceStart = 0f;
        Runs++;
    }

    /// <summary>A zigzag down the portrait screen, each node circling slowly about its own place.</summary>
    private void PlaceNodes(float time)
    {
        for (var i = 0; i < _nodes.Length; i++)
        {
            var y = 6.6f - i * (14f / 7f);
            var x = (i % 2 == 0 ? -1f : 1f) * (2.6f + 0.8f * MathF.Sin(i * 1.3f));
            var phase = time * 0.6f + i * 0.8f;
            _nodes[i].Position = new Vector3(x + 0.6f * MathF.Cos(phase), y + 0.8f * MathF.Sin(phase), 0f);
        }
    }
}
