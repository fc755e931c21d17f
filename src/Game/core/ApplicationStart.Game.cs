/*
 * Wires up the game's runtime objects and starts its state flow. PrepareGame builds the level
 * controller, then the state machine that receives it, publishes both with the player and camera
 * through ServiceLocator, and finally enters Loading; the callback given to the factory later
 * moves the machine on to Gameplay.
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
        // The order matters: the state machine factory takes _levelController as an argument, and
        // registration reads both fields, so calling either step earlier would hand over null.
        PreparLevelController();
        PrepareStateMachine();
        RegisterServiceGames();
        SwitchToApplicationLoadingState();
    }

    private void PrepareStateMachine()
    {
        // OnLoadingStateComplete reads _stateMachine when it is invoked, so it can be passed
        // before that field is assigned, but must not be called until Create has returned.
        _applicationStateMachineFactory = new ApplicationStateMachineFactory(_resourceHolder, _cameraFollow, _levelController, _player, OnLoadingStateComplete);
        _stateMachine = _applicationStateMachineFactory.Create();
    }

    // The level template's components resolve the player and the level controller while they are created here,
    // so the services are registered first.
    private void SwitchToApplicationLoadingState() => _stateMachine.SwitchToState(ApplicationStates.Loading);

    private void OnLoadingStateComplete() => _stateMachine.SwitchToState(ApplicationStates.Gameplay);

    private void PreparLevelController()
    {
        _levelController = new LevelController(_player.LevelProgression, _resourceHolder, _cameraFollow, _player.Wallet, _player);
    }

    private void RegisterServiceGames()
    {
        ServiceLocator.Register<LevelController>(_levelController);
        ServiceLocator.Register<IStateMachine<ApplicationStates>>(_stateMachine);
        ServiceLocator.Register<IPlayer>(_player);
        ServiceLocator.Register<CameraFollow>(_cameraFollow);
    }
}
