/*
 * Pins down the order of calls and the failure behaviour of the state machine and its base state,
 * using small hand-written states. Recording states append "name.Method" to one list per test, so
 * comparing that list checks which hooks ran and their order across states. Tests that care about
 * a later switch clear the list after the setup switch. Two silent states on a second enum cover
 * an Exit that throws, and completion callbacks are also tested with no machine at all.
 */
using Core.StateMachine;

namespace Game.Tests;

public sealed class StateMachineTests
{
    private readonly List<string> _calls = new();

    /// <summary>Records its calls; can complete itself on Enter and check what the machine shows as current.</summary>
    private sealed class RecordingState(GameplayStates state, string name, List<string> calls) : BaseState<GameplayStates>
    {
        public bool CompleteOnEnter;
        /// <summary>
        /// May stay null: the hooks then record null in CurrentSeen instead of failing, so only a
        /// test that reads CurrentSeen has to set it.
        /// </summary>
        public IStateMachine<GameplayStates>? Machine;
        public readonly List<IState<GameplayStates>?> CurrentSeen = new();

        public override GameplayStates State => state;

        public override void Prepare()
        {
            calls.Add(name + ".Prepare");
            // Sampled here and again in Enter, so a machine that moved Current between the two
            // hooks would leave two different entries.
            CurrentSeen.Add(Machine?.Current);
        }

        public override void Enter()
        {
            calls.Add(name + ".Enter");
            CurrentSeen.Add(Machine?.Current);
            // Runs after Enter has been logged, so whatever a callback triggers shows up behind
            // this state's own Enter entry.
            if (CompleteOnEnter) CompleteState();
        }

        public override void Exit() => calls.Add(name + ".Exit");

        public void Complete() => CompleteState();
    }

    private RecordingState Make(GameplayStates value, string name) => new(value, name, _calls);

    [Fact]
    public void New_machine_has_no_current_and_first_switch_exits_nothing()
    {
        var a = Make(GameplayStates.Prepare, "A");
        var machine = new BaseStateMachine<GameplayStates>(a);
        Assert.Null(machine.Current);
        Assert.Empty(_calls);
        machine.SwitchToState(GameplayStates.Prepare);
        Assert.Equal(["A.Prepare", "A.Enter"], _calls);
        Assert.Same(a, machine.Current);
    }

    [Fact]
    public void Switch_exits_old_then_prepares_and_enters_new_which_is_already_current()
    {
        var a = Make(GameplayStates.Prepare, "A");
        var b = Make(GameplayStates.Lobby, "B");
        var machine = new BaseStateMachine<GameplayStates>(a, b);
        // Must be set before the switch to Lobby, or CurrentSeen would hold nulls.
        b.Machine = machine;
        machine.SwitchToState(GameplayStates.Prepare);
        _calls.Clear();
        machine.SwitchToState(GameplayStates.Lobby);
        Assert.Equal(["A.Exit", "B.Prepare", "B.Enter"], _calls);
        // One entry comes from Prepare and one from Enter; both being b means Current has moved on
        // before Prepare runs.
        Assert.Equal([b, b], b.CurrentSeen);
    }

    [Fact]
    public void Switch_to_current_state_runs_its_whole_cycle_again()
    {
        var a = Make(GameplayStates.Game, "A");
        var machine = new BaseStateMachine<GameplayStates>(a);
        machine.SwitchToState(GameplayStates.Game);
        machine.SwitchToState(GameplayStates.Game);
        // Two entries come from the first switch and three from the second; skipping a switch to
        // the same state would leave only two.
        Assert.Equal(["A.Prepare", "A.Enter", "A.Exit", "A.Prepare", "A.Enter"], _calls);
    }

    [Fact]
    public void Completion_inside_enter_may_nest_a_switch()
    {
        var a = Make(GameplayStates.Prepare, "A");
        var b = Make(GameplayStates.Lobby, "B");
        var c = Make(GameplayStates.Game, "C");
        var machine = new BaseStateMachine<GameplayStates>(a, b, c);
        b.CompleteOnEnter = true;
        // Fires from inside B's Enter, so the switch to Game starts and ends before the switch to
        // Lobby has returned.
        b.IninCompletationStateCallback(() => machine.SwitchToState(GameplayStates.Game));
        machine.SwitchToState(GameplayStates.Prepare);
        _calls.Clear();

        machine.SwitchToState(GameplayStates.Lobby);

        Assert.Equal(["A.Exit", "B.Prepare", "B.Enter", "B.Exit", "C.Prepare", "C.Enter"], _calls);
        // The outer switch finishes last, so this fails if it writes Current after Enter returns.
        Assert.Same(c, machine.Current);
    }

