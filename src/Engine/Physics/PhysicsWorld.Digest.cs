using System.Numerics;

namespace Loopcatch.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// A fingerprint of where everything the physics moves stands: every rigid body's node position and rotation, bit
    /// for bit, in the order the bodies joined the world. Two runs that played the same agree on it exactly; a
    /// difference in the last bit of any body changes it. The same in every process (it uses no seeded hash).
    /// </summary>
    public ulong PoseDigest()
    {
        var hash = FnvOffset;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var t = _bodies[i].Transform;
            hash = Mix(hash, t.Position);
            var q = t.Rotation;
            hash = Mix(Mix(Mix(Mix(hash, q.X), q.Y), q.Z), q.W);
        }
        return Mix(hash, _bodies.Count);
    }

    private const ulong FnvOffset = 14695981039346656037UL;
    private const ulong FnvPrime = 1099511628211UL;

    private static ulong Mix(ulong hash, Vector3 v) => Mix(Mix(Mix(hash, v.X), v.Y), v.Z);

    private static ulong Mix(ulong hash, float value) => Mix(hash, BitConverter.SingleToInt32Bits(value));

    private static ulong Mix(ulong hash, int value)
    {
        for (var shift = 0; shift < 32; shift += 8)
            hash = (hash ^ (byte)(value >> shift)) * FnvPrime;
        return hash;
    }
}
