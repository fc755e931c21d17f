using Core.DISimple;
using Loopcatch;
using Loopcatch.Analytics;
using Loopcatch.App;
using Loopcatch.Engine;

namespace Game.Tests;

/// <summary>Sets an environment variable, which every game started meanwhile would read.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class AnalyticsEnvironmentTests : GameFixture
{
    [Fact]
    public void An_unusable_analytics_endpoint_in_the_environment_is_refused_and_events_stay_in_the_local_file()
    {
        Environment.SetEnvironmentVariable(GameSession.AnalyticsEndpointVariable, "ftp://user:secret@collector.invalid/v1");
        try
        {
            using var cap = Log.Capture();
            var (host, session) = StartGame();
            RunFrames(host, session, 3);
            Assert.IsType<JsonLinesEventClient>(ServiceLocator.Resolve<IAnalyticsEventClient>());
            Assert.NotEmpty(cap.Messages(LogLevel.Warning));
            // The refused address is never repeated with its password in it.
            Assert.DoesNotContain(cap.Lines, l => l.Message.Contains("secret"));
            session.Quit();
        }
        finally { Environment.SetEnvironmentVariable(GameSession.AnalyticsEndpointVariable, null); }
    }

    [Theory]
    [InlineData("http://bob:hunter2\uFF20collector.invalid:4318/v1")]
    [InlineData("http://bob:hunter2%40collector.invalid/v1")]
    [InlineData("http://collector.invalid/v1\r\n12:00:00.000 [ERR] Authorization: Basic hunter2")]
    [InlineData("http://collector.invalid/v1\n12:00:00.000 [ERR] Authorization: Basic hunter2")]
    public void An_endpoint_in_the_environment_never_puts_a_password_or_a_line_of_its_own_into_the_log(string value)
    {
        Environment.SetEnvironmentVariable(GameSession.AnalyticsEndpointVariable, value);
        try
        {
            ResetStatics();
            var err = new StringWriter();
            var code = CommandLine.Run(["--headless", "--frames", "3", "--save-dir", SaveDir], Modes.Run, new StringWriter(), err);
            Assert.True(code == 0, err.ToString());
            var log = File.ReadAllLines(Path.Combine(SaveDir, "loopcatch.log"));
            Assert.Contains(log, l => l.Contains("events are kept locally"));
            Assert.All(log, l => Assert.Matches(@"^\d\d:\d\d:\d\d\.\d{3} \[(INF|WRN|ERR)\] ", l));
            Assert.DoesNotContain(log, l => l.StartsWith("12:00:00.000", StringComparison.Ordinal));
            if (!value.Contains('\n')) Assert.DoesNotContain(log, l => l.Contains("hunter2"));
            Assert.DoesNotContain("hunter2", err.ToString());
        }
        finally { Environment.SetEnvironmentVariable(GameSession.AnalyticsEndpointVariable, null); }
    }
}
