/*
 * Groups the commands of the lobby, gameplay, win and fail screens behind getter-only interfaces,
 * each implemented by a class that takes its commands in the constructor and cannot have them
 * swapped afterwards.
 */
namespace Core.UI;

public interface ILobbyScreenCommands
{
    ICommand StartGameTap { get; }
}

public interface IGameScreenCommands
{
    ICommand FigtiStartCommanda { get; }

    ICommand AddSolderCommanda { get; }
}

public interface IWinScreenCommands
{
    ICommand NextLevelTap { get; }

    /// <summary>Reserved; empty.</summary>
    ICommand? ApplyMoneyCount { get; }

    /// <summary>Reserved; empty.</summary>
    ICommand? RewardMoneyCount { get; }
}

public interface IFailScreenCommands
{
    ICommand RetryLevelTap { get; }
}

public class LobbyScreenCommands : ILobbyScreenCommands
{
    public LobbyScreenCommands(ICommand startGameTap) => StartGameTap = startGameTap;

    public ICommand StartGameTap { get; }
}

public class GameScreenCommands : IGameScreenCommands
{
    /// <summary>
    /// Both parameters are ICommand, so swapped arguments still compile; the add-soldier command
    /// comes first here, although the fight command is the first property.
    /// </summary>
    public GameScreenCommands(ICommand addNewSolderCommanda, ICommand figtiStartCommanda)
    {
        AddSolderCommanda = addNewSolderCommanda;
        FigtiStartCommanda = figtiStartCommanda;
    }

    public ICommand FigtiStartCommanda { get; }

    public ICommand AddSolderCommanda { get; }
}

public class WinScreenCommands : IWinScreenCommands
{
    /// <summary>
    /// Only the next-level command is passed in; the two money commands are never assigned and stay
    /// null, so a caller must check them before Execute.
    /// </summary>
    public WinScreenCommands(ICommand nextLevelTap) => NextLevelTap = nextLevelTap;

    public ICommand NextLevelTap { get; }

    /// <summary>Reserved; no command.</summary>
    public ICommand? ApplyMoneyCount { get; }

    /// <summary>Reserved; no command.</summary>
    public ICommand? RewardMoneyCount { get; }
}

public class FailScreenCommands : IFailScreenCommands
{
    public FailScreenCommands(ICommand retryLevelTap) => RetryLevelTap = retryLevelTap;

    public ICommand RetryLevelTap { get; }
}
