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

    /// <summary>Writes the store now and waits for the disk (quitting, or before the file is read).</summary>
    /// <returns>True when the store is on disk (or has nothing to write).</returns>
    public static bool Save()
    {
        var store = Preferences.Store;
        try
        {
            store.Save();
            Recovered(store);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(store, e);
            return false;
        }
    }

    /// <summary>
    /// Takes the store as it is now and writes it off the game thread, so a save in play never holds a frame up
    /// however slow the disk is. It is on disk within the write's own time; quitting waits for it.
    /// </summary>
    public static void SaveSoon()
    {
        var store = Preferences.Store;
        try
        {
            // A write that failed meanwhile is reported here; its values go out again with this one.
            if (store.SaveInBackground() is { } earlier) Failed(store, earlier);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(store, e);
        }
    }

    private static void Recovered(PreferencesStore store)
    {
        if (!ReferenceEquals(FailingStore.Value, store)) return;
        FailingStore.Value = null;
        Log.Info("Player data is written to {0} again", store.FilePath);
    }

    private static void Failed(PreferencesStore store, Exception e)
    {
        if (ReferenceEquals(FailingStore.Value, store)) return;
        FailingStore.Value = store;
        const string Format = "Player data could not be written to {0} ({1}); it is kept in memory and every later save tries again";
        if (Notices is { } notices) notices.Notice(Format, store.FilePath, e.Message);
        else Log.Warning(Format, store.FilePath, e.Message);
    }
}
