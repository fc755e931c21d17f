using System.Collections;
using System.Numerics;
using Core.DISimple;
using Core.Gameplay.CameraRender;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.Templates;
using Loopcatch.Engine.Tweening;

namespace Core.Gameplay;

/// <summary>
/// The player's weapon. The lassos handed over at the ready press are its bullets; <see cref="Shoot"/> fires them one
/// after another: turn to the target, lay the rope between the two rope points, recoil, send the rope, wait until it
/// has finished tightening and 1.5 s more.
/// </summary>
public class Wapon : Component
{
    /// <summary>Both times handed to a bullet's flight, seconds. Default 1.</summary>
    public float _speedMoveBuller = 1f;
    /// <summary>Entry 0 and 1: the two points at the weapon between which each rope is laid out.</summary>
    public List<Transform> _pointCreatRope = new();
    [NotCopied] private List<RopeElement> _bullets = new();
    /// <summary>The weapon model: recoil target, and the part that turns when <see cref="_playerCameraRotation"/> is false.</summary>
    public SceneObject _wapon = null!;
    /// <summary>True: this component's own node turns to each target; false: only the model turns.</summary>
    public bool _playerCameraRotation;
    [NotCopied] private CameraFollow? _cameraFollow;
    [NotCopied] private Tween? _shootTwen;
    [NotCopied] private Tween? _cameraTwene;
    [NotCopied] private Tween? _playerRotation;
    [NotCopied] private FrameTask? _starshoot;

    public IReadOnlyList<RopeElement> Bullets => _bullets;
    public bool IsShooting => _starshoot is { IsRunning: true };

    public void AddBuller(RopeElement rope)
    {
        _bullets.Add(rope);
        _cameraFollow = ServiceLocator.Resolve<CameraFollow>();
    }

    /// <summary>Fires the loaded bullets; a shooting already running is stopped and starts again from the first bullet.</summary>
    public void Shoot()
    {
        if (_starshoot is not null)
        {
            StopTask(_starshoot);
            _starshoot = null;
        }
        var task = StartTask(ShooDeayle());
        if (task.IsRunning) _starshoot = task;
    }

    private IEnumerator ShooDeayle()
    {
        for (var i = 0; i < _bullets.Count; i++)
        {
            var bullet = _bullets[i];
            var target = bullet.PointTarget;
            var aim = new Vector3(target.X, Transform.Position.Y, target.Z);
            if (_playerCameraRotation)
            {
                _playerRotation?.Kill();
                _playerRotation = Tweens.LookAt(Transform, aim, 0.2f).SetEase(Ease.Linear);
            }
            else if (_wapon is not null)
            {
                Tweens.LookAt(_wapon.Transform, aim, 0.2f).SetEase(Ease.Linear);
            }
            yield return Wait.Seconds(0.21f);

            bullet.CreatRope(_pointCreatRope[0], _pointCreatRope[1]);
            _shootTwen?.Kill();
            _cameraTwene?.Kill();
            if (IsAlive(_cameraFollow))
                _cameraTwene = Tweens.LocalRotate(_cameraFollow.Transform, new Vector3(_cameraFollow.Pitch - 0.6f, 0f, 0f), 0.3f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
            if (_wapon is not null)
                _shootTwen = Tweens.LocalRotate(_wapon.Transform, new Vector3(-15f, 0f, 0f), 0.2f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo);
            bullet.MoveAtPosition(_speedMoveBuller, _speedMoveBuller);
            GameAudio.Of(Scene)?.Play(SoundEffect.RopeFired);

            while (!bullet.GetRopeCompressionStatus) yield return Wait.EndOfFrame;
            yield return Wait.Seconds(1.5f);
        }
        _bullets.Clear();
        _starshoot = null;
    }
}
