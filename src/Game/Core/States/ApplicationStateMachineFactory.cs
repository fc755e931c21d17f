using Core.Gameplay.CameraRender;
using Core.Level;
using Core.PlayerModule;
using Core.Resourses;
using Core.StateMachine;

namespace Core.States;

/// <summary>Builds the application machine: <see cref="ApplicationStates.Loading"/>, then <see cref="ApplicationStates.Gameplay"/> with the whole gameplay machine inside.</summary>
public class ApplicationStateMachineFactory : StateMachineFactory<ApplicationStates>
{
    private ResourceHolder? _resourceHolder;
    private LevelController? _levelController;
    private CameraFollow? _cameraFollow;
    private IPlayer? _player;
    private Action? _changeLoadingStateAction;

    /// <summary>A factory with empty fields; <see cref="Create"/> refuses to build from it.</summary>
    public ApplicationStateMachineFactory()
    {
    }

    /// <param name="loadingStateComplete">Called when the loading state completes; the bootstrap moves on to gameplay there.</param>
    public ApplicationStateMachineFactory(ResourceHolder resourceHolder, CameraFollow cameraFollow, LevelController levelController, IPlayer player, Action loadingStateComplete)
    {
        _resourceHolder = resourceHolder;
        _cameraFollow = cameraFollow;
        _levelController = levelController;
        _player = player;
        _changeLoadingStateAction = loadingStateComplete;
    }

    /// <summary>A new machine holding both states; nothing is entered yet.</summary>
    public override IStateMachine<ApplicationStates> Create()
    {
        var loadingState = PrepareLoadingState();
        var gameplayState = PrepareGameState();
        return new BaseStateMachine<ApplicationStates>(loadingState, gameplayState);
    }

    private LoadingState PrepareLoadingState() =>
        new LoadingStateFactory(Part(_resourceHolder), Part(_cameraFollow), Part(_changeLoadingStateAction), Part(_levelController)).CreateState();

    private GameplayState PrepareGameState() => new GameStateFactory(Part(_levelController), Part(_player)).CreateState();

    private static TPart Part<TPart>(TPart? part) where TPart : class =>
        part ?? throw new InvalidOperationException("This factory was built without its parts; build it with the resources, camera, level controller, player and callback.");
}
