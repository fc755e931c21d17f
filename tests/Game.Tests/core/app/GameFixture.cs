using Core;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

/// <summary>
/// Starts the game the way the executable does, in a headless host over a temporary save folder, with statics of
/// the test's own that are fresh for each run.
/// </summary>
public abstract class GameFixture : IDisposable
{
    protected readonly string SaveDir = Path.Combine(Path.GetTempPath(), "lc-game-" + Guid.NewGuid().ToString("N"));
    private SceneScope _current;

    protected GameFixture() => ResetStatics();

    /// <summary>A fresh registry, hub, coroutine runner and preferences store for this test, and no current scene.</summary>
    protected static void ResetStatics() => GameStatics.ResetForTests();

    /// <summary>A fresh process-like start: new store from the folder, new scene, new game (on the fixture levels unless
    /// <paramref name="options"/> says otherwise).</summary>
    protected (HeadlessHost Host, GameSession Session) StartGame(GameOptions? options = null)
    {
        ResetStatics();
        Directory.CreateDirectory(SaveDir);
        var store = new PreferencesStore(SaveDir);
        _stores.Add(store);
        Preferences.Use(store);
        var host = new HeadlessHost();
        // As the executable does: the game runs in its scene.
        _current = host.Scene.Enter();
        var session = new GameSession(host.Scene, options ?? new GameOptions { Headless = true, SaveDir = SaveDir, LevelsDir = FixtureLevels.Directory });
        return (host, session);
    }

    protected static void RunFrames(HeadlessHost host, GameSession session, int frames)
    {
        for (var i = 0; i < frames; i++) session.Frame(host.Step);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="maxFrames"/>; whether it held.</summary>
    protected static bool RunUntil(HeadlessHost host, GameSession session, Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrames(host, session, 1);
        }
        return condition();
    }

    /// <summary>Press, hold a frame, release at a screen point, as a person would: not before the screen there has come up.</summary>
    protected static void Tap(HeadlessHost host, GameSession session, System.Numerics.Vector2 at)
    {
        Assert.True(RunUntil(host, session, () => !host.HoldsPressBack(at), HeadlessHost.MaxTapWaitFrames));
        host.Pointer.Press(at);
        RunFrames(host, session, 2);
        host.Pointer.Release();
        RunFrames(host, session, 1);
    }

    /// <summary>The record's file, once the saves asked for so far are on disk (in play they are written off the game thread).</summary>
    protected string PrefsPath
    {
        get
        {
            Preferences.Store.WaitForWrites();
            return Path.Combine(SaveDir, PreferencesStore.FileName);
        }
    }

    // Every store a start made: their saves in play are written off the game thread, and the folder goes only after.
    private readonly List<PreferencesStore> _stores = new();

    public virtual void Dispose()
    {
        foreach (var store in _stores) store.WaitForWrites();
        _current.Dispose();
        if (Directory.Exists(SaveDir)) Directory.Delete(SaveDir, true);
    }
}
