using System.Numerics;
using Core.DISimple;
using Core.Events;
using Core.Gameplay.CameraRender;
using Loopcatch.Engine;
using Loopcatch.Engine.MathUtil;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Templates;
using Loopcatch.Engine.Tweening;

namespace Core.Gameplay;

/// <summary>
/// Walks the player through a path of checkpoints at <see cref="SpeepMove"/> units per second, rocking the weapon
/// and nodding the world camera while it walks; on arrival it straightens them and posts
/// <see cref="MovePlayerCkeckPointComlitEvent"/>. The walk to the finish ends in <see cref="GameFinishEvent"/>.
/// The mover moves and turns its own node.
/// </summary>
public class MovePlayer : Component
{
    /// <summary>Walking speed, world units per second.</summary>
    public const float SpeepMove = 20f;

    /// <summary>Animator bool set while walking.</summary>
    public const string WaponRotateParameter = "WaponRotate";

    [NotCopied] private Vector3[] _curentPatht = [];
    /// <summary>The weapon model that rocks while walking.</summary>
    public SceneObject _wapon = null!;
    [NotCopied] private float _currentValue = 0.5f;
    private float _duration = 3f;
    /// <summary>Weapon rock at phase 0, degrees about z.</summary>
    public float _minRotatioZ = -3f;
    /// <summary>Weapon rock at phase 1, degrees about z.</summary>
    public float _maxRotatioZ = 3f;
    [NotCopied] private bool _isActivRotatino;
    /// <summary>The world camera; replaced from the service registry at every <see cref="SetMovePatchCheckPoint"/>.</summary>
    public CameraFollow? _cameraFollow;
    [NotCopied] private float _currentValueCamera;
    private float _durationCamera = 4f;
    /// <summary>Camera tilt at phase 1, degrees about x, on top of the follow's own tilt.</summary>
    public float _minRotatioxCamera = -1.3f;
    /// <summary>Camera tilt at phase 0, degrees about x, on top of the follow's own tilt.</summary>
    public float _maxRotatioxCamera = 0f;
    [NotCopied] private bool _isActivRotatinoCamera;
    public Animator _animator = null!;
    [NotCopied] private Tween? _movePatch;
    [NotCopied] private int _curentPointMove;

    public IReadOnlyList<Vector3> CurrentPath => _curentPatht;
    public bool IsWalking => _movePatch is { IsActive: true };
    public bool IsWeaponSwinging => _isActivRotatino;
    public bool IsCameraSwinging => _isActivRotatinoCamera;

    /// <summary>Takes the world positions of <paramref name="posiotnPath"/> now; later moves of the waypoints are not followed.</summary>
    public void SetMovePatchCheckPoint(IReadOnlyList<Transform> posiotnPath)
    {
        _curentPatht = new Vector3[posiotnPath.Count];
        for (var i = 0; i < posiotnPath.Count; i++) _curentPatht[i] = posiotnPath[i].Position;
        _curentPointMove = 0;
        _cameraFollow = ServiceLocator.Resolve<CameraFollow>();
    }

    /// <summary>Walks the current path; at its end posts <see cref="MovePlayerCkeckPointComlitEvent"/>.</summary>
    public void MovePath() => MoveAndRotate();

    /// <summary>Walks the current path (the finish's); at its end posts <see cref="GameFinishEvent"/>.</summary>
    public void MoveToFinsish() => MoveToFinishStep();

    private void MoveAndRotate()
    {
        _animator?.SetBool(WaponRotateParameter, true);
        if (!WalkStep(OnComplitMovePathe)) OnComlitPlayerMoveCheckPoint();
    }

    private void MoveToFinishStep()
    {
        if (!WalkStep(OnComplitMovePatheFinish)) OnComplitMoveToFinisah();
    }

    /// <summary>Starts the walk to the current point; false when the path has no point left to walk to.</summary>
    private bool WalkStep(Action onComplete)
    {
        if (_wapon is not null) _isActivRotatino = true;
        if (_cameraFollow is not null) _isActivRotatinoCamera = true;
        _movePatch?.Kill();
        // A path without points cannot be walked; the level check makes sure every platform has one.
        if (_curentPointMove >= _curentPatht.Length) return false;
        var target = _curentPatht[_curentPointMove];
        var time = CalculateTheTimeForPreMovement(Transform, target);
        _movePatch = Tweens.Move(Transform, target, time).SetEase(Ease.Linear).OnComplete(onComplete);
        return true;
    }

    private void OnComplitMovePathe()
    {
        _curentPointMove++;
        if (_curentPointMove < _curentPatht.Length) MoveAndRotate();
        else OnComlitPlayerMoveCheckPoint();
    }

    private void OnComplitMovePatheFinish()
    {
        _curentPointMove++;
        if (_curentPointMove < _curentPatht.Length) MoveToFinishStep();
        else OnComplitMoveToFinisah();
    }

    private void OnComlitPlayerMoveCheckPoint()
    {
        _isActivRotatino = false;
        Transform.Rotation = Quaternion.Identity;
        _isActivRotatinoCamera = false;
        if (_wapon is not null) _wapon.Transform.LocalRotation = Quaternion.Identity;
        if (IsAlive(_cameraFollow)) _cameraFollow.Straighten();
        Log.Info("Player At Move Comlit");
        EventAggregator.Post(this, new MovePlayerCkeckPointComlitEvent());
    }

    private void OnComplitMoveToFinisah() => EventAggregator.Post(this, new GameFinishEvent());

    private static float CalculateTheTimeForPreMovement(Transform node, Vector3 target)
    {
        var d = Vector3.Distance(node.Position, target);
        Log.Info("Distans ====== {0}", d);
        return d / SpeepMove;
    }

    protected override void Update()
    {
        var t = Time.Time;
        if (_isActivRotatino && _wapon is not null)
        {
            _currentValue = PingPong(t * _duration);
            _wapon.Transform.Rotation = Euler.ToQuaternion(new Vector3(0f, 0f, _minRotatioZ + (_maxRotatioZ - _minRotatioZ) * _currentValue));
        }
        if (_isActivRotatinoCamera && IsAlive(_cameraFollow))
        {
            _currentValueCamera = PingPong(t * _durationCamera);
            _cameraFollow.Transform.Rotation = Euler.ToQuaternion(new Vector3(_cameraFollow.Pitch + _maxRotatioxCamera + (_minRotatioxCamera - _maxRotatioxCamera) * _currentValueCamera, 0f, 0f));
        }
    }

    /// <summary>Triangle wave between 0 and 1 with period 2.</summary>
    internal static float PingPong(float x)
    {
        var m = Math.Clamp(x % 2f, 0f, 2f);
        return Math.Clamp(1f - MathF.Abs(m - 1f), 0f, 1f);
    }

    protected override void OnDestroy()
    {
        _isActivRotatino = false;
        _isActivRotatinoCamera = false;
        if (IsAlive(_wapon)) _wapon.Transform.Rotation = Quaternion.Identity;
        if (IsAlive(_cameraFollow)) _cameraFollow.Straighten();
        _movePatch?.Kill();
    }
}
