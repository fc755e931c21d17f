using Core.DISimple;
using Core.Events;
using Core.PlayerModule;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Tweening;

namespace Core.Gameplay.CameraRender;

/// <summary>
/// The level's UI camera. On request it slides over the current platform's view (show: from the platform's start
/// point, along x to the view's x) or back to the start point (hide), and reports the end of each move with
/// <see cref="StatusCameraUiShowEvent"/>. A new request kills the running move, so only the last one reports.
/// While it rests over a view its picture fills the screen, so the world camera under it is switched off until the
/// camera moves away again: drawing the world twice a frame is the costliest thing the window does.
/// </summary>
public class CameraController : Component
{
    /// <summary>Duration of each move, seconds (not a speed). Default 2.</summary>
    public float _speedMoveCamera = 2f;

    private Transform _curentStartUiPosition = null!;
    private Transform _curentEndUiPosition = null!;
    private Tween? _starMove;
    private Camera _cameraUi = null!;
    private ILevelProgression? _levelProgression;
    [Loopcatch.Engine.Templates.NotCopied] private Camera? _hiddenWorldCamera;

    public Camera GetCameraUi => _cameraUi;

    protected override void Awake()
    {
        EventAggregator.Subscribe<CameraMoveAtPositionEvent>(OnCemaraMoveCurentPositionHandler);
        _levelProgression = ServiceLocator.Resolve<IPlayer>()?.LevelProgression;
        _cameraUi = GetComponent<Camera>() ?? throw new InvalidOperationException($"The UI camera controller on '{Name}' needs a Camera on the same object.");
    }

    protected override void OnDestroy()
    {
        ShowWorldCamera();
        _starMove?.Kill();
        EventAggregator.Unsubscribe<CameraMoveAtPositionEvent>(OnCemaraMoveCurentPositionHandler);
    }

    public void SetCheckPointStartAndEndPositionMoveCameraUi(Transform startPosition, Transform ednPosition)
    {
        _curentStartUiPosition = startPosition;
        _curentEndUiPosition = ednPosition;
    }

    private void OnCemaraMoveCurentPositionHandler(object sender, CameraMoveAtPositionEvent e)
    {
        Log.Warning("MoveAtSonewCamera");
        if (e.StatusCam == StatusCamer.MoveAtHideUi) MoveHideUi();
        else if (e.StatusCam == StatusCamer.MoveAtShowUi) MoveShowUi();
    }

    private void MoveShowUi()
    {
        ShowWorldCamera();
        _starMove?.Kill();
        Transform.Position = _curentStartUiPosition.Position;
        _starMove = Tweens.MoveX(Transform, _curentEndUiPosition.Position.X, _speedMoveCamera).SetEase(Ease.Linear).OnComplete(OnComplitÜMoveShowUi);
    }

    private void OnComplitÜMoveShowUi()
    {
        HideWorldCamera();
        EventAggregator.Post(this, new StatusCameraUiShowEvent { ShowUiWindows = true });
        if (_levelProgression is not null && !_levelProgression.GetStatusTutor(TypeTutor.DragToDrawLasso))
            EventAggregator.Post(this, new TutorEvent { TypeTutor = TypeTutor.DragToDrawLasso, StatusTutor = true });
    }

    private void MoveHideUi()
    {
        ShowWorldCamera();
        _starMove?.Kill();
        _starMove = Tweens.Move(Transform, _curentStartUiPosition.Position, _speedMoveCamera).SetEase(Ease.Linear).OnComplete(OnColmlitMoveHideUi);
    }

    /// <summary>The world camera, found through its follow; none in a scene without one.</summary>
    private void HideWorldCamera()
    {
        if (!ServiceLocator.IsServiceExist<CameraFollow>()) return;
        var world = ServiceLocator.Resolve<CameraFollow>()?.GetComponent<Camera>();
        if (world is null || !IsAlive(world) || ReferenceEquals(world, _cameraUi) || !world.Enabled) return;
        world.Enabled = false;
        _hiddenWorldCamera = world;
    }

    private void ShowWorldCamera()
    {
        if (_hiddenWorldCamera is { } world && IsAlive(world)) world.Enabled = true;
        _hiddenWorldCamera = null;
    }

    private void OnColmlitMoveHideUi() => EventAggregator.Post(this, new StatusCameraUiShowEvent { ShowUiWindows = false });
}
