using System.Reflection;

namespace Loopcatch.Engine.Hosting;

/// <summary>What the engine brings to a game's warm-up: its own code and that of the libraries it stands in front of,
/// and the paths that only playing reaches (the physics library's generic contact code).</summary>
public static class EngineWarmup
{
    public static IReadOnlyList<Assembly> Assemblies { get; } = [typeof(Scene).Assembly, typeof(Jitter2.World).Assembly];

    /// <summary>Runs a throwaway pile of bodies once, off the game's scene.</summary>
    public static void Rehearse() => Physics.PhysicsWorld.Rehearse();
}
