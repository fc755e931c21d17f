/*
 * Builds and wires the parts of the game that depend on the player, then starts the application
 * state machine. The configuration and resource holder are registered on creation, while
 * PrepareGame runs last on the first frame. Each step there stores its result in a field that
 * later steps read through Built, so a step moved too early throws instead of passing null along.
 * Loading is entered last, and the callback given to the state machine factory moves on to
 * Gameplay.
 */
using Configuration;
using Core.DISimple;
using Core.Gameplay.CameraRender;
using Core.Level;
using Core.PlayerModule;
using Core.Resourses;
using Core.StateMachine;
using Core.States;

namespace Core;

public partial class ApplicationStart
{
    private void RegisterServiceGamesResource()
    {
        ServiceLocator.Register<GameConfiguration>(_gameConfiguration);
        ServiceLocator.Register<ResourceHolder>(_resourceHolder);
    }

    private void PrepareGame()
    {
        // The state machine factory takes the level controller as an argument, so the controller
        // has to exist first.
        PreparLevelController();
        PrepareStateMachine();
        RegisterServiceGames();
        SwitchToApplicationLoadingState();
    }

    private void PrepareStateMachine()
    {
        _applicationStateMachineFactory = new ApplicationStateMachineFactory(_resourceHolder, _cameraFollow, Built(_levelController), Built(_player), OnLoadingStateComplete);
        _stateMachine = _applicationStateMachineFactory.Create();
    }

    // The level template's components resolve the player and the level controller while they are created here,
    // so the services are registered first.
    private void SwitchToApplicationLoadingState() => Built(_stateMachine).SwitchToState(ApplicationStates.Loading);

    private void OnLoadingStateComplete() => Built(_stateMachine).SwitchToState(ApplicationStates.Gameplay);

    private void PreparLevelController()
    {
        var player = Built(_player);
        _levelController = new LevelController(player.LevelProgression, _resourceHolder, _cameraFollow, player.Wallet, player);
    }

    private void RegisterServiceGames()
    {
        ServiceLocator.Register<LevelController>(Built(_levelController));
        ServiceLocator.Register<IStateMachine<ApplicationStates>>(Built(_stateMachine));
        // The key is the interface: Resolve<IPlayer> finds this object, while asking for the
        // concrete Player logs an error and returns null.
        ServiceLocator.Register<IPlayer>(Built(_player));
        ServiceLocator.Register<CameraFollow>(_cameraFollow);
        ServiceLocator.Register<Loopcatch.Overlays.ChapterMap>(new Loopcatch.Overlays.ChapterMap(Built(_player), Built(_levelController)));
    }

    /// <summary>A part the first frame has built by now, in the order of its steps.</summary>
    private static T Built<T>(T? part) where T : class =>
        part ?? throw new InvalidOperationException($"ApplicationStart's first frame builds the {typeof(T).Name} before this step.");
}
