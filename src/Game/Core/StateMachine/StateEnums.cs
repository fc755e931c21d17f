namespace Core.StateMachine;

/// <summary>States of the application machine.</summary>
public enum ApplicationStates
{
    Loading = 0,
    Gameplay = 1,
}

/// <summary>States of the gameplay machine; one cycle per level.</summary>
public enum GameplayStates
{
    Prepare = 0,
    Lobby = 1,
    Game = 2,
    Finish = 3,
}
