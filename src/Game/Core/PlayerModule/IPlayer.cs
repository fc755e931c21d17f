using Core.Storage;

namespace Core.PlayerModule;

/// <summary>Everything the game knows about the person playing; saved and loaded as a whole.</summary>
public interface IPlayer : IStoragable, IStoragable<StorageData>
{
    IPrivacyPolicy Policy { get; }

    ISettings Settings { get; }

    IWallet Wallet { get; }

    ILevelProgression LevelProgression { get; }

    /// <summary>The best stars per won level.</summary>
    StarsRecord Stars { get; }
}
