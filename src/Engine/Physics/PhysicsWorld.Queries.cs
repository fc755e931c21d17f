using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private int _queryMask;
    private bool _queryTriggers;

    /// <summary>
    /// The nearest collider hit by a ray from <paramref name="origin"/> along <paramref name="direction"/> (any
    /// length, not zero) within <paramref name="maxDistance"/>, among enabled colliders on <paramref name="layerMask"/>.
    /// Colliders see their poses as of the last physics step; ones added since are included at once.
    /// A ray starting inside a collider hits it at distance 0 with a zero normal.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit,
        int layerMask = Layers.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Include)
    {
        hit = default;
        var len = direction.Length();
        if (!(len > 1e-12f) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        Flush();
        var dir = direction / len;
        _queryMask = layerMask;
        _queryTriggers = triggers == TriggerQuery.Include;
        var max = float.IsFinite(maxDistance) ? maxDistance : 1e30f;
        if (!Engine.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), max, _rayPre, null, out var proxy, out var normal, out var lambda))
            return false;
        // Every proxy in the tree is one of ours.
        if (proxy is not ColliderShape shape) return false;
        var c = shape.Collider;
        hit = new RaycastHit(c, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    /// <inheritdoc cref="Raycast(Vector3, Vector3, float, out RaycastHit, int, TriggerQuery)"/>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultRaycastLayers, TriggerQuery triggers = TriggerQuery.Include) =>
        Raycast(ray.Origin, ray.Direction, maxDistance, out hit, layerMask, triggers);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every enabled collider on <paramref name="layerMask"/>
    /// whose volume overlaps the sphere, in the order the colliders joined the world. Returns the count.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results,
        int layerMask = Layers.All, TriggerQuery triggers = TriggerQuery.Include)
    {
        results.Clear();
        if (!(radius >= 0f)) return 0;
        QueryBox(center - new Vector3(radius), center + new Vector3(radius), results, layerMask, triggers == TriggerQuery.Include);
        for (var i = results.Count - 1; i >= 0; i--)
        {
            var shape = results[i].GetWorldShape();
            if (ShapeMath.SignedDistance(shape, center, out _) > radius) results.RemoveAt(i);
        }
        return results.Count;
    }

    /// <summary>As <see cref="OverlapSphere(Vector3, float, List{Collider}, int, TriggerQuery)"/>, into a new array.</summary>
    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.All, TriggerQuery triggers = TriggerQuery.Include)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask, triggers);
        return list.ToArray();
    }

    /// <summary>Colliders whose bounds overlap the box, sorted by the order they joined; appended to <paramref name="into"/>.</summary>
    internal void QueryBox(Vector3 min, Vector3 max, List<Collider> into, int layerMask, bool includeTriggers)
    {
        Flush();
        var box = new JBoundingBox(min.ToJ(), max.ToJ());
        var start = into.Count;
        var sink = new ColliderSink(this, into, layerMask, includeTriggers);
        Engine.DynamicTree.Query(ref sink, box);
        SortById(into, start);
    }

    /// <summary>Takes the tree's candidates straight into a collider list (the collection overload allocates).</summary>
    private readonly struct ColliderSink(PhysicsWorld world, List<Collider> into, int layerMask, bool includeTriggers)
        : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item)
        {
            if (item is not ColliderShape cs) return;
            var c = cs.Collider;
            if (c.World != world || !Layers.Contains(layerMask, c.CachedLayer)) return;
            if (c.IsTrigger && !includeTriggers) return;
            into.Add(c);
        }
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape cs && cs.Collider.World == this && Layers.Contains(_queryMask, cs.Collider.CachedLayer)
        && (_queryTriggers || !cs.Collider.IsTrigger);

    /// <summary>Insertion sort by joining order: the lists are short and List.Sort with a comparer allocates.</summary>
    private static void SortById(List<Collider> list, int start)
    {
        for (var i = start + 1; i < list.Count; i++)
        {
            var item = list[i];
            var j = i - 1;
            while (j >= start && list[j].Id > item.Id)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
