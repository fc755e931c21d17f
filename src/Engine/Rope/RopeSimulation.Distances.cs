/*
 * Pulls neighbouring particles together where a segment is longer than its rest length, one pass
 * over the chain per call. SolveDistances either corrects segments one after another through
 * Solve, each seeing the result of the one before, or hands over to SolveDistancesParallel, which
 * measures all segments from unchanged positions and applies averaged corrections at the end. Both
 * split a correction by inverse mass, so heavier particles move less and those with zero inverse
 * mass stay put.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Loopcatch.Engine.Physics;

namespace Loopcatch.Engine.Rope;

internal sealed partial class RopeSimulation
{
    private void SolveDistances(RopeChain chain, bool reverse)
    {
        var n = chain.ActiveCount;
        var segs = chain.SegmentCount;
        // An open chain without particles has −1 segments, which AsSpan below would reject.
        if (segs <= 0) return;
        ref var x0 = ref Run(Positions, chain);
        ref var w0 = ref Run(InverseMasses, chain);
        ref var r0 = ref MemoryMarshal.GetReference(chain.SegmentRest.AsSpan(0, segs));
        if (Distance.Order == EvaluationOrder.Parallel)
        {
            SolveDistancesParallel(chain, ref x0, ref w0, ref r0, reverse);
            return;
        }
        // Gauss-Seidel along the chain: the particle just corrected is the next segment's end, so it is carried in a
        // register instead of being stored and loaded again on the critical path.
        if (!reverse)
        {
            var xa = x0;
            for (var s = 0; s < segs; s++)
            {
                // In a loop the last segment ends at particle 0: with n = 4, s = 3 gives b = 0. An
                // open chain of 4 stops at s = 2 and never wraps.
                var b = s + 1 == n ? 0 : s + 1;
                var xb = Unsafe.Add(ref x0, b);
                Solve(ref xa, ref xb, Unsafe.Add(ref w0, s), Unsafe.Add(ref w0, b), Unsafe.Add(ref r0, s));
                Unsafe.Add(ref x0, s) = xa;
                xa = xb;
            }
            // The last segment's end: particle 0 for a loop (already stored above, now corrected again), n − 1 otherwise.
            Unsafe.Add(ref x0, segs == n ? 0 : segs) = xa;
        }
        else
        {
            var last = segs - 1;
            var bLast = last + 1 == n ? 0 : last + 1;
            var xb = Unsafe.Add(ref x0, bLast);
            for (var s = last; s >= 0; s--)
            {
                // In a loop, s = 0 reads particle 0 after the closing segment has already
                // corrected and stored it.
                var xa = Unsafe.Add(ref x0, s);
                Solve(ref xa, ref xb, Unsafe.Add(ref w0, s), Unsafe.Add(ref w0, s + 1 == n ? 0 : s + 1), Unsafe.Add(ref r0, s));
                Unsafe.Add(ref x0, s + 1 == n ? 0 : s + 1) = xb;
                xb = xa;
            }
            Unsafe.Add(ref x0, 0) = xb;
        }
    }

    /// <summary>One stretch-only distance constraint between two particles held in locals.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Solve(ref Vector3 xa, ref Vector3 xb, float wa, float wb, float restLen)
    {
        var wsum = wa + wb;
        // With both ends immovable there is nothing to correct, and wsum could not be divided by.
        if (wsum <= 0f) return;
        var d = xb - xa;
        var len = d.Length();
        // Stretch only: a rope goes slack instead of pushing its neighbours apart.
        if (len <= restLen || len < 1e-9f) return;
        // With rest length 0.5, length 0.7 and both inverse masses 1, each end moves 0.1; with wa
        // = 0, xb takes the whole 0.2.
        var corr = d * ((len - restLen) / (len * wsum));
        xa += corr * wa;
        xb -= corr * wb;
    }

    private void SolveDistancesParallel(RopeChain chain, ref Vector3 x0, ref float w0, ref float r0, bool reverse)
    {
        var n = chain.ActiveCount;
        var segs = chain.SegmentCount;
        ref var d0 = ref Run(_delta, chain);
        ref var c0 = ref Run(_deltaCount, chain);
        Array.Clear(_delta, chain.Offset, n);
        Array.Clear(_deltaCount, chain.Offset, n);
        for (var k = 0; k < segs; k++)
        {
            // Direction changes only the order of summing here, since positions are not written
            // until the loop has ended.
            var s = reverse ? segs - 1 - k : k;
            var b = s + 1 == n ? 0 : s + 1;
            var wa = Unsafe.Add(ref w0, s);
            var wb = Unsafe.Add(ref w0, b);
            var wsum = wa + wb;
            if (wsum <= 0f) continue;
            var d = Unsafe.Add(ref x0, b) - Unsafe.Add(ref x0, s);
            var len = d.Length();
            var restLen = Unsafe.Add(ref r0, s);
            if (len <= restLen || len < 1e-9f) continue;
            var corr = d * ((len - restLen) / (len * wsum));
            Unsafe.Add(ref d0, s) += corr * wa;
            Unsafe.Add(ref d0, b) -= corr * wb;
            Unsafe.Add(ref c0, s)++;
            Unsafe.Add(ref c0, b)++;
        }
        for (var i = 0; i < n; i++)
        {
            var c = Unsafe.Add(ref c0, i);
            // Pulls of +0.1 and −0.04 from two stretched segments move the particle by 0.03.
            // Particles with no stretched segment are skipped, which avoids dividing zero by zero.
            if (c > 0) Unsafe.Add(ref x0, i) += Unsafe.Add(ref d0, i) / c;
        }
    }
}
