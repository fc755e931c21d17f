using System.Collections;
using Core;
using Core.DISimple;
using Core.Events;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;

namespace Game.Tests;

/// <summary>What lets test cases run side by side: each reset flow has a registry, hub, runner, store and current
/// scene of its own, and what it does there is not seen by a flow beside it.</summary>
public sealed class GameStaticsTests
{
    private sealed class Service
    {
    }

    private static void OnStorage(object sender, StorageEvent e)
    {
    }

    /// <summary>Runs <paramref name="body"/> on a thread of its own that does not inherit this flow, as a test case
    /// running beside this one does not.</summary>
    private static void Beside(Action body)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { body(); }
            catch (Exception e) { failure = e; }
        });
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();
        if (failure is not null) throw new Xunit.Sdk.XunitException("beside: " + failure);
    }

    [Fact]
    public void A_reset_flow_starts_empty_and_keeps_what_it_registers_subscribes_and_stores_to_itself()
    {
        GameStatics.ResetForTests();
        var mine = new Service();
        ServiceLocator.Register(mine);
        EventAggregator.Subscribe<StorageEvent>(OnStorage);
        Preferences.SetInt("Mine", 1);

        (bool Service, int Handlers, bool Key, Scene? Current) seen = default;
        Beside(() =>
        {
            GameStatics.ResetForTests();
            seen = (ServiceLocator.IsServiceExist<Service>(), EventAggregator.HandlerCount<StorageEvent>(), Preferences.HasKey("Mine"), Scene.Current);
            ServiceLocator.Register(new Service());
            EventAggregator.Subscribe<StorageEvent>(OnStorage);
            EventAggregator.Subscribe<StorageEvent>(OnStorage);
            Preferences.SetInt("Beside", 2);
        });

        Assert.Equal((false, 0, false, (Scene?)null), seen);
        Assert.Same(mine, ServiceLocator.Resolve<Service>());
        Assert.Equal(1, EventAggregator.HandlerCount<StorageEvent>());
        Assert.False(Preferences.HasKey("Beside"));
    }

    private static IEnumerator Forever(List<int> ticks)
    {
        for (var i = 0; ; i++)
        {
            ticks.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void A_coroutine_started_here_is_stopped_here_while_a_flow_beside_uses_a_runner_of_its_own()
    {
        GameStatics.ResetForTests();
        var host = new HeadlessHost();
        using var current = host.Scene.Enter();
        var ticks = new List<int>();
        var handle = CoroutineManager.StartCoroutineOuter(Forever(ticks));

        Beside(() =>
        {
            GameStatics.ResetForTests();
            var other = new HeadlessHost();
            using (other.Scene.Enter()) CoroutineManager.DelayAction(1f, null);
        });

        CoroutineManager.StopCoroutineOuter(handle);
        host.Run(3);
        Assert.False(handle.IsRunning);
        Assert.Single(host.Scene.Roots, r => r.Name == "CoroutineManager");
    }
}
