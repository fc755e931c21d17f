/*
 * Feeds the win screen and passes its next tap on as a command. Init pushes the coins, the current
 * level and the level's earnings; the result of a win comes later, written into the model by
 * AddCoincTolevelComplid and ShowLevelResult.
 */
using Core.UI;
using Loopcatch.Engine;

namespace Core.View.Presenters;

public class WinScreenPresenter : IWinScreenPresenter
{
    private readonly IWinScreenCommands _winScreenCommands;

    public WinScreenPresenter(IWinScreenModel model, IWinScreenView view, IWinScreenCommands commands)
    {
        Model = model;
        View = view;
        _winScreenCommands = commands;
    }

    public IWinScreenModel Model { get; }

    public IWinScreenView View { get; }

    public bool IsShowed => View.IsShowed;

    public void Init()
    {
        View.Init();
        View.InitPresenter(this);
        View.SetCoinsValue(Model.MoneyValue.Value);
        // The player's current level, not the one just won, which arrives through ShowLevelResult.
        View.SetProgressValue(Model.levelProgressValue.Value);
        View.SetCoinsLevelComplid(Model.AddCoinslevelComplit.Value);
    }

    public void Show() => View.Show();

    public void Hide() => View.Hide();

    public void OnNextTap()
    {
        Log.Info("OnNextTap");
        _winScreenCommands.NextLevelTap.Execute();
    }

    /// <summary>
    /// Runs the same command as OnNextTap without the log line, so calling both executes it twice.
    /// </summary>
    public void ExecuteNextLevelCommand() => _winScreenCommands.NextLevelTap.Execute();

    // Forced, so the text is rewritten even when the amount equals the last one.
    public void AddCoincTolevelComplid(int coins) => Model.AddCoinslevelComplit.SetValue(coins, true);

    public void ShowLevelResult(int level, int stars)
    {
        // Both values are forced: winning level 3 with 2 stars twice running still notifies both
        // times.
        Model.CurentLevel.SetValue(level, true);
        Model.StarsEarned.SetValue(stars, true);
    }
}
