using System.Numerics;

namespace Loopcatch.Engine.Rope;

/// <summary>
/// One rope: a chain of particles in the <see cref="RopeSolver"/> on its object or an ancestor. It loads when first
/// enabled: its pool of <see cref="Capacity"/> particles gets the solver indices Offset … Offset + Capacity − 1 (0 …
/// for a solver's first actor); the active particles are always the first <see cref="ActiveParticleCount"/> of
/// them, in order along the rope. Neighbours are held at most <see cref="Spacing"/> apart (stretch-only, so a
/// rope can go slack but not stretch). A <see cref="Loop"/> ties the last particle back to the first.
/// The settings are read at loading; change them before.
/// </summary>
public sealed class RopeActor : Component
{
    private RopeSolver? _solver;
    private RopeChain? _chain;
    private int[] _indices = Array.Empty<int>();

    /// <summary>Particle spacing, world units. Default 0.56.</summary>
    public float Spacing { get; set; } = 0.56f;

    /// <summary>Particles in the pool: the longest rope is (Capacity − 1) × Spacing, a loop's Capacity × Spacing. Default 64.</summary>
    public int Capacity { get; set; } = 64;

    /// <summary>Rest length at loading. Default 4 × 0.56.</summary>
    public float InitialLength { get; set; } = 4 * 0.56f;

    /// <summary>The last particle is tied to the first by one more segment (its length counts in the rest length).</summary>
    public bool Loop { get; set; }

    /// <summary>Collision radius of a particle, world units. Default 0.1.</summary>
    public float ParticleRadius { get; set; } = 0.1f;

    /// <summary>Inverse mass the particles start with, 1/kg. Default 1.</summary>
    public float InitialInverseMass { get; set; } = 1f;

    /// <summary>Whether the rope has its particles in a solver.</summary>
    public bool IsLoaded => _chain is not null;

    public RopeSolver? Solver => _solver;

    /// <summary>Particles in use, 0 when not loaded.</summary>
    public int ActiveParticleCount => _chain?.ActiveCount ?? 0;

    /// <summary>Solver index of each pool particle in rope order; the first <see cref="ActiveParticleCount"/> are active.</summary>
    public IReadOnlyList<int> SolverIndices => _indices;

    /// <summary>Sum of the segments' rest lengths, world units.</summary>
    public float RestLength => _chain?.RestLength ?? 0f;

    /// <summary>Longest and shortest rest length the pool allows.</summary>
    public float MaxLength => _chain?.MaxLength ?? 0f;
    public float MinLength => _chain?.MinLength ?? 0f;

    /// <summary>Length of the rope as it lies: the distances between neighbouring particles, added up.</summary>
    public float CalculateLength() => _chain is null ? 0f : _solver!.Simulation.CurrentLength(_chain);

    /// <summary>Takes the current particle positions as the rope's rest pose and stops the particles there.</summary>
    public void RecalculateRestPositions()
    {
        if (_chain is not null) _solver!.Simulation.RecalculateRestPositions(_chain);
    }

    internal RopeChain? Chain => _chain;

    protected internal override void OnEnable()
    {
        if (_chain is not null)
        {
            _chain.Enabled = true;
            return;
        }
        var solver = GetComponentInParent<RopeSolver>();
        if (solver is null)
        {
            Log.Warning("Rope '{0}' has no rope solver on it or above it; it stays unloaded.", SceneObject.Name);
            return;
        }
        Capacity = Math.Max(3, Capacity);
        Spacing = Spacing > 1e-3f && float.IsFinite(Spacing) ? Spacing : 0.56f;
        _solver = solver;
        _chain = solver.Load(this);
        _indices = new int[Capacity];
        for (var i = 0; i < Capacity; i++) _indices[i] = _chain.Offset + i;
        solver.Simulation.LayOut(_chain, InitialLength, Transform.Position, Transform.Right, Transform.Forward, InitialInverseMass);
    }

    protected internal override void OnDisable()
    {
        if (_chain is not null) _chain.Enabled = false;
    }

    protected internal override void OnCopied()
    {
        _solver = null;
        _chain = null;
        _indices = Array.Empty<int>();
    }
}
