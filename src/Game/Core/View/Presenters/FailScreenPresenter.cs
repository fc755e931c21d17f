/*
 * Joins the fail screen's model, view and commands. A retry tap runs a command, while a coin
 * amount goes into the model and reaches the view through the subscription made in InitPresenter.
 */
using Core.UI;

namespace Core.View.Presenters;

public class FailScreenPresenter : IFailScreenPresenter
{
    private readonly IFailScreenCommands _failScreenCommands;

    public FailScreenPresenter(IFailScreenModel model, IFailScreenView view, IFailScreenCommands commands)
    {
        Model = model;
        View = view;
        _failScreenCommands = commands;
    }

    public IFailScreenModel Model { get; }

    public IFailScreenView View { get; }

    public bool IsShowed => View.IsShowed;

    public void Init()
    {
        View.Init();
        View.InitPresenter(this);
        // Gives the view the amount already in the model, 0 unless one was set before Init.
        View.AddCoinsLevelFaild(Model.AddCoinslevelFaild.Value);
    }

    public void Show() => View.Show();

    public void Hide() => View.Hide();

    public void OnRetryTap() => _failScreenCommands.RetryLevelTap.Execute();

    public void AddCoinsLevelFaild(int coins) => Model.AddCoinslevelFaild.SetValue(coins, true);
}
