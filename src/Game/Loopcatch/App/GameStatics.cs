using Core;
using Core.DISimple;
using Core.Events;
using Loopcatch.Engine;

namespace Loopcatch.App;

/// <summary>Every process-wide piece of the game in one place: the service registry, the event hub, the coroutine
/// runner, the text table in use, and the engine's (current scene, preferences store).</summary>
public static class GameStatics
{
    /// <summary>Gives the calling flow (a test case) fresh ones of its own: an empty registry and hub, no runner, no
    /// current scene, an in-memory preferences store. Cases that call it can run side by side; the game never does.</summary>
    public static void ResetForTests()
    {
        EngineStatics.ResetForTests();
        ServiceLocator.ResetForTests();
        EventAggregator.ResetForTests();
        CoroutineManager.ResetForTests();
        Loopcatch.Storage.PreferencesFlush.ResetForTests();
        Loopcatch.App.GameLogSink.ResetForTests();
        Loopcatch.App.Warmup.ResetForTests();
        Loopcatch.TextTables.Texts.ResetForTests();
    }

    /// <summary>Fresh statics for the calling flow, as a new process has them, for a tool that starts one game after
    /// another in one flow (the level editor's play-tests): nothing one game left behind reaches the next.</summary>
    public static void StartAfresh() => ResetForTests();

    /// <summary>Runs <paramref name="body"/> as if in a new process: with fresh statics of its own (as
    /// <see cref="ResetForTests"/> gives them); the caller's registry, hub, runner, store and current scene are as they
    /// were when it returns.</summary>
    public static T RunFresh<T>(Func<T> body)
    {
        // What a flow sets inside ExecutionContext.Run stays inside it.
        var context = ExecutionContext.Capture() ?? throw new InvalidOperationException("RunFresh needs the execution context to flow.");
        var result = default(T)!;
        ExecutionContext.Run(context, _ =>
        {
            ResetForTests();
            result = body();
        }, null);
        return result;
    }
}
