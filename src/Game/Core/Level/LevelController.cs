using Core.Events;
using Core.Gameplay;
using Core.Gameplay.CameraRender;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Core.PlayerModule;
using Core.Resourses;
using Core.UI;
using Loopcatch.Engine;

namespace Core.Level;

/// <summary>
/// Plays one level at a time: chooses the template for the player's current level, copies it into the scene, spawns
/// the player, then runs the platform loop — prepare a platform, walk to it, show its view, let the player draw,
/// load the lassos on ready, shoot, judge two seconds after the last rope's end, and go on to the next platform or
/// the finish. It wires the level's parts together for the current platform and reads their results.
/// </summary>
public class LevelController : ILevelController
{
    /// <summary>Game time between the last rope's end and the judgment of the platform, seconds.</summary>
    public const float JudgmentDelay = 2f;

    /// <summary>Handlers of the gameplay screen; the controller raises none of them.</summary>
    public Action<bool>? FithigButtonActiv;
    public Action<bool>? AddButtonActiv;
    public Action<bool>? CountFreeSolderInLevelActiv;

    // The level in play and its parts: none before the first level is prepared.
    private LevelData? _levelData;
    private LevelMap? _levelMap;
    private PlayerData? _playerData;
    private readonly ResourceHolder _resourceHolder;
    private readonly CameraFollow _cameraFollow;
    private readonly ILevelProgression _levelProgression;
    private readonly IPlayer _player;
    private readonly IWallet _wallet;
    private bool _statusPlarformFinishResult;
    private PlatformController? _platformController;
    private CreatLineRenderRope? _renderRope;
    private PlayerController? _playerController;
    private CameraController? _cameraController;
    /// <summary>Ink left for the current stroke, 1 = full; written by the drawer, shown by the current menu.</summary>
    public FloatProperty _ropeProgresBar;
    /// <summary>Lassos still to draw on the current platform; written by the drawer, shown by the current menu.</summary>
    public IntProperty _ropeCount;
    /// <summary>Share of this level's fighting platforms won so far, 0 to 1; shown under the gameplay screen's "Level N".</summary>
    public FloatProperty PlatformsCleared { get; } = new();
    private int _curentPlatform;
#pragma warning disable IDE1006 // an established name, used as it stands across the code and docs
    private CanvasMenu? canvas;
#pragma warning restore IDE1006
    private int _counrRopeInPlatform;
    private List<IHuman> _humens = new();
    private List<IObstecle> _obstecles = new();

    // Ropes fired in the level in play, over all its platforms: what its stars are rated by.
    private int _ropesFiredInLevel;
    // An earlier level played again from the map; null while the player plays their own level.
    private int? _replayLevel;

    // One judgment per platform: a late or extra rope end must not judge (and so advance) a platform twice.
    private bool _judgmentScheduled;
    private int _platformGeneration;

    public LevelController(ILevelProgression progression, ResourceHolder resource, CameraFollow cameraFollow, IWallet wallet, IPlayer player)
    {
        _levelProgression = progression;
        _resourceHolder = resource;
        _cameraFollow = cameraFollow;
        _wallet = wallet;
        _player = player;
        _ropeProgresBar = new FloatProperty();
        _ropeCount = new IntProperty(0);
    }

    public ResourceHolder ResourceHolder => _resourceHolder;

    /// <summary>True once the finish was chosen as the next target; false when a platform was lost.</summary>
    public bool StatusPlatforFinishResult => _statusPlarformFinishResult;

    /// <summary>The level copy in play, or null before the first level.</summary>
    public LevelData? CurrentLevel => _levelData;
    public LevelMap? CurrentLevelMap => _levelMap;
    public PlayerController? CurrentPlayer => _playerController;
    public int CurrentPlatformIndex => _curentPlatform;
    public CanvasMenu? CurrentMenu => canvas;
    /// <summary>Ropes loaded into the weapon on this platform whose end has not been reported yet.</summary>
    public int PendingRopes => _counrRopeInPlatform;
    public IReadOnlyList<IHuman> CurrentHumans => _humens;
    public IReadOnlyList<IObstecle> CurrentObstacles => _obstecles;

