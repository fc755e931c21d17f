namespace Core.Level;

/// <summary>The gameplay states' hooks into the level controller, in the order the states run them.</summary>
public interface ILevelController
{
    void OnPrepareStateEnter();
    void OnPrepareStateExit();
    void OnLobbyStateEnter();
    void OnLobbyStateExit();
    void OnGameStateEnter();
    void OnGameStateExit();
    void OnFinishStateEnter();
    void OnFinishStateExit();
}
