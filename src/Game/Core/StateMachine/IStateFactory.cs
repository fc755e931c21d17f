/*
 * Separates gathering a state's dependencies from the state that uses them.
 */
namespace Core.StateMachine;

/// <summary>Builds one state.</summary>
public interface IStateFactory<TState, T> where TState : IState<T> where T : struct, Enum
{
    TState CreateState();
}
