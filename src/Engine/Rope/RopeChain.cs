using System.Numerics;

namespace Loopcatch.Engine.Rope;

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
