/*
 * Connects the lobby screen's view to the player's coins and level, and turns a play tap into the
 * start-game command. Init must run before the view has a presenter to send its taps to.
 */
using Core.UI;

namespace Core.View.Presenters;

public class LobbyScreenPresenter : ILobbyScreenPresenter
{
    private readonly ILobbyScreenCommands _lobbyScreenCommands;

    public LobbyScreenPresenter(ILobbyScreenModel model, ILobbyScreenView view, ILobbyScreenCommands commands)
    {
        Model = model;
        View = view;
        _lobbyScreenCommands = commands;
    }

    public ILobbyScreenModel Model { get; }

    public ILobbyScreenView View { get; }

    /// <summary>
    /// Read from the view on each call, so there is no second flag to keep in step.
    /// </summary>
    public bool IsShowed => View.IsShowed;

    /// <summary>Hands the view to itself, then pushes the values the view has not been told yet.</summary>
    public void Init()
    {
        View.Init();
        View.InitPresenter(this);
        View.SetCoinsValue(Model.MoneyValue.Value);
        View.SetLevelsProgress(Model.levelProgressValue.Value);
    }

    public void Show() => View.Show();

    public void Hide() => View.Hide();

    public void OnPlayTap() => _lobbyScreenCommands.StartGameTap.Execute();
}
