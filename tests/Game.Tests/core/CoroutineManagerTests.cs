using System.Collections;
using Core;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;

namespace Game.Tests;

public sealed class CoroutineManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 0.1f);
    private readonly SceneScope _current;

    public CoroutineManagerTests()
    {
        GameStatics.ResetForTests();
        _current = _host.Scene.Enter();
    }

    public void Dispose() => _current.Dispose();

    private int RunnerCount(Scene scene) => scene.Roots.Count(r => r.Name == "CoroutineManager" && !r.IsDestroyed);

    [Fact]
    public void First_use_creates_one_runner_and_later_calls_reuse_it()
    {
        Assert.Equal(0, RunnerCount(_host.Scene));
        CoroutineManager.DelayAction(1f, () => { });
        CoroutineManager.DelayAction(2f, () => { });
        CoroutineManager.StartCoroutineInner(Frames(3));
        Assert.Equal(1, RunnerCount(_host.Scene));
        var runner = _host.Scene.Find("CoroutineManager")!;
        Assert.NotNull(runner.GetComponent<CoroutineManager>());
    }

    [Fact]
    public void Delay_action_calls_once_no_earlier_than_the_delay()
    {
        var calledAt = new List<float>();
        CoroutineManager.DelayAction(2f, () => calledAt.Add(_host.Scene.Time.Time));
        _host.Run(19);
        Assert.Empty(calledAt);
        _host.Run(30);
        var at = Assert.Single(calledAt);
        Assert.InRange(at, 2f - 1e-4f, 2.1f + 1e-4f);
    }

    [Fact]
    public void Zero_delay_still_waits_for_a_later_frame()
    {
        int calls = 0;
        CoroutineManager.DelayAction(0f, () => calls++);
        Assert.Equal(0, calls);
        _host.Step();
        Assert.Equal(1, calls);
        _host.Run(5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Empty_action_just_ends()
    {
        CoroutineManager.DelayAction(0.2f, null);
        _host.Run(5);
        Assert.Equal(0, _host.Scene.UnhandledExceptions);
        Assert.Equal(0, _host.Scene.Tasks.RunningCount);
    }

    [Fact]
    public void Delay_stands_still_while_time_scale_is_zero()
    {
        int calls = 0;
        CoroutineManager.DelayAction(0.5f, () => calls++);
        _host.Scene.Time.TimeScale = 0f;
        _host.Run(50);
        Assert.Equal(0, calls);
        _host.Scene.Time.TimeScale = 1f;
        _host.Run(6);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Stop_coroutine_outer_stops_its_task_and_ignores_an_empty_handle()
    {
        var ticks = new List<int>();
        var handle = CoroutineManager.StartCoroutineOuter(Count(ticks));
        CoroutineManager.StopCoroutineOuter(null);
        _host.Run(2);
        int before = ticks.Count;
        Assert.True(before > 0);
        CoroutineManager.StopCoroutineOuter(handle);
        _host.Run(3);
        Assert.Equal(before, ticks.Count);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void Destroyed_runner_stops_its_tasks_and_the_next_call_builds_a_new_one()
    {
        int calls = 0;
        CoroutineManager.DelayAction(1f, () => calls++);
        var first = _host.Scene.Find("CoroutineManager")!;
        EngineObject.Destroy(first);
        _host.Run(20);
        Assert.Equal(0, calls);
        Assert.Equal(0, RunnerCount(_host.Scene));

        CoroutineManager.DelayAction(0f, () => calls++);
        _host.Step();
        Assert.Equal(1, calls);
        Assert.Equal(1, RunnerCount(_host.Scene));
        Assert.NotSame(first, _host.Scene.Find("CoroutineManager"));
    }

    [Fact]
    public void Runner_follows_the_current_scene()
    {
        CoroutineManager.DelayAction(5f, null);
        var other = new HeadlessHost(frameSeconds: 0.1f);
        int calls = 0;
        using (other.Scene.Enter()) CoroutineManager.DelayAction(0f, () => calls++);
        other.Step();
        Assert.Equal(1, calls);
        Assert.Equal(1, RunnerCount(other.Scene));
        Assert.Equal(1, RunnerCount(_host.Scene));
    }

    [Fact]
    public void Chain_of_action_runs_after_the_operation_completes()
    {
        var operation = new TaskCompletionSource();
        int calls = 0;
        CoroutineManager.ChainOfAction(operation.Task, () => calls++);
        _host.Run(3);
        Assert.Equal(0, calls);
        operation.SetResult();
        _host.Run(2);
        Assert.Equal(1, calls);
    }

    private static IEnumerator Frames(int n)
    {
        for (int i = 0; i < n; i++) yield return null;
    }

    private static IEnumerator Count(List<int> ticks)
    {
        for (int i = 0; ; i++)
        {
            ticks.Add(i);
            yield return null;
        }
    }
}
