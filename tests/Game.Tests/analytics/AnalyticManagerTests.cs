/*
 * Tests the analytics manager and two companion components against a headless scene and a client
 * that records events. The constructor clears global state, enters the scene and registers the
 * client; a test then creates a manager, reports level events and reads what the client received.
 * Level starts are held back until a frame is stepped, while finish, fail and restart are sent at
 * once. The service registry and the preferences are shared statics, so the order of setup and
 * teardown matters.
 */
using Core;
using Core.DISimple;
using Loopcatch.Analytics;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

public sealed class AnalyticManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly CapturingEventClient _client = new();
    private readonly LogCapture _log = Log.Capture();
    /// <summary>
    /// The random part of the name gives each test a folder of its own, so saved preferences cannot
    /// leak from one into another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "loopcatch-tests-" + Guid.NewGuid().ToString("N"));

    private readonly SceneScope _current;

    public AnalyticManagerTests()
    {
        // Has to come before the registration below, so that leftovers of an earlier test are gone
        // and the new client is not cleared with them.
        GameStatics.ResetForTests();
        _current = _host.Scene.Enter();
        ServiceLocator.Register<IAnalyticsEventClient>(_client);
    }

    public void Dispose()
    {
        // A start's save goes to disk off the game thread; the folder goes only after it.
        Loopcatch.Engine.Storage.Preferences.Store.WaitForWrites();
        _current.Dispose();
        _log.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private AnalyticManager CreateManager(bool withSink = true)
    {
        var so = new SceneObject("Analytics");
        // The object stays inactive until _firebase is set, so whatever the manager does on
        // activation already sees the chosen value.
        so.SetActive(false);
        var manager = so.AddComponent<AnalyticManager>();
        manager._firebase = withSink;
        so.SetActive(true);
        return manager;
    }

    [Fact]
    public void Registers_itself_on_creation_and_unregisters_on_destruction()
    {
        var manager = CreateManager();
        Assert.Same(manager, ServiceLocator.Resolve<AnalyticManager>());
        EngineObject.Destroy(manager.SceneObject);
        // Destruction is carried through by the next frame, so the registry is read only after a
        // step.
        _host.Step();
        Assert.False(ServiceLocator.IsServiceExist<AnalyticManager>());
        Assert.Empty(_log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_second_manager_refused_by_the_registry_leaves_the_first_registered_when_destroyed()
    {
        var first = CreateManager();
        var second = CreateManager();
        Assert.Equal(["Service AnalyticManager already exist"], _log.Messages(LogLevel.Error));

        EngineObject.Destroy(second.SceneObject);
        _host.Step();

        // The refused manager must not remove the entry on its way out, because that entry belongs
        // to the first one.
        Assert.Same(first, ServiceLocator.Resolve<AnalyticManager>());
        EngineObject.Destroy(first.SceneObject);
        _host.Step();
        Assert.False(ServiceLocator.IsServiceExist<AnalyticManager>());
        Assert.Single(_log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Start_level_reports_at_the_end_of_the_frame()
    {
        var manager = CreateManager();
        _host.Step();
        manager.StartLevel(3);
        // The start is only queued so far; the step that follows sends the general event and then
        // the numbered one.
        Assert.Empty(_client.Events);
        _host.Step();
        Assert.Equal(["hc_level_started", "hc_level3_started"], _client.Names);
        Assert.All(_client.Events, e => Assert.Equal(("level", 3L), (e.Parameter, e.Value)));
    }

    [Fact]
    public void Start_fail_start_of_one_level_sends_the_starts_once()
    {
        var manager = CreateManager();
        manager.StartLevel(3);
        _host.Step();
        manager.FailLevel(3);
        // The second start of level 3 adds nothing, while both fails are sent: four events rather
        // than six.
        manager.StartLevel(3);
        _host.Step();
        manager.FailLevel(3);
        Assert.Equal(["hc_level_started", "hc_level3_started", "hc_level_fail", "hc_level_fail"], _client.Names);
    }

    [Fact]
    public void Won_level_sends_finished_then_the_numbered_finished()
    {
        var manager = CreateManager();
        manager.FinishLevel(4);
        Assert.Equal(["hc_level_finished", "hc_level4_finished"], _client.Names);
        Assert.All(_client.Events, e => Assert.Equal(4L, e.Value));
    }

    [Fact]
    public void Restart_is_reported_too()
    {
        CreateManager().RestartLevel(2);
        Assert.Equal(["hc_level_restart"], _client.Names);
    }

    [Fact]
    public void Without_the_sink_nothing_is_sent_but_the_manager_still_answers()
    {
        var manager = CreateManager(withSink: false);
        Assert.Same(manager, ServiceLocator.Resolve<AnalyticManager>());
        manager.StartLevel(1);
        _host.Step();
        manager.FinishLevel(1);
        manager.FailLevel(1);
        manager.RestartLevel(1);
        // Quitting is included because it is when the last starts are saved; without the sink,
        // that key must not be written either.
        _host.Scene.Quit();
        Assert.Empty(_client.Events);
        Assert.False(Preferences.HasKey("FirebaseStart"));
    }

    [Fact]
    public void Quit_remembers_the_last_starts_for_the_next_run()
    {
        // The store on disk is put in place before the manager exists, so its reads and writes go
        // to this folder.
        Preferences.Use(new PreferencesStore(_folder));
        var manager = CreateManager();
        manager.StartLevel(1);
        _host.Step();
        Assert.Equal(["hc_level_started", "hc_level1_started"], _client.Names);
        _host.Scene.Quit();
        Assert.Equal(1, _client.Flushes);

        // Next run: the store read back from disk, a fresh manager, the same level.
        EngineObject.Destroy(manager.SceneObject);
        _host.Step();
        // A new store over the same folder has to load from disk, which proves that the values
        // were saved and not just held in memory.
        Preferences.Use(new PreferencesStore(_folder));
        // The default of -1 tells a missing key apart from a saved level 1.
        Assert.Equal((1, 1), (Preferences.GetInt("FirebaseStart", -1), Preferences.GetInt("FirebaseNStart", -1)));
        var again = CreateManager();
        again.StartLevel(1);
        _host.Step();
        // The count stays at the two events of the first run: the remembered level keeps its start
        // from being reported again.
        Assert.Equal(2, _client.Events.Count);
    }

    [Fact]
    public void Without_a_registered_client_events_go_to_a_file_beside_the_preferences()
    {
        // Drops the client registered by the constructor, which forces the manager to fall back to
        // its own.
        ServiceLocator.ResetForTests();
        Preferences.Use(new PreferencesStore(_folder));
        var manager = CreateManager();
        manager.FailLevel(2);
        var line = Assert.Single(File.ReadAllLines(Path.Combine(_folder, "events.jsonl")));
        Assert.StartsWith("{\"name\":\"hc_level_fail\",\"level\":2,\"timestamp\":\"", line);
        // The fallback is also registered as the service, so other code resolves the same kind of
        // client.
        Assert.IsType<JsonLinesEventClient>(ServiceLocator.Resolve<IAnalyticsEventClient>());
    }

    [Fact]
    public void Readiness_check_keeps_a_ready_client_and_logs_it()
    {
        var sdk = new SceneObject("Sdk").AddComponent<FirebaseAnalytics>();
        // The client is taken up during the first frame, not when the component is added.
        Assert.Null(sdk.app);
        _host.Step();
        Assert.Same(_client, sdk.app);
        Assert.True(_log.Contains(LogLevel.Info, "FierbaseAnalytics == Ok"));
    }

    [Fact]
    public void Client_that_is_not_ready_is_ignored_silently()
    {
        _client.IsReady = false;
        var sdk = new SceneObject("Sdk").AddComponent<FirebaseAnalytics>();
        _host.Step();
        Assert.Null(sdk.app);
        // Not even a warning is expected, so the whole log has to be empty.
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Hiding_the_game_stops_game_time_and_showing_it_resumes()
    {
        var social = new SceneObject("Social").AddComponent<FacebookAnalytics>();
        var time = _host.Scene.Time;
        _host.Scene.SetVisible(false);
        Assert.Equal(0f, time.TimeScale);
        float before = time.Time;
        // Ten frames are stepped while hidden; with a time scale of 0 the game clock must not
        // advance.
        _host.Run(10);
        Assert.Equal(before, time.Time);
        _host.Scene.SetVisible(true);
        Assert.Equal(1f, time.TimeScale);

        // Once the component is destroyed, hiding the game must leave the time scale at 1, which
        // shows that it no longer reacts to visibility.
        EngineObject.Destroy(social.SceneObject);
        _host.Step();
        _host.Scene.SetVisible(false);
        Assert.Equal(1f, time.TimeScale);
    }
}
