using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Loopcatch.Engine.Physics;

namespace Loopcatch.Engine.Rope;

/// <summary>A collider as the rope sees it during one step: its shape, a body to push back (or none) and its bounds.</summary>
internal struct RopeObstacle
{
    public ShapeProxy Shape;
    public Vector3 Min, Max;
    /// <summary>Registry index of the collider, reported in contacts.</summary>
    public int ColliderIndex;
    /// <summary>Slot in the impulse span of <see cref="RopeSimulation.Step"/>, or −1 when nothing is pushed.</summary>
    public int BodySlot;
}

/// <summary>One rope's run of particles inside a simulation: a contiguous block of solver indices.</summary>
internal sealed class RopeChain
{
    public RopeChain(int offset, int capacity, float spacing, float radius, bool loop)
    {
        Offset = offset;
        Capacity = capacity;
        Spacing = spacing;
        Radius = radius;
        Loop = loop;
        SegmentRest = new float[capacity];
    }

    public int Offset { get; }
    public int Capacity { get; }
    public float Spacing { get; }
    public float Radius { get; }
    public bool Loop { get; }
    public int ActiveCount { get; internal set; }

    /// <summary>A disabled chain is skipped by the steps and stays where it is.</summary>
    public bool Enabled = true;

    /// <summary>Rest length of the segment from particle i to i + 1 (for a loop the last one closes back to 0).
    /// Only segment 0 — the cursor's — may be shorter than <see cref="Spacing"/>.</summary>
    internal readonly float[] SegmentRest;

    public int MinParticles => Loop ? 3 : 2;
    public int SegmentCount => Loop ? ActiveCount : ActiveCount - 1;
    public int MaxSegments => Loop ? Capacity : Capacity - 1;
    public int MinSegments => Loop ? 3 : 1;

    public float RestLength
    {
        get
        {
            var sum = 0f;
            for (var s = 0; s < SegmentCount; s++) sum += SegmentRest[s];
            return sum;
        }
    }

    public float MaxLength => MaxSegments * Spacing;
    public float MinLength => (MinSegments - 1) * Spacing + RopeSimulation.MinSegmentRest;
}

/// <summary>
/// Position-based particle rope (XPBD with zero compliance): per substep, integrate with gravity and damping, then
/// solve stretch-only distance constraints and particle-vs-collider contacts, then derive velocities. Colliders are
/// immovable inside the solve; the pushes they took are returned as impulses for the caller to apply to bodies.
/// Deterministic: fixed iteration order, no threads, no allocation per step.
/// </summary>
internal sealed class RopeSimulation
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

    private void SolveDistances(RopeChain chain, bool reverse)
    {
        var n = chain.ActiveCount;
        var segs = chain.SegmentCount;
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
        if (wsum <= 0f) return;
        var d = xb - xa;
        var len = d.Length();
        // Stretch only: a rope goes slack instead of pushing its neighbours apart.
        if (len <= restLen || len < 1e-9f) return;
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
            if (c > 0) Unsafe.Add(ref x0, i) += Unsafe.Add(ref d0, i) / c;
        }
    }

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
                    mask &= mask - 1;
                }
                ref readonly var ob = ref obstacles[o];
                if (x.X > ob.Max.X + reach || x.X < ob.Min.X - reach || x.Y > ob.Max.Y + reach || x.Y < ob.Min.Y - reach
                    || x.Z > ob.Max.Z + reach || x.Z < ob.Min.Z - reach)
                    continue;
                var sd = ShapeMath.SignedDistance(ob.Shape, x, out var nrm);
                var gap = sd - r;
                if (gap >= ContactMargin) continue;
                if (record) Record(chain.Offset + i, o, x - nrm * sd, nrm, gap);
                if (gap >= 0f) continue;
                var corr = nrm * -gap;
                // Slide with a little friction against the surface.
                var move = x + corr - Unsafe.Add(ref p0, i);
                var tangent = move - nrm * Vector3.Dot(move, nrm);
                corr -= tangent * friction;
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
            xi = parallel && count > 0 ? x + acc / count : x;
        }
    }
    // Out of line: it runs on the last substep only, and inlined it crowds the collision loop's registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Record(int particle, int obstacle, Vector3 point, Vector3 normal, float gap)
    {
        var count = _contactCount[particle];
        var baseIndex = particle * MaxContactsPerParticle;
        for (var j = 0; j < count; j++)
        {
            if (_contactObstacle[baseIndex + j] != obstacle) continue;
            _contactPoint[baseIndex + j] = point;
            _contactNormal[baseIndex + j] = normal;
            _contactDistance[baseIndex + j] = gap;
            return;
        }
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
