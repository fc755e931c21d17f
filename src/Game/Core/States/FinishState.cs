using Core.DISimple;
using Core.Events;
using Core.Level;
using Core.PlayerModule;
using Core.StateMachine;
using Core.View;
using Core.View.Presenters;
using Loopcatch.Engine;

namespace Core.States;

/// <summary>
/// Judges the level, reports it, raises the level number on a win, saves the player and shows the win or
/// fail window with the coins the level earned. Never completes by itself: the windows' buttons switch the machine back to prepare.
/// </summary>
public class FinishState : BaseState<GameplayStates>
{
    private IWinScreenPresenter _levelCompletedPresenter;
    private IFailScreenPresenter _levelFailedPresenter;
    private LevelController _levelController;
    private ILevelProgression _levelProgression;
    private IWallet _wallet;
    private IPlayer _player;
    private AnalyticManager? _analyticManager;

    // Coins arrive during play and, from a platform's last fight, while its window is up; none once the next level is
    // built. The level earned what landed since the last window went: counted as it lands, not as the difference of
    // two amounts, since coins spent in the shop between levels are no loss of the level.
    private int _earned;
    private int _lastCoins;
    private bool _won;
    private bool _shown;
    private readonly Action<int> _onCoins;

    public FinishState(LevelController levelController, IWinScreenPresenter levelCompletedWindow, IFailScreenPresenter levelFailedWindow, IPlayer player)
    {
        _levelController = levelController;
        _levelCompletedPresenter = levelCompletedWindow;
        _levelFailedPresenter = levelFailedWindow;
        _player = player;
        _wallet = player.Wallet;
        _levelProgression = player.LevelProgression;
        _lastCoins = _wallet.GetMoneyCount(MoneyType.Coins);
        _onCoins = OnCoinsChanged;
        // For the whole run, as the state itself lives: every coin of every level is counted.
        _wallet.GetMoneyProperty(MoneyType.Coins).OnValueChanged += _onCoins;
        _levelCompletedPresenter.Init();
        _levelFailedPresenter.Init();
    }

    public override GameplayStates State => GameplayStates.Finish;

    private AnalyticManager? AnalyticManager
    {
        get
        {
            if (!EngineObject.IsAlive(_analyticManager)) _analyticManager = ServiceLocator.Resolve<AnalyticManager>();
            return _analyticManager;
        }
    }

    public override void Enter()
    {
        Log.Warning("FinishState == enter");
        bool won = _levelController.StatusPlatforFinishResult;
        var analytics = AnalyticManager;
        var level = _levelProgression.CurrentLevel;
        int earned = _earned;
        _won = won;
        _shown = true;
        // A level played again from the map is no step of the player's progression: it neither raises the level nor
        // is reported as finished or failed (its start went out as a restart).
        var replay = _levelController.ReplayLevel;
        if (won)
        {
            var played = replay ?? level.Value;
            // The progression passes the last designed level once (a replay from the map is no pass), so the moment shows once.
            var campaignDone = replay is null && _levelController.CompletesCampaign(level.Value);
            if (replay is null)
            {
                analytics?.FinishLevel(level.Value);
                // Forced, so every observer of the level hears of the raise; the last level number stays the last.
                level.SetValue(level.Value == int.MaxValue ? level.Value : level.Value + 1, true);
            }
            else
            {
                // Next goes back to the player's own level; a retry after a loss would have replayed this one again.
                _levelController.EndReplay();
            }
            var stars = RateAndKeep();
            _levelCompletedPresenter.AddCoincTolevelComplid(earned);
            _levelCompletedPresenter.ShowLevelResult(played, stars);
            _levelCompletedPresenter.Show();
            if (campaignDone)
            {
                Log.Info("Campaign complete after level {0}", played);
                if (_levelCompletedPresenter.View is ICampaignEndView end) end.ShowCampaignComplete(played);
            }
        }
        else
        {
            if (replay is null) analytics?.FailLevel(level.Value);
            _levelFailedPresenter.AddCoinsLevelFaild(earned);
            _levelFailedPresenter.Show();
        }
        EventAggregator.Post(this, new StorageEvent());
        // The next level (this one again after a loss) is copied behind the window, not on the frame of its button.
        _levelController.SchedulePrebuild();
    }

    /// <summary>The won level's stars, kept in the player's record where they beat the best. Kept under the number of
    /// the level file played, so a level that comes round again adds to its own best.</summary>
    private int RateAndKeep()
    {
        var stars = _levelController.Stars;
        if (_levelController.CurrentLevel is { } data && data.LevelNumber >= 1) _player.Stars.Record(data.LevelNumber, stars, _levelController.RopesUsed);
        return stars;
    }

    // The last fight's coins may still be flying when the window comes up: it counts them as they land.
    private void OnCoinsChanged(int coins)
    {
        if (coins > _lastCoins) _earned += coins - _lastCoins;
        _lastCoins = coins;
        if (!_shown) return;
        if (_won) _levelCompletedPresenter.AddCoincTolevelComplid(_earned);
        else _levelFailedPresenter.AddCoinsLevelFaild(_earned);
    }

    public override void Exit()
    {
        Log.Warning("FinishState == Exit");
        _shown = false;
        _earned = 0;
        _lastCoins = _wallet.GetMoneyCount(MoneyType.Coins);
        _levelController.OnFinishStateExit();
        _levelCompletedPresenter.Hide();
        _levelFailedPresenter.Hide();
    }
}
