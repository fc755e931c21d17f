using Configuration;
using Core.DISimple;
using Core.PlayerModule;

namespace Core;

public partial class ApplicationStart
{
    private void RegisterServiceGamesResource()
    {
        ServiceLocator.Register<GameConfiguration>(_gameConfiguration);
    }

    private void PrepareGame()
    {
        RegisterServiceGames();
    }

    private void RegisterServiceGames()
    {
        ServiceLocator.Register<IPlayer>(_player);
    }
}
