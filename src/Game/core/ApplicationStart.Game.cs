using Configuration;
using Core.DISimple;
using Core.Gameplay;
using Core.Gameplay.CameraRender;
using Core.Level;
using Core.PlayerModule;
using Core.Resourses;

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
        PreparLevelController();
        RegisterServiceGames();
    }

    private void PreparLevelController()
    {
        _levelController = new LevelController(_player.LevelProgression, _resourceHolder, _cameraFollow, _player.Wallet, _player);
    }

    private void RegisterServiceGames()
    {
        ServiceLocator.Register<LevelController>(_levelController);
        // Rope elements report their end through this narrower contract of the same controller.
        ServiceLocator.Register<IRopeEndHandler>(_levelController);
        ServiceLocator.Register<IPlayer>(_player);
        ServiceLocator.Register<CameraFollow>(_cameraFollow);
    }
}
