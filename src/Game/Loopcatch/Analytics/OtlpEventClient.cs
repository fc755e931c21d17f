using Microsoft.Extensions.Logging;
using OpenTelemetry;
using OpenTelemetry.Exporter;
using OpenTelemetry.Resources;
using GameLog = Loopcatch.Engine.Log;

namespace Loopcatch.Analytics;

/// <summary>
/// Exports each event as an OpenTelemetry log record over OTLP (HTTP/protobuf) to a collector the
/// player configured. The record's body is the event name; its attributes are "event.name" and the
/// event's parameter. Records are batched on the exporter's own thread and pushed out by <see cref="Flush"/>.
/// </summary>
public sealed class OtlpEventClient : IAnalyticsEventClient
{
    public const string ServiceName = "Loopcatch";
    private const string LogsPath = "v1/logs";
    // A collector that never answers must not hold the game's exit: about a second in all.
    private const int ExportTimeoutMilliseconds = 600;
    private const int FlushTimeoutMilliseconds = 500;
    private const int ShutdownTimeoutMilliseconds = 300;

    private readonly ILoggerFactory _factory;
    private readonly ILogger _logger;
    private readonly BatchLogRecordExportProcessor _processor;
    private bool _disposed;

    /// <param name="endpoint">The collector's base address (http or https); "/v1/logs" is added when no path is given.</param>
    public OtlpEventClient(Uri endpoint)
    {
        Endpoint = LogsEndpoint(endpoint);
        var exporter = new OtlpLogExporter(new OtlpExporterOptions
        {
            Endpoint = Endpoint,
            Protocol = OtlpExportProtocol.HttpProtobuf,
            TimeoutMilliseconds = ExportTimeoutMilliseconds,
        });
        _processor = new BatchLogRecordExportProcessor(exporter);
        _factory = LoggerFactory.Create(builder => builder.AddOpenTelemetry(options =>
        {
            options.SetResourceBuilder(ResourceBuilder.CreateDefault().AddService(ServiceName));
            options.AddProcessor(_processor);
        }));
        _logger = _factory.CreateLogger("Loopcatch.Analytics");
    }

    /// <summary>The full address records are posted to.</summary>
    public Uri Endpoint { get; }

    public bool IsReady => !_disposed;

    public void LogEvent(string name, string parameterName, long value)
    {
        if (_disposed) return;
        var state = new EventState(name, parameterName, value);
        _logger.Log(Microsoft.Extensions.Logging.LogLevel.Information, new EventId(0, name), state, null, static (s, _) => s.Name);
    }

    public void Flush()
    {
        if (_disposed) return;
        if (!_processor.ForceFlush(FlushTimeoutMilliseconds))
            GameLog.Warning("Analytics events could not be delivered to {0} in time", Endpoint);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _processor.Shutdown(ShutdownTimeoutMilliseconds);
        _factory.Dispose();
    }

    /// <summary>
    /// Accepts only absolute http(s) addresses without user info; anything else is a configuration
    /// mistake, described in <paramref name="problem"/> (never echoing credentials). The address is judged as the
    /// HTTP stack would read it: after compatibility normalisation (a fullwidth '＠' is an '@') and percent-decoding
    /// ('%40' is one too), so that no spelling of a user name or password gets through or into a message.
    /// </summary>
    public static bool TryParseEndpoint(string? text, out Uri endpoint, out string problem)
    {
        endpoint = null!;
        problem = "";
        if (string.IsNullOrWhiteSpace(text))
        {
            problem = "analytics endpoint is empty";
            return false;
        }
        var secret = MayCarryCredentials(text);
        var normal = Normalised(text).Trim();
        if (!Uri.TryCreate(normal, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || normal.Any(Loopcatch.Engine.LogText.IsUnsafe))
        {
            problem = secret
                ? "analytics endpoint is not an absolute http or https address (not shown: it may hold credentials)"
                : "analytics endpoint \"" + Shown(text.Trim()) + "\" is not an absolute http or https address";
            return false;
        }
        if (secret || !string.IsNullOrEmpty(uri.UserInfo))
        {
            // Credentials in an address end up in logs and process listings; the collector must take them another way.
            // Not even the host is shown: in another spelling, what looks like the host may be the password.
            problem = "analytics endpoint carries a user name or password, which is not accepted (the address is not shown)";
            return false;
        }
        // What is sent to is what was judged.
        endpoint = Uri.TryCreate(text.Trim(), UriKind.Absolute, out var given) && given.IdnHost == uri.IdnHost && string.IsNullOrEmpty(given.UserInfo) ? given : uri;
        return true;
    }

    /// <summary>Whether <paramref name="text"/>, in any spelling, holds an '@' (the mark of a user name or password).</summary>
    public static bool MayCarryCredentials(string text) => Normalised(text).Contains('@') || text.Contains('@');

    // Compatibility normalisation, then percent-decoding until nothing changes (a few rounds: "%2540" is "%40" is "@").
    private static string Normalised(string text)
    {
        var t = Fold(text);
        for (var round = 0; round < 4; round++)
        {
            string decoded;
            try { decoded = Fold(Uri.UnescapeDataString(t)); }
            catch (Exception e) when (e is UriFormatException or ArgumentException) { break; }
            if (decoded == t) break;
            t = decoded;
        }
        return t;
    }

    // The compatibility forms of what an address is made of, mapped by hand: the runtime runs without culture data,
    // where string.Normalize leaves them as they are. Fullwidth ASCII (U+FF01-FF5E), the small '@', ':' and '/'-like
    // forms, the ideographic space.
    private static string Fold(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            var c = chars[i];
            chars[i] = c switch
            {
                >= '\uFF01' and <= '\uFF5E' => (char)(c - 0xFEE0),
                '\uFE6B' => '@',
                '\uFE55' or '\uFE13' => ':',
                '\u2215' or '\u2044' => '/',
                '\u3000' => ' ',
                _ => c,
            };
        }
        return new string(chars);
    }

    private static string Shown(string text) => Loopcatch.Engine.LogText.Escape(text.Length > 200 ? text[..200] + "…" : text);

    private static Uri LogsEndpoint(Uri endpoint)
    {
        if (endpoint.AbsolutePath is "" or "/") return new Uri(endpoint, LogsPath);
        return endpoint;
    }

    /// <summary>Log state the exporter turns into attributes.</summary>
    private sealed class EventState(string name, string parameterName, long value) : IReadOnlyList<KeyValuePair<string, object?>>
    {
        public string Name => name;

        public int Count => 2;

        public KeyValuePair<string, object?> this[int index] => index switch
        {
            0 => new("event.name", name),
            1 => new(parameterName, value),
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };

        public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
        {
            yield return this[0];
            yield return this[1];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
