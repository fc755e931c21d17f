/*
 * Runs the level cycle as a machine nested inside one application state. The constructor builds
 * the inner machine and its sub-states through the factory, and Enter starts the cycle. Completion
 * callbacks given to the sub-states lead back here and switch the machine onward, while the finish
 * windows' buttons switch it to prepare for the next round.
 */
using Core.DISimple;
using Core.Level;
using Core.PlayerModule;
using Core.StateMachine;
using Loopcatch.Engine;

namespace Core.States;

/// <summary>
/// Owns the gameplay machine (prepare, lobby, game, finish) and starts it at prepare on every entry.
/// Leaving this state does not exit the gameplay state that is current.
/// </summary>
public class GameplayState : BaseState<ApplicationStates>
{
    private IStateMachine<GameplayStates> _gameplayStateMachine;
    private GameStateFactory _factory;
    private LevelController _levelController;
    private ILevelProgression _levelProgression;

    public GameplayState(LevelController levelController, GameStateFactory factory, ILevelProgression levelProgression)
    {
        _levelController = levelController;
        _factory = factory;
        _levelProgression = levelProgression;
        // Must come after _factory is set, because it builds the sub-states through that field.
        PrepareGameplayStateMachine();
    }

    public override ApplicationStates State => ApplicationStates.Gameplay;

    /// <summary>The gameplay machine built with this state.</summary>
    public IStateMachine<GameplayStates> GameplayStateMachine => _gameplayStateMachine;

    public override void Enter()
    {
        Log.Info("start Status Level");
        // The inner machine first exits whatever state it still holds: if the application left
        // during Game, GameState.Exit runs here, before the new prepare.
        _gameplayStateMachine.SwitchToState(GameplayStates.Prepare);
    }

    public override void Exit()
    {
    }

    /// <summary>
    /// The constructor leaves setting the machine field to this method; the attribute tells the
    /// compiler's null check so.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_gameplayStateMachine))]
    private void PrepareGameplayStateMachine()
    {
        // Created empty before the sub-states, because the lobby and finish commands need this
        // same instance.
        _gameplayStateMachine = new BaseStateMachine<GameplayStates>();
        var prepare = _factory.PreparePrepareGameplayState(_gameplayStateMachine, OnPrepareStateComplete);
        var lobby = _factory.PrepareGameLobbyState(_gameplayStateMachine, OnLobbyStateComplete);
        var game = _factory.PrepareGameGameplayState(OnGameStateComplete);
        var finish = _factory.PrepareGameFinishState(_gameplayStateMachine, OnFinishStateComplete);
        _gameplayStateMachine.AddState(prepare);
        _gameplayStateMachine.AddState(lobby);
        _gameplayStateMachine.AddState(game);
        _gameplayStateMachine.AddState(finish);
        ServiceLocator.Register(_gameplayStateMachine);
    }

    private void OnPrepareStateComplete() => _gameplayStateMachine.SwitchToState(GameplayStates.Lobby);

    private void OnLobbyStateComplete() => _gameplayStateMachine.SwitchToState(GameplayStates.Game);

    /// <summary>
    /// Runs inside GameState's GameFinishEvent handler: the switch calls GameState.Exit, which
    /// unsubscribes that handler, before FinishState is entered.
    /// </summary>
    private void OnGameStateComplete() => _gameplayStateMachine.SwitchToState(GameplayStates.Finish);

    private void OnFinishStateComplete() => _gameplayStateMachine.SwitchToState(GameplayStates.Prepare);
}
