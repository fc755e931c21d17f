using Core.PlayerModule;
using Core.StateMachine;
using Core.View.Presenters;

namespace Core.States;

/// <summary>Shows the lobby until the lobby's tap command switches the machine to the game; never completes itself.</summary>
public class LobbyState : BaseState<GameplayStates>
{
    private ILobbyScreenPresenter _lobbyScreenPresenter;
    private ILevelProgression _levelProgression;
    private readonly Level.LevelController? _levelController;

    /// <param name="levelController">Tells which level is built: an earlier one played again (after a lost replay, the
    /// try again) has its own number on the lobby.</param>
    public LobbyState(ILobbyScreenPresenter lobbyScreenPresenter, ILevelProgression levelProgression, Level.LevelController? levelController = null)
    {
        _lobbyScreenPresenter = lobbyScreenPresenter;
        _levelProgression = levelProgression;
        _levelController = levelController;
        _lobbyScreenPresenter.Init();
    }

    public override GameplayStates State => GameplayStates.Lobby;

    public override void Enter()
    {
        _lobbyScreenPresenter.View.SetLevelsProgress(_levelController?.ReplayLevel ?? _levelProgression.CurrentLevel.Value);
        _lobbyScreenPresenter.Show();
    }

    public override void Exit() => _lobbyScreenPresenter.Hide();
}
