using System.Collections;
using System.Numerics;
using Core.DISimple;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Core.Level;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.Rope;
using Loopcatch.Engine.Templates;
using Loopcatch.Engine.Tweening;
using Loopcatch.Rope;

namespace Core.Gameplay;

/// <summary>
/// One lasso rope with its own solver. Stored inactive in the level until the drawer hands it a lasso
/// (<see cref="SetPointCreatRope"/>); the weapon then lays it out between its rope points (<see cref="CreatRope"/>)
/// and sends it (<see cref="MoveAtPosition"/>): the rope gathers at the lasso's centre, unfolds onto the lasso,
/// gains mass and shortens until it is held taut or has shrunk to <see cref="MinRestLength"/>; 0.4 s later it
/// collects what it touches, sets off the obstacles, squeezes the humans, freezes and reports its end.
/// </summary>
public sealed partial class RopeElement : Component
{
    /// <summary>Rope length added per marker beyond <see cref="MinParticalSet"/>, world units (the drawer's marker spacing).</summary>
    public const float DistanceBetweenPartical = 0.56f;

    /// <summary>Markers covered by the rope template's own length.</summary>
    public const int MinParticalSet = 4;

    /// <summary>Rest length at which shortening stops, world units.</summary>
    public const float MinRestLength = 4.0f;

    /// <summary>How much longer than its rest length the rope must lie to count as held taut, world units.</summary>
    public const float TautSlack = 0.8f;

    /// <summary>Seconds a taut (or fully shrunk) rope holds before it collects what it touches.</summary>
    public const float HoldSeconds = 0.4f;

    /// <summary>Seconds the contact reports are searched before the catch is set off.</summary>
    public const float CollectSeconds = 0.2f;

    /// <summary>Inverse mass of every particle once the rope lies on the lasso, 1/kg.</summary>
    public const float ParticleInverseMass = 0.1f;

    private SceneObject _starPosition = null!;
    private SceneObject _endPosition = null!;
    private RopeSolver _ropeSolver = null!;
    private SceneObject _ropeObject = null!;
    [NotCopied] private Transform _pointStarPoition = null!;
    [NotCopied] private Transform _pointEndPosition = null!;
    [NotCopied] private List<SceneObject> _pointList = new();
    [NotCopied] private RopeActor _rope = null!;
    [NotCopied] private RopeCursor _ropeCursor = null!;
    [NotCopied] private RopeActor _ropeActor = null!;
    [NotCopied] private Vector3 _midelPoint;
    [NotCopied] private LevelController? _levelController;
    [NotCopied] private FrameTask? _startTimerInvok;
    [NotCopied] private List<IHuman?> _human = new();
    [NotCopied] private List<IObstecle?> _obstecles = new();
    [NotCopied] private bool _ropeTighteningStart;
    private float _speed = 10f;
    [NotCopied] private float _t1;
    [NotCopied] private float _t2;
    [NotCopied] private List<Vector3> _startPositionParticalnew = new();
    [NotCopied] private List<Vector3> _startPositionPartical = new();
    [NotCopied] private bool _startTimer;
    [NotCopied] private bool _startGetContackt;
    [NotCopied] private bool _isActiv;
    [NotCopied] private bool _ropeCompressionStatus;
    [NotCopied] private RopeContacts? _emptyReport;
    [NotCopied] private RopeContactHandler _contactHandler = null!;
    [NotCopied] private Loopcatch.Engine.Audio.AudioVoice _stretchSound;
    [NotCopied] private float _tighteningFrom;

    /// <summary>Wires the element's template parts: the two end handles, its solver and the object holding the rope.</summary>
    public void Setup(SceneObject startHandle, SceneObject endHandle, RopeSolver solver, SceneObject ropeObject)
    {
        (_starPosition, _endPosition, _ropeSolver, _ropeObject) = (startHandle, endHandle, solver, ropeObject);
    }

    /// <summary>The lasso's centre: where the rope flies to and the weapon aims.</summary>
    public Vector3 PointTarget => _midelPoint;

