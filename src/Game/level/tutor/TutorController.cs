using Core.Events;
using Loopcatch.Engine;

namespace Core.Gameplay.Tutor;

/// <summary>Shows the how-to-draw hint while <see cref="TutorEvent"/> says so, until the first lasso is closed.</summary>
public class TutorController : Component
{
    /// <summary>The hint.</summary>
    public SceneObject _dragToDarawLasso = null!;
    /// <summary>The hint's picture.</summary>
    public SceneObject _spriteDragToDrawlasso = null!;

    protected override void Awake() => EventAggregator.Subscribe<TutorEvent>(OnTutorHander);

    protected override void OnDestroy() => EventAggregator.Unsubscribe<TutorEvent>(OnTutorHander);

    private void OnTutorHander(object sender, TutorEvent e)
    {
        if (e.TypeTutor != TypeTutor.DragToDrawLasso) return;
        _dragToDarawLasso?.SetActive(e.StatusTutor);
        _spriteDragToDrawlasso?.SetActive(e.StatusTutor);
    }
}
