using Core.App;
using Core.DISimple;
using Core.Events;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

/// <summary>
/// Starts the game the way the executable does, in a headless host over a temporary save folder,
/// and clears the static registries between runs.
/// </summary>
public abstract class GameFixture : IDisposable
{
    protected readonly string SaveDir = Path.Combine(Path.GetTempPath(), "lc-game-" + Guid.NewGuid().ToString("N"));

    protected GameFixture() => ResetStatics();

    protected static void ResetStatics()
    {
        ServiceLocator.ResetForTests();
        EventAggregator.ResetForTests();
        Scene.Current = null;
    }

    /// <summary>A fresh process-like start: new store from the folder, new scene, new game (on the fixture levels unless
    /// <paramref name="options"/> says otherwise).</summary>
    protected (HeadlessHost Host, GameSession Session) StartGame(GameOptions? options = null)
    {
        ResetStatics();
        Directory.CreateDirectory(SaveDir);
        Preferences.Use(new PreferencesStore(SaveDir));
        var host = new HeadlessHost();
        var session = new GameSession(host.Scene, options ?? new GameOptions { Headless = true, SaveDir = SaveDir, LevelsDir = FixtureLevels.Directory });
        return (host, session);
    }

    protected static void RunFrames(HeadlessHost host, GameSession session, int frames)
    {
        for (var i = 0; i < frames; i++) session.Frame(host.Step);
    }

    protected string PrefsPath => Path.Combine(SaveDir, PreferencesStore.FileName);

    public virtual void Dispose()
    {
        ResetStatics();
        Preferences.Use(PreferencesStore.InMemory());
        if (Directory.Exists(SaveDir)) Directory.Delete(SaveDir, true);
    }
}
