using Loopcatch.Analytics;

namespace Game.Tests;

/// <summary>Keeps every event it is handed, in order.</summary>
public sealed class CapturingEventClient : IAnalyticsEventClient
{
    public readonly List<(string Name, string Parameter, long Value)> Events = new();
    public int Flushes;

    public bool IsReady { get; set; } = true;

    public void LogEvent(string name, string parameterName, long value) => Events.Add((name, parameterName, value));

    public void Flush() => Flushes++;

    public void Dispose()
    {
    }

    public string[] Names => Events.Select(e => e.Name).ToArray();
}
