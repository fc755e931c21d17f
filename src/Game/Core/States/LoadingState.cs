using Core.Gameplay.CameraRender;
using Core.Level;
using Core.Resourses;
using Core.StateMachine;

namespace Core.States;

public class LoadingStateFactory : IStateFactory<LoadingState, ApplicationStates>
{
    // Kept for a loading step that would need them; today only the completion callback is used.
    private ResourceHolder _resourceHolder;
    private Action _completeAction;
    private CameraFollow _cameraFollow;
    private LevelController _levelController;

    public LoadingStateFactory(ResourceHolder resourceHolder, CameraFollow cameraFollow, Action completeStateAction, LevelController levelController)
    {
        _resourceHolder = resourceHolder;
        _cameraFollow = cameraFollow;
        _completeAction = completeStateAction;
        _levelController = levelController;
    }

    public LoadingState CreateState()
    {
        var state = new LoadingState();
        state.IninCompletationStateCallback(_completeAction);
        return state;
    }
}

/// <summary>Nothing to load yet: completes as soon as it is entered.</summary>
public class LoadingState : BaseState<ApplicationStates>
{
    public override ApplicationStates State => ApplicationStates.Loading;

    public override void Enter() => CompleteState();

    public override void Exit()
    {
    }
}
