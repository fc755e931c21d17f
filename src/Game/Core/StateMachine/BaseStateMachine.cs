namespace Core.StateMachine;

/// <summary>
/// The shared state machine. Switches may nest: a state that completes inside its own
/// <c>Enter</c> can have its owner switch again before the outer switch returns; the state
/// entered last is then current.
/// </summary>
public class BaseStateMachine<T> : IStateMachine<T> where T : struct, Enum
{
    private readonly Dictionary<T, IState<T>> _states = new();
    private IState<T>? _current;

    /// <summary>Builds the machine from <paramref name="states"/> (may be empty); a later state with the same value replaces an earlier one.</summary>
    public BaseStateMachine(params IState<T>[] states)
    {
        foreach (var state in states) _states[state.State] = state;
    }

    /// <summary>The state entered last, or null before the first switch.</summary>
    public IState<T>? Current => _current;

    public void SwitchToState(T state)
    {
        // Look up first: an unknown value must leave the machine untouched.
        var next = _states[state];
        _current?.Exit();
        _current = next;
        next.Prepare();
        next.Enter();
    }

    public void AddState(IState<T> state) => _states[state.State] = state;
}
