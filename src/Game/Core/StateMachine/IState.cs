namespace Core.StateMachine;

/// <summary>
/// One state of a machine over <typeparamref name="T"/>. On a switch the machine calls the old
/// state's <see cref="Exit"/>, then this state's <see cref="Prepare"/> and <see cref="Enter"/>.
/// A state never switches the machine: it reports completion through its callback.
/// </summary>
public interface IState<T> where T : struct, Enum
{
    /// <summary>The enum value this state stands for.</summary>
    T State { get; }

    void Prepare();

    void Enter();

    void Exit();

    /// <summary>Stores the completion callback, replacing any earlier one; null clears it.</summary>
    void IninCompletationStateCallback(Action? completationCallback);
}
