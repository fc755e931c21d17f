/*
 * Keeps rope particles out of obstacles in two stages. FindCandidates sweeps a padded box along
 * each particle's expected travel and stores the obstacles it meets as bits in _candidates.
 * SolveCollisions then visits only those, so the masks must be filled from the same obstacle list,
 * in the same order, before it runs. A penetrating particle is moved out along the surface normal
 * with its slide damped, and the opposite impulse is added for the body behind the obstacle, if
 * there is one.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Loopcatch.Engine.Physics;

namespace Loopcatch.Engine.Rope;

internal sealed partial class RopeSimulation
{
    /// <summary>
    /// For each particle, the obstacles it could reach during this step (a bit per obstacle), so that the substeps
    /// test only those. More than 64 obstacles: every particle tests them all.
    /// </summary>
    private void FindCandidates(RopeChain chain, float dt, ReadOnlySpan<RopeObstacle> obstacles)
    {
        var n = chain.ActiveCount;
        ref var m0 = ref Run(_candidates, chain);
        if (obstacles.Length > 64)
        {
            // A 64-bit mask cannot name more obstacles. Setting all bits only keeps
            // SolveCollisions from skipping the particle as one without candidates.
            Array.Fill(_candidates, ulong.MaxValue, chain.Offset, n);
            return;
        }
        ref var x0 = ref Run(Positions, chain);
        ref var v0 = ref Run(Velocities, chain);
        // Room for the particle's size and its travel: its own velocity plus what the constraints may pull it.
        var pad = new Vector3(chain.Radius + ContactMargin + chain.Spacing * 0.5f);
        for (var i = 0; i < n; i++)
        {
            var x = Unsafe.Add(ref x0, i);
            var moved = x + Unsafe.Add(ref v0, i) * dt;
            var lo = Vector3.Min(x, moved) - pad;
            var hi = Vector3.Max(x, moved) + pad;
            ulong mask = 0;
            for (var o = 0; o < obstacles.Length; o++)
            {
                ref readonly var ob = ref obstacles[o];
                if (hi.X < ob.Min.X || lo.X > ob.Max.X || hi.Y < ob.Min.Y || lo.Y > ob.Max.Y || hi.Z < ob.Min.Z || lo.Z > ob.Max.Z)
                    continue;
                mask |= 1UL << o;
            }
            Unsafe.Add(ref m0, i) = mask;
        }
    }

    private void SolveCollisions(RopeChain chain, float h, ReadOnlySpan<RopeObstacle> obstacles, Span<Vector3> bodyImpulses, bool record)
    {
        var r = chain.Radius;
        // A particle farther than this outside an obstacle's bounds cannot be within the contact margin of it.
        var reach = r + ContactMargin;
        var parallel = Collision.Order == EvaluationOrder.Parallel;
        var all = obstacles.Length > 64;
        var n = chain.ActiveCount;
        var invH = 1f / h;
        var friction = Friction;
        ref var x0 = ref Run(Positions, chain);
        ref var p0 = ref Run(_previous, chain);
        ref var w0 = ref Run(InverseMasses, chain);
        ref var m0 = ref Run(_candidates, chain);
        for (var i = 0; i < n; i++)
        {
            var w = Unsafe.Add(ref w0, i);
            var mask = Unsafe.Add(ref m0, i);
            // A particle with zero inverse mass cannot be moved; skipping it also keeps the
            // division by w below finite.
            if (w <= 0f || mask == 0) continue;
            ref var xi = ref Unsafe.Add(ref x0, i);
            var x = xi;
            var acc = Vector3.Zero;
            var count = 0;
            var o = -1;
            while (true)
            {
                if (all)
                {
                    if (++o >= obstacles.Length) break;
                }
                else
                {
                    if (mask == 0) break;
                    o = BitOperations.TrailingZeroCount(mask);
                    // Clears the lowest set bit, so obstacles come in ascending order: 0b1010
                    // gives 1, then 3, then ends.
                    mask &= mask - 1;
                }
                ref readonly var ob = ref obstacles[o];
                if (x.X > ob.Max.X + reach || x.X < ob.Min.X - reach || x.Y > ob.Max.Y + reach || x.Y < ob.Min.Y - reach
                    || x.Z > ob.Max.Z + reach || x.Z < ob.Min.Z - reach)
                    continue;
                var sd = ShapeMath.SignedDistance(ob.Shape, x, out var nrm);
                var gap = sd - r;
                if (gap >= ContactMargin) continue;
                // Recorded before the penetration test, so a particle hovering within the margin
                // is reported too, with a positive gap. Record takes the solver index, not the
                // chain-local i.
                if (record) Record(chain.Offset + i, o, x - nrm * sd, nrm, gap);
                if (gap >= 0f) continue;
                var corr = nrm * -gap;
                // Slide with a little friction against the surface.
                var move = x + corr - Unsafe.Add(ref p0, i);
                var tangent = move - nrm * Vector3.Dot(move, nrm);
                corr -= tangent * friction;
                // Moving a mass of 1/w by corr within h takes the impulse corr / (h × w): 0.01 at
                // h = 0.005 and w = 2 gives 1. Friction is already in corr, so a sliding rope also
                // drags the body.
                if (ob.BodySlot >= 0) bodyImpulses[ob.BodySlot] -= corr * (invH / w);
                if (parallel)
                {
                    acc += corr;
                    count++;
                }
                else
                {
                    x += corr;
                }
            }
            // In parallel order x has not moved, so the obstacles were all tested from one
            // position and their mean correction is applied here; in sequential order x already
            // holds the result.
            xi = parallel && count > 0 ? x + acc / count : x;
        }
    }
}
