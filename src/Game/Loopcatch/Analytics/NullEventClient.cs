namespace Loopcatch.Analytics;
/// <summary>Drops every event; used when there is nowhere to write them (an in-memory preferences store).</summary>
public sealed class NullEventClient : IAnalyticsEventClient
{
    public bool IsReady => false;

    public void LogEvent(string name, string parameterName, long value)
    {
    }

    public void Flush()
    {
    }

    public void Dispose()
    {
    }
}
