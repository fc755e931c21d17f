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
    // Level 1 of the construction: seven points between the eight control nodes.
    private Vector3 _p01, _p02, _p03, _p04, _p05, _p06, _p07;
    // Level 2: six.
    private Vector3 _p11, _p12, _p13, _p14, _p15, _p16;
    // Level 3: five.
    private Vector3 _p21, _p22, _p23, _p24, _p25;
    // Level 4: four.
    private Vector3 _p31, _p32, _p33, _p34;
    // Level 5: three.
    private Vector3 _p41, _p42, _p43;
    // Level 6: two.
    private Vector3 _p51, _p52;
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

    /// <summary>The construction points of level 1..6 (1-based), in order; a new array, for inspection.</summary>
    public Vector3[] Level(int level) => level switch
    {
        1 => [_p01, _p02, _p03, _p04, _p05, _p06, _p07],
        2 => [_p11, _p12, _p13, _p14, _p15, _p16],
        3 => [_p21, _p22, _p23, _p24, _p25],
        4 => [_p31, _p32, _p33, _p34],
        5 => [_p41, _p42, _p43],
        6 => [_p51, _p52],
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "The construction has levels 1 to 6."),
    };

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
        PlaceSpheres();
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
        var t = _t;
        _p01 = BezierCurve.Lerp(_point[0].Position, _point[1].Position, t);
        _p02 = BezierCurve.Lerp(_point[1].Position, _point[2].Position, t);
        _p03 = BezierCurve.Lerp(_point[2].Position, _point[3].Position, t);
        _p04 = BezierCurve.Lerp(_point[3].Position, _point[4].Position, t);
        _p05 = BezierCurve.Lerp(_point[4].Position, _point[5].Position, t);
        _p06 = BezierCurve.Lerp(_point[5].Position, _point[6].Position, t);
        _p07 = BezierCurve.Lerp(_point[6].Position, _point[7].Position, t);

        _p11 = BezierCurve.Lerp(_p01, _p02, t);
        _p12 = BezierCurve.Lerp(_p02, _p03, t);
        _p13 = BezierCurve.Lerp(_p03, _p04, t);
        _p14 = BezierCurve.Lerp(_p04, _p05, t);
        _p15 = BezierCurve.Lerp(_p05, _p06, t);
        _p16 = BezierCurve.Lerp(_p06, _p07, t);

        _p21 = BezierCurve.Lerp(_p11, _p12, t);
        _p22 = BezierCurve.Lerp(_p12, _p13, t);
        _p23 = BezierCurve.Lerp(_p13, _p14, t);
        _p24 = BezierCurve.Lerp(_p14, _p15, t);
        _p25 = BezierCurve.Lerp(_p15, _p16, t);

        _p31 = BezierCurve.Lerp(_p21, _p22, t);
        _p32 = BezierCurve.Lerp(_p22, _p23, t);
        _p33 = BezierCurve.Lerp(_p23, _p24, t);
        _p34 = BezierCurve.Lerp(_p24, _p25, t);

        _p41 = BezierCurve.Lerp(_p31, _p32, t);
        _p42 = BezierCurve.Lerp(_p32, _p33, t);
        _p43 = BezierCurve.Lerp(_p33, _p34, t);

        _p51 = BezierCurve.Lerp(_p41, _p42, t);
        _p52 = BezierCurve.Lerp(_p42, _p43, t);

        _minPoint = BezierCurve.Lerp(_p51, _p52, t);
    }

    private void CreatLin()
    {
        _line.PositionCount = CurveSamples;
        for (var i = 0; i < CurveSamples; i++) _line.SetPosition(i, BezierCurve.GetPoints(_point, i / (float)(CurveSamples - 1)));
        _line1.PositionCount = _point.Length;
        for (var i = 0; i < _point.Length; i++) _line1.SetPosition(i, _point[i].Position);
        Fill(_line2, _p01, _p02, _p03, _p04, _p05, _p06, _p07);
        Fill(_line3, _p11, _p12, _p13, _p14, _p15, _p16);
        Fill(_line4, _p21, _p22, _p23, _p24, _p25);
        Fill(_line5, _p31, _p32, _p33, _p34);
        Fill(_line6, _p41, _p42, _p43);
        Fill(_line7, _p51, _p52);
    }

    /// <summary>Spheres 0 to 26 on the construction points in level order, 27 to 34 on the control nodes.</summary>
    private void PlaceSpheres()
    {
        var k = 0;
        Put(ref k, _p01, _p02, _p03, _p04, _p05, _p06, _p07);
        Put(ref k, _p11, _p12, _p13, _p14, _p15, _p16);
        Put(ref k, _p21, _p22, _p23, _p24, _p25);
        Put(ref k, _p31, _p32, _p33, _p34);
        Put(ref k, _p41, _p42, _p43);
        Put(ref k, _p51, _p52);
        for (var i = 0; i < 8; i++) _pointShera[ConstructionPoints + i].Transform.Position = _point[i].Position;
    }

    private void Put(ref int k, params ReadOnlySpan<Vector3> points)
    {
        foreach (var p in points) _pointShera[k++].Transform.Position = p;
    }

    private static void Fill(LineRenderer line, params ReadOnlySpan<Vector3> points)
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