    [Fact]
    public void Later_state_with_same_value_replaces_earlier_one()
    {
        var first = Make(GameplayStates.Lobby, "First");
        var second = Make(GameplayStates.Lobby, "Second");
        // Both states report Lobby; the constructor has to accept the duplicate and keep the last
        // one.
        var machine = new BaseStateMachine<GameplayStates>(first, second);
        machine.SwitchToState(GameplayStates.Lobby);
        Assert.Same(second, machine.Current);
        Assert.DoesNotContain("First.Enter", _calls);
    }

    [Fact]
    public void Add_state_replaces_without_entering_or_touching_current()
    {
        var a = Make(GameplayStates.Lobby, "A");
        var b = Make(GameplayStates.Lobby, "B");
        var machine = new BaseStateMachine<GameplayStates>();
        machine.AddState(a);
        machine.SwitchToState(GameplayStates.Lobby);
        _calls.Clear();

        machine.AddState(b);
        Assert.Empty(_calls);
        Assert.Same(a, machine.Current);

        // A has lost its place under Lobby but is still current, so its Exit must run before the
        // replacement is entered.
        machine.SwitchToState(GameplayStates.Lobby);
        Assert.Equal(["A.Exit", "B.Prepare", "B.Enter"], _calls);
    }

    [Fact]
    public void Switch_to_missing_state_fails_before_anything_changes()
    {
        var a = Make(GameplayStates.Prepare, "A");
        var machine = new BaseStateMachine<GameplayStates>(a);
        machine.SwitchToState(GameplayStates.Prepare);
        _calls.Clear();
        // Finish was not registered. The lookup has to come before the old state's Exit, or
        // "A.Exit" would be in the list.
        Assert.Throws<KeyNotFoundException>(() => machine.SwitchToState(GameplayStates.Finish));
        Assert.Empty(_calls);
        Assert.Same(a, machine.Current);
    }

    [Fact]
    public void Failing_exit_keeps_old_state_current()
    {
        var machine = new BaseStateMachine<ApplicationStates>(new ThrowingExitState(), new PlainState(ApplicationStates.Gameplay));
        machine.SwitchToState(ApplicationStates.Loading);
        // The exception reaches the caller, and Current must not have moved by then.
        Assert.Throws<InvalidOperationException>(() => machine.SwitchToState(ApplicationStates.Gameplay));
        Assert.Equal(ApplicationStates.Loading, machine.Current!.State);
    }

    [Fact]
    public void Complete_state_calls_the_latest_callback_only_and_nothing_without_one()
    {
        var a = Make(GameplayStates.Finish, "A");
        a.Complete(); // no callback: nothing
        int first = 0, second = 0;
        a.IninCompletationStateCallback(() => first++);
        a.IninCompletationStateCallback(() => second++);
        a.Complete();
        // Setting a callback replaces the one before it: one completion gives 0 and 1, where
        // adding them up would give 1 and 1.
        Assert.Equal((0, 1), (first, second));
        // Null takes the callback away, so the next completion leaves second at 1.
        a.IninCompletationStateCallback(null);
        a.Complete();
        Assert.Equal(1, second);
    }

    private sealed class PlainState(ApplicationStates state) : BaseState<ApplicationStates>
    {
        public override ApplicationStates State => state;
        public override void Enter() { }
        public override void Exit() { }
    }

    /// <summary>
    /// Enters normally and fails only when left, so the first switch of the test succeeds.
    /// </summary>
    private sealed class ThrowingExitState : BaseState<ApplicationStates>
    {
        public override ApplicationStates State => ApplicationStates.Loading;
        public override void Enter() { }
        public override void Exit() => throw new InvalidOperationException("exit failed");
    }
}