    /// <summary>True once the rope has finished; stays true.</summary>
    public bool GetRopeCompressionStatus => _ropeCompressionStatus;

    public RopeActor Rope => _rope;

    public RopeSolver Solver => _ropeSolver;

    /// <summary>The lasso's markers in drawing order.</summary>
    public IReadOnlyList<SceneObject> PointList => _pointList;

    /// <summary>Humans caught, in order of first contact (one entry may be null).</summary>
    public IReadOnlyList<IHuman?> CaughtHumans => _human;

    /// <summary>Obstacles caught, in order of first contact (one entry may be null).</summary>
    public IReadOnlyList<IObstecle?> CaughtObstacles => _obstecles;

    /// <summary>Shortening speed, length units per second (set when tightening starts).</summary>
    public float Speed => _speed;

    public bool IsTightening => _ropeTighteningStart;

    /// <summary>True while the hold timer runs.</summary>
    public bool IsHolding => _startTimerInvok is { IsRunning: true };

    protected override void Awake()
    {
        _contactHandler = OnSolverContacts;
        _ropeSolver.ContactsReported += _contactHandler;
        _levelController = ServiceLocator.Resolve<LevelController>();
        _rope = _ropeObject.GetComponentInChildren<RopeActor>(includeInactive: true)
            ?? throw new InvalidOperationException($"Rope element '{Name}' has no rope under its rope object.");
        _ropeCursor = _rope.GetComponent<RopeCursor>() ?? throw new InvalidOperationException($"Rope element '{Name}' has a rope without a length cursor.");
        // The rope passes through colliders while it flies.
        _ropeSolver.CollisionConstraintParameters = new ConstraintParameters(false, EvaluationOrder.Parallel, 1);
    }

    protected override void OnDestroy()
    {
        EndStretchSound();
        if (_ropeSolver is not null && _contactHandler is not null) _ropeSolver.ContactsReported -= _contactHandler;
    }

    /// <summary>Takes the drawn lasso (its markers in drawing order) and its centre point.</summary>
    public void SetPointCreatRope(List<SceneObject> pointlist, Vector3 midelPoint)
    {
        _pointList = pointlist ?? new List<SceneObject>();
        _midelPoint = midelPoint;
    }

    /// <summary>Lays the rope out as a straight line from <paramref name="starCreatPositio"/> to <paramref name="endCreatposition"/>,
    /// every particle held in place, one particle per lasso marker.</summary>
    public void CreatRope(Transform starCreatPositio, Transform endCreatposition)
    {
        _pointStarPoition = starCreatPositio;
        _pointEndPosition = endCreatposition;
        _ropeActor = _ropeSolver.Actors.Count > 0 ? _ropeSolver.Actors[0] : _rope;
        var extra = Math.Max(0, _pointList.Count - MinParticalSet) * DistanceBetweenPartical;
        _ropeCursor?.ChangeLength(_rope.RestLength + extra);
        if (_ropeActor is { IsLoaded: true })
        {
            var n = _ropeActor.ActiveParticleCount;
            Log.Warning("Curent Activ partical == {0}", n);
            var start = starCreatPositio.Position;
            var end = endCreatposition.Position;
            _startPositionPartical.Clear();
            for (var i = 0; i < n; i++)
            {
                var s = _ropeActor.SolverIndices[i];
                _ropeSolver.SetInverseMass(s, 0f);
                var x = n > 1 ? Math.Clamp(i / (float)(n - 1), 0f, 1f) : 0f;
                var p = start + (end - start) * x;
                PlaceParticle(s, n, p);
                _startPositionPartical.Add(p);
            }
        }
        _rope?.RecalculateRestPositions();
        ShowRope();
    }

    /// <summary>Sends the laid-out rope to the lasso: <paramref name="timeMidelPoint"/> seconds to gather at the centre,
    /// then <paramref name="timeMove"/> seconds to unfold onto the lasso.</summary>
    public void MoveAtPosition(float timeMidelPoint, float timeMove)
    {
        StartTask(StartMoveMidelPoint(timeMidelPoint, timeMove));
    }

