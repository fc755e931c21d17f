using Loopcatch.Analytics;
using Loopcatch.Engine;

/// <summary>Checks on its first frame that the analytics event client can deliver, and keeps it.</summary>
public class FirebaseAnalytics : Component
{
    /// <summary>The event client once it is ready; null before.</summary>
    [Loopcatch.Engine.Templates.NotCopied]
    public IAnalyticsEventClient? app;

    protected override void Start()
    {
        var client = AnalyticsEventClients.ResolveOrCreateDefault();
        // A client that is not ready is ignored silently; events are still handed to it by the sink.
        if (!client.IsReady) return;
        app = client;
        Log.Info("FierbaseAnalytics == Ok");
    }
}
