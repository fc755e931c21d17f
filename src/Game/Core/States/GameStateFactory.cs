/*
 * Wires up the gameplay state: its sub-states, their screen presenters and the callbacks that move
 * between them. CreateState hands this factory to GameplayState, whose constructor calls back into
 * the four methods that build sub-states, so all of them exist by the time CreateState returns.
 * The lobby, win and fail commands receive the gameplay machine, while the game state moves on
 * through its completion callback.
 */
using Core.Factories;
using Core.Level;
using Core.PlayerModule;
using Core.StateMachine;
using Core.View.Presenters;

namespace Core.States;

/// <summary>
/// Builds the gameplay application state and its four sub-states with their screen presenters.
/// Each presenter is assembled view first (placing its template), then model, commands and presenter.
/// </summary>
public class GameStateFactory : IStateFactory<GameplayState, ApplicationStates>
{
    private LevelController _levelController;
    private IPlayer _player;

    public GameStateFactory(LevelController levelController, IPlayer player)
    {
        _levelController = levelController;
        _player = player;
    }

    /// <summary>
    /// Each call builds a complete new set, including a FinishState that subscribes to the wallet's
    /// coins for the whole run, so a second call adds another subscription.
    /// </summary>
    public GameplayState CreateState() => new GameplayState(_levelController, this, _player.LevelProgression);

    public PrepareState PreparePrepareGameplayState(IStateMachine<GameplayStates> gameplayStateMachine, Action completeCallback)
    {
        var state = new PrepareState(_levelController);
        state.IninCompletationStateCallback(completeCallback);
        return state;
    }

    /// <summary>
    /// The machine is still empty at this point: the lobby commands may keep it, but switching it
    /// before GameplayState has added the states throws KeyNotFoundException.
    /// </summary>
    public LobbyState PrepareGameLobbyState(IStateMachine<GameplayStates> gameplayStateMachine, Action completeCallback)
    {
        var presenter = PrepareGameplayLobbyPresenter(gameplayStateMachine);
        var state = new LobbyState(presenter, _player.LevelProgression, _levelController);
        state.IninCompletationStateCallback(completeCallback);
        return state;
    }

    /// <summary>
    /// Takes no machine, because neither GameState nor its screen's commands are given one:
    /// GameState completes on GameFinishEvent and the callback does the switch.
    /// </summary>
    public GameState PrepareGameGameplayState(Action completeCallback)
    {
        var presenter = PrepareGameplayScreenPresenter();
        var state = new GameState(_levelController, presenter, _player);
        state.IninCompletationStateCallback(completeCallback);
        return state;
    }

    /// <param name="comlpictCallbak">Not attached: the finish state is left only through its windows' buttons.</param>
    public FinishState PrepareGameFinishState(IStateMachine<GameplayStates> gameplayStateMachine, Action comlpictCallbak)
    {
        // Both presenters must be complete before the state is built, since the FinishState
        // constructor calls Init on each of them.
        var win = PrepareGameplayWinPresenter(gameplayStateMachine);
        var fail = PrepareGameplayFailPresenter(gameplayStateMachine);
        return new FinishState(_levelController, win, fail, _player);
    }

    private IGameplayScreenPresenter PrepareGameplayScreenPresenter()
    {
        var view = Factory.View.CreateGameplayScreenView();
        var model = Factory.ViewModel.CreateGameplayScreenModel(_player, _levelController.PlatformsCleared);
        var commands = Factory.Commands.CreateGameScreenCommands();
        return Factory.Presenter.CreateGameScreenPresenter(model, view, commands);
    }

    private ILobbyScreenPresenter PrepareGameplayLobbyPresenter(IStateMachine<GameplayStates> stateMachine)
    {
        var view = Factory.View.CreateLobbyScreenView();
        var model = Factory.ViewModel.CreateLobbyScreenModel(_player);
        var commands = Factory.Commands.CreateLobbyScreenCommands(stateMachine);
        return Factory.Presenter.CreateLobbyScreenPresenter(model, view, commands);
    }

    private IWinScreenPresenter PrepareGameplayWinPresenter(IStateMachine<GameplayStates> stateMachine)
    {
        var view = Factory.View.CreateWinScreenView();
        var model = Factory.ViewModel.CreateWinScreenModel(_player);
        var commands = Factory.Commands.CreateWinScreenCommands(stateMachine);
        return Factory.Presenter.CreateWinScreenPresenter(model, view, commands);
    }

    /// <summary>
    /// The model gets no player: FinishState passes in the earned coins through AddCoinsLevelFaild,
    /// and does so again when late coins land.
    /// </summary>
    private IFailScreenPresenter PrepareGameplayFailPresenter(IStateMachine<GameplayStates> stateMachine)
    {
        var view = Factory.View.CreateFailScreenView();
        var model = Factory.ViewModel.CreateFailScreenModel();
        var commands = Factory.Commands.CreateFailScreenCommands(stateMachine);
        return Factory.Presenter.CreateFailScreenPresenter(model, view, commands);
    }
}
