using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Loopcatch.Engine.Physics;

namespace Loopcatch.Engine.Rope;


/// <summary>
/// Position-based particle rope (XPBD with zero compliance): per substep, integrate with gravity and damping, then
/// solve stretch-only distance constraints and particle-vs-collider contacts, then derive velocities. Colliders are
/// immovable inside the solve; the pushes they took are returned as impulses for the caller to apply to bodies.
/// Deterministic: fixed iteration order, no threads, no allocation per step.
/// </summary>
internal sealed partial class RopeSimulation
{
    internal const float MinSegmentRest = 1e-3f;
    private const int MaxContactsPerParticle = 2;

    public Vector3[] Positions = Array.Empty<Vector3>();
    public Vector3[] Velocities = Array.Empty<Vector3>();
    public Vector3[] RestPositions = Array.Empty<Vector3>();
    public float[] InverseMasses = Array.Empty<float>();
    private Vector3[] _previous = Array.Empty<Vector3>();
    private Vector3[] _delta = Array.Empty<Vector3>();
    private int[] _deltaCount = Array.Empty<int>();
    private byte[] _contactCount = Array.Empty<byte>();
    private int[] _contactObstacle = Array.Empty<int>();
    private Vector3[] _contactPoint = Array.Empty<Vector3>();
    private Vector3[] _contactNormal = Array.Empty<Vector3>();
    private float[] _contactDistance = Array.Empty<float>();
    private ulong[] _candidates = Array.Empty<ulong>();

    public readonly List<RopeChain> Chains = new();
    public readonly RopeContacts Report = new(64);

    public int Substeps = 10;
    public Vector3 Gravity = new(0f, -9.81f, 0f);
    /// <summary>Fraction of velocity lost per second.</summary>
    public float Damping = 0.5f;
    /// <summary>Share of the tangential slide removed per contact and substep (0 = ice).</summary>
    public float Friction = 0.1f;
    /// <summary>Particles closer than radius + this to a collider are reported as touching it.</summary>
    public float ContactMargin = 0.02f;
    public ConstraintParameters Distance = new(true, EvaluationOrder.Sequential, 1);
    public ConstraintParameters Collision = new(true, EvaluationOrder.Sequential, 1);

    public int ParticleCount => Positions.Length;

    /// <summary>Adds a chain of <paramref name="capacity"/> pooled particles; allocation happens here, not per step.</summary>
    public RopeChain AddChain(int capacity, float spacing, float radius, bool loop)
    {
        var offset = Positions.Length;
        var chain = new RopeChain(offset, capacity, spacing, radius, loop);
        var total = offset + capacity;
        Array.Resize(ref Positions, total);
        Array.Resize(ref Velocities, total);
        Array.Resize(ref RestPositions, total);
        Array.Resize(ref InverseMasses, total);
        Array.Resize(ref _previous, total);
        Array.Resize(ref _delta, total);
        Array.Resize(ref _deltaCount, total);
        Array.Resize(ref _contactCount, total);
        Array.Resize(ref _contactObstacle, total * MaxContactsPerParticle);
        Array.Resize(ref _contactPoint, total * MaxContactsPerParticle);
        Array.Resize(ref _contactNormal, total * MaxContactsPerParticle);
        Array.Resize(ref _contactDistance, total * MaxContactsPerParticle);
        Array.Resize(ref _candidates, total);
        Chains.Add(chain);
        return chain;
    }

    /// <summary>
    /// Sets the chain to <paramref name="length"/> and lays it out: an open rope along <paramref name="direction"/>
    /// from <paramref name="origin"/>, a loop as a circle around origin in the plane of direction and
    /// <paramref name="side"/>.
    /// </summary>
    public void LayOut(RopeChain chain, float length, Vector3 origin, Vector3 direction, Vector3 side, float inverseMass)
    {
        length = Math.Clamp(float.IsFinite(length) ? length : 0f, chain.MinLength, chain.MaxLength);
        var segments = Math.Clamp((int)MathF.Ceiling(length / chain.Spacing - 1e-4f), chain.MinSegments, chain.MaxSegments);
        chain.ActiveCount = chain.Loop ? segments : segments + 1;
        for (var s = 0; s < segments; s++) chain.SegmentRest[s] = chain.Spacing;
        chain.SegmentRest[0] = Math.Clamp(length - (segments - 1) * chain.Spacing, MinSegmentRest, chain.Spacing);

        var radius = length / (2f * MathF.PI);
        var along = 0f;
        for (var k = 0; k < chain.Capacity; k++)
        {
            var i = chain.Offset + k;
            Vector3 p;
            if (chain.Loop)
            {
                var a = 2f * MathF.PI * along / length;
                p = origin + (direction * MathF.Cos(a) + side * MathF.Sin(a)) * radius;
            }
            else
            {
                p = origin + direction * along;
            }
            Positions[i] = RestPositions[i] = _previous[i] = p;
            Velocities[i] = Vector3.Zero;
            InverseMasses[i] = inverseMass;
            if (k < chain.SegmentCount) along += chain.SegmentRest[k];
        }
    }

    /// <summary>Sum of the distances between neighbouring active particles (closing segment included for a loop).</summary>
    public float CurrentLength(RopeChain chain)
    {
        var sum = 0f;
        var n = chain.ActiveCount;
        for (var s = 0; s < chain.SegmentCount; s++)
        {
            var a = chain.Offset + s;
            var b = chain.Offset + (s + 1 == n ? 0 : s + 1);
            sum += Vector3.Distance(Positions[a], Positions[b]);
        }
        return sum;
    }

    /// <summary>Takes the current positions as the rest pose and stops the particles.</summary>
    public void RecalculateRestPositions(RopeChain chain)
    {
        for (var k = 0; k < chain.ActiveCount; k++)
        {
            var i = chain.Offset + k;
            RestPositions[i] = Positions[i];
            Velocities[i] = Vector3.Zero;
        }
    }
}
