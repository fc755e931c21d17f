using System.Collections;
using System.Numerics;

namespace Loopcatch.Engine.Rope;

/// <summary>One particle touching one collider during a rope step.</summary>
public readonly struct RopeContact
{
    public RopeContact(int particle, int colliderIndex, Vector3 point, Vector3 normal, float distance)
    {
        Particle = particle;
        ColliderIndex = colliderIndex;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>Solver index of the particle.</summary>
    public int Particle { get; }

    /// <summary>Index of the touched collider in the physics world's collider registry
    /// (<see cref="Loopcatch.Engine.Physics.PhysicsWorld.GetCollider"/>, or <see cref="RopeSolver.GetCollider"/>).</summary>
    public int ColliderIndex { get; }

    /// <summary>Closest point on the collider's surface, world units.</summary>
    public Vector3 Point { get; }

    /// <summary>Surface normal at <see cref="Point"/>, pointing towards the particle.</summary>
    public Vector3 Normal { get; }

    /// <summary>Gap between the particle's surface and the collider (≤ 0 when pressed in), world units.</summary>
    public float Distance { get; }
}

/// <summary>
/// The contacts of one rope step, in particle order; a particle touching several colliders gives one entry each.
/// A solver reuses its report from step to step: read it inside the handler, don't keep it.
/// </summary>
public sealed class RopeContacts : IReadOnlyList<RopeContact>
{
    private RopeContact[] _items;
    private int _count;

    /// <summary>An empty report.</summary>
    public RopeContacts() : this(0) { }

    internal RopeContacts(int capacity) => _items = capacity > 0 ? new RopeContact[capacity] : Array.Empty<RopeContact>();

    public int Count => _count;

    public RopeContact this[int index] =>
        (uint)index < (uint)_count ? _items[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Clear() => _count = 0;

    internal void Add(in RopeContact c)
    {
        if (_count == _items.Length) Array.Resize(ref _items, Math.Max(16, _items.Length * 2));
        _items[_count++] = c;
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<RopeContact> IEnumerable<RopeContact>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Allocation-free enumerator for foreach.</summary>
    public struct Enumerator : IEnumerator<RopeContact>
    {
        private readonly RopeContacts _owner;
        private int _index;

        internal Enumerator(RopeContacts owner)
        {
            _owner = owner;
            _index = -1;
        }

        public readonly RopeContact Current => _owner._items[_index];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++_index < _owner._count;
        public void Reset() => _index = -1;
        public readonly void Dispose() { }
    }
}
