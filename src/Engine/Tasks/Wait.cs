namespace Loopcatch.Engine;

/// <summary>Values a frame task yields to say when it wants to resume. <c>yield return null</c> is the next frame.</summary>
public static class Wait
{
    /// <summary>Resumes after the frame has been drawn.</summary>
    public static readonly object EndOfFrame = new WaitMarker("EndOfFrame");

    /// <summary>Resumes right after the next physics step.</summary>
    public static readonly object FixedStep = new WaitMarker("FixedStep");

    /// <summary>Resumes once <paramref name="seconds"/> of scaled game time have passed (never in the same frame).</summary>
    public static WaitSeconds Seconds(float seconds) => Shared(seconds, realtime: false);

    public static WaitSeconds SecondsRealtime(float seconds) => Shared(seconds, realtime: true);

    // A wait is immutable, so tasks that wait the same time share one and a task that waits in a loop allocates
    // nothing. The few lengths a game uses are kept; past that, waits are made afresh.
    private const int MaxSharedWaits = 256;
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(float, bool), WaitSeconds> SharedWaits = new();

    private static WaitSeconds Shared(float seconds, bool realtime)
    {
        if (SharedWaits.TryGetValue((seconds, realtime), out var wait)) return wait;
        wait = new WaitSeconds(seconds, realtime);
        if (SharedWaits.Count < MaxSharedWaits) SharedWaits.TryAdd((seconds, realtime), wait);
        return wait;
    }

    /// <summary>Resumes on the first frame (checked after Update) on which the condition holds.</summary>
    public static WaitCondition Until(Func<bool> condition) => new(condition, expected: true);

    public static WaitCondition While(Func<bool> condition) => new(condition, expected: false);

    private sealed class WaitMarker(string name)
    {
        public override string ToString() => name;
    }
}

public sealed class WaitSeconds(float seconds, bool realtime)
{
    public float Seconds { get; } = seconds;
    public bool Realtime { get; } = realtime;
}

public sealed class WaitCondition(Func<bool> condition, bool expected)
{
    internal bool IsSatisfied() => condition() == expected;
}