    /// <summary>From the ready press that sends the ropes off until their platform is judged: the player only watches.</summary>
    public bool RopesWatched { get; private set; }

    /// <summary>The lassos loaded and the strokes refused for ink on the current platform.</summary>
    public PlatformTrail CurrentTrail { get; } = new();

    /// <summary>Ropes fired so far in the level in play: every lasso handed to the weapon, on every platform.</summary>
    public int RopesUsed => _ropesFiredInLevel;

    /// <summary>The level in play's par (its platforms' pars together), or 0 before the first level.</summary>
    public int Par => _levelData?.LevelDisritor.Par ?? 0;

    /// <summary>The stars of the level in play as it ended: 0 when lost, else its ropes against its par (a level
    /// without one, never built from a level file, counts as par 1).</summary>
    public int Stars => LevelStars.Rate(_statusPlarformFinishResult, _ropesFiredInLevel, Math.Max(1, Par));

    /// <summary>The earlier level the next builds play again (from the map), or null: the player's own level.</summary>
    public int? ReplayLevel => _replayLevel;

    /// <summary>The next builds play level <paramref name="level"/> again, without touching the player's level
    /// progression, until <see cref="EndReplay"/>.</summary>
    public void StartReplay(int level)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(level, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(level, _resourceHolder.Levels.Count);
        _replayLevel = level;
    }

    /// <summary>The next build plays the player's own level again.</summary>
    public void EndReplay() => _replayLevel = null;

    // Parts of the level in play; asked for only while one is, so a call before the first Prepare says so.
    private LevelData LevelInPlay => _levelData ?? throw NoLevelYet();
    private PlatformController PlatformsInPlay => _platformController ?? throw NoLevelYet();
    private CreatLineRenderRope DrawerInPlay => _renderRope ?? throw NoLevelYet();
    private CameraController UiCameraInPlay => _cameraController ?? throw NoLevelYet();
    private PlayerController PlayerInPlay => _playerController ?? throw NoLevelYet();

    private static InvalidOperationException NoLevelYet() => new("No level is in play yet; the Prepare state builds one.");

    public void PrepareNextLevel()
    {
        RopesWatched = false;
        if (_levelData is not null && EngineObject.IsAlive(_levelData) && _levelData.SceneObject.Scene is not null)
            EngineObject.Destroy(_levelData.SceneObject);
        PrepareLevel();
        PreparePlayer();
    }

    public void OnPrepareStateEnter()
    {
        // Kept at one registration each: the try-again path enters Prepare twice before the next Finish exit.
        EventAggregator.Unsubscribe<MovePlayerCkeckPointComlitEvent>(OnMovePlayerCkeckPointComlitHandler);
        EventAggregator.Unsubscribe<StatusCameraUiShowEvent>(OnStatusCameraUiShowHandler);
        EventAggregator.Subscribe<MovePlayerCkeckPointComlitEvent>(OnMovePlayerCkeckPointComlitHandler);
        EventAggregator.Subscribe<StatusCameraUiShowEvent>(OnStatusCameraUiShowHandler);
    }

    public void OnPrepareStateExit() => PrepareCurentPlatform(NumberPlatform.First);

    public void OnLobbyStateEnter() { }
    public void OnLobbyStateExit() { }

    public void OnGameStateEnter() => PlayerInPlay.GetMovePlayer().MovePath();

    public void OnGameStateExit() { }
    public void OnFinishStateEnter() { }

    public void OnFinishStateExit()
    {
        EventAggregator.Unsubscribe<MovePlayerCkeckPointComlitEvent>(OnMovePlayerCkeckPointComlitHandler);
        EventAggregator.Unsubscribe<StatusCameraUiShowEvent>(OnStatusCameraUiShowHandler);
    }

