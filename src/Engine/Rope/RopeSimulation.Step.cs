using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Loopcatch.Engine.Physics;

namespace Loopcatch.Engine.Rope;

internal sealed partial class RopeSimulation
{
    /// <summary>
    /// Advances all chains by <paramref name="dt"/> seconds against <paramref name="obstacles"/>. Push-back impulses
    /// (N·s, world) are added to <paramref name="bodyImpulses"/> at each obstacle's body slot. Fills <see cref="Report"/>.
    /// </summary>
    public void Step(float dt, ReadOnlySpan<RopeObstacle> obstacles, Span<Vector3> bodyImpulses)
    {
        Report.Clear();
        if (dt <= 0f) return;
        var substeps = Math.Max(1, Substeps);
        var h = dt / substeps;
        var damp = MathF.Max(0f, 1f - Damping * h);
        var collide = Collision.Enabled && obstacles.Length > 0;
        var distIters = Distance.Enabled ? Math.Max(1, Distance.Iterations) : 0;
        var collIters = collide ? Math.Max(1, Collision.Iterations) : 0;
        var iterations = Math.Max(distIters, collIters);

        // Chains share nothing but the immovable obstacles, so each runs all its substeps in one go while its
        // particles are in cache; only the order the body impulses are summed in differs from a chain-by-chain pass.
        foreach (var chain in Chains)
        {
            if (!chain.Enabled || chain.ActiveCount == 0) continue;
            Array.Clear(_contactCount, chain.Offset, chain.ActiveCount);
            if (collide) FindCandidates(chain, dt, obstacles);
            for (var sub = 0; sub < substeps; sub++)
            {
                // Velocities of the previous substep are taken in the same pass as this one's integration.
                Integrate(chain, h, damp, sub > 0);
                for (var it = 0; it < iterations; it++)
                {
                    if (it < distIters) SolveDistances(chain, ((sub + it) & 1) == 1);
                    // Contacts are reported as they stand at the end of the step.
                    if (it < collIters) SolveCollisions(chain, h, obstacles, bodyImpulses, sub == substeps - 1 && it == collIters - 1);
                }
            }
            UpdateVelocities(chain, h);
            ReportContacts(chain, obstacles);
        }
    }

    /// <summary>The chain's active run of <paramref name="array"/>: one range check here, none in the loops.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref T Run<T>(T[] array, RopeChain chain) =>
        ref MemoryMarshal.GetReference(array.AsSpan(chain.Offset, chain.ActiveCount));

    private void Integrate(RopeChain chain, float h, float damp, bool velocitiesFromMotion)
    {
        var gh = Gravity * h;
        var inv = 1f / h;
        var n = chain.ActiveCount;
        ref var x0 = ref Run(Positions, chain);
        ref var v0 = ref Run(Velocities, chain);
        ref var p0 = ref Run(_previous, chain);
        ref var w0 = ref Run(InverseMasses, chain);
        for (var i = 0; i < n; i++)
        {
            ref var x = ref Unsafe.Add(ref x0, i);
            ref var v = ref Unsafe.Add(ref v0, i);
            ref var prev = ref Unsafe.Add(ref p0, i);
            if (Unsafe.Add(ref w0, i) <= 0f)
            {
                // Held by the game: it moves the particle itself.
                prev = x;
                v = Vector3.Zero;
                continue;
            }
            var vel = velocitiesFromMotion ? (x - prev) * inv : v;
            prev = x;
            vel = (vel + gh) * damp;
            v = vel;
            x += vel * h;
        }
    }

    private void UpdateVelocities(RopeChain chain, float h)
    {
        var inv = 1f / h;
        var n = chain.ActiveCount;
        ref var x0 = ref Run(Positions, chain);
        ref var v0 = ref Run(Velocities, chain);
        ref var p0 = ref Run(_previous, chain);
        ref var w0 = ref Run(InverseMasses, chain);
        for (var i = 0; i < n; i++)
            if (Unsafe.Add(ref w0, i) > 0f) Unsafe.Add(ref v0, i) = (Unsafe.Add(ref x0, i) - Unsafe.Add(ref p0, i)) * inv;
    }
}
