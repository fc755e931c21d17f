namespace Core.Gameplay;

/// <summary>
/// Hears that a rope of the platform has finished: the level controller, which counts the ropes of a platform.
/// Rope elements reach the controller itself through the service registry (under <c>LevelController</c>).
/// </summary>
public interface IRopeEndHandler
{
    void OnTheEndOfTheRopeOnThePlatformHandler();
}
