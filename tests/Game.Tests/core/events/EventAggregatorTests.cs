/*
 * Checks how the static EventAggregator delivers events: handlers are listed per event type, run
 * in subscription order on the posting thread, and may change the list while a post is running.
 * Listener instances write their names into the shared _calls list, so one comparison proves both
 * who ran and in which order. Subscriptions are process-wide, which is why the statics are reset
 * before a test starts. One test uses scene components instead, to tie subscription to an object's
 * life, and another changes one list from several threads.
 */
using Core;
using Core.Events;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;

namespace Game.Tests;

public sealed class EventAggregatorTests
{
    private readonly List<string> _calls = new();

    /// <summary>
    /// Tests here leave their handlers subscribed and assert exact handler counts, so they depend
    /// on this reset; xUnit constructs the class anew for each test case.
    /// </summary>
    public EventAggregatorTests() => GameStatics.ResetForTests();

    /// <summary>
    /// Recording subscriber. Its handlers are instance methods, so two listeners give unequal
    /// delegates even for the same method, while two delegates made from one listener are equal.
    /// </summary>
    private sealed class Listener(string name, List<string> calls)
    {
        public readonly List<object> Records = new();
        /// <summary>
        /// Runs inside OnStorage after the call is recorded, which lets a test subscribe or
        /// unsubscribe in the middle of a post.
        /// </summary>
        public Action? DuringPost;

        public void OnStorage(object sender, StorageEvent e)
        {
            calls.Add(name);
            Records.Add(e);
            DuringPost?.Invoke();
        }

        public void OnCamera(object sender, CameraMoveAtPositionEvent e) => Records.Add(e);

        public void OnFinish(object sender, GameFinishEvent e) => calls.Add(name + ":finish");
    }

    /// <summary>
    /// Component that subscribes in Awake and unsubscribes in OnDestroy, so its registration should
    /// last as long as the component does.
    /// </summary>
    private sealed class CameraLike : Component
    {
        public int Heard;
        protected override void Awake() => EventAggregator.Subscribe<CameraMoveAtPositionEvent>(OnMove);
        protected override void OnDestroy() => EventAggregator.Unsubscribe<CameraMoveAtPositionEvent>(OnMove);
        private void OnMove(object sender, CameraMoveAtPositionEvent e) => Heard++;
    }

    [Fact]
    public void A_component_of_a_level_being_replaced_hears_nothing_posted_after_its_destruction()
    {
        var host = new HeadlessHost();
        using var current = host.Scene.Enter();
        var oldLevel = new SceneObject("old level");
        var oldCamera = new SceneObject("UiCamera", oldLevel.Transform).AddComponent<CameraLike>();
        EngineObject.Destroy(oldLevel);
        var newCamera = new SceneObject("new level").AddComponent<CameraLike>();
        // Posted before the host steps again: the old camera must already be deaf in the frame
        // that destroys its level, not merely one frame later.
        EventAggregator.Post(this, new CameraMoveAtPositionEvent());
        Assert.Equal((0, 1), (oldCamera.Heard, newCamera.Heard));
        host.Step();
        // After the step only the new camera's registration may remain; a count of 2 would mean
        // the destroyed one leaked its handler.
        Assert.Equal(1, EventAggregator.HandlerCount<CameraMoveAtPositionEvent>());
    }

    [Fact]
    public void Post_without_subscribers_does_nothing()
    {
        EventAggregator.Post(this, new PlayerSpawnEvent());
        Assert.Equal(0, EventAggregator.HandlerCount<PlayerSpawnEvent>());
    }

