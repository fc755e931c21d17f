using Core;
using Core.PlayerModule;

/// <summary>Coin and level values shared with the player, the level controller's share of platforms cleared; the
/// soldier values are reserved and stay empty.</summary>
public class GameplayScreenModel : IGameplayScreenModel
{
    /// <param name="platformsCleared">The level controller's own value; none gives one that stays 0.</param>
    public GameplayScreenModel(IPlayer player, FloatProperty? platformsCleared = null)
    {
        MoneyValue = player.Wallet.GetMoneyProperty(MoneyType.Coins);
        levelProgressValue = player.LevelProgression.CurrentLevel;
        PlatformsCleared = platformsCleared ?? new FloatProperty();
    }

    public FloatProperty PlatformsCleared { get; }

    public IntProperty MoneyValue { get; set; }

    public IntProperty levelProgressValue { get; set; }

    public IntProperty? CountFreeSoldercCount { get; set; }

    public IntProperty? AmmontAtLeveAddNewSoldedr { get; set; }

    public IGameplayScreenModel Data => this;
}
