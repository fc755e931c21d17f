using Core.Events;
using Loopcatch.Engine;

namespace Core.Gameplay.Tutor;

/// <summary>
/// Shows the how-to-draw hint while <see cref="TutorEvent"/> says so, until the first lasso is closed. The hint
/// belongs to the platform's view it was shown on and goes when that view is sent away (a level only ends after
/// that, and the hint goes with its level copy).
/// </summary>
public class TutorController : Component
{
    /// <summary>The hint.</summary>
    public SceneObject _dragToDarawLasso = null!;
    /// <summary>The hint's picture.</summary>
    public SceneObject _spriteDragToDrawlasso = null!;

    protected override void Awake()
    {
        EventAggregator.Subscribe<TutorEvent>(OnTutorHander);
        EventAggregator.Subscribe<CameraMoveAtPositionEvent>(OnViewMoveHandler);
    }

    protected override void OnDestroy()
    {
        EventAggregator.Unsubscribe<TutorEvent>(OnTutorHander);
        EventAggregator.Unsubscribe<CameraMoveAtPositionEvent>(OnViewMoveHandler);
    }

    private void OnTutorHander(object sender, TutorEvent e)
    {
        if (e.TypeTutor != TypeTutor.DragToDrawLasso) return;
        Show(e.StatusTutor);
    }

    // The hint is about drawing on this view: once Ready sends the view away there is nothing left to draw on.
    private void OnViewMoveHandler(object sender, CameraMoveAtPositionEvent e)
    {
        if (e.StatusCam == StatusCamer.MoveAtHideUi) Show(false);
    }

    private void Show(bool status)
    {
        _dragToDarawLasso?.SetActive(status);
        _spriteDragToDrawlasso?.SetActive(status);
    }
}
