using Core.PlayerModule;
using Core.StateMachine;
using Core.View.Presenters;

namespace Core.States;

/// <summary>Shows the lobby until the lobby's tap command switches the machine to the game; never completes itself.</summary>
public class LobbyState : BaseState<GameplayStates>
{
    private ILobbyScreenPresenter _lobbyScreenPresenter;
    private ILevelProgression _levelProgression;

    public LobbyState(ILobbyScreenPresenter lobbyScreenPresenter, ILevelProgression levelProgression)
    {
        _lobbyScreenPresenter = lobbyScreenPresenter;
        _levelProgression = levelProgression;
        _lobbyScreenPresenter.Init();
    }

    public override GameplayStates State => GameplayStates.Lobby;

    public override void Enter() => _lobbyScreenPresenter.Show();

    public override void Exit() => _lobbyScreenPresenter.Hide();
}
