using System.Reflection;
using System.Runtime.CompilerServices;
using Core;
using Loopcatch.App;
using Loopcatch.Engine;

namespace Game.Tests;

/// <summary>Test cases run side by side only if every piece of process-wide state is one the test reset gives each
/// flow a fresh copy of. A static someone adds without telling the reset fails here, before it makes tests flaky.</summary>
public sealed class ProcessStaticsTests
{
    /// <summary>Statics that are per flow or per thread by their nature, or set once and never changed after.</summary>
    private static readonly HashSet<string> NotState = new(StringComparer.Ordinal)
    {
        // Only hands out unique ids; nothing compares them across flows.
        "Loopcatch.Engine.EngineObject._nextId",
        // The process's own sinks; a test listens on its flow (Log.Listen) and never adds one.
        "Loopcatch.Engine.Log._sinks",
        // Scratch kept per thread, emptied before each use.
        "Loopcatch.Engine.Log._buffer",
        "Loopcatch.Engine.Templates.TemplateCopier._freeMaps",
        "Loopcatch.Studio.Autoplay.LoopGeometry._keys",
        "Loopcatch.Studio.Autoplay.LoopGeometry._order",
        "Loopcatch.Studio.Autoplay.LoopGeometry._samples",
        "Loopcatch.Studio.Autoplay.LoopGeometry._sampleOwners",
        "Loopcatch.Studio.Autoplay.LoopGeometry._hullSources",
        // Per thread, and keyed by everything the hull is made from: a hit gives what the sum would.
        "Loopcatch.Studio.Autoplay.LoopGeometry._knownHulls",
        // What this machine or library version offers, found once.
        "Loopcatch.Engine.Storage.UnixFile._available",
        "Loopcatch.Engine.Physics.PhysicsWorld._roomUnavailable",
        "Loopcatch.Engine.Hosting.Window.RaylibTrace._installed",
        "Loopcatch.Engine.Hosting.Window.RaylibTrace._vsnprintf",
        // The sound library's error handler, set once for the process before a device opens.
        "Loopcatch.Engine.Hosting.Window.AlsaQuiet._applied",
        // Signals are the process's own: only the executable takes them for the whole process (Install), and the tests
        // signal the games they start, never themselves.
        "Loopcatch.App.InterruptRequest._installed",
        "Loopcatch.App.InterruptRequest._requested",
        "Loopcatch.App.InterruptRequest._unwanted",
        "Loopcatch.App.InterruptRequest._signal",
        // The start-up trace of the process, on only when the environment asks; told once, whoever tells it.
        "Loopcatch.Engine.StartupTrace._written",
        // The one audio device's feed, read by its callback; only the window opens a device.
        "Loopcatch.Engine.Hosting.Window.RaylibAudioOutput+MusicFeed.Target",
        "Loopcatch.Engine.Hosting.Window.RaylibAudioOutput+MusicFeed._samples",
        "Loopcatch.Engine.Hosting.Window.RaylibAudioOutput+MusicFeed._length",
        "Loopcatch.Engine.Hosting.Window.RaylibAudioOutput+MusicFeed._position",
        "Loopcatch.Engine.Hosting.Window.RaylibAudioOutput+MusicFeed._gain",
    };

    private static IEnumerable<Assembly> Assemblies() =>
        new[] { typeof(Scene).Assembly, typeof(GameStatics).Assembly, Assembly.Load("Loopcatch.Studio") };

    private static IEnumerable<FieldInfo> StaticFields() =>
        from assembly in Assemblies()
        from type in assembly.GetTypes()
        where !type.IsDefined(typeof(CompilerGeneratedAttribute)) && !type.ContainsGenericParameters
        from field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
        where !field.IsLiteral
        select field;

    private static string NameOf(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    private static bool IsShared(FieldInfo f) => f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(ProcessShared<>);

    [Fact]
    public void Every_static_that_can_change_is_one_the_test_reset_isolates()
    {
        var unknown = StaticFields().Where(f => !f.IsInitOnly && !IsShared(f) && !NotState.Contains(NameOf(f))).Select(NameOf).ToList();
        Assert.True(unknown.Count == 0, "process-wide statics the test reset does not know: " + string.Join(", ", unknown));
    }

    [Fact]
    public void The_test_reset_gives_the_flow_its_own_copy_of_every_shared_value()
    {
        var shared = StaticFields().Where(IsShared).ToList();
        Assert.NotEmpty(shared);
        var notIsolated = new List<string>();
        var thread = new Thread(() =>
        {
            GameStatics.ResetForTests();
            foreach (var f in shared)
            {
                var value = f.GetValue(null)!;
                if (!(bool)value.GetType().GetProperty(nameof(ProcessShared<object>.IsIsolated))!.GetValue(value)!) notIsolated.Add(NameOf(f));
            }
        });
        // A fresh flow, as a test case beside this one has: nothing inherited from this one.
        using (ExecutionContext.SuppressFlow()) thread.Start();
        thread.Join();
        Assert.True(notIsolated.Count == 0, "shared values the test reset leaves shared: " + string.Join(", ", notIsolated));
    }
}
