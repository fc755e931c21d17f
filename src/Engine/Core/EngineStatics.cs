using Loopcatch.Engine.Storage;

namespace Loopcatch.Engine;

/// <summary>The engine's process-wide state in one place, so that tests can start each case from nothing.</summary>
public static class EngineStatics
{
    /// <summary>Gives the calling flow (a test case) no current scene and a preferences store of its own, in memory.
    /// Log captures and the ambient scene are per flow already; a flow that never calls this shares the process's.</summary>
    public static void ResetForTests()
    {
        Scene.ClearCurrent();
        Preferences.Isolate();
    }
}
