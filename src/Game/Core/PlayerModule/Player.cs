using Core.Storage;
using Loopcatch.Storage;

namespace Core.PlayerModule;

/// <summary>
/// The player aggregate. Saving and loading fan out, in constructor order, to the parts that
/// can store themselves; with the game's parts that is the wallet, then the level progression, then the stars.
/// </summary>
public class Player : IPlayer
{
    private readonly List<IStoragable> _storagables = new();
    private readonly List<IStoragable<StorageData>> _storagablesStorageData = new();

    public Player(IPrivacyPolicy policy, ISettings settings, IWallet wallet, ILevelProgression levelProgression, StarsRecord? stars = null)
    {
        Policy = policy;
        Settings = settings;
        Wallet = wallet;
        LevelProgression = levelProgression;
        Stars = stars ?? new StarsRecord();
        object[] parts = [policy, settings, wallet, levelProgression, Stars];
        RegisterStoragable(parts);
        RegisterStoragableStorageData(parts);
    }

    public IPrivacyPolicy Policy { get; private set; }

    public ISettings Settings { get; private set; }

    public IWallet Wallet { get; private set; }

    public ILevelProgression LevelProgression { get; private set; }

    public StarsRecord Stars { get; }

    /// <summary>Each part writes its keys, then the store is put on disk so a later crash loses nothing saved.</summary>
    public void Save()
    {
        foreach (var storagable in _storagables) storagable.Save();
        PreferencesFlush.SaveSoon();
    }

    public void Load()
    {
        foreach (var storagable in _storagables) storagable.Load();
    }

    public void Save(StorageData data)
    {
        foreach (var storagable in _storagablesStorageData) storagable.Save(data);
    }

    public void Load(StorageData data)
    {
        foreach (var storagable in _storagablesStorageData) storagable.Load(data);
    }

    private void RegisterStoragable(object[] parts)
    {
        foreach (var part in parts)
            if (part is IStoragable storagable) _storagables.Add(storagable);
    }

    private void RegisterStoragableStorageData(object[] parts)
    {
        foreach (var part in parts)
            if (part is IStoragable<StorageData> storagable) _storagablesStorageData.Add(storagable);
    }
}
