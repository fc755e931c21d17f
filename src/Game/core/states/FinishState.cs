using Core.DISimple;
using Core.Events;
using Core.Level;
using Core.PlayerModule;
using Core.StateMachine;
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

    // Coins only arrive during play, so the amount when a cycle leaves this state is the next level's starting amount.
    private int _coinsAtLevelStart;

    public FinishState(LevelController levelController, IWinScreenPresenter levelCompletedWindow, IFailScreenPresenter levelFailedWindow, IPlayer player)
    {
        _levelController = levelController;
        _levelCompletedPresenter = levelCompletedWindow;
        _levelFailedPresenter = levelFailedWindow;
        _player = player;
        _wallet = player.Wallet;
        _levelProgression = player.LevelProgression;
        _coinsAtLevelStart = _wallet.GetMoneyCount(MoneyType.Coins);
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
        int earned = _wallet.GetMoneyCount(MoneyType.Coins) - _coinsAtLevelStart;
        if (won)
        {
            analytics?.FinishLevel(level.Value);
            // Forced, so every observer of the level hears of the raise; the last level number stays the last.
            level.SetValue(level.Value == int.MaxValue ? level.Value : level.Value + 1, true);
            _levelCompletedPresenter.AddCoincTolevelComplid(earned);
            _levelCompletedPresenter.Show();
        }
        else
        {
            analytics?.FailLevel(level.Value);
            _levelFailedPresenter.AddCoinsLevelFaild(earned);
            _levelFailedPresenter.Show();
        }
        EventAggregator.Post(this, new StorageEvent());
    }

    public override void Exit()
    {
        Log.Warning("FinishState == Exit");
        _coinsAtLevelStart = _wallet.GetMoneyCount(MoneyType.Coins);
        _levelController.OnFinishStateExit();
        _levelCompletedPresenter.Hide();
        _levelFailedPresenter.Hide();
    }
}
