using Core.Gameplay;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Rope;

namespace Loopcatch.Rope;

/// <summary>
/// Builds a rope element as a level template holds it: inactive, with its own solver, a closed rope of particles
/// 0.56 apart whose starting length covers <see cref="RopeElement.MinParticalSet"/> markers (one particle per
/// marker once laid out), its length cursor, a line strip that draws it and the two end handles.
/// </summary>
public static class RopeElementTemplate
{
    /// <summary>Particles in each rope's pool: room for the drawer's longest lasso (55 markers) and a few more.</summary>
    public const int ParticlePool = 64;

    /// <summary>Collision radius of the rope's particles, world units.</summary>
    public const float ParticleRadius = 0.25f;

    public static readonly Rgba RopeColor = new(0.96f, 0.76f, 0.36f);

    public static RopeElement Create(Transform parent, string name = "RopeElement")
    {
        var root = new SceneObject(name, parent);
        root.SetActive(false);
        var start = new SceneObject("StartHandle", root.Transform);
        var end = new SceneObject("EndHandle", root.Transform);
        var solverObject = new SceneObject("RopeSolver", root.Transform);
        var solver = solverObject.AddComponent<RopeSolver>();
        // A squeezed enemy's low body is for other figures to bump into; ropes meet its thin core, as they always did.
        solver.CollisionLayers = ~(1 << Loopcatch.Common.GameLayers.SquashedBodies);
        var ropeObject = new SceneObject("Rope", solverObject.Transform);
        var actor = ropeObject.AddComponent<RopeActor>();
        actor.Loop = true;
        actor.Spacing = RopeElement.DistanceBetweenPartical;
        actor.Capacity = ParticlePool;
        // A loop has one segment per particle: four markers' worth of rope is four particles.
        actor.InitialLength = RopeElement.MinParticalSet * RopeElement.DistanceBetweenPartical;
        // Held where the game puts it until the rope lies on its lasso.
        actor.InitialInverseMass = 0f;
        // Thick enough that two neighbours 0.56 apart cannot straddle a figure or a pole: the solver tests
        // particles, not the segments between them.
        actor.ParticleRadius = ParticleRadius;
        ropeObject.AddComponent<RopeCursor>();
        var line = ropeObject.AddComponent<LineRenderer>();
        // A thick round cord with twisted strands, legible on both cameras.
        line.Width = ParticleRadius * 2.4f;
        line.Color = RopeColor;
        line.Shaded = true;
        line.Striped = true;
        ropeObject.AddComponent<RopeLine>();
        var element = root.AddComponent<RopeElement>();
        element.Setup(start, end, solver, ropeObject);
        return element;
    }
}
