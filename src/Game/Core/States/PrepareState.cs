using Core.Level;
using Core.StateMachine;

namespace Core.States;

/// <summary>Builds the level for the current level number and completes at once, into the lobby.</summary>
public class PrepareState : BaseState<GameplayStates>
{
    private LevelController _levelController;

    public PrepareState(LevelController levelController) => _levelController = levelController;

    public override GameplayStates State => GameplayStates.Prepare;

    public override void Enter()
    {
        _levelController.PrepareNextLevel();
        _levelController.OnPrepareStateEnter();
        CompleteState();
    }

    public override void Exit() => _levelController.OnPrepareStateExit();
}
