/*
 * Sits between the gameplay screen's model, view and commands. Init hands the view this presenter,
 * then copies in the current coins, level and platform share. The Set methods pass flags straight
 * to the view without touching the model, and button presses come back through the On methods as
 * commands.
 */
using Core.UI;

namespace Core.View.Presenters;

public class GameplayScreenPresenter : IGameplayScreenPresenter
{
    public GameplayScreenPresenter(IGameplayScreenModel model, IGameplayScreenView view, IGameScreenCommands commands)
    {
        Model = model;
        View = view;
        Commands = commands;
    }

    public IGameplayScreenModel Model { get; }

    public IGameplayScreenView View { get; }

    public IGameScreenCommands Commands { get; }

    public bool IsShowed => View.IsShowed;

    public void Init()
    {
        View.Init();
        View.InitPresenter(this);
        View.SetCoinsValue(Model.MoneyValue.Value);
        View.SetProgressValue(Model.levelProgressValue.Value);
        // A share from 0 to 1: 2 of 4 fighting platforms won gives 0.5.
        View.SetPlatformsCleared(Model.PlatformsCleared.Value);
    }

    public void Show() => View.Show();

    public void Hide() => View.Hide();

    public void SetAdditionalFreeSoldiersFromTheLevel(bool Status) => View.SetAdditionalFreeSoldiersFromTheLevel(Status);

    public void SetlevelProgress(bool status) => View.SetLeveProgress(status);

    public void SetButtonFight(bool status) => View.SetButtonFight(status);

    public void SetButtonAddSolder(bool Status) => View.SetButtonAddSolder(Status);

    public void OnFigtinStart() => Commands.FigtiStartCommanda.Execute();

    public void OnAddSolder() => Commands.AddSolderCommanda.Execute();
}
