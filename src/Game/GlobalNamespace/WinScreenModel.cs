using Core;
using Core.PlayerModule;

public class WinScreenModel : IWinScreenModel
{
    public WinScreenModel(IPlayer player)
    {
        MoneyValue = player.Wallet.GetMoneyProperty(MoneyType.Coins);
        levelProgressValue = player.LevelProgression.CurrentLevel;
        AddCoinslevelComplit = new IntProperty(0);
    }

    public IntProperty MoneyValue { get; set; }

    /// <summary>Reserved; no property object.</summary>
    public IntProperty? CurentLevel { get; set; }

    public IntProperty levelProgressValue { get; set; }

    public IntProperty AddCoinslevelComplit { get; private set; }

    public IWinScreenModel Data => this;
}
