using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Core.UI;
using Loopcatch.Engine;

namespace Core.Level;

/// <summary>One platform of a level: the path to it, the UI camera's two points, its menu, humans and obstacles.</summary>
public interface IPlatform
{
    List<Transform> GetCheckPointPlayer();
    Transform GetStartCheckPointCameraUi();
    Transform? GetEndCheckPointCameraUi();
    void StatusPlatforActivUi(bool stasus);
    CanvasMenu GetCanvasMenu();
    List<IHuman> GetHuman();
    List<IObstecle> GetObstacle();
}
