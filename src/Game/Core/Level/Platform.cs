using Core.Gameplay;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Core.UI;
using Loopcatch.Engine.Templates;

namespace Core.Level;

/// <summary>
/// A platform of a level: its place in the row, the path the player walks to reach it (the last point is where the
/// player stands while it is fought), the UI camera's start point and view object, its menu, and the humans and
/// obstacles found below it when the level copy is made.
/// </summary>
public class Platform : Loopcatch.Engine.Component, IPlatform
{
    public NumberPlatform _numberPlatform;
    public List<Loopcatch.Engine.Transform> _checkPointPlayer = new();
    /// <summary>Where the UI camera starts its show move and returns to when it hides.</summary>
    public Loopcatch.Engine.Transform _startPointCameraUi = null!;
    /// <summary>The platform's view: its x ends the show move; it is switched on only while the platform is current.</summary>
    public Loopcatch.Engine.SceneObject? _endPoinstCameraUi;
    public CanvasMenu _canvasMenu = null!;
    [NotCopied] private List<IHuman> _human = new();
    [NotCopied] private List<IObstecle> _obstecles = new();

    public NumberPlatform Number => _numberPlatform;

    protected override void Awake()
    {
        // Hierarchy order, active objects only: a figure switched off in the template is not on the platform.
        _human = new List<IHuman>(GetComponentsInChildren<IHuman>());
        _obstecles = new List<IObstecle>(GetComponentsInChildren<IObstecle>());
    }

    public List<Loopcatch.Engine.Transform> GetCheckPointPlayer() => _checkPointPlayer;
    public Loopcatch.Engine.Transform GetStartCheckPointCameraUi() => _startPointCameraUi;
    /// <summary>The view's node; null for a platform without a view (the finish).</summary>
    public Loopcatch.Engine.Transform? GetEndCheckPointCameraUi() => _endPoinstCameraUi?.Transform;

    public void StatusPlatforActivUi(bool stasus)
    {
        if (_endPoinstCameraUi is not null) _endPoinstCameraUi.SetActive(stasus);
    }

    public CanvasMenu GetCanvasMenu() => _canvasMenu;
    public List<IHuman> GetHuman() => _human;
    public List<IObstecle> GetObstacle() => _obstecles;
}