    /// <summary>A drawn lasso becomes a bullet of the weapon.</summary>
    public void AddBulletAtWapon(RopeElement rope)
    {
        PlayerInPlay.GetWaponPlayer().AddBuller(rope);
        _counrRopeInPlatform++;
        _ropesFiredInLevel++;
        CurrentTrail.Loaded(rope);
    }

    /// <summary>A rope of the platform is over (or ready was pressed with no lasso); after the last one the platform
    /// is judged <see cref="JudgmentDelay"/> seconds later.</summary>
    public virtual void OnTheEndOfTheRopeOnThePlatformHandler()
    {
        // Never below 0: the no-lasso ready press reports an end without a rope having been loaded.
        _counrRopeInPlatform = Math.Max(0, _counrRopeInPlatform - 1);
        Log.Warning(" Сколько осталость веревок  == {0}!!!!!!!!!!!!", _counrRopeInPlatform);
        if (_counrRopeInPlatform > 0 || _judgmentScheduled) return;
        _judgmentScheduled = true;
        var generation = _platformGeneration;
        CoroutineManager.DelayAction(JudgmentDelay, () =>
        {
            // A judgment meant for a platform (or level) no longer in play is dropped.
            if (generation == _platformGeneration) ResultAfterShotsOnThePlatform();
        });
    }

    /// <summary>The template played: the level replayed from the map, else the one for the player's current level number: the designed levels in turn, then the
    /// repeating ones the resource holder names (without any, the levels come round again from the first).</summary>
    private LevelData TemplateInPlay() => _replayLevel is { } replay ? _resourceHolder.GetLevel(replay) : TemplateFor(_levelProgression.CurrentLevel.Value);

    /// <summary>The template that level number <paramref name="n"/> of the progression plays.</summary>
    public LevelData TemplateFor(int n)
    {
        var holder = _resourceHolder;
        if (n > holder.MaxBeginningLevel && holder.RepeatingLevels.Count > 0) return holder.GetRepeatingLevel(n);
        var count = holder.Levels.Count;
        if (n <= count) return holder.GetLevel(n);
        var r = n % count;
        return holder.GetLevel(r == 0 ? count : r);
    }

    /// <summary>True when the level just won, <paramref name="levelNumber"/>, is the last before the repeats: the campaign is complete.</summary>
    public bool CompletesCampaign(int levelNumber) =>
        _resourceHolder.RepeatingLevels.Count > 0 && levelNumber == _resourceHolder.MaxBeginningLevel;

    /// <summary>Frames after the result window comes up before the next level's copy is started.</summary>
    public const int PrebuildAfterFrames = 3;

    // The next level's copy, made on a worker thread outside the scene; placed and switched on by Prepare.
    private PendingCopy? _nextCopy;
    private LevelData? _nextCopyOf;
    private int _prebuildGeneration;

    /// <summary>The next level's copy made ahead, once made (outside any scene until Prepare), or null.</summary>
    public SceneObject? PrebuiltLevel => _nextCopy?.Root;

    /// <summary>
    /// Starts copying the level the next Prepare will build, a few frames from now, on a worker thread and outside
    /// the scene, so that Prepare only places it and switches it on: the copy, the heaviest part of a level's build,
    /// costs the game thread nothing. Nothing of it takes part in play until then.
    /// </summary>
    public void SchedulePrebuild()
    {
        var generation = ++_prebuildGeneration;
        CoroutineManager.StartCoroutineOuter(PrebuildAfter(generation));
    }

    private System.Collections.IEnumerator PrebuildAfter(int generation)
    {
        for (var i = 0; i < PrebuildAfterFrames; i++) yield return null;
        if (generation != _prebuildGeneration) yield break;
        var template = TemplateInPlay();
        _nextCopy = EngineObject.CopyInBackground(template.SceneObject);
        _nextCopyOf = template;
    }

