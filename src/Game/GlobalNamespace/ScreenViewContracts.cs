using Core.View.Presenters;

public interface ILobbyScreenView : IView<ILobbyScreenPresenter>
{
    void SetCoinsValue(int money);

    void SetLevelsProgress(int level);
}

public interface IGameplayScreenView : IView<IGameplayScreenPresenter>
{
    void SetAdditionalFreeSoldiersFromTheLevel(bool status);

    void SetCountFreeSolderAdd(int count);

    void SetTexAddNewSolderCoins(int countAmmont);

    void SetLeveProgress(bool status);

    void SetCoinsValue(int money);

    void SetProgressValue(int level);

    /// <summary>Fills the bar under the level caption: the share (0 to 1) of the level's fighting platforms won.</summary>
    void SetPlatformsCleared(float share);

    void SetButtonFight(bool status);

    void SetButtonAddSolder(bool Status);

    void OnFigtinStartButtonHandler();

    void OnAddSolderButtonHandler();
}

public interface IWinScreenView : IView<IWinScreenPresenter>
{
    void SetCoinsValue(int money);

    /// <summary>Receives the current level, which is already the one after the level just won.</summary>
    void SetProgressValue(int level);

    void SetCoinsLevelComplid(int coins);

    /// <summary>The level just won, which after a win in play is one less than the current level, and after a level
    /// played again from the map is that level.</summary>
    void SetLevelCompleted(int level);

    /// <summary>The stars the level just won earned, 1 … 3.</summary>
    void SetStarsEarned(int stars);
}

public interface IFailScreenView : IView<IFailScreenPresenter>
{
    void AddCoinsLevelFaild(int coin);
}
