using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Loopcatch.Analytics;
using Loopcatch.Engine;

namespace Game.Tests;

public sealed class EventClientTests : IDisposable
{
    private readonly LogCapture _log = Log.Capture();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "loopcatch-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _log.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }

    [Fact]
    public void File_client_appends_one_json_line_per_event()
    {
        var path = Path.Combine(_folder, "events.jsonl");
        var client = new JsonLinesEventClient(path, new FixedClock(new DateTimeOffset(2030, 5, 6, 7, 8, 9, 123, TimeSpan.Zero)));
        Assert.True(client.IsReady);
        client.LogEvent("hc_level_started", "level", 3);
        client.LogEvent("hc_level3_started", "level", 3_000_000_000L);
        var lines = File.ReadAllLines(path);
        Assert.Equal(
            ["{\"name\":\"hc_level_started\",\"level\":3,\"timestamp\":\"2030-05-06T07:08:09.123Z\"}",
             "{\"name\":\"hc_level3_started\",\"level\":3000000000,\"timestamp\":\"2030-05-06T07:08:09.123Z\"}"],
            lines);
        // Earlier lines are kept by a new client on the same file.
        new JsonLinesEventClient(path).LogEvent("hc_level_fail", "level", 1);
        var last = JsonDocument.Parse(File.ReadAllLines(path)[2]).RootElement;
        Assert.Equal("hc_level_fail", last.GetProperty("name").GetString());
        Assert.Equal(1, last.GetProperty("level").GetInt64());
        Assert.True(last.GetProperty("timestamp").TryGetDateTimeOffset(out _));
    }

    [Fact]
    public void Names_needing_escapes_stay_valid_json()
    {
        var path = Path.Combine(_folder, "e.jsonl");
        new JsonLinesEventClient(path).LogEvent("a\"b\n", "lev\"el", 1);
        var root = JsonDocument.Parse(Assert.Single(File.ReadAllLines(path))).RootElement;
        Assert.Equal("a\"b\n", root.GetProperty("name").GetString());
        Assert.Equal(1, root.GetProperty("lev\"el").GetInt64());
    }

    [Fact]
    public void Unwritable_file_is_reported_once_and_never_throws()
    {
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var client = new JsonLinesEventClient(Path.Combine(blocker, "events.jsonl"));
        client.LogEvent("hc_level_fail", "level", 1);
        client.LogEvent("hc_level_fail", "level", 2);
        Assert.Single(_log.Messages(LogLevel.Warning));
    }

    [Theory]
    // endpoint setting, expected client kind, warning expected
    [InlineData(null, "file", false)]
    [InlineData("", "file", false)]
    [InlineData("   ", "file", false)]
    [InlineData("not an address", "file", true)]
    [InlineData("ftp://collector:21", "file", true)]
    [InlineData("/v1/logs", "file", true)]
    [InlineData("http://user:secret@collector:4318", "file", true)]
    [InlineData("ftp://user:secret@collector:21", "file", true)]
    [InlineData("collector user:secret@4318", "file", true)]
    [InlineData("http://127.0.0.1:4318", "otlp", false)]
    [InlineData("https://localhost:4318/custom/logs", "otlp", false)]
    public void EndpointSettingChoosesTheClient(string? endpoint, string kind, bool warns)
    {
        using var client = AnalyticsEventClients.Create(endpoint, _folder);
        Assert.Equal(kind, client switch { OtlpEventClient => "otlp", JsonLinesEventClient => "file", _ => "other" });
        var warnings = _log.Messages(LogLevel.Warning).ToArray();
        Assert.Equal(warns, warnings.Length > 0);
        Assert.DoesNotContain(warnings, w => w.Contains("secret"));
    }

    [Theory]
    [InlineData("http://127.0.0.1:4318", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("http://127.0.0.1:4318/", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("http://127.0.0.1:4318/custom/logs", "http://127.0.0.1:4318/custom/logs")]
    public void Otlp_endpoint_gets_the_logs_path_when_it_has_none(string setting, string expected)
    {
        using var client = (OtlpEventClient)AnalyticsEventClients.Create(setting, null);
        Assert.Equal(expected, client.Endpoint.ToString());
    }

    [Fact]
    public void Without_a_folder_and_endpoint_events_are_dropped()
    {
        using var client = AnalyticsEventClients.Create(null, null);
        Assert.IsType<NullEventClient>(client);
        Assert.False(client.IsReady);
    }
}

/// <summary>The exporter works to a deadline of well under a second on the process's thread pool; tests beside it that
/// block pool threads could make it give up, so it runs alone.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class OtlpCollectorTests
{
    [Fact]
    public async Task Otlp_client_posts_the_events_to_the_collector()
    {
        // A one-request collector on loopback; the exporter must reach it with the event inside.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var received = AcceptOneRequest(listener);

        using (var client = new OtlpEventClient(new Uri($"http://127.0.0.1:{port}")))
        {
            client.LogEvent("hc_level7_started", "level", 7);
            client.Flush();
        }

        var request = await received.WaitAsync(TimeSpan.FromSeconds(20));
        Assert.StartsWith("POST /v1/logs ", request.Head);
        Assert.Contains("application/x-protobuf", request.Head, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("hc_level7_started", request.Body);
        Assert.Contains("level", request.Body);
    }

    /// <summary>The first whole request; a connection the exporter gave up on before sending one (a timeout on a busy
    /// machine) is passed over.</summary>
    private static async Task<(string Head, string Body)> AcceptOneRequest(TcpListener listener)
    {
        while (true)
        {
            try
            {
                if (await AcceptRequest(listener) is { } request) return request;
            }
            catch (IOException) { }
        }
    }

    private static async Task<(string Head, string Body)?> AcceptRequest(TcpListener listener)
    {
        using var socket = await listener.AcceptTcpClientAsync();
        var stream = socket.GetStream();
        var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int headEnd = -1, length = 0;
        while (true)
        {
            int n = await stream.ReadAsync(chunk);
            if (n == 0) break;
            buffer.Write(chunk, 0, n);
            var text = Encoding.Latin1.GetString(buffer.ToArray());
            if (headEnd < 0 && (headEnd = text.IndexOf("\r\n\r\n", StringComparison.Ordinal)) >= 0)
            {
                var lengthLine = text[..headEnd].Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                length = lengthLine is null ? 0 : int.Parse(lengthLine["Content-Length:".Length..].Trim());
            }
            if (headEnd >= 0 && buffer.Length >= headEnd + 4 + length) break;
        }
        if (headEnd < 0 || buffer.Length < headEnd + 4 + length) return null;
        var all = Encoding.Latin1.GetString(buffer.ToArray());
        var response = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Type: application/x-protobuf\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(response);
        return (all[..headEnd], all[(headEnd + 4)..]);
    }
}
