namespace Loopcatch.Engine;

/// <summary>Values a frame task yields to say when it wants to resume. <c>yield return null</c> is the next frame.</summary>
public static class Wait
{
    /// <summary>Resumes after the frame has been drawn.</summary>
    public static readonly object EndOfFrame = new WaitMarker("EndOfFrame");

    /// <summary>Resumes right after the next physics step.</summary>
    public static readonly object FixedStep = new WaitMarker("FixedStep");

    /// <summary>Resumes once <paramref name="seconds"/> of scaled game time have passed (never in the same frame).</summary>
    public static WaitSeconds Seconds(float seconds) => new(seconds, realtime: false);

    public static WaitSeconds SecondsRealtime(float seconds) => new(seconds, realtime: true);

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
