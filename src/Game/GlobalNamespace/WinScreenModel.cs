/*
 * Gathers the values of the win screen: coins and current level are the player's own properties,
 * taken at construction, while the other three are new properties that start at 0.
 */
using Core;
using Core.PlayerModule;

public class WinScreenModel : IWinScreenModel
{
    public WinScreenModel(IPlayer player)
    {
        MoneyValue = player.Wallet.GetMoneyProperty(MoneyType.Coins);
        levelProgressValue = player.LevelProgression.CurrentLevel;
        AddCoinslevelComplit = new IntProperty(0);
        CurentLevel = new IntProperty(0);
        StarsEarned = new IntProperty(0);
    }

    public IntProperty MoneyValue { get; set; }

    public IntProperty CurentLevel { get; private set; }

    public IntProperty StarsEarned { get; private set; }

    public IntProperty levelProgressValue { get; set; }

    public IntProperty AddCoinslevelComplit { get; private set; }

    /// <summary>
    /// Returns this same object, so a change made through Data is a change to the model.
    /// </summary>
    public IWinScreenModel Data => this;
}