    [Fact]
    public void Handler_subscribed_twice_runs_twice_and_one_unsubscribe_leaves_one()
    {
        var a = new Listener("A", _calls);
        EventAggregator.Subscribe<StorageEvent>(a.OnStorage);
        EventAggregator.Subscribe<StorageEvent>(a.OnStorage);
        EventAggregator.Post(this, new StorageEvent());
        Assert.Equal(["A", "A"], _calls);

        EventAggregator.Unsubscribe<StorageEvent>(a.OnStorage);
        _calls.Clear();
        EventAggregator.Post(this, new StorageEvent());
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void Unsubscribing_an_unknown_handler_changes_nothing()
    {
        var a = new Listener("A", _calls);
        var b = new Listener("B", _calls);
        EventAggregator.Unsubscribe<StorageEvent>(a.OnStorage); // empty list
        EventAggregator.Subscribe<StorageEvent>(a.OnStorage);
        EventAggregator.Unsubscribe<StorageEvent>(b.OnStorage); // same method, other receiver
        EventAggregator.Post(this, new StorageEvent());
        Assert.Equal(["A"], _calls);
    }

    [Fact]
    public void Handler_built_anew_for_same_receiver_and_method_unsubscribes_the_earlier_one()
    {
        var a = new Listener("A", _calls);
        Action<object, StorageEvent> first = a.OnStorage;
        Action<object, StorageEvent> second = a.OnStorage;
        // Converting a method group creates a new delegate object, so this guards the premise of
        // the test: removal has to go by delegate equality (same receiver and method), since a
        // reference comparison would find nothing.
        Assert.NotSame(first, second);
        EventAggregator.Subscribe(first);
        EventAggregator.Unsubscribe(second);
        EventAggregator.Post(this, new StorageEvent());
        Assert.Empty(_calls);
        Assert.Equal(0, EventAggregator.HandlerCount<StorageEvent>());
    }

    [Fact]
    public void Unsubscribe_removes_the_last_equal_registration_keeping_order()
    {
        var a = new Listener("A", _calls);
        var b = new Listener("B", _calls);
        EventAggregator.Subscribe<StorageEvent>(a.OnStorage);
        EventAggregator.Subscribe<StorageEvent>(b.OnStorage);
        EventAggregator.Subscribe<StorageEvent>(a.OnStorage);
        EventAggregator.Unsubscribe<StorageEvent>(a.OnStorage);
        EventAggregator.Post(this, new StorageEvent());
        // The list was A, B, A. Removing the last equal entry leaves A, B; removing the first
        // would have left B, A.
        Assert.Equal(["A", "B"], _calls);
    }

    [Fact]
    public void Changes_during_a_post_apply_to_later_posts_only()
    {
        var a = new Listener("A", _calls);
        var b = new Listener("B", _calls);
        var c = new Listener("C", _calls);
        var d = new Listener("D", _calls);
        // While B runs, C is removed and D is added. The running post still works through the list
        // it began with, giving A, B, C; the next post sees A, B, D.
        b.DuringPost = () =>
        {
            EventAggregator.Unsubscribe<StorageEvent>(c.OnStorage);
            EventAggregator.Subscribe<StorageEvent>(d.OnStorage);
        };
        EventAggregator.Subscribe<StorageEvent>(a.OnStorage);
        EventAggregator.Subscribe<StorageEvent>(b.OnStorage);
        EventAggregator.Subscribe<StorageEvent>(c.OnStorage);

        EventAggregator.Post(this, new StorageEvent());
        Assert.Equal(["A", "B", "C"], _calls);

        // Without this the second post would unsubscribe C and subscribe D again, leaving D
        // registered twice.
        b.DuringPost = null;
        _calls.Clear();
        EventAggregator.Post(this, new StorageEvent());
        Assert.Equal(["A", "B", "D"], _calls);
    }

    [Fact]
    public void Handler_may_unsubscribe_itself_while_its_post_runs()
    {
        var a = new Listener("A", _calls);
        var b = new Listener("B", _calls);
        a.DuringPost = () => EventAggregator.Unsubscribe<StorageEvent>(a.OnStorage);
        EventAggregator.Subscribe<StorageEvent>(a.OnStorage);
        EventAggregator.Subscribe<StorageEvent>(b.OnStorage);
        EventAggregator.Post(this, new StorageEvent());
        EventAggregator.Post(this, new StorageEvent());
        // The first post gives A, B: A's removal of itself must not make the loop skip B. The
        // second post adds only B.
        Assert.Equal(["A", "B", "B"], _calls);
    }

    [Fact]
    public void Event_types_are_independent()
    {
        var a = new Listener("A", _calls);
        EventAggregator.Subscribe<StorageEvent>(a.OnStorage);
        EventAggregator.Subscribe<GameFinishEvent>(a.OnFinish);
        EventAggregator.Post(this, new GameFinishEvent());
        Assert.Equal(["A:finish"], _calls);
        Assert.Empty(a.Records);
    }

    [Fact]
    public void Each_post_carries_its_own_record_and_sender()
    {
        var a = new Listener("A", _calls);
        object? seenSender = null;
        EventAggregator.Subscribe<CameraMoveAtPositionEvent>(a.OnCamera);
        // Overwritten by each post, so after the two posts it holds the sender of the second one,
        // a.
        EventAggregator.Subscribe<CameraMoveAtPositionEvent>((s, _) => seenSender = s);
        var hide = new CameraMoveAtPositionEvent { StatusCam = StatusCamer.MoveAtHideUi };
        var show = new CameraMoveAtPositionEvent { StatusCam = StatusCamer.MoveAtShowUi };
        EventAggregator.Post(this, hide);
        EventAggregator.Post(a, show);
        Assert.Equal([hide, show], a.Records);
        // If the posts shared one record, the first entry would now show the second post's
        // MoveAtShowUi.
        Assert.Equal(StatusCamer.MoveAtHideUi, ((CameraMoveAtPositionEvent)a.Records[0]).StatusCam);
        Assert.Same(a, seenSender);
    }

    [Fact]
    public void Failing_handler_stops_the_post_and_reaches_the_poster()
    {
        var b = new Listener("B", _calls);
        // Subscribed ahead of B on purpose: the exception leaves Post at once, so B is never
        // reached and _calls stays empty.
        EventAggregator.Subscribe<StorageEvent>((_, _) => throw new InvalidOperationException("boom"));
        EventAggregator.Subscribe<StorageEvent>(b.OnStorage);
        Assert.Throws<InvalidOperationException>(() => EventAggregator.Post(this, new StorageEvent()));
        Assert.Empty(_calls);
    }

    [Fact]
    public void Concurrent_subscribers_are_all_kept()
    {
        // Compare-and-swap must not lose a registration when several threads change one list.
        const int threads = 8, perThread = 500;
        // Listeners are created up front, one per subscription, so an unsubscribe can only match
        // its own entry. No event is posted here, so the threads never write to the unsynchronised
        // _calls list.
        var listeners = Enumerable.Range(0, threads * perThread).Select(i => new Listener(i.ToString(), _calls)).ToArray();
        Parallel.For(0, threads, t =>
        {
            // Each t owns a separate slice of the array: t = 2, i = 3 takes index 2 * 500 + 3 =
            // 1003.
            for (int i = 0; i < perThread; i++) EventAggregator.Subscribe<StorageEvent>(listeners[t * perThread + i].OnStorage);
        });
        Assert.Equal(threads * perThread, EventAggregator.HandlerCount<StorageEvent>());
        Parallel.For(0, threads, t =>
        {
            for (int i = 0; i < perThread; i += 2) EventAggregator.Unsubscribe<StorageEvent>(listeners[t * perThread + i].OnStorage);
        });
        // Stepping by two removes 250 of the 500 in each slice, so 2000 of the 4000 registrations
        // must be left.
        Assert.Equal(threads * perThread / 2, EventAggregator.HandlerCount<StorageEvent>());
    }

    /// <summary>
    /// Uses two event types because the lists are separate per type; clearing only one of them
    /// would still let a post reach the listener.
    /// </summary>
    [Fact]
    public void Reset_for_tests_drops_every_list()
    {
        var a = new Listener("A", _calls);
        EventAggregator.Subscribe<StorageEvent>(a.OnStorage);
        EventAggregator.Subscribe<GameFinishEvent>(a.OnFinish);
        EventAggregator.ResetForTests();
        EventAggregator.Post(this, new StorageEvent());
        EventAggregator.Post(this, new GameFinishEvent());
        Assert.Empty(_calls);
    }
}
