namespace Core.View.Presenters;

public interface ILobbyScreenPresenter : IPresenter<ILobbyScreenModel, ILobbyScreenView>
{
    void OnPlayTap();
}

public interface IGameplayScreenPresenter : IPresenter<IGameplayScreenModel, IGameplayScreenView>
{
    void SetAdditionalFreeSoldiersFromTheLevel(bool Status);

    void SetlevelProgress(bool status);

    void SetButtonFight(bool status);

    void SetButtonAddSolder(bool Status);

    void OnFigtinStart();

    void OnAddSolder();
}

public interface IWinScreenPresenter : IPresenter<IWinScreenModel, IWinScreenView>
{
    void OnNextTap();

    void ExecuteNextLevelCommand();

    /// <summary>Shows <paramref name="coins"/> as the level's earnings, redrawing even when unchanged.</summary>
    void AddCoincTolevelComplid(int coins);

    /// <summary>Shows which level was won and the stars it earned, redrawing even when unchanged.</summary>
    void ShowLevelResult(int level, int stars);
}

public interface IFailScreenPresenter : IPresenter<IFailScreenModel, IFailScreenView>
{
    void OnRetryTap();

    /// <summary>Shows <paramref name="coins"/> as the level's earnings, redrawing even when unchanged.</summary>
    void AddCoinsLevelFaild(int coins);
}
