/*
 * Turns the contacts of one physics step into begin and end calls on touch listeners. OnFixedStep
 * clears the tracker with BeginStep, the engine then calls Filter for the contacts it finds, and
 * EndStep runs last, once poses are written back. EndStep compares this step's pairs with those of
 * the step before, and Dispatch tells both colliders of a pair about the difference.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Loopcatch.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Contacts whose penetration is above minus this count as touching (the engine also reports near misses).</summary>
    internal const float TouchSlop = 0.005f;

    private readonly TouchTracker _touches;
    private readonly List<ITouchListener> _listeners = new(16);

    private void Dispatch(Collider self, Collider other, Vector3 point, Vector3 normal, bool begin)
    {
        var touch = new Touch(self, other, point, normal);
        Notify(self.SceneObject, touch, begin);
        // A collider on a child node also reports to the node of its rigid body; when both are the
        // same node, it is told only once.
        if (self.Owner is { } rb && rb.SceneObject != self.SceneObject) Notify(rb.SceneObject, touch, begin);
    }

    private void Notify(SceneObject target, in Touch touch, bool begin)
    {
        _listeners.Clear();
        target.GetComponents(_listeners);
        for (var i = 0; i < _listeners.Count; i++)
        {
            var l = _listeners[i];
            // Checked just before the call, so a component that an earlier listener in this loop
            // disabled is skipped.
            if (l is Component comp && !comp.IsActiveAndEnabled) continue;
            try
            {
                if (begin) l.OnTouchBegin(touch);
                else l.OnTouchEnd(touch);
            }
            catch (Exception e)
            {
                Scene.ReportException(e, $"{l.GetType().Name} on '{target.Name}'");
            }
        }
        _listeners.Clear();
    }

    private struct TouchRecord
    {
        public long Key;
        public Collider A, B;
        /// <summary>
        /// Ids as they were at the contact. Register hands out a new Id on each join, so a mismatch
        /// shows that the collider has left and come back since.
        /// </summary>
        public int IdA, IdB;
        public Vector3 Point;
        /// <summary>From A towards B.</summary>
        public Vector3 Normal;
    }

    /// <summary>
    /// Sees every contact the narrow phase finds (called on the stepping thread: the world steps single-threaded),
    /// keeps pairs that really touch, drops trigger and layer-filtered contacts, and after the step tells the
    /// listeners which pairs began and ended.
    /// </summary>
    private sealed class TouchTracker : INarrowPhaseFilter
    {
        private readonly PhysicsWorld _world;
        private Dictionary<long, TouchRecord> _current = new(TrackedTouches);
        private Dictionary<long, TouchRecord> _previous = new(TrackedTouches);
        private readonly List<TouchRecord> _began = new(TrackedTouches / 4);
        private readonly List<TouchRecord> _ended = new(TrackedTouches / 4);

        public TouchTracker(PhysicsWorld world) => _world = world;

        public void BeginStep() => _current.Clear();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is not ColliderShape ca || shapeB is not ColliderShape cb) return true;
            var a = ca.Collider;
            var b = cb.Collider;
            // Stamped before the layer and distance tests, so filtered pairs and near misses count
            // too. StepCount goes up only after the engine's step, so this is the number of steps
            // completed before the current one.
            a.LastContactStep = b.LastContactStep = _world.StepCount;
            if (!_world.GetLayerCollision(a.CachedLayer, b.CachedLayer)) return false;
            // A penetration of -0.003 is recorded, one of -0.01 is not; the return value below
            // does not depend on it.
            if (penetration > -TouchSlop)
            {
                var n = normal.ToNumerics();
                // The lower Id goes first, so a pair has one key whichever way round the engine
                // reports it; the normal turns with the swap to keep pointing from A to B.
                if (a.Id > b.Id)
                {
                    (a, b) = (b, a);
                    n = -n;
                }
                // Ids 3 and 7 give 3 * 2^32 + 7 = 12884901895, so sorting by key orders by the
                // lower Id, then the higher.
                var key = ((long)a.Id << 32) | (uint)b.Id;
                // A pair with several contacts in a step keeps the last one reported.
                _current[key] = new TouchRecord
                {
                    Key = key,
                    A = a,
                    B = b,
                    IdA = a.Id,
                    IdB = b.Id,
                    Point = (pointA.ToNumerics() + pointB.ToNumerics()) * 0.5f,
                    Normal = n,
                };
            }
            // False drops the contact from the solver: a trigger's touch is recorded but pushes
            // nothing.
            return !(a.IsTrigger || b.IsTrigger);
        }

        public void EndStep()
        {
            _began.Clear();
            _ended.Clear();
            foreach (var kv in _current)
                if (!_previous.ContainsKey(kv.Key)) _began.Add(kv.Value);
            foreach (var kv in _previous)
            {
                if (_current.ContainsKey(kv.Key)) continue;
                // The step does not look at a pair of which neither side moves (asleep, static): it still touches.
                if (Alive(kv.Value) && Resting(kv.Value.A) && Resting(kv.Value.B)) _current[kv.Key] = kv.Value;
                else _ended.Add(kv.Value);
            }
            (_previous, _current) = (_current, _previous);
            _current.Clear();
            // Listeners are called in Id order, not in the dictionary's enumeration order.
            SortByKey(_began);
            SortByKey(_ended);
            foreach (var r in _ended)
            {
                // A pair whose collider left the world ends without a call.
                if (!Alive(r)) continue;
                // Each side receives the normal pointing towards itself, hence the minus for A.
                _world.Dispatch(r.A, r.B, r.Point, -r.Normal, begin: false);
                _world.Dispatch(r.B, r.A, r.Point, r.Normal, begin: false);
            }
            foreach (var r in _began)
            {
                if (!Alive(r)) continue;
                _world.Dispatch(r.A, r.B, r.Point, -r.Normal, begin: true);
                // A's listeners may just have removed either collider, so the pair is checked
                // again before B is told.
                if (Alive(r)) _world.Dispatch(r.B, r.A, r.Point, r.Normal, begin: true);
            }
            _began.Clear();
            _ended.Clear();
        }

        private static bool Resting(Collider c)
        {
            // The rigid body's engine body if the collider belongs to one, otherwise its own
            // static body; having neither counts as resting.
            var body = c.Owner?.Body ?? c.OwnBody;
            return body is null || !body.IsActive || body.MotionType == Jitter2.Dynamics.MotionType.Static;
        }

        private bool Alive(in TouchRecord r) =>
            r.A.World == _world && r.B.World == _world && r.A.Id == r.IdA && r.B.Id == r.IdB;

        // List.Sort with a comparer allocates a delegate; these lists are short.
        private static void SortByKey(List<TouchRecord> list)
        {
            // Insertion sort in place: keys 7, 3, 5 become 3, 7, 5 and then 3, 5, 7.
            for (var i = 1; i < list.Count; i++)
            {
                var item = list[i];
                var j = i - 1;
                while (j >= 0 && list[j].Key > item.Key)
                {
                    list[j + 1] = list[j];
                    j--;
                }
                list[j + 1] = item;
            }
        }
    }
}
