using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Nodes;
using Core.PlayerModule;
using Loopcatch.Analytics;
using Loopcatch.Audio;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;
using Loopcatch.Storage;

namespace Loopcatch.App;

/// <summary>
/// Work the game would otherwise do the first time a path runs, in the middle of play: compiling its code and setting
/// up its serializers. <see cref="Start"/> compiles the game's and the engine's methods, and the generic code they use,
/// on background threads while the game starts; <see cref="BeforeFirstFrame"/> waits for that and runs the once-per-process paths.
/// </summary>
public static partial class Warmup
{
    private static readonly ProcessShared<Task?> Compiling = new(null);
    private static readonly ProcessShared<Task?> FileWork = new(null);

    internal static void ResetForTests()
    {
        Compiling.Isolate(null);
        FileWork.Isolate(null);
    }

    /// <summary>Starts compiling every method of the game, the engine and the physics library in the background.</summary>
    public static void Start()
    {
        if (Compiling.Value is not null) return;
        var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
        // The physics library's code for contacts is mostly generic, which compiling by type does not reach: a
        // throwaway pile of bodies runs it once.
        var rehearsal = Task.Run(() =>
        {
            EngineWarmup.Rehearse();
            StartupTrace.Mark("warm-up: physics rehearsed");
        });
        var angles = Task.Run(TurnAngles);
        // Listing the types, finding the generic calls and compiling are all spread over the workers: done by one
        // thread, the generic calls alone kept the first frame waiting for 100-150 ms.
        var code = Task.Run(() =>
        {
            // The game, what the engine brings, and the code above the game that started it (the executable and its tools).
            var assemblies = new[] { typeof(Warmup).Assembly }.Concat(EngineWarmup.Assemblies).Concat(Above()).Distinct().ToArray();
            var types = assemblies.SelectMany(SafeTypes).Where(t => !t.ContainsGenericParameters).ToArray();
            StartupTrace.Mark("warm-up: types listed");
            var methods = Task.Run(() =>
            {
                Spread(types.Length, workers, i => Compile(types[i]));
                StartupTrace.Mark("warm-up: methods compiled");
            });
            // Two calls deep: a third found 1,400 more, cost the start 25 ms (published build) to 100 ms (plain build),
            // and in the published build left no more compiling in play.
            var calls = GenericCalls(types, workers, depth: 2);
            StartupTrace.Mark("warm-up: generic calls found");
            Spread(calls.Count, workers, i => CompileInstantiation(calls[i]));
            StartupTrace.Mark("warm-up: generics compiled");
            methods.Wait();
        });
        Compiling.Value = Task.WhenAll(rehearsal, angles, code);
    }

    /// <summary>Starts the serializers' and the first save's paths on a worker, for a run that will play; the handle
    /// returned waits for them, so that their throwaway folder is gone before the run ends, however early it ends.</summary>
    public static IDisposable StartFileWork()
    {
        FileWork.Value ??= Task.Run(OncePerProcess);
        return new Waiting(FileWork.Value);
    }

    private sealed class Waiting(Task task) : IDisposable
    {
        public void Dispose()
        {
            try { task.Wait(); }
            catch (AggregateException) { }
        }
    }

    /// <summary>Runs <paramref name="work"/> for 0 … <paramref name="count"/> − 1 on <paramref name="workers"/>
    /// threads, the calling one among them, each taking every <paramref name="workers"/>-th index.</summary>
    internal static void Spread(int count, int workers, Action<int> work)
    {
        void Part(int first)
        {
            for (var i = first; i < count; i += workers) work(i);
        }
        var others = new Task[workers - 1];
        for (var w = 1; w < workers; w++)
        {
            var first = w;
            others[w - 1] = Task.Run(() => Part(first));
        }
        Part(0);
        Task.WaitAll(others);
    }

    /// <summary>Waits for <see cref="Start"/>'s work (if started); without it, runs the paths taken once per process.</summary>
    public static void BeforeFirstFrame()
    {
        if (Compiling.Value is { } started)
        {
            try { started.Wait(); }
            catch (AggregateException) { }
        }
        if (FileWork.Value is { } files)
        {
            try { files.Wait(); }
            catch (AggregateException) { }
        }
        else OncePerProcess();
        StartupTrace.Mark("warm-up waited for");
    }

    private static void OncePerProcess()
    {
        // The stored records' serializers and the store's file text, as the first save uses them, entries included
        // (their enumerators have converters of their own).
        var tutor = new TutorDate { TutorDiscriptors = { new TutorDiscriptor() } };
        using (System.Text.Json.JsonDocument.Parse(Json.ToJson(tutor, StoredJson.Default.TutorDate))) { }
        var wallet = new WalletStorageData { MoneyData = { new MoneyStorageData() } };
        Json.FromJson(Json.ToJson(wallet, StoredJson.Default.WalletStorageData), StoredJson.Default.WalletStorageData);
        Json.FromJson(Json.ToJson(new AudioChoices.Record(), AudioChoicesJson.Default.Record), AudioChoicesJson.Default.Record);
        _ = new JsonObject { ["Wallet"] = JsonValue.Create("{}"), ["LevelProgression"] = JsonValue.Create(1) }.ToJsonString();
        FirstFileWrites();
        StartupTrace.Mark("warm-up: serializers and first file writes");
    }

    /// <summary>
    /// The first save and the first analytics line open, write, flush and rename files through code that has never
    /// run (the first level's start paid 2-3 ms for it): the same steps once in a throwaway folder of the system's
    /// temporary one, which is removed again. Nothing is written near the save folder.
    /// </summary>
    private static void FirstFileWrites()
    {
        var dir = Path.Combine(Path.GetTempPath(), "loopcatch-warmup-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(dir);
            var store = new PreferencesStore(dir);
            store.SetInt("LevelProgression", 1);
            store.SetString("Wallet", "{}");
            store.Save();
            new JsonLinesEventClient(Path.Combine(dir, JsonLinesEventClient.DefaultFileName)).LogEvent("warmup", "level", 1);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    // Turning by Euler angles reaches the runtime's vectorised sine and cosine, which are compiled on first use (one
    // path for small angles, one for large): 2 ms on the game thread the first time a figure turned.
    private static void TurnAngles()
    {
        var sum = 0f;
        for (var i = 0; i < 64; i++)
        {
            var a = i * 0.2f;
            sum += Quaternion.CreateFromYawPitchRoll(a, -a, a * 0.5f).W + Quaternion.CreateFromYawPitchRoll(a * 5000f, a, -a * 9000f).W;
        }
        GC.KeepAlive(sum);
    }

    private static IEnumerable<Assembly> Above()
    {
        if (Assembly.GetEntryAssembly() is not { } entry) yield break;
        yield return entry;
        foreach (var name in entry.GetReferencedAssemblies())
        {
            if (name.Name?.StartsWith("Loopcatch.", StringComparison.Ordinal) != true) continue;
            Assembly? loaded = null;
            try { loaded = Assembly.Load(name); }
            catch (Exception e) when (e is FileNotFoundException or FileLoadException or BadImageFormatException) { }
            if (loaded is not null) yield return loaded;
        }
    }

    private static IEnumerable<Type> SafeTypes(Assembly a)
    {
        try { return a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.OfType<Type>(); }
    }

    private static void Compile(Type type)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
        {
            if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() is null) continue;
            // Asking for the entry point first: without it the runtime skips virtual methods (overrides, interface
            // implementations), and those are most of a component's code.
            try
            {
                _ = m.MethodHandle.GetFunctionPointer();
                RuntimeHelpers.PrepareMethod(m.MethodHandle);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or InvalidOperationException) { }
        }
    }
}
