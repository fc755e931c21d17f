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
/// </summary>
public class CameraController : Component
{
    /// <summary>Duration of each move, seconds (not a speed). Default 2.</summary>
    public float _speedMoveCamera = 2f;

    private Transform _curentStartUiPosition = null!;
    private Transform _curentEndUiPosition = null!;
    private Tween _starMove = null!;
    private Camera _cameraUi = null!;
    private ILevelProgression _levelProgression = null!;

    public Camera GetCameraUi => _cameraUi;

    protected override void Awake()
    {
        EventAggregator.Subscribe<CameraMoveAtPositionEvent>(OnCemaraMoveCurentPositionHandler);
        _levelProgression = ServiceLocator.Resolve<IPlayer>()?.LevelProgression;
        _cameraUi = GetComponent<Camera>();
    }

    protected override void OnDestroy()
    {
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
        _starMove?.Kill();
        Transform.Position = _curentStartUiPosition.Position;
        _starMove = Tweens.MoveX(Transform, _curentEndUiPosition.Position.X, _speedMoveCamera).SetEase(Ease.Linear).OnComplete(OnComplitÜMoveShowUi);
    }

    private void OnComplitÜMoveShowUi()
    {
        EventAggregator.Post(this, new StatusCameraUiShowEvent { ShowUiWindows = true });
        if (_levelProgression is not null && !_levelProgression.GetStatusTutor(TypeTutor.DragToDrawLasso))
            EventAggregator.Post(this, new TutorEvent { TypeTutor = TypeTutor.DragToDrawLasso, StatusTutor = true });
    }

    private void MoveHideUi()
    {
        _starMove?.Kill();
        _starMove = Tweens.Move(Transform, _curentStartUiPosition.Position, _speedMoveCamera).SetEase(Ease.Linear).OnComplete(OnColmlitMoveHideUi);
    }

    private void OnColmlitMoveHideUi() => EventAggregator.Post(this, new StatusCameraUiShowEvent { ShowUiWindows = false });
}
