using Core.DISimple;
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
}
