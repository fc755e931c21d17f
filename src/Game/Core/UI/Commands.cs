using Core.Events;
using Core.StateMachine;

namespace Core.UI;

/// <summary>The single action behind one button or tap of a screen.</summary>
public interface ICommand
{
    void Execute();
}

/// <summary>Lobby tap: starts the level, then announces it (listeners already find the game state current).</summary>
public class TapToPlayCommand : ICommand
{
    private readonly IStateMachine<GameplayStates> _stateMachine;

    public TapToPlayCommand(IStateMachine<GameplayStates> stateMachine) => _stateMachine = stateMachine;

    public void Execute()
    {
        _stateMachine.SwitchToState(GameplayStates.Game);
        EventAggregator.Post(this, new GameStartEvent());
    }
}

/// <summary>Win window's next: back to the prepare state, which builds the (already raised) current level.</summary>
public class NextLevelTapCommand : ICommand
{
    private readonly IStateMachine<GameplayStates> _stateMachine;

    public NextLevelTapCommand(IStateMachine<GameplayStates> stateMachine) => _stateMachine = stateMachine;

    public void Execute() => _stateMachine.SwitchToState(GameplayStates.Prepare);
}

/// <summary>Fail window's try again: back to the prepare state, which rebuilds the unchanged current level.</summary>
public class RetryLevelTapCommand : ICommand
{
    private readonly IStateMachine<GameplayStates> _stateMachine;

    public RetryLevelTapCommand(IStateMachine<GameplayStates> stateMachine) => _stateMachine = stateMachine;

    public void Execute() => _stateMachine.SwitchToState(GameplayStates.Prepare);
}

/// <summary>Add-soldier button of the gameplay screen; the feature does not exist yet, so it does nothing.</summary>
public class AddNewSolderCommanda : ICommand
{
    public void Execute()
    {
    }
}

/// <summary>Fight button of the gameplay screen; the feature does not exist yet, so it does nothing.</summary>
public class FigtiStartCommanda : ICommand
{
    public void Execute()
    {
    }
}
