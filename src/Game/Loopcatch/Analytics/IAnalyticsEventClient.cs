namespace Loopcatch.Analytics;
/// <summary>
/// Where analytics events go: a named event with one named 64-bit integer parameter.
/// Implementations must never throw into the game; a failed delivery is their own affair.
/// </summary>
public interface IAnalyticsEventClient : IDisposable
{
    /// <summary>True once the client can deliver events.</summary>
    bool IsReady { get; }

    void LogEvent(string name, string parameterName, long value);

    /// <summary>Pushes out anything buffered; called when the game quits.</summary>
    void Flush();
}
