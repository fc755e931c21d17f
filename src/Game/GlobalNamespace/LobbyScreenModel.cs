using Core;
using Core.PlayerModule;

/// <summary>Holds the wallet's own coin value and the progression's own level value, not copies.</summary>
public class LobbyScreenModel : ILobbyScreenModel
{
    public LobbyScreenModel(IPlayer player)
    {
        MoneyValue = player.Wallet.GetMoneyProperty(MoneyType.Coins);
        levelProgressValue = player.LevelProgression.CurrentLevel;
    }

    public IntProperty MoneyValue { get; set; }

    public IntProperty levelProgressValue { get; set; }

    public ILobbyScreenModel Data => this;
}
