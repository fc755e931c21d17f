/*
 * Checks the screen presenters against fake views, without real screen templates. Each test builds
 * a presenter from Factory with a model, a fake view and a command set, calls it, then reads what
 * came out the other side. The fakes write every call they receive into the shared _view list,
 * while the recording states of the gameplay machine write enters and exits into Calls. Both lists
 * keep growing, so a test clears them before the step it wants to assert on.
 */
using Core.Factories;
using Core.PlayerModule;
using Core.StateMachine;
using Core.UI;
using Loopcatch.Engine;

namespace Game.Tests;

public sealed class PresenterTests : UiFixture
{
    /// <summary>
    /// One list serves all the fakes of a test, so the order of entries is the order of calls even
    /// across different views.
    /// </summary>
    private readonly List<string> _view = new();

    [Fact]
    public void Init_hands_the_view_its_presenter_then_pushes_the_current_values()
    {
        var player = NewPlayer(coins: 250);
        // The level is set before any presenter exists, so the 3 expected below can reach the view
        // only through the push made by Init.
        player.LevelProgression.CurrentLevel.SetValue(3, false);
        var machine = NewGameplayMachine();

        var lobbyView = new FakeLobbyView(_view);
        var lobby = Factory.Presenter.CreateLobbyScreenPresenter(Factory.ViewModel.CreateLobbyScreenModel(player), lobbyView, Factory.Commands.CreateLobbyScreenCommands(machine));
        lobby.Init();
        // The exact list fixes the order: the view is initialised, then given its presenter, and
        // only then receives values. A view may therefore rely on its presenter being there when
        // the first value arrives.
        Assert.Equal(["Init", "InitPresenter", "SetCoinsValue 250", "SetLevelsProgress 3"], _view);
        Assert.Same(lobby, lobbyView.Presenter);

        _view.Clear();
        // The cleared share is handed to the gameplay model from outside. Starting it at 0.5
        // rather than 0 shows that Init pushes the value held by this property and not a default.
        var cleared = new Core.FloatProperty();
        cleared.SetValue(0.5f, false);
        var game = Factory.Presenter.CreateGameScreenPresenter(Factory.ViewModel.CreateGameplayScreenModel(player, cleared), new FakeGameplayView(_view), Factory.Commands.CreateGameScreenCommands());
        game.Init();
        Assert.Equal(["Init", "InitPresenter", "SetCoinsValue 250", "SetProgressValue 3", "SetPlatformsCleared 0.5"], _view);

        _view.Clear();
        var win = Factory.Presenter.CreateWinScreenPresenter(Factory.ViewModel.CreateWinScreenModel(player), new FakeWinView(_view), Factory.Commands.CreateWinScreenCommands(machine));
        win.Init();
        // Coins and level come from the player, while the earned amount belongs to the win model
        // and is still 0 because no level has been finished.
        Assert.Equal(["Init", "InitPresenter", "SetCoinsValue 250", "SetProgressValue 3", "SetCoinsLevelComplid 0"], _view);

        _view.Clear();
        var fail = Factory.Presenter.CreateFailScreenPresenter(Factory.ViewModel.CreateFailScreenModel(), new FakeFailView(_view), Factory.Commands.CreateFailScreenCommands(machine));
        fail.Init();
        // The fail model is created without a player, so the earned amount is the one value it has
        // to push.
        Assert.Equal(["Init", "InitPresenter", "AddCoinsLevelFaild 0"], _view);
    }

    [Fact]
    public void Show_hide_and_is_showed_go_to_the_view()
    {
        var view = new FakeLobbyView(_view);
        var lobby = Factory.Presenter.CreateLobbyScreenPresenter(Factory.ViewModel.CreateLobbyScreenModel(NewPlayer()), view, Factory.Commands.CreateLobbyScreenCommands(NewGameplayMachine()));
        lobby.Show();
        lobby.Hide();
        // Init was not called, and the list holds just these two entries, so showing and hiding do
        // not initialise the view as a side effect.
        Assert.Equal(["Show", "Hide"], _view);
        Assert.False(lobby.IsShowed);
        // Changing the flag on the view alone changes the presenter's answer, which shows that the
        // presenter asks the view and keeps no copy of its own.
        view.IsShowed = true;
        Assert.True(lobby.IsShowed);
    }