    private void PrepareLevel()
    {
        // A prebuild still to come is for this build: it is not wanted any more.
        _prebuildGeneration++;
        var template = TemplateInPlay();
        SceneObject copy;
        if (_nextCopy is { } ready && ReferenceEquals(_nextCopyOf, template))
        {
            copy = ready.PlaceInactive(Scene.Current!);
            copy.SetActive(true);
        }
        else copy = EngineObject.Instantiate(template.SceneObject);
        // A copy for another level (the number changed meanwhile) is left outside the scene, for the collector.
        _nextCopy = null;
        var map = copy.GetComponent<LevelMap>() ?? throw new InvalidOperationException($"Level template '{copy.Name}' has no LevelMap on its root.");
        _levelData = copy.GetComponent<LevelData>() ?? throw new InvalidOperationException($"Level template '{copy.Name}' has no LevelData on its root.");
        _levelMap = map;
        _platformController = map.PlatformController;
        _renderRope = map.CreatLineRope;
        _renderRope.StrokeRefused += OnStrokeRefused;
        _cameraController = map.CameraUi;
        _curentPlatform = 0;
        _counrRopeInPlatform = 0;
        _ropesFiredInLevel = 0;
        _statusPlarformFinishResult = false;
        PlatformsCleared.SetValue(0f, false);
    }

    private void PreparePlayer()
    {
        _playerData = _resourceHolder.Player;
        var level = LevelInPlay;
        var spawner = level.PlayewSpawner;
        spawner.SpawnPlayer(_playerData.SceneObject);
        _playerController = spawner.PlayerController ?? throw new InvalidOperationException("The player template has no PlayerController on its root.");
        _cameraFollow?.UseFraming(level.CameraOffset, level.CameraPitch);
        _cameraFollow?.SetTarget(_playerController.Transform);
    }

    private void PrepareCurentPlatform(NumberPlatform numberPlatform)
    {
        _platformGeneration++;
        _judgmentScheduled = false;
        RopesWatched = false;
        // Each platform counts its own ropes.
        _counrRopeInPlatform = 0;
        CurrentTrail.Clear();

        var platform = PlatformsInPlay.GetPlatformDate(numberPlatform) ?? throw new InvalidOperationException($"The level has no platform {numberPlatform}.");
        var uiCamera = UiCameraInPlay;
        PlayerInPlay.GetMovePlayer().SetMovePatchCheckPoint(platform.GetCheckPointPlayer());
        uiCamera.SetCheckPointStartAndEndPositionMoveCameraUi(platform.GetStartCheckPointCameraUi(),
            platform.GetEndCheckPointCameraUi() ?? throw new InvalidOperationException($"Platform {numberPlatform} has no view."));

        if (canvas is not null)
        {
            // Unhooked even when already destroyed, so a dead menu never stays on the two values.
            _ropeProgresBar.OnValueChanged -= canvas.ChengProgresBar;
            _ropeCount.OnValueChanged -= canvas.SetCountRope;
        }
        var menu = platform.GetCanvasMenu();
        canvas = menu;
        menu.InitCallback(OnResetButtonHandler, OnReadyStartButtonHandler);
        menu.SetCameraUi(uiCamera.GetCameraUi);
        _ropeProgresBar.OnValueChanged += menu.ChengProgresBar;
        _ropeCount.OnValueChanged += menu.SetCountRope;

        foreach (var o in _obstecles)
            if (IsLive(o)) o.ActivImageStatus(false);
        _obstecles = new List<IObstecle>();
        foreach (var o in platform.GetObstacle())
        {
            o.ActivImageStatus(true);
            _obstecles.Add(o);
        }

        foreach (var h in _humens)
            if (IsLive(h)) h.ActiveStatusUi(false);
        _humens = new List<IHuman>();
        foreach (var h in platform.GetHuman())
        {
            Log.Warning("Curent Wparrer =={0} ", h.Typer);
            h.ActiveStatusUi(true);
            _humens.Add(h);
        }

        var descriptor = LevelInPlay.LevelDisritor.GetPlatformDiscritor((int)numberPlatform)
            ?? throw new InvalidOperationException($"The level has no rope allowance for platform {numberPlatform}.");
        DrawerInPlay.PreperePltformCreatRope(descriptor.CountRope, uiCamera.GetCameraUi);
        PlatformsInPlay.ActivCurentUiPlatforma(numberPlatform);
    }

