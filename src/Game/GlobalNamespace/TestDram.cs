using System.Numerics;
using Core.DISimple;
using Core.PlayerModule;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Tweening;
using Tools;

/// <summary>
/// One coin flight along a cubic Bézier curve through the live world positions of four control nodes
/// (start, two inner points, end), evaluated by repeated interpolation. The coin waits at the start until
/// <see cref="StartMoveCoins"/>, flies in <see cref="SpeedAnimation"/> seconds, rests at the end for 0.4 s,
/// rises to height 20 in 0.3 s, vanishes and pays one coin into the player's wallet.
/// </summary>
public sealed class TestDram : Component
{
    /// <summary>World height the coin rises to after landing.</summary>
    public const float RiseHeight = 20f;
    public const float RiseDelay = 0.4f;
    public const float RiseSeconds = 0.3f;

    private float _t;
    private float _speed = 2f;
    private List<LineRenderer> _lineStrips = new();
    private Transform _p01 = null!;
    private Transform _p02 = null!;
    private Transform _p03 = null!;
    private Transform _p04 = null!;
    private SceneObject _coinTemplate = null!;
    private SceneObject _mainPointCurent = null!;
    private bool _renderLine;
    private bool _renderPoint;
    private Vector3 _p05;
    private Vector3 _p06;
    private Vector3 _p07;
    private Vector3 _p08;
    private Vector3 _p09;
    private Vector3 _minPoint;
    private bool _stopAnimation;
    private IWallet? _wallet;
    private Tween? _flight;
    private bool _paid;

    /// <summary>Duration in seconds of the run of the curve parameter to 1 (default 2).</summary>
    public float SpeedAnimation { set => _speed = value; }

    /// <summary>Curve parameter: 0 at the start node, 1 at the end node.</summary>
    public float T => _t;

    public SceneObject Coin => _mainPointCurent;

    public Vector3 MinPoint => _minPoint;

    /// <summary>True once the coin has landed at the end node.</summary>
    public bool IsLanded => _stopAnimation;

    /// <summary>True once this flight has credited its coin.</summary>
    public bool IsPaid => _paid;

    /// <summary>Sets the editor data: the four control nodes, the coin template and the drawing switches.</summary>
    public void Setup(Transform start, Transform inner1, Transform inner2, Transform end, SceneObject coinTemplate,
        bool renderLine = false, bool renderPoint = false, IReadOnlyList<LineRenderer>? lineStrips = null)
    {
        (_p01, _p02, _p03, _p04) = (start, inner1, inner2, end);
        _coinTemplate = coinTemplate;
        _renderLine = renderLine;
        _renderPoint = renderPoint;
        _lineStrips = lineStrips is null ? new List<LineRenderer>() : new List<LineRenderer>(lineStrips);
    }

    /// <summary>The node the coin flies to; the wallet's place on screen can be handed in here at any time.</summary>
    public void SetTargetPoint(Transform end) => _p04 = end;

    protected override void Start()
    {
        var player = ServiceLocator.Resolve<IPlayer>();
        _wallet = player?.Wallet;
        if (!_renderPoint)
        {
            foreach (var line in _lineStrips) line.PositionCount = 0;
            HideMarker(_p02);
            HideMarker(_p03);
            HideMarker(_p04);
        }
        EnsureCoin();
    }

    /// <summary>Starts the flight; <paramref name="statusAnimation"/> true shows the coin first.</summary>
    public void StartMoveCoins(bool statusAnimation)
    {
        // A flight started before its first frame still needs its coin to show and to land.
        EnsureCoin();
        if (statusAnimation && FirstRenderer() is { } r) r.Enabled = true;
        // Only the latest start drives the parameter; two tweens writing one value would fight.
        _flight?.Kill();
        _flight = Tweens.Float(() => _t, v => _t = v, 1f, _speed, SceneObject).SetEase(Ease.Linear);
    }

    protected override void Update()
    {
        if (_stopAnimation) return;
        PointCalculation();
        if (_renderLine) CreatLine();
        if (_mainPointCurent is not null) _mainPointCurent.Transform.Position = _minPoint;
        if (_t != 1f) return;
        _stopAnimation = true;
        if (FirstRenderer() is { Enabled: true } shown) Scene.GetSystem<Loopcatch.Feedback.FeedbackSystem>()?.ReportCoinLanded(shown);
        if (_mainPointCurent is not null)
            Tweens.MoveY(_mainPointCurent.Transform, RiseHeight, RiseSeconds).SetEase(Ease.Linear).SetDelay(RiseDelay).OnComplete(OnComplit);
        else
            Invoke(nameof(OnComplit), RiseDelay + RiseSeconds);
    }

    private void PointCalculation()
    {
        _p05 = BezierCurve.Lerp(_p01.Position, _p02.Position, _t);
        _p06 = BezierCurve.Lerp(_p02.Position, _p03.Position, _t);
        _p07 = BezierCurve.Lerp(_p03.Position, _p04.Position, _t);
        _p08 = BezierCurve.Lerp(_p05, _p06, _t);
        _p09 = BezierCurve.Lerp(_p06, _p07, _t);
        _minPoint = BezierCurve.Lerp(_p08, _p09, _t);
    }

    private void CreatLine()
    {
        Rebuild(_lineStrips[0], _p01.Position, _p02.Position, _p03.Position, _p04.Position);
        Rebuild(_lineStrips[1], _p05, _p06, _p07);
        Rebuild(_lineStrips[2], _p08, _p09);
    }

    private static void Rebuild(LineRenderer line, params ReadOnlySpan<Vector3> points)
    {
        line.PositionCount = 1;
        line.SetPosition(0, points[0]);
        for (var i = 1; i < points.Length; i++)
        {
            line.PositionCount += 1;
            line.SetPosition(line.PositionCount - 1, points[i]);
        }
    }

    private void OnComplit()
    {
        if (FirstRenderer() is { } r) r.Enabled = false;
        _paid = true;
        _wallet?.AddMoney(MoneyType.Coins, 1);
        GameAudio.Of(Scene)?.Coin();
        Log.Warning("Coinst ADD");
    }

    private void EnsureCoin()
    {
        if (_mainPointCurent is null && _coinTemplate is not null)
            _mainPointCurent = Instantiate(_coinTemplate, Transform);
    }

    private MeshRenderer? FirstRenderer() => _mainPointCurent?.GetComponentInChildren<MeshRenderer>(includeInactive: true);

    private static void HideMarker(Transform? node)
    {
        if (node?.SceneObject.GetComponent<MeshRenderer>() is { } r) r.Enabled = false;
    }
}
