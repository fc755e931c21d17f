namespace Core.Events;

/// <summary>The gameplay machine has just switched to the played level.</summary>
public class GameStartEvent
{
}

/// <summary>The level is over (a platform was lost, or the finish was reached).</summary>
public class GameFinishEvent
{
}

/// <summary>The player has been placed at the level's start.</summary>
public class PlayerSpawnEvent
{
}

/// <summary>Asks for the player record to be saved.</summary>
public class StorageEvent
{
}

/// <summary>Asks the UI camera to slide over the platform or away from it.</summary>
public class CameraMoveAtPositionEvent
{
    public StatusCamer StatusCam;
}

/// <summary>The UI camera has finished a move: true when it now shows the platform's drawing view.</summary>
public class StatusCameraUiShowEvent
{
    public bool ShowUiWindows;
}

/// <summary>The player has reached the last checkpoint of the current path.</summary>
public class MovePlayerCkeckPointComlitEvent
{
}

/// <summary>Shows (true) or hides (false) a tutorial hint.</summary>
public class TutorEvent
{
    public TypeTutor TypeTutor;
    public bool StatusTutor;
}
