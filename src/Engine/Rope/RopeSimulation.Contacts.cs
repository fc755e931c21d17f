/*
 * Stores the contacts found by SolveCollisions in a fixed block of MaxContactsPerParticle slots
 * per particle, then appends them to Report. Record keeps one slot per obstacle, filled by solver
 * index. ReportContacts turns obstacle indices into collider registry indices, so it needs the
 * same obstacle span the contacts were recorded with.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Loopcatch.Engine.Physics;

namespace Loopcatch.Engine.Rope;

internal sealed partial class RopeSimulation
{
    // Out of line: it runs on the last substep only, and inlined it crowds the collision loop's registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Record(int particle, int obstacle, Vector3 point, Vector3 normal, float gap)
    {
        var count = _contactCount[particle];
        var baseIndex = particle * MaxContactsPerParticle;
        for (var j = 0; j < count; j++)
        {
            // Later passes can meet the same obstacle again; overwriting its slot keeps the latest
            // values instead of adding a duplicate.
            if (_contactObstacle[baseIndex + j] != obstacle) continue;
            _contactPoint[baseIndex + j] = point;
            _contactNormal[baseIndex + j] = normal;
            _contactDistance[baseIndex + j] = gap;
            return;
        }
        // A full block drops further obstacles, which keeps the writes below out of the next
        // particle's slots.
        if (count == MaxContactsPerParticle) return;
        _contactObstacle[baseIndex + count] = obstacle;
        _contactPoint[baseIndex + count] = point;
        _contactNormal[baseIndex + count] = normal;
        _contactDistance[baseIndex + count] = gap;
        _contactCount[particle] = (byte)(count + 1);
    }

    private void ReportContacts(RopeChain chain, ReadOnlySpan<RopeObstacle> obstacles)
    {
        var end = chain.Offset + chain.ActiveCount;
        for (var i = chain.Offset; i < end; i++)
        {
            var baseIndex = i * MaxContactsPerParticle;
            for (var j = 0; j < _contactCount[i]; j++)
            {
                var o = _contactObstacle[baseIndex + j];
                Report.Add(new RopeContact(i, obstacles[o].ColliderIndex, _contactPoint[baseIndex + j],
                    _contactNormal[baseIndex + j], _contactDistance[baseIndex + j]));
            }
        }
    }
}
