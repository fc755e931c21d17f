/*
 * Checks the objects the factories hand to the screens: models that share the player's live
 * values, and commands that switch the gameplay state machine. Model tests change the player or
 * compare references to tell sharing from copying. Command tests run a command against a small
 * machine whose exits and entries are written to Calls, and listen on the event aggregator to see
 * when the start is announced.
 */
using Core.Events;
using Core.Factories;
using Core.PlayerModule;
using Core.StateMachine;
using Core.UI;

namespace Game.Tests;

public sealed class ModelsAndCommandsTests : UiFixture
{
    [Fact]
    public void Screen_models_hold_the_players_own_values_so_a_coin_reaches_all_at_once()
    {
        var player = NewPlayer(coins: 100);
        var lobby = Factory.ViewModel.CreateLobbyScreenModel(player);
        var game = Factory.ViewModel.CreateGameplayScreenModel(player);
        var win = Factory.ViewModel.CreateWinScreenModel(player);

        // Changed after the models were created, so 101 can only appear in them if they hold the
        // wallet's own property and not a copy of the 100.
        player.Wallet.AddMoney(MoneyType.Coins, 1);
        player.LevelProgression.CurrentLevel.SetValue(4, false);

        foreach (IGeneralModel model in new IGeneralModel[] { lobby, game, win })
        {
            Assert.Same(player.Wallet.GetMoneyProperty(MoneyType.Coins), model.MoneyValue);
            Assert.Same(player.LevelProgression.CurrentLevel, model.levelProgressValue);
            Assert.Equal(101, model.MoneyValue.Value);
            Assert.Equal(4, model.levelProgressValue.Value);
        }
        Assert.Same(lobby, lobby.Data);
    }

    [Fact]
    public void Result_window_models_own_their_earned_amounts_starting_at_zero()
    {
        var win = Factory.ViewModel.CreateWinScreenModel(NewPlayer());
        var fail = Factory.ViewModel.CreateFailScreenModel();
        Assert.Equal(0, win.AddCoinslevelComplit.Value);
        Assert.Equal(0, fail.AddCoinslevelFaild.Value);
        // Each model owns its own; a second model's value is a different object.
        Assert.NotSame(win.AddCoinslevelComplit, Factory.ViewModel.CreateWinScreenModel(NewPlayer()).AddCoinslevelComplit);
        // The factory leaves this value unset, so code reading it from a fresh gameplay model must
        // be ready for null.
        Assert.Null(Factory.ViewModel.CreateGameplayScreenModel(NewPlayer()).CountFreeSoldercCount);
    }

    [Fact]
    public void Tap_to_play_switches_to_game_before_announcing_the_start()
    {
        var machine = NewGameplayMachine();
        machine.SwitchToState(GameplayStates.Lobby);
        // Drops the entry into Lobby made while preparing, leaving only what the command causes.
        Calls.Clear();
        GameplayStates? currentWhenPosted = null;
        object? sender = null;
        // Reads the machine's state inside the handler, at the moment of posting. Finding Game
        // there proves the switch came before the announcement.
        EventAggregator.Subscribe<GameStartEvent>((s, _) => { currentWhenPosted = machine.Current!.State; sender = s; });

        var commands = Factory.Commands.CreateLobbyScreenCommands(machine);
        commands.StartGameTap.Execute();

        Assert.Equal(["Lobby.Exit", "Game.Enter"], Calls);
        Assert.Equal(GameplayStates.Game, currentWhenPosted);
        Assert.IsType<TapToPlayCommand>(sender);
    }

    [Fact]
    public void Next_and_retry_switch_from_finish_to_prepare()
    {
        var machine = NewGameplayMachine();
        var next = Factory.Commands.CreateWinScreenCommands(machine).NextLevelTap;
        var retry = Factory.Commands.CreateFailScreenCommands(machine).RetryLevelTap;
        foreach (var command in new[] { next, retry })
        {
            // Puts the machine back into Finish for each command, since the previous one left it
            // in Prepare; the calls are then cleared of that preparation.
            machine.SwitchToState(GameplayStates.Finish);
            Calls.Clear();
            command.Execute();
            Assert.Equal(["Finish.Exit", "Prepare.Enter"], Calls);
        }
    }

    [Fact]
    public void A_switch_to_a_missing_state_fails_and_leaves_the_machine_as_it_was()
    {
        // Only Lobby is registered, so the command's switch to Game finds no state.
        var machine = NewGameplayMachine(GameplayStates.Lobby);
        machine.SwitchToState(GameplayStates.Lobby);
        var tap = Factory.Commands.CreateTapToPlayCommand(machine);
        var posted = 0;
        EventAggregator.Subscribe<GameStartEvent>((_, _) => posted++);

        // The exception leaves the command before it posts, so listeners never hear of a start
        // that did not happen.
        Assert.Throws<KeyNotFoundException>(tap.Execute);
        Assert.Equal(GameplayStates.Lobby, machine.Current!.State);
        Assert.Equal(0, posted);
    }

    [Fact]
    public void Game_screen_holder_keeps_each_command_under_its_own_name()
    {
        // The constructor takes the add-soldier command first although the fight command is declared first.
        var holder = Factory.Commands.CreateGameScreenCommands();
        Assert.IsType<AddNewSolderCommanda>(holder.AddSolderCommanda);
        Assert.IsType<FigtiStartCommanda>(holder.FigtiStartCommanda);
        var win = Factory.Commands.CreateWinScreenCommands(NewGameplayMachine());
        // The win screen's two money commands are null as the factory returns them; only the
        // next-level command can be executed.
        Assert.Null(win.ApplyMoneyCount);
        Assert.Null(win.RewardMoneyCount);
    }
}
