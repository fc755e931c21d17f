using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Core.Storage;

/// <summary>
/// Writes the preferences store to disk. A failed write (disk full, no permission) is logged and
/// leaves the values in memory, so the next save tries again; it never breaks the game's flow.
/// </summary>
public static class PreferencesFlush
{
    /// <returns>True when the store is on disk (or has nothing to write).</returns>
    public static bool Save()
    {
        try
        {
            Preferences.Save();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Player data could not be written to {0} ({1}); it is kept and written at the next save", Preferences.Store.FilePath, e.Message);
            return false;
        }
    }
}
