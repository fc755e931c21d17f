using Core.Gameplay.CameraRender;
using Core.Level;
using Core.PlayerModule;
using Core.Resourses;
using Core.StateMachine;

namespace Core.States;

/// <summary>Builds the application machine: <see cref="ApplicationStates.Loading"/>, then <see cref="ApplicationStates.Gameplay"/> with the whole gameplay machine inside.</summary>
public class ApplicationStateMachineFactory : StateMachineFactory<ApplicationStates>
{
    private ResourceHolder _resourceHolder;
    private LevelController _levelController;
    private CameraFollow _cameraFollow;
    private IPlayer _player;
    private Action _changeLoadingStateAction;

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
        new LoadingStateFactory(_resourceHolder, _cameraFollow, _changeLoadingStateAction, _levelController).CreateState();

    private GameplayState PrepareGameState() => new GameStateFactory(_levelController, _player).CreateState();
}
