namespace Core.StateMachine;

/// <summary>Builds a new machine over <typeparamref name="T"/>, ready to be switched.</summary>
public abstract class StateMachineFactory<T> where T : struct, Enum
{
    public abstract IStateMachine<T> Create();
}
