using Core.DISimple;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Analytics;

/// <summary>
/// Chooses where analytics events go. By default they are appended to events.jsonl beside the
/// preferences file; only when the player sets a collector endpoint are they exported over OTLP
/// (the only network traffic the game makes). The chosen client is shared through the service registry.
/// </summary>
public static class AnalyticsEventClients
{
    /// <summary>
    /// Builds the client for the given settings. A malformed endpoint is reported and ignored
    /// (events then stay local); an exporter that cannot be built falls back to the file as well.
    /// </summary>
    /// <param name="otlpEndpoint">Collector address such as http://localhost:4318, or null for local events only.</param>
    /// <param name="saveFolder">Folder of the preferences file; null or empty means nowhere to write (events are dropped).</param>
    public static IAnalyticsEventClient Create(string? otlpEndpoint, string? saveFolder)
    {
        if (!string.IsNullOrWhiteSpace(otlpEndpoint))
        {
            if (OtlpEventClient.TryParseEndpoint(otlpEndpoint, out var endpoint, out var problem))
            {
                try
                {
                    var client = new OtlpEventClient(endpoint);
                    Log.Info("Analytics events are exported to {0}", client.Endpoint);
                    return client;
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Warning("Analytics exporter for {0} could not be started ({1}); events are kept locally", endpoint, e.Message);
                }
            }
            else
            {
                Log.Warning("The {0}; events are kept locally", problem);
            }
        }
        if (string.IsNullOrEmpty(saveFolder)) return new NullEventClient();
        return new JsonLinesEventClient(Path.Combine(saveFolder, JsonLinesEventClient.DefaultFileName));
    }

    /// <summary>
    /// The client registered under <see cref="IAnalyticsEventClient"/>; when the host registered none,
    /// a file client beside the current preferences store is made and registered.
    /// </summary>
    public static IAnalyticsEventClient ResolveOrCreateDefault()
    {
        if (ServiceLocator.IsServiceExist<IAnalyticsEventClient>())
        {
            var registered = ServiceLocator.Resolve<IAnalyticsEventClient>();
            if (registered is not null) return registered;
        }
        var store = Preferences.Store;
        var client = Create(null, store.IsInMemory ? null : store.Directory);
        if (!ServiceLocator.IsServiceExist<IAnalyticsEventClient>()) ServiceLocator.Register(client);
        return client;
    }
}
