using Core;
using Core.DISimple;
using Core.Events;
using Core.PlayerModule;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

/// <summary>
/// A fresh headless scene at the game's physics step, a registered player whose wallet starts at 0 coins, an empty
/// event hub and a captured log, over statics of the test's own (registry, hub, coroutine runner, preferences store),
/// with the scene entered as the current one.
/// </summary>
public abstract class ActorSceneTest : IDisposable
{
    protected readonly HeadlessHost Host;
    protected readonly LogCapture Log;
    protected readonly IPlayer Player;
    private readonly SceneScope _current;

    protected ActorSceneTest()
    {
        GameStatics.ResetForTests();
        Log = Loopcatch.Engine.Log.Capture();
        Host = new HeadlessHost();
        Host.Scene.Time.FixedDeltaTime = 1f / 60f;
        _current = Host.Scene.Enter();
        Player = new Player(new PrivacyPolicy(), new Settings(), new Wallet(MoneyType.Coins, 0), new LevelProgression());
        ServiceLocator.Register<IPlayer>(Player);
    }

    protected Scene Scene => Host.Scene;

    protected int Coins => Player.Wallet.GetMoneyCount(MoneyType.Coins);

    protected int CountLog(LogLevel level, string message) => Log.Lines.Count(l => l.Level == level && l.Message == message);

    public virtual void Dispose()
    {
        Log.Dispose();
        _current.Dispose();
    }
}