    // The previous level's humans and obstacles are still valid in the frame their copy was marked for destruction;
    // after that they are gone and are skipped.
    private static bool IsLive(object o) => o is not EngineObject e || EngineObject.IsAlive(e);

    private void OnMovePlayerCkeckPointComlitHandler(object sender, MovePlayerCkeckPointComlitEvent e)
    {
        Log.Info("Level handler MovePlayer");
        EventAggregator.Post(this, new CameraMoveAtPositionEvent { StatusCam = StatusCamer.MoveAtShowUi });
    }

    private void OnStatusCameraUiShowHandler(object sender, StatusCameraUiShowEvent e)
    {
        if (_renderRope is null) return;
        _renderRope.StartCreatRope(e.ShowUiWindows);
        if (!e.ShowUiWindows) PlayerInPlay.GetWaponPlayer().Shoot();
    }

    /// <summary>The menu's ready button. Taken only while the view is shown and drawing is on: an early press (during
    /// the show move) or a second press (after the first sent the camera away) would report a rope end that never
    /// happened and get the platform judged too soon.</summary>
    private void OnReadyStartButtonHandler()
    {
        var drawer = DrawerInPlay;
        if (!drawer.IsDrawingOn) return;
        drawer.SetRopePointAtCreat();
        RopesWatched = true;
        EventAggregator.Post(this, new CameraMoveAtPositionEvent { StatusCam = StatusCamer.MoveAtHideUi });
    }

    /// <summary>The menu's reset button, taken while drawing is on (after ready the lassos are already ropes).</summary>
    private void OnResetButtonHandler()
    {
        var drawer = DrawerInPlay;
        if (!drawer.IsDrawingOn) return;
        drawer.RestarCreatRope();
        CurrentTrail.ClearStrokes();
    }

    private void OnStrokeRefused(int slot, StrokeRefusal why)
    {
        if (why == StrokeRefusal.OutOfInk) CurrentTrail.InkRanOut();
    }

    private void ResultAfterShotsOnThePlatform()
    {
        RopesWatched = false;
        foreach (var h in _humens)
        {
            if ((h.Typer == TyperHuman.Enemy && !h.IsDeat) || (h.Typer == TyperHuman.Hostage && h.IsDeat))
            {
                OnNexctPlatformStartHandler(false);
                return;
            }
        }
        OnNexctPlatformStartHandler(true);
    }

    private void OnNexctPlatformStartHandler(bool statusFinishplatform)
    {
        if (!statusFinishplatform)
        {
            _statusPlarformFinishResult = false;
            EventAggregator.Post(this, new GameFinishEvent());
            return;
        }
        _curentPlatform++;
        var fighting = LevelInPlay.LevelDisritor.PlatformDisctiptors.Count;
        var platforms = PlatformsInPlay;
        PlatformsCleared.SetValue(fighting > 0 ? Math.Min(1f, (float)_curentPlatform / fighting) : 1f, false);
        var next = platforms.GetNumberOfPlatform(_curentPlatform);
        Log.Info("Curent Platform Name  = {0}", next);
        if (next == NumberPlatform.Finish)
        {
            _statusPlarformFinishResult = true;
            var mover = PlayerInPlay.GetMovePlayer();
            var finish = platforms.GetPlatformDate(NumberPlatform.Finish) ?? throw new InvalidOperationException("The level has no finish.");
            mover.SetMovePatchCheckPoint(finish.GetCheckPointPlayer());
            mover.MoveToFinsish();
        }
        else if (_curentPlatform < platforms.CountPlatform)
        {
            PrepareCurentPlatform((NumberPlatform)_curentPlatform);
            PlayerInPlay.GetMovePlayer().MovePath();
        }
    }
}
