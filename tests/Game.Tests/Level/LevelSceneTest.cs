using Core;
using Core.DISimple;
using Core.Events;
using Core.PlayerModule;
using Platform;
using Platform.Hosting;
using Platform.Storage;

namespace Game.Tests.Level;

/// <summary>
/// A fresh headless scene at the game's physics step with a registered player, an empty event hub and a captured
/// log; <see cref="Record{T}"/> keeps every post of an event with the game time it came at. Statics are reset after.
/// </summary>
public abstract class LevelSceneTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly LogCapture Log;
    protected readonly IPlayer Player;

    protected LevelSceneTest()
    {
        ServiceLocator.ResetForTests();
        EventAggregator.ResetForTests();
        CoroutineManager.ResetForTests();
        Preferences.Use(PreferencesStore.InMemory());
        Log = Platform.Log.Capture();
        Host = new HeadlessHost();
        Host.Scene.Time.FixedDeltaTime = 1f / 60f;
        Player = new Player(new PrivacyPolicy(), new Settings(), new Wallet(MoneyType.Coins, 0), new LevelProgression());
        ServiceLocator.Register<IPlayer>(Player);
    }

    protected Scene Scene => Host.Scene;

    protected float Now => Scene.Time.Time;

    /// <summary>Game times at which <typeparamref name="T"/> was posted, with the event.</summary>
    protected List<(float Time, T Event)> Record<T>()
    {
        var list = new List<(float, T)>();
        EventAggregator.Subscribe<T>((_, e) => list.Add((Now, e)));
        return list;
    }

    protected int CountLog(LogLevel level, string message) => Log.Lines.Count(l => l.Level == level && l.Message == message);

    public virtual void Dispose()
    {
        Log.Dispose();
        ServiceLocator.ResetForTests();
        EventAggregator.ResetForTests();
        CoroutineManager.ResetForTests();
        Scene.Current = null;
    }
}
