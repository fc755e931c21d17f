namespace Core.StateMachine;

/// <summary>Maps each enum value to one state object and switches between them.</summary>
public interface IStateMachine<T> where T : struct, Enum
{
    /// <summary>The state last switched to; null before the first switch.</summary>
    IState<T>? Current { get; }

    /// <summary>Exits the current state, then prepares and enters the state of <paramref name="state"/>.</summary>
    /// <exception cref="KeyNotFoundException">No state was added for <paramref name="state"/>; nothing changes.</exception>
    void SwitchToState(T state);

    /// <summary>Puts <paramref name="state"/> under its own value, replacing any earlier one; enters nothing.</summary>
    void AddState(IState<T> state);
}
