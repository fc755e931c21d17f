namespace Loopcatch.Engine.Storage;

/// <summary>The process's preferences store, as game code reaches it. Hosts call <see cref="Use"/> at start-up.</summary>
public static class Preferences
{
    private static readonly ProcessShared<PreferencesStore> Current = new(PreferencesStore.InMemory());

    public static PreferencesStore Store => Current.Value;

    public static void Use(PreferencesStore store) => Current.Value = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>Gives the calling flow its own store, in memory until <see cref="Use"/> is called in it (tests).</summary>
    public static void Isolate() => Current.Isolate(PreferencesStore.InMemory());

    public static bool HasKey(string key) => Store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();
}
