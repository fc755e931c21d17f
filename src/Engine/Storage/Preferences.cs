namespace Loopcatch.Engine.Storage;

/// <summary>The process's preferences store, as game code reaches it. Hosts call <see cref="Use"/> at start-up.</summary>
public static class Preferences
{
    private static PreferencesStore _store = PreferencesStore.InMemory();

    public static PreferencesStore Store => _store;

    public static void Use(PreferencesStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    public static bool HasKey(string key) => _store.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => _store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => _store.SetString(key, value);
    public static void DeleteKey(string key) => _store.DeleteKey(key);
    public static void Save() => _store.Save();
}
