using Core.DISimple;
using Core.Events;
using Loopcatch.Engine;

namespace Core;

/// <summary>Every process-wide piece of the game in one place: the service registry, the event hub, the coroutine
/// runner, and the engine's (current scene, preferences store).</summary>
internal static class GameStatics
{
    /// <summary>Gives the calling flow (a test case) fresh ones of its own: an empty registry and hub, no runner, no
    /// current scene, an in-memory preferences store. Cases that call it can run side by side; the game never does.</summary>
    internal static void ResetForTests()
    {
        EngineStatics.ResetForTests();
        ServiceLocator.ResetForTests();
        EventAggregator.ResetForTests();
        CoroutineManager.ResetForTests();
    }
}
