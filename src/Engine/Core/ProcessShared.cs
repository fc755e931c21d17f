namespace Loopcatch.Engine;

/// <summary>
/// A value the whole process shares, which one flow of execution (the code that calls <see cref="Isolate"/>, what it
/// calls and the tasks it starts) can swap for a private one. The game never isolates, so it has exactly one value;
/// tests isolate each case so that cases run side by side without seeing each other's.
/// </summary>
public sealed class ProcessShared<T> where T : class?
{
    private sealed class Holder(T value)
    {
        public T Value = value;
    }

    private readonly Holder _shared;
    private readonly AsyncLocal<Holder?> _isolated = new();

    public ProcessShared(T initial) => _shared = new Holder(initial);

    /// <summary>This flow's value when it is isolated, otherwise the process's. Setting it changes the same one.</summary>
    public T Value
    {
        get => (_isolated.Value ?? _shared).Value;
        set => (_isolated.Value ?? _shared).Value = value;
    }

    public bool IsIsolated => _isolated.Value is not null;

    /// <summary>From now on this flow (and what it starts) sees <paramref name="value"/> instead of the shared value.</summary>
    public void Isolate(T value) => _isolated.Value = new Holder(value);
}