    [Fact]
    public void Earned_amounts_are_forced_so_the_same_amount_is_redrawn()
    {
        var win = Factory.Presenter.CreateWinScreenPresenter(Factory.ViewModel.CreateWinScreenModel(NewPlayer()), new FakeWinView(_view), Factory.Commands.CreateWinScreenCommands(NewGameplayMachine()));
        var fail = Factory.Presenter.CreateFailScreenPresenter(Factory.ViewModel.CreateFailScreenModel(), new FakeFailView(_view), Factory.Commands.CreateFailScreenCommands(NewGameplayMachine()));
        var heard = new List<int>();
        // The handlers listen to the models directly, so no Init is needed. Fail amounts are
        // negated to tell them apart from win amounts in the shared list.
        win.Model.AddCoinslevelComplit.OnValueChanged += heard.Add;
        fail.Model.AddCoinslevelFaild.OnValueChanged += v => heard.Add(-v);

        win.AddCoincTolevelComplid(5);
        // The second 5 equals the stored value. An ordinary change check would swallow it, and the
        // list would then read 5, 0 instead of 5, 5, 0.
        win.AddCoincTolevelComplid(5);
        // The fail amount already starts at 0, so this call is heard only because an unchanged
        // value is announced too.
        fail.AddCoinsLevelFaild(0);

        Assert.Equal([5, 5, 0], heard);
        Assert.Equal(5, win.Model.AddCoinslevelComplit.Value);
    }

    [Fact]
    public void Next_tap_logs_and_switches_while_the_direct_command_only_switches()
    {
        var machine = NewGameplayMachine();
        var win = Factory.Presenter.CreateWinScreenPresenter(Factory.ViewModel.CreateWinScreenModel(NewPlayer()), new FakeWinView(_view), Factory.Commands.CreateWinScreenCommands(machine));
        // The machine has to stand in Finish first, otherwise Finish.Exit could not be the first
        // recorded call.
        machine.SwitchToState(GameplayStates.Finish);

        Calls.Clear();
        win.ExecuteNextLevelCommand();
        Assert.Equal(["Finish.Exit", "Prepare.Enter"], Calls);
        // This check must come before OnNextTap is called, because the captured log keeps its
        // lines for the whole test.
        Assert.DoesNotContain(Log.Lines, l => l.Message == "OnNextTap");

        // The first command left the machine in Prepare, so it is put back in Finish to give the
        // tap the same starting point.
        machine.SwitchToState(GameplayStates.Finish);
        Calls.Clear();
        win.OnNextTap();
        Assert.Equal(["Finish.Exit", "Prepare.Enter"], Calls);
        // Exactly one matching line in the whole log shows that the tap wrote it once and that the
        // direct command added none.
        Assert.Single(Log.Lines, l => l.Message == "OnNextTap" && l.Level == LogLevel.Info);
    }

    [Fact]
    public void Play_and_retry_taps_run_their_screens_commands()
    {
        var machine = NewGameplayMachine();
        var lobby = Factory.Presenter.CreateLobbyScreenPresenter(Factory.ViewModel.CreateLobbyScreenModel(NewPlayer()), new FakeLobbyView(_view), Factory.Commands.CreateLobbyScreenCommands(machine));
        var fail = Factory.Presenter.CreateFailScreenPresenter(Factory.ViewModel.CreateFailScreenModel(), new FakeFailView(_view), Factory.Commands.CreateFailScreenCommands(machine));

        machine.SwitchToState(GameplayStates.Lobby);
        Calls.Clear();
        lobby.OnPlayTap();
        Assert.Equal(GameplayStates.Game, machine.Current!.State);

        // Both presenters drive the same machine, now in Game after the play tap. Moving it to
        // Finish gives retry the state from which a failed level is left.
        machine.SwitchToState(GameplayStates.Finish);
        fail.OnRetryTap();
        Assert.Equal(GameplayStates.Prepare, machine.Current.State);
    }

    [Fact]
    public void Gameplay_switches_go_to_the_matching_view_switch()
    {
        var view = new FakeGameplayView(_view);
        var game = Factory.Presenter.CreateGameScreenPresenter(Factory.ViewModel.CreateGameplayScreenModel(NewPlayer()), view, Factory.Commands.CreateGameScreenCommands());
        game.SetButtonFight(true);
        game.SetButtonAddSolder(false);
        game.SetAdditionalFreeSoldiersFromTheLevel(true);
        game.SetlevelProgress(false);
        // The entries are the names of the view's methods, so the last one is spelled differently
        // from the presenter method that caused it. The alternating True and False values would
        // expose a switch that ignores or inverts its argument.
        Assert.Equal(["SetButtonFight True", "SetButtonAddSolder False", "SetAdditionalFreeSoldiersFromTheLevel True", "SetLeveProgress False"], _view);
    }
}
