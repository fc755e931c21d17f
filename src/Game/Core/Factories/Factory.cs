/*
 * Builds the models, views, presenters and commands of the lobby, gameplay, win and fail screens.
 * A presenter is given a model, a view and a command set, so those three are made first and then
 * passed to the Presenter methods. Models and commands are plain constructions, but a view is
 * looked up in the registered IUIManager, which therefore has to be registered before a view is
 * requested. Callers receive interfaces, so a concrete class can be replaced here without touching
 * them.
 */
using Core.DISimple;
using Core.PlayerModule;
using Core.StateMachine;
using Core.UI;
using Core.View;
using Core.View.Manager;
using Core.View.Presenters;

namespace Core.Factories;

/// <summary>Static builders of the screens' parts. Every call builds anew; only views are cached (by the UI manager).</summary>
public static class Factory
{
    public static class ViewModel
    {
        public static ILobbyScreenModel CreateLobbyScreenModel(IPlayer player) => new LobbyScreenModel(player);

        /// <summary>
        /// The model is handed the caller's own FloatProperty object, not a copy of its value; when
        /// the argument is left out it is handed null.
        /// </summary>
        public static IGameplayScreenModel CreateGameplayScreenModel(IPlayer player, FloatProperty? platformsCleared = null) =>
            new GameplayScreenModel(player, platformsCleared);

        public static IWinScreenModel CreateWinScreenModel(IPlayer player) => new WinScreenModel(player);

        public static IFailScreenModel CreateFailScreenModel() => new FailScreenModel();
    }

    /// <summary>Views come from the UI manager, resolved anew on every call.</summary>
    public static class View
    {
        /// <summary>
        /// Nothing makes the compiler check that the screen type and the view interface belong
        /// together, so each method here has to pair them correctly, as Lobby with
        /// ILobbyScreenView.
        /// </summary>
        public static ILobbyScreenView CreateLobbyScreenView() => GetScreen<ILobbyScreenView>(ScreenType.Lobby);

        public static IGameplayScreenView CreateGameplayScreenView() => GetScreen<IGameplayScreenView>(ScreenType.Game);

        public static IWinScreenView CreateWinScreenView() => GetScreen<IWinScreenView>(ScreenType.Win);

        public static IFailScreenView CreateFailScreenView() => GetScreen<IFailScreenView>(ScreenType.Failed);

        // A missing manager or view would otherwise surface later as a bare null reference inside a presenter.
        private static T GetScreen<T>(ScreenType type) where T : class
        {
            // Resolve only logs a missing service and returns null; the throw stops the build here
            // and names the screen.
            var manager = ServiceLocator.Resolve<IUIManager>()
                ?? throw new InvalidOperationException($"The {type} screen cannot be built: no UI manager is registered (the scene must hold a UIManager before the game starts).");
            // A null here means the manager gave no view of type T, so the message names both the
            // template and the interface to look for on its root.
            return manager.GetScreen<T>(type)
                ?? throw new InvalidOperationException($"The {type} screen's template \"{UIManagerStorage.GetScreen(type)}\" has no {typeof(T).Name} on its root object.");
        }
    }

    public static class Presenter
    {
        public static ILobbyScreenPresenter CreateLobbyScreenPresenter(ILobbyScreenModel model, ILobbyScreenView view, ILobbyScreenCommands commands) =>
            new LobbyScreenPresenter(model, view, commands);

        public static IGameplayScreenPresenter CreateGameScreenPresenter(IGameplayScreenModel model, IGameplayScreenView view, IGameScreenCommands commands) =>
            new GameplayScreenPresenter(model, view, commands);

        public static IWinScreenPresenter CreateWinScreenPresenter(IWinScreenModel model, IWinScreenView view, IWinScreenCommands commands) =>
            new WinScreenPresenter(model, view, commands);

        public static IFailScreenPresenter CreateFailScreenPresenter(IFailScreenModel model, IFailScreenView view, IFailScreenCommands commands) =>
            new FailScreenPresenter(model, view, commands);
    }

    public static class Commands
    {
        /// <summary>
        /// The machine is passed in by the caller because it is the GameplayStates one; start-up
        /// registers the ApplicationStates machine, which is a different service key.
        /// </summary>
        public static ILobbyScreenCommands CreateLobbyScreenCommands(IStateMachine<GameplayStates> stateMachine) =>
            new LobbyScreenCommands(CreateTapToPlayCommand(stateMachine));

        public static IWinScreenCommands CreateWinScreenCommands(IStateMachine<GameplayStates> stateMachine) =>
            new WinScreenCommands(CreateNextLevelTapCommand(stateMachine));

        public static IFailScreenCommands CreateFailScreenCommands(IStateMachine<GameplayStates> stateMachine) =>
            new FailScreenCommands(CreateRetryLevelTapCommand(stateMachine));

        /// <summary>
        /// Both arguments are typed ICommand, so swapping them would still compile; keep the add
        /// command first and the start command second.
        /// </summary>
        public static IGameScreenCommands CreateGameScreenCommands() =>
            new GameScreenCommands(CreateAddNewSolderCommand(), CreateFigtiStartCommanda());

        public static ICommand CreateTapToPlayCommand(IStateMachine<GameplayStates> stateMachine) => new TapToPlayCommand(stateMachine);

        public static ICommand CreateNextLevelTapCommand(IStateMachine<GameplayStates> stateMachine) => new NextLevelTapCommand(stateMachine);

        public static ICommand CreateRetryLevelTapCommand(IStateMachine<GameplayStates> stateMachine) => new RetryLevelTapCommand(stateMachine);

        public static ICommand CreateAddNewSolderCommand() => new AddNewSolderCommanda();

        public static ICommand CreateFigtiStartCommanda() => new FigtiStartCommanda();
    }
}
