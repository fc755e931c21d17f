using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Tweening;

namespace Tools;

/// <summary>
/// Debug visualiser of de Casteljau's construction of a degree-7 Bézier curve: runs the parameter from 0 to 1 in
/// two seconds and shows every intermediate point as a small sphere, the curve point as a blue sphere, each level
/// of the construction as a line strip and the whole curve as 41 samples.
/// </summary>
public sealed class CurveDrawing : Component
{
    /// <summary>Samples of the whole curve drawn into <see cref="_line"/>.</summary>
    public const int CurveSamples = 41;

    /// <summary>Small spheres: 27 construction points, then the 8 control points.</summary>
    public const int SphereCount = 35;

    private const int ConstructionPoints = 27;
    private const float RunSeconds = 2f;

    private Transform[] _point = Array.Empty<Transform>();
    private LineRenderer _line = null!;
    private LineRenderer _line1 = null!;
    private LineRenderer _line2 = null!;
    private LineRenderer _line3 = null!;
    private LineRenderer _line4 = null!;
    private LineRenderer _line5 = null!;
    private LineRenderer _line6 = null!;
    private LineRenderer _line7 = null!;
    private SceneObject _pointTemplate = null!;
    private SceneObject _mainPointCurent = null!;
    private SceneObject[] _pointShera = null!;
    private float _t;

    // Construction levels 1..6 (7, 6, 5, 4, 3 and 2 points) and the curve point.
    private readonly Vector3[][] _levels =
    {
        new Vector3[7], new Vector3[6], new Vector3[5], new Vector3[4], new Vector3[3], new Vector3[2],
    };
    private Vector3 _minPoint;
    private bool _madeMainPoint;

    /// <summary>Sets the eight control nodes and the eight line strips, as the editor would.</summary>
    public void Setup(Transform[] points, LineRenderer[] lines)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentNullException.ThrowIfNull(lines);
        if (lines.Length < 8) throw new ArgumentException($"The visualiser needs 8 line strips, got {lines.Length}.", nameof(lines));
        _point = points;
        (_line, _line1, _line2, _line3, _line4, _line5, _line6, _line7) =
            (lines[0], lines[1], lines[2], lines[3], lines[4], lines[5], lines[6], lines[7]);
    }

    /// <summary>Curve parameter, 0..1.</summary>
    public float T => _t;

    /// <summary>The current curve point.</summary>
    public Vector3 MinPoint => _minPoint;

    /// <summary>The construction points of level 1..6 (1-based), for inspection.</summary>
    public ReadOnlySpan<Vector3> Level(int level) => _levels[level - 1];

    public IReadOnlyList<SceneObject> Spheres => _pointShera ?? Array.Empty<SceneObject>();

    public SceneObject MainPoint => _mainPointCurent;

    protected override void Start()
    {
        Tweens.Float(() => _t, v => _t = v, 1f, RunSeconds, SceneObject).SetEase(Ease.Linear);
        if (_mainPointCurent is null)
        {
            _mainPointCurent = MakeSphere("CurvePoint", 0.5f, new Rgba(0f, 0f, 1f, 1f), inScene: true);
            _madeMainPoint = true;
        }
        // Kept out of the scene: it is only the pattern the 35 spheres are copied from.
        _pointTemplate ??= MakeSphere("ConstructionPoint", 0.1f, Rgba.White, inScene: false);
        if (_pointShera is null)
        {
            _pointShera = new SceneObject[SphereCount];
            for (var i = 0; i < SphereCount; i++) _pointShera[i] = Instantiate(_pointTemplate, Transform);
        }
    }

    protected override void Update()
    {
        PointCalculation();
        CreatLin();
        if (_pointShera is null) return;
        var k = 0;
        foreach (var level in _levels)
            foreach (var p in level)
                _pointShera[k++].Transform.Position = p;
        for (var i = 0; i < 8; i++) _pointShera[ConstructionPoints + i].Transform.Position = _point[i].Position;
        _mainPointCurent.Transform.Position = _minPoint;
    }

    protected override void OnDestroy()
    {
        if (_pointShera is not null)
            foreach (var s in _pointShera) Destroy(s);
        if (_madeMainPoint) Destroy(_mainPointCurent);
    }

    private void PointCalculation()
    {
        var first = _levels[0];
        for (var k = 0; k < first.Length; k++) first[k] = BezierCurve.Lerp(_point[k].Position, _point[k + 1].Position, _t);
        for (var l = 1; l < _levels.Length; l++)
        {
            var prev = _levels[l - 1];
            var cur = _levels[l];
            for (var k = 0; k < cur.Length; k++) cur[k] = BezierCurve.Lerp(prev[k], prev[k + 1], _t);
        }
        var last = _levels[^1];
        _minPoint = BezierCurve.Lerp(last[0], last[1], _t);
    }

    private void CreatLin()
    {
        _line.PositionCount = CurveSamples;
        for (var i = 0; i < CurveSamples; i++) _line.SetPosition(i, BezierCurve.GetPoints(_point, i / (float)(CurveSamples - 1)));
        _line1.PositionCount = _point.Length;
        for (var i = 0; i < _point.Length; i++) _line1.SetPosition(i, _point[i].Position);
        Fill(_line2, _levels[0]);
        Fill(_line3, _levels[1]);
        Fill(_line4, _levels[2]);
        Fill(_line5, _levels[3]);
        Fill(_line6, _levels[4]);
        Fill(_line7, _levels[5]);
    }

    private static void Fill(LineRenderer line, Vector3[] points)
    {
        line.PositionCount = points.Length;
        for (var i = 0; i < points.Length; i++) line.SetPosition(i, points[i]);
    }

    private static SceneObject MakeSphere(string name, float scale, Rgba color, bool inScene)
    {
        var so = inScene ? new SceneObject(name) : SceneObject.CreateTemplate(name);
        so.Transform.LocalScale = new Vector3(scale);
        var mr = so.AddComponent<MeshRenderer>();
        mr.Primitive = Primitive.Sphere;
        mr.Color = color;
        // No collider is ever added: these spheres only mark points.
        return so;
    }
}
