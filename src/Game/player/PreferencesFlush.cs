using Core.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Core.Storage;

/// <summary>
/// Writes the preferences store to disk. A failed write (disk full, no permission, read-only folder) is reported once
/// and leaves the values in memory, so every later save tries again; it never breaks the game's flow.
/// </summary>
public static class PreferencesFlush
{
    private static PreferencesStore? _failingStore;

    /// <returns>True when the store is on disk (or has nothing to write).</returns>
    public static bool Save()
    {
        var store = Preferences.Store;
        try
        {
            store.Save();
            if (ReferenceEquals(_failingStore, store))
            {
                _failingStore = null;
                Log.Info("Player data is written to {0} again", store.FilePath);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!ReferenceEquals(_failingStore, store))
            {
                _failingStore = store;
                GameLogSink.Notice("Player data could not be written to {0} ({1}); it is kept in memory and every later save tries again", store.FilePath, e.Message);
            }
            return false;
        }
    }
}
