using Core;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

public sealed class FirebaseAnalyticManagerTests : IDisposable
{
    private readonly LogCapture _log = Log.Capture();
    private readonly CapturingEventClient _client = new();

    public FirebaseAnalyticManagerTests() => GameStatics.ResetForTests();

    public void Dispose() => _log.Dispose();

    public static TheoryData<string, Action<IAnalytic>, string, long, string[]> Operations => new()
    {
        { "started", a => a.LevelStarted(3), "hc_level_started", 3, ["[LevelStarted]  == 3"] },
        { "numbered started", a => a.LevelNStarted(3), "hc_level3_started", 3, ["В аналитику попали", "[LevelNStarted]  == 3"] },
        { "finished", a => a.LevelFinished(12), "hc_level_finished", 12, ["[LevelFinished]  == 12"] },
        { "numbered finished", a => a.LevelNFinished(12), "hc_level12_finished", 12, ["[LevelNFinished]  == 12"] },
        { "fail", a => a.LevelFail(5), "hc_level_fail", 5, ["[LevelFail]  == 5"] },
        { "restart", a => a.LevelRestart(5), "hc_level_restart", 5, ["[LevelRestart] == 5"] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_report_sends_one_named_event_with_the_level_and_logs_a_warning(string what, Action<IAnalytic> report, string eventName, long level, string[] warnings)
    {
        var sink = new FirebaseAnalyticManager(_client);
        report(sink);
        var e = Assert.Single(_client.Events);
        Assert.Equal((eventName, "level", level), (e.Name, e.Parameter, e.Value));
        Assert.True(warnings.SequenceEqual(_log.Messages(LogLevel.Warning)), what);
    }

    [Fact]
    public void Repeated_start_of_the_same_level_is_sent_once_but_failures_each_time()
    {
        var sink = new FirebaseAnalyticManager(_client);
        sink.LevelStarted(3);
        sink.LevelNStarted(3);
        sink.LevelFail(3);
        sink.LevelStarted(3);
        sink.LevelNStarted(3);
        sink.LevelFail(3);
        Assert.Equal(["hc_level_started", "hc_level3_started", "hc_level_fail", "hc_level_fail"], _client.Names);
        // The numbered start logs its first line even when it sends nothing.
        Assert.Equal(2, _log.Messages(LogLevel.Warning).Count(m => m == "В аналитику попали"));
    }

    [Fact]
    public void Last_started_levels_survive_a_restart_only_through_save_level_status()
    {
        var sink = new FirebaseAnalyticManager(_client);
        sink.LevelStarted(1);
        sink.LevelNStarted(1);
        Assert.False(Preferences.HasKey("FirebaseStart"));
        sink.SaveLevelStatus();
        Assert.Equal((1, 1), (Preferences.GetInt("FirebaseStart", -1), Preferences.GetInt("FirebaseNStart", -1)));

        var nextRun = new FirebaseAnalyticManager(_client);
        nextRun.LevelStarted(1);
        nextRun.LevelNStarted(1);
        nextRun.LevelStarted(2);
        Assert.Equal(["hc_level_started", "hc_level1_started", "hc_level_started"], _client.Names);
    }

    [Fact]
    public void Starts_are_tracked_separately()
    {
        Preferences.SetInt("FirebaseStart", 4);
        var sink = new FirebaseAnalyticManager(_client);
        sink.LevelStarted(4);
        sink.LevelNStarted(4);
        Assert.Equal(["hc_level4_started"], _client.Names);
    }

    [Fact]
    public void Decorator_fans_out_in_order_and_does_nothing_when_empty()
    {
        new AnalyticDecorator().LevelStarted(1);
        var calls = new List<string>();
        var decorator = new AnalyticDecorator();
        decorator.AddAnalytics(new Recording("A", calls));
        decorator.AddAnalytics(new Recording("B", calls));
        decorator.LevelStarted(1);
        decorator.LevelNStarted(2);
        decorator.LevelFinished(3);
        decorator.LevelNFinished(4);
        decorator.LevelFail(5);
        decorator.LevelRestart(6);
        decorator.SaveLevelStatus();
        Assert.Equal(
            ["A.Started1", "B.Started1", "A.NStarted2", "B.NStarted2", "A.Finished3", "B.Finished3", "A.NFinished4", "B.NFinished4",
             "A.Fail5", "B.Fail5", "A.Restart6", "B.Restart6", "A.Save", "B.Save"],
            calls);
    }

    private sealed class Recording(string name, List<string> calls) : IAnalytic
    {
        public void LevelStarted(int gameLevel) => calls.Add($"{name}.Started{gameLevel}");
        public void LevelFinished(int gamelevel) => calls.Add($"{name}.Finished{gamelevel}");
        public void LevelNStarted(int gamelevel) => calls.Add($"{name}.NStarted{gamelevel}");
        public void LevelNFinished(int gamelevel) => calls.Add($"{name}.NFinished{gamelevel}");
        public void LevelFail(int gameLevel) => calls.Add($"{name}.Fail{gameLevel}");
        public void LevelRestart(int gameLevel) => calls.Add($"{name}.Restart{gameLevel}");
        public void SaveLevelStatus() => calls.Add($"{name}.Save");
    }
}
