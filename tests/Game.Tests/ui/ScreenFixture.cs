/*
 * Builds a screen in a headless scene with its model, view, commands and presenter, for tests that
 * need no running game. The constructor prepares host, templates, manager and machine, and a
 * derived test then calls Lobby, Game, Win or Fail for the screen it wants. Those presenters share
 * one player, so a change to its wallet or level reaches the screens bound to it. TapOn sends a
 * press to a node through the host's pointer.
 */
using System.Numerics;
using Core.Factories;
using Core.PlayerModule;
using Core.StateMachine;
using Core.UI;
using Core.View.Manager;
using Core.View.Presenters;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.UI;
using Loopcatch.ScreenTemplates;

namespace Game.Tests;

/// <summary>
/// The real screen templates placed by a UI manager in a headless scene, each joined to its presenter the way
/// the gameplay states do it, over a player and a gameplay machine of recording states.
/// </summary>
public abstract class ScreenFixture : UiFixture
{
    protected readonly HeadlessHost Host;
    protected readonly UIManager Manager;
    /// <summary>
    /// The 100 coins are the starting amount that tests of the coin texts count from.
    /// </summary>
    protected readonly IPlayer Player = NewPlayer(coins: 100);
    protected readonly BaseStateMachine<GameplayStates> Machine;

    protected ScreenFixture()
    {
        Host = new HeadlessHost(Scene);
        UiTemplates.RegisterAll(Scene.Templates);
        var so = new SceneObject("UIManager");
        // Kept inactive until both parents are assigned, so the manager first becomes active with
        // its places for screens and windows set.
        so.SetActive(false);
        Manager = so.AddComponent<UIManager>();
        Manager._screenParent = new SceneObject("Screens", so.Transform).Transform;
        Manager._windowParent = new SceneObject("Windows", so.Transform).Transform;
        so.SetActive(true);
        Machine = NewGameplayMachine();
    }

    /// <summary>
    /// Init connects the parts but does not show the screen: the caller gets it hidden and calls
    /// Show when it needs it. The machine goes into the commands, so a press can change the state.
    /// </summary>
    protected ILobbyScreenPresenter Lobby()
    {
        var p = Factory.Presenter.CreateLobbyScreenPresenter(Factory.ViewModel.CreateLobbyScreenModel(Player), Factory.View.CreateLobbyScreenView(), Factory.Commands.CreateLobbyScreenCommands(Machine));
        p.Init();
        return p;
    }

    protected IGameplayScreenPresenter Game()
    {
        // Unlike the other three screens, the commands here get no machine, so nothing on this
        // screen is handed a way to switch states through them.
        var p = Factory.Presenter.CreateGameScreenPresenter(Factory.ViewModel.CreateGameplayScreenModel(Player), Factory.View.CreateGameplayScreenView(), Factory.Commands.CreateGameScreenCommands());
        p.Init();
        return p;
    }

    protected IWinScreenPresenter Win()
    {
        var p = Factory.Presenter.CreateWinScreenPresenter(Factory.ViewModel.CreateWinScreenModel(Player), Factory.View.CreateWinScreenView(), Factory.Commands.CreateWinScreenCommands(Machine));
        p.Init();
        return p;
    }

    protected IFailScreenPresenter Fail()
    {
        // The fail model is made without the player, so this screen is not bound to the wallet
        // through it.
        var p = Factory.Presenter.CreateFailScreenPresenter(Factory.ViewModel.CreateFailScreenModel(), Factory.View.CreateFailScreenView(), Factory.Commands.CreateFailScreenCommands(Machine));
        p.Init();
        return p;
    }

    /// <summary>Centre of a node on the current screen, in pixels.</summary>
    protected Vector2 CentreOf(Component node) => UiLayout.ScreenRect(node.SceneObject, Scene.Screen).Center;

    /// <summary>
    /// Sends the press to the node's current centre, whatever lies on top there, so a test can also
    /// use it to show that something covers the node.
    /// </summary>
    protected void TapOn(Component node) => Host.Tap(CentreOf(node));
}
