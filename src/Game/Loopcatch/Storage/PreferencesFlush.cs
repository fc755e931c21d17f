using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Storage;

/// <summary>Where a warning a person must see goes besides the log: the app gives one that also reaches standard
/// error when the log file is not being written.</summary>
public interface INoticeSink
{
    void Notice(string format, params object?[] args);
}

/// <summary>
/// Writes the preferences store to disk. A failed write (disk full, no permission, read-only folder) is reported once
/// and leaves the values in memory, so every later save tries again; it never breaks the game's flow.
/// </summary>
public static class PreferencesFlush
{
    private static readonly ProcessShared<PreferencesStore?> FailingStore = new(null);
    private static readonly ProcessShared<INoticeSink?> NoticeTarget = new(null);

    /// <summary>Where a failed write is reported; without one it goes to the log only.</summary>
    public static INoticeSink? Notices
    {
        get => NoticeTarget.Value;
        set => NoticeTarget.Value = value;
    }

    internal static void ResetForTests()
    {
        FailingStore.Isolate(null);
        NoticeTarget.Isolate(null);
    }

    /// <returns>True when the store is on disk (or has nothing to write).</returns>
    public static bool Save()
    {
        var store = Preferences.Store;
        try
        {
            store.Save();
            if (ReferenceEquals(FailingStore.Value, store))
            {
                FailingStore.Value = null;
                Log.Info("Player data is written to {0} again", store.FilePath);
            }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!ReferenceEquals(FailingStore.Value, store))
            {
                FailingStore.Value = store;
                const string Format = "Player data could not be written to {0} ({1}); it is kept in memory and every later save tries again";
                if (Notices is { } notices) notices.Notice(Format, store.FilePath, e.Message);
                else Log.Warning(Format, store.FilePath, e.Message);
            }
            return false;
        }
    }
}
