namespace Core.Gameplay;

/// <summary>
/// Hears that a rope element has finished: the level controller, which counts the ropes of a platform. A rope element
/// takes it from the service registry, where start-up registers the level controller under this interface.
/// </summary>
public interface IRopeEndHandler
{
    void OnTheEndOfTheRopeOnThePlatformHandler();
}
