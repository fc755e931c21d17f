using System.Numerics;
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
