/*
 * Turns the start and finish events of the static aggregator into level results. The start handler
 * takes a snapshot of frame, time, coins and level number; the finish handler subtracts it from
 * the current values, adds the entry to the session's results, logs it and then raises the event
 * for listeners.
 */
using System.Globalization;
using Core.Events;
using Core.PlayerModule;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;

namespace Core.App;

/// <summary>
/// Writes one <see cref="LevelResultEntry"/> per level played: from the tap that starts it (<see cref="GameStartEvent"/>)
/// to its end (<see cref="GameFinishEvent"/>), with the level controller's verdict.
/// </summary>
public sealed class LevelResultRecorder : IDisposable
{
    private readonly GameSession _session;
    private int _startFrame;
    private float _startTime;
    private int _startCoins;
    private int _level;
    /// <summary>
    /// True from a start to its finish; the snapshot fields above count only then.
    /// </summary>
    private bool _running;

    public LevelResultRecorder(GameSession session)
    {
        _session = session;
        EventAggregator.Subscribe<GameStartEvent>(OnGameStart);
        EventAggregator.Subscribe<GameFinishEvent>(OnGameFinish);
    }

    /// <summary>Called with each new result, after it is added.</summary>
    public event Action<LevelResultEntry>? Recorded;

    /// <summary>
    /// A second start before a finish overwrites the snapshot, so the abandoned attempt leaves no
    /// entry.
    /// </summary>
    private void OnGameStart(object sender, GameStartEvent e)
    {
        var player = _session.Bootstrap.Player;
        _running = true;
        _startFrame = _session.Frames;
        _startTime = _session.Scene.Time.Time;
        _startCoins = player?.Wallet.GetMoneyCount(MoneyType.Coins) ?? 0;
        _level = player?.LevelProgression.CurrentLevel.Value ?? 0;
    }

    private void OnGameFinish(object sender, GameFinishEvent e)
    {
        // A finish with no start before it, or a repeated one, is dropped: one start gives at most
        // one entry.
        if (!_running) return;
        _running = false;
        var controller = _session.Bootstrap.LevelController;
        var player = _session.Bootstrap.Player;
        // Coins are a difference: 40 at the start and 55 now give 15, and a missing player counts
        // as 0.
        var entry = new LevelResultEntry
        {
            Level = _level,
            Template = controller?.CurrentLevel is { } data && EngineObject.IsAlive(data) ? data.SceneObject.Name : "",
            Won = controller?.StatusPlatforFinishResult ?? false,
            CoinsEarned = (player?.Wallet.GetMoneyCount(MoneyType.Coins) ?? 0) - _startCoins,
            Frames = _session.Frames - _startFrame,
            SimSeconds = Math.Round(_session.Scene.Time.Time - _startTime, 3),
            Poses = PhysicsWorld.Of(_session.Scene).PoseDigest().ToString("x16", CultureInfo.InvariantCulture),
        };
        _session.Results.Add(entry);
        Log.Info("Level {0} ({1}) {2}: {3} coins in {4} s", entry.Level, entry.Template, entry.Won ? "won" : "lost", entry.CoinsEarned, entry.SimSeconds);
        Recorded?.Invoke(entry);
    }

    /// <summary>
    /// Handlers left subscribed could go on adding results to a session that is over.
    /// </summary>
    public void Dispose()
    {
        EventAggregator.Unsubscribe<GameStartEvent>(OnGameStart);
        EventAggregator.Unsubscribe<GameFinishEvent>(OnGameFinish);
    }
}