    private IEnumerator StartMoveMidelPoint(float timeMidelPoint, float timeMove)
    {
        Tweens.Float(() => _t1, v => _t1 = v, 1f, timeMidelPoint, SceneObject);
        while (true)
        {
            if (_t1 == 1f)
            {
                _rope?.RecalculateRestPositions();
                StartTask(StartMoveAtpoint(timeMove));
                yield break;
            }
            if (_ropeActor is { IsLoaded: true } && _startPositionPartical.Count > 0)
            {
                var n = _ropeActor.ActiveParticleCount;
                var b = Math.Clamp(_t1, 0f, 1f);
                if (_startPositionParticalnew.Count != n)
                {
                    // Where the unfolding starts from: every particle at the centre.
                    _startPositionParticalnew.Clear();
                    for (var i = 0; i < n; i++) _startPositionParticalnew.Add(_midelPoint);
                }
                for (var i = 0; i < n; i++)
                {
                    var s = _ropeActor.SolverIndices[i];
                    var from = _startPositionPartical[Math.Min(i, _startPositionPartical.Count - 1)];
                    PlaceParticle(s, n, from + (_midelPoint - from) * b);
                }
            }
            yield return Wait.FixedStep;
        }
    }

    private IEnumerator StartMoveAtpoint(float timeMove)
    {
        Tweens.Float(() => _t2, v => _t2 = v, 1f, timeMove, SceneObject);
        while (true)
        {
            if (_t2 == 1f)
            {
                AddRopeMass();
                yield break;
            }
            if (_ropeActor is { IsLoaded: true } && _pointList.Count > 0)
            {
                var n = _ropeActor.ActiveParticleCount;
                var b = Math.Clamp(_t2, 0f, 1f);
                for (var i = 0; i < n; i++)
                {
                    var s = _ropeActor.SolverIndices[i];
                    _ropeSolver.SetInverseMass(s, 0f);
                    var c = i < _startPositionParticalnew.Count ? _startPositionParticalnew[i] : _midelPoint;
                    // One marker per particle; the last particle lies on the last marker (the lasso's closing point).
                    var marker = s == n - 1 ? _pointList[^1] : _pointList[Math.Min(s, _pointList.Count - 1)];
                    var m = marker.Transform.Position;
                    PlaceParticle(s, n, c + (m - c) * b);
                }
            }
            yield return Wait.FixedStep;
        }
    }

    /// <summary>Lets the simulation have the rope: collisions on, every particle light but free, tightening on.</summary>
    private void AddRopeMass()
    {
        _ropeSolver.CollisionConstraintParameters = new ConstraintParameters(true, EvaluationOrder.Parallel, 1);
        _ropeSolver.PushParameters();
        var actor = _ropeSolver.Actors.Count > 0 ? _ropeSolver.Actors[0] : null;
        if (actor is { IsLoaded: true })
            foreach (var s in actor.SolverIndices) _ropeSolver.SetInverseMass(s, ParticleInverseMass);
        var rest = _rope.RestLength;
        // The rope would lose its whole length in 2.5 s.
        _speed = rest / 10f * 4f;
        Log.Info("curent lenght rope = {0}    || {1}", rest, rest / 10f);
        Log.Info("curent Speed = {0}  ", _speed);
        _ropeTighteningStart = true;
        _tighteningFrom = rest;
        _stretchSound = GameAudio.Of(Scene)?.StartTightening() ?? default;
    }

    private void EndStretchSound()
    {
        if (!_stretchSound.IsValid) return;
        GameAudio.Of(Scene)?.EndTightening(_stretchSound);
        _stretchSound = default;
    }

    private void PlaceParticle(int s, int n, Vector3 p)
    {
        _ropeSolver.SetParticlePosition(s, new Vector4(p, 0f));
        if (s == 0 && _starPosition is not null) _starPosition.Transform.Position = p;
        if (s == n - 1 && _endPosition is not null) _endPosition.Transform.LocalPosition = p;
    }

    private void ShowRope()
    {
        var line = _rope?.GetComponent<RopeLine>();
        if (line is not null) line.Visible = true;
    }
}
