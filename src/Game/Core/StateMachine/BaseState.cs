namespace Core.StateMachine;

/// <summary>
/// Shared part of a state. Lifecycle per switch into it: <see cref="Prepare"/>, then
/// <see cref="Enter"/>; on the next switch away, <see cref="Exit"/>. States are built once and
/// re-entered many times, so <see cref="Exit"/> must undo what <see cref="Prepare"/> and
/// <see cref="Enter"/> set up.
/// </summary>
public abstract class BaseState<T> : IState<T> where T : struct, Enum
{
    private Action? _stateCompletationCallback;

    protected BaseState()
    {
    }

    public abstract T State { get; }

    public abstract void Enter();

    public abstract void Exit();

    public void IninCompletationStateCallback(Action? completationCallback) =>
        _stateCompletationCallback = completationCallback;

    /// <summary>Called just before <see cref="Enter"/>; does nothing unless overridden.</summary>
    public virtual void Prepare()
    {
    }

    /// <summary>Tells the owner that this state is done; does nothing without a callback.</summary>
    protected virtual void CompleteState() => _stateCompletationCallback?.Invoke();
}
