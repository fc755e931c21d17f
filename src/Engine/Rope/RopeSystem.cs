namespace Loopcatch.Engine.Rope;

/// <summary>
/// Steps every enabled <see cref="RopeSolver"/> of a scene on the fixed time step, after the rigid-body world
/// (order <see cref="SystemOrder"/>): the ropes collide with the bodies' new poses, and their push-back impulses act
/// in the next physics step. Solvers step in the order they were enabled.
/// </summary>
public sealed class RopeSystem : ISceneSystem
{
    /// <summary>Where the ropes run among the scene's systems in the fixed step (after physics at 100).</summary>
    public const int SystemOrder = 200;

    private readonly List<RopeSolver> _solvers = new();
    private readonly List<RopeSolver> _stepping = new();

    public int Order => SystemOrder;

    /// <summary>The rope system of <paramref name="scene"/>, made and added to it on first use.</summary>
    public static RopeSystem Of(Scene scene)
    {
        var system = scene.GetSystem<RopeSystem>();
        if (system is null)
        {
            system = new RopeSystem();
            scene.AddSystem(system);
        }
        return system;
    }

    public IReadOnlyList<RopeSolver> Solvers => _solvers;

    internal void Register(RopeSolver solver)
    {
        if (!_solvers.Contains(solver)) _solvers.Add(solver);
    }

    internal void Unregister(RopeSolver solver) => _solvers.Remove(solver);

    public void OnFixedStep(float dt)
    {
        // A contact handler may disable its own solver (or another): step a snapshot.
        _stepping.Clear();
        _stepping.AddRange(_solvers);
        foreach (var s in _stepping)
            if (s.IsActiveAndEnabled) s.StepSolver(dt);
        _stepping.Clear();
    }
}
