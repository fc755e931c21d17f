using Core;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

/// <summary>
/// A preferences store in a fresh temporary folder, installed as the test's own store, with the log
/// captured. <see cref="NewRun"/> writes the store to disk and opens it again, as a restarted game would.
/// </summary>
public class PreferencesFixture : IDisposable
{
    protected readonly LogCapture Log = Loopcatch.Engine.Log.Capture();

    protected PreferencesFixture()
    {
        GameStatics.ResetForTests();
        Folder = Path.Combine(Path.GetTempPath(), "loopcatch-tests-" + Guid.NewGuid().ToString("N"));
        Preferences.Use(new PreferencesStore(Folder));
    }

    protected string Folder { get; }

    protected PreferencesStore Store => Preferences.Store;

    protected void NewRun()
    {
        Preferences.Save();
        Preferences.Use(new PreferencesStore(Folder));
    }

    protected string[] Warnings => Log.Messages(LogLevel.Warning).ToArray();

    public virtual void Dispose()
    {
        // Saves in play are written off the game thread; the folder goes only after them.
        Store.WaitForWrites();
        Log.Dispose();
        try { Directory.Delete(Folder, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }
}
