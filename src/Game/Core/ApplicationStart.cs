using Configuration;
using Core.Events;
using Core.Gameplay.CameraRender;
using Core.Level;
using Core.PlayerModule;
using Core.Resourses;
using Core.StateMachine;
using Core.States;
using Loopcatch.Engine;

namespace Core;

/// <summary>
/// The game scene's bootstrap. On creation: frame-rate policy, configuration services, save subscription.
/// On its first frame: the player, then the rest of the game, all in one call.
/// Pausing and quitting the app post a save request; every save request saves the player.
/// </summary>
public partial class ApplicationStart : Component
{
    public GameConfiguration _gameConfiguration = null!;
    public ResourceHolder _resourceHolder = null!;
    public CameraFollow _cameraFollow = null!;
    // Built on the first frame; none before.
    private LevelController? _levelController;
    private ApplicationStateMachineFactory? _applicationStateMachineFactory;
    private IStateMachine<ApplicationStates>? _stateMachine;
    private IPlayer? _player;

    /// <summary>The player aggregate once the first frame has built it (null before); for hosts and reports.</summary>
    public IPlayer? Player => _player;

    /// <summary>The application state machine once the first frame has built it (null before).</summary>
    public IStateMachine<ApplicationStates>? StateMachine => _stateMachine;

    /// <summary>The level controller once the first frame has built it (null before).</summary>
    public LevelController? LevelController => _levelController;

    protected override void Awake()
    {
        SetAplicationDefoltSetting();
        RegisterServiceGamesResource();
        Subscribe();
    }

    protected override void Start()
    {
        PreparePlayer();
        PrepareAudio();
        PrepareShop();
        // Read with the player: which first-appearance hints were shown already.
        Core.DISimple.ServiceLocator.Register<Loopcatch.Hints.HintRecord>(Loopcatch.Hints.HintRecord.Load());
        PrepareGame();
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) EventAggregator.Post(this, new StorageEvent());
    }

    protected override void OnApplicationQuit() => EventAggregator.Post(this, new StorageEvent());

    protected override void OnDestroy() => Unsubscribe();

    private void SetAplicationDefoltSetting()
    {
        Time.TargetFrameRate = 60;
        Time.VSyncCount = 0;
    }

    private void Subscribe() => EventAggregator.Subscribe<StorageEvent>(OnStorageEventDataHandler);

    private void Unsubscribe() => EventAggregator.Unsubscribe<StorageEvent>(OnStorageEventDataHandler);

    private void PreparePlayer()
    {
        var wallet = new Wallet(MoneyType.Coins, _gameConfiguration.PlayerCoinsAmoint);
        var settings = new Settings();
        var levelProgression = new LevelProgression();
        var policy = new PrivacyPolicy();
        _player = new Player(policy, settings, wallet, levelProgression);
        Loopcatch.Storage.StoredKeys.CheckNearMisses([LevelProgression.StoreageKey, LevelProgression.TutorKey, Wallet.StorageKey,
            StarsRecord.StorageKey, Loopcatch.Audio.AudioChoices.StorageKey, Loopcatch.Hints.HintRecord.StorageKey, Loopcatch.Watching.WatchHintRecord.StorageKey,
            Loopcatch.Shop.Wardrobe.StorageKey, FirebaseAnalyticManager.FirebaseNStartKey, FirebaseAnalyticManager.FirebaseStartKey]);
        _player.Load();
    }

    private void OnStorageEventDataHandler(object sender, StorageEvent storageEvent) => _player?.Save();
}
