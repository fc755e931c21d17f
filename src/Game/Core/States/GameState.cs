using Core.DISimple;
using Core.Events;
using Core.Level;
using Core.PlayerModule;
using Core.StateMachine;
using Core.View.Presenters;
using Loopcatch.Engine;

namespace Core.States;

/// <summary>The level is played: shows the gameplay screen, reports the start, completes on <see cref="GameFinishEvent"/>.</summary>
public class GameState : BaseState<GameplayStates>
{
    private IGameplayScreenPresenter _gameplayScreenPresenter;
    private LevelController _levelController;
    private IPlayer _player;
    private AnalyticManager? _analyticManager;

    public GameState(LevelController levelController, IGameplayScreenPresenter gameplayScreenPresenter, IPlayer player)
    {
        _levelController = levelController;
        _gameplayScreenPresenter = gameplayScreenPresenter;
        _player = player;
        _gameplayScreenPresenter.Init();
    }

    public override GameplayStates State => GameplayStates.Game;

    private AnalyticManager? AnalyticManager
    {
        get
        {
            if (!EngineObject.IsAlive(_analyticManager)) _analyticManager = ServiceLocator.Resolve<AnalyticManager>();
            return _analyticManager;
        }
    }

    public override void Prepare()
    {
        _levelController.FithigButtonActiv += _gameplayScreenPresenter.SetButtonFight;
        _levelController.AddButtonActiv += _gameplayScreenPresenter.SetButtonAddSolder;
        _levelController.CountFreeSolderInLevelActiv += _gameplayScreenPresenter.SetAdditionalFreeSoldiersFromTheLevel;
        EventAggregator.Subscribe<GameFinishEvent>(OnGameFinishHandler);
    }

    public override void Enter()
    {
        Log.Warning("GameState == enter");
        _levelController.OnGameStateEnter();
        // The caption names the level played: an earlier one played again has its own number.
        _gameplayScreenPresenter.View.SetProgressValue(_levelController.ReplayLevel ?? _player.LevelProgression.CurrentLevel.Value);
        _gameplayScreenPresenter.Show();
        // The registry has already logged a missing manager; the level is still playable without reports.
        // A level played again from the map is no new level start: it goes out as a restart of that level.
        if (_levelController.ReplayLevel is { } replay) AnalyticManager?.RestartLevel(replay);
        else AnalyticManager?.StartLevel(_player.LevelProgression.CurrentLevel.Value);
    }

    public override void Exit()
    {
        EventAggregator.Unsubscribe<GameFinishEvent>(OnGameFinishHandler);
        // Undo what Prepare added, so a handler is not added once more with every level played.
        _levelController.FithigButtonActiv -= _gameplayScreenPresenter.SetButtonFight;
        _levelController.AddButtonActiv -= _gameplayScreenPresenter.SetButtonAddSolder;
        _levelController.CountFreeSolderInLevelActiv -= _gameplayScreenPresenter.SetAdditionalFreeSoldiersFromTheLevel;
        Log.Warning("GameState == exit");
        _gameplayScreenPresenter.Hide();
    }

    private void OnGameFinishHandler(object sender, GameFinishEvent gameFinishEvent) => CompleteState();
}
