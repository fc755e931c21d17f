using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Loopcatch.Engine.Physics;

namespace Loopcatch.Engine.Rope;

internal sealed partial class RopeSimulation
{
    /// <summary>
    /// Lengthens or shortens the chain at its cursor (the first segment) to <paramref name="length"/>, adding or
    /// removing particles one spacing apart; other particles keep their solver indices shifted so that the active
    /// ones stay in order at the start of the block. Returns the length reached (clamped to what the pool allows).
    /// </summary>
    public float ChangeLength(RopeChain chain, float length)
    {
        length = Math.Clamp(length, chain.MinLength, chain.MaxLength);
        var rest = chain.SegmentRest;
        rest[0] += length - chain.RestLength;
        var spacing = chain.Spacing;

        // Lengthening: a cursor segment longer than the spacing splits off a new particle next to particle 0.
        while (rest[0] > spacing * (1f + 1e-5f) && chain.ActiveCount < chain.Capacity)
        {
            var a = chain.Offset;
            var b = a + 1;
            var end = chain.Offset + chain.ActiveCount;
            var xa = Positions[a];
            var xb = b < end ? Positions[b] : Positions[a];
            var wNew = b < end ? InverseMasses[b] : InverseMasses[a];
            ShiftUp(b, end);
            for (var s = chain.SegmentCount; s > 1; s--) rest[s] = rest[s - 1];
            var remainder = rest[0] - spacing;
            var t = rest[0] > 1e-6f ? remainder / rest[0] : 0f;
            var p = Vector3.Lerp(xa, xb, t);
            Positions[b] = RestPositions[b] = _previous[b] = p;
            Velocities[b] = Vector3.Zero;
            InverseMasses[b] = wNew;
            chain.ActiveCount++;
            rest[1] = spacing;
            rest[0] = remainder;
        }

        // Shortening: a cursor segment used up swallows particle 1 and the segment behind it.
        while (rest[0] <= MinSegmentRest && chain.ActiveCount > chain.MinParticles)
        {
            var b = chain.Offset + 1;
            var end = chain.Offset + chain.ActiveCount;
            var merged = rest[0] + rest[1];
            ShiftDown(b, end);
            var segs = chain.SegmentCount;
            for (var s = 1; s < segs - 1; s++) rest[s] = rest[s + 1];
            chain.ActiveCount--;
            rest[0] = merged;
        }

        rest[0] = Math.Clamp(rest[0], MinSegmentRest, spacing);
        return chain.RestLength;
    }

    private void ShiftUp(int from, int end)
    {
        for (var i = end; i > from; i--) CopyParticle(i - 1, i);
    }

    private void ShiftDown(int from, int end)
    {
        for (var i = from; i < end - 1; i++) CopyParticle(i + 1, i);
    }

    private void CopyParticle(int src, int dst)
    {
        Positions[dst] = Positions[src];
        Velocities[dst] = Velocities[src];
        RestPositions[dst] = RestPositions[src];
        InverseMasses[dst] = InverseMasses[src];
        _previous[dst] = _previous[src];
    }
}
