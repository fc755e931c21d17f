using Core;
using Core.PlayerModule;

/// <summary>Coin and level values shared with the player; the soldier values are reserved and stay empty.</summary>
public class GameplayScreenModel : IGameplayScreenModel
{
    public GameplayScreenModel(IPlayer player)
    {
        MoneyValue = player.Wallet.GetMoneyProperty(MoneyType.Coins);
        levelProgressValue = player.LevelProgression.CurrentLevel;
    }

    public IntProperty MoneyValue { get; set; }

    public IntProperty levelProgressValue { get; set; }

    public IntProperty CountFreeSoldercCount { get; set; }

    public IntProperty AmmontAtLeveAddNewSoldedr { get; set; }

    public IGameplayScreenModel Data => this;
}
