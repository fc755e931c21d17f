using System.Globalization;
using Core;
using Core.Events;
using Core.PlayerModule;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;

namespace Loopcatch.App;

/// <summary>
/// Writes one <see cref="LevelResultEntry"/> per level played: from the tap that starts it (<see cref="GameStartEvent"/>)
/// to its end (<see cref="GameFinishEvent"/>), with the level controller's verdict; coins of its last fight that land
/// while its window is up are counted to it as well, and its log line is written once they are all in.
/// </summary>
public sealed class LevelResultRecorder : IDisposable
{
    private readonly GameSession _session;
    private int _startFrame;
    private float _startTime;
    private int _startCoins;
    private int _lastCoins;
    private int _level;
    private bool _replay;
    private bool _running;
    // The last level ended, while its window is up: coins of its last fight still landing are its own.
    private LevelResultEntry? _ended;
    private IntProperty? _coins;
    private readonly Action<int> _onCoins;

    public LevelResultRecorder(GameSession session)
    {
        _session = session;
        _onCoins = OnCoinsLanded;
        EventAggregator.Subscribe<GameStartEvent>(OnGameStart);
        EventAggregator.Subscribe<GameFinishEvent>(OnGameFinish);
    }

    /// <summary>Called with each new result, after it is added.</summary>
    public event Action<LevelResultEntry>? Recorded;

    private void OnGameStart(object sender, GameStartEvent e)
    {
        var player = _session.Bootstrap.Player;
        StopCounting();
        _running = true;
        // Game frames, not the host's: faster watching runs several to a host frame and changes none of them.
        _startFrame = _session.Scene.Time.FrameCount;
        _startTime = _session.Scene.Time.Time;
        _startCoins = player?.Wallet.GetMoneyCount(MoneyType.Coins) ?? 0;
        var replay = _session.Bootstrap.LevelController?.ReplayLevel;
        _replay = replay is not null;
        _level = replay ?? player?.LevelProgression.CurrentLevel.Value ?? 0;
    }

    private void OnGameFinish(object sender, GameFinishEvent e)
    {
        if (!_running) return;
        _running = false;
        var controller = _session.Bootstrap.LevelController;
        var player = _session.Bootstrap.Player;
        var entry = new LevelResultEntry
        {
            Level = _level,
            Template = controller?.CurrentLevel is { } data && EngineObject.IsAlive(data) ? data.SceneObject.Name : "",
            Won = controller?.StatusPlatforFinishResult ?? false,
            RopesUsed = controller?.RopesUsed ?? 0,
            Par = controller?.Par ?? 0,
            Stars = controller?.Stars ?? 0,
            Replay = _replay,
            CoinsEarned = (player?.Wallet.GetMoneyCount(MoneyType.Coins) ?? 0) - _startCoins,
            Frames = _session.Scene.Time.FrameCount - _startFrame,
            SimSeconds = Math.Round(_session.Scene.Time.Time - _startTime, 3),
            Poses = PhysicsWorld.Of(_session.Scene).PoseDigest().ToString("x16", CultureInfo.InvariantCulture),
        };
        _session.Results.Add(entry);
        if (player is not null)
        {
            _ended = entry;
            _lastCoins = player.Wallet.GetMoneyCount(MoneyType.Coins);
            _coins = player.Wallet.GetMoneyProperty(MoneyType.Coins);
            _coins.OnValueChanged += _onCoins;
        }
        else
        {
            LogResult(entry);
        }
        Recorded?.Invoke(entry);
    }

    // Only coins that land count: one spent in the shop before the next level starts is no loss of this one.
    private void OnCoinsLanded(int coins)
    {
        if (_ended is not null && coins > _lastCoins) _ended.CoinsEarned += coins - _lastCoins;
        _lastCoins = coins;
    }

    // The log line waits until the level's coins are all in (the next level starts or the game quits), so that it
    // says what the window and the wallet say.
    private void StopCounting()
    {
        if (_coins is not null) _coins.OnValueChanged -= _onCoins;
        _coins = null;
        if (_ended is not null) LogResult(_ended);
        _ended = null;
    }

    private static void LogResult(LevelResultEntry entry) =>
        Log.Info("Level {0} ({1}) {2}: {3} coins in {4} s", entry.Level, entry.Template, entry.Won ? "won" : "lost", entry.CoinsEarned, entry.SimSeconds);

    public void Dispose()
    {
        StopCounting();
        EventAggregator.Unsubscribe<GameStartEvent>(OnGameStart);
        EventAggregator.Unsubscribe<GameFinishEvent>(OnGameFinish);
    }
}
