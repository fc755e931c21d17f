/*
 * Builds tweens for positions, rotations and plain floats and queues them in a scene's tween
 * system, which advances them from the next frame on. Each private tween class supplies two steps
 * to the base class: Begin captures the start value when the delay is over, and Apply writes a
 * blend of start and end for the eased progress. Creating a tween therefore reads and changes
 * nothing on the object. Transform tweens are bound to the transform's scene object and end when
 * it is destroyed.
 */
using System.Numerics;

namespace Loopcatch.Engine.Tweening;

/// <summary>Makes tweens in the scene of their target (or <see cref="Scene.Current"/> for value tweens).</summary>
public static class Tweens
{
    /// <summary>Moves the world position to <paramref name="to"/>.</summary>
    public static Tween Move(Transform transform, Vector3 to, float duration) =>
        Add(transform, new MoveTween(transform, to, duration, Axis.All));

    /// <summary>
    /// The zeros only fill the vector; Apply reads just the component of the chosen axis.
    /// </summary>
    public static Tween MoveX(Transform transform, float x, float duration) =>
        Add(transform, new MoveTween(transform, new Vector3(x, 0, 0), duration, Axis.X));

    public static Tween MoveY(Transform transform, float y, float duration) =>
        Add(transform, new MoveTween(transform, new Vector3(0, y, 0), duration, Axis.Y));

    public static Tween MoveZ(Transform transform, float z, float duration) =>
        Add(transform, new MoveTween(transform, new Vector3(0, 0, z), duration, Axis.Z));

    /// <summary>Turns the local rotation to <paramref name="to"/> the shortest way.</summary>
    public static Tween LocalRotate(Transform transform, Quaternion to, float duration) =>
        Add(transform, new LocalRotateTween(transform, to, duration));

    /// <summary>Turns the local rotation to Euler angles (degrees), the shortest way.</summary>
    public static Tween LocalRotate(Transform transform, Vector3 eulerDegrees, float duration) =>
        LocalRotate(transform, MathUtil.Euler.ToQuaternion(eulerDegrees), duration);

    /// <summary>Turns the object so that its forward axis points at <paramref name="worldPoint"/>.</summary>
    public static Tween LookAt(Transform transform, Vector3 worldPoint, float duration) =>
        Add(transform, new LookAtTween(transform, worldPoint, duration));

    public static Tween Float(Func<float> getter, Action<float> setter, float to, float duration, SceneObject? target = null)
    {
        // A target outside any scene falls back to the current scene. Without a target the tween
        // still runs, but no object's destruction ends it.
        var scene = target?.Scene ?? Scene.Current ?? throw new InvalidOperationException("A value tween needs a scene.");
        return scene.Tweens.Add(new FloatTween(getter, setter, to, duration, target));
    }

    private static Tween Add(Transform t, Tween tween)
    {
        // The tween is driven by the scene's update, so a transform outside a scene is refused
        // here.
        var scene = t.SceneObject.Scene ?? throw new InvalidOperationException($"'{t.SceneObject.Name}' is not in a scene.");
        return scene.Tweens.Add(tween);
    }

    private enum Axis { All, X, Y, Z }

    private sealed class MoveTween(Transform t, Vector3 to, float duration, Axis axis) : Tween(duration, t.SceneObject)
    {
        private Vector3 _from;

        protected override void Begin() => _from = t.Position;

        protected override void Apply(float e)
        {
            // For X from 2 to 10 at progress 0.25, p.X becomes 2 + 8 * 0.25 = 4.
            var p = _from;
            switch (axis)
            {
                case Axis.All: p = Vector3.Lerp(_from, to, e); break;
                case Axis.X: p.X = _from.X + (to.X - _from.X) * e; break;
                case Axis.Y: p.Y = _from.Y + (to.Y - _from.Y) * e; break;
                case Axis.Z: p.Z = _from.Z + (to.Z - _from.Z) * e; break;
            }
            if (axis != Axis.All)
            {
                // Only the tweened axis is written, so other movement of the object is kept.
                var cur = t.Position;
                if (axis == Axis.X) cur.X = p.X; else if (axis == Axis.Y) cur.Y = p.Y; else cur.Z = p.Z;
                p = cur;
            }
            t.Position = p;
        }
    }

    private sealed class LocalRotateTween(Transform t, Quaternion to, float duration) : Tween(duration, t.SceneObject)
    {
        private Quaternion _from;
        protected override void Begin() => _from = t.LocalRotation;
        /// <summary>
        /// Slerp negates one quaternion when their dot product is negative, which keeps the turn on
        /// the shorter arc.
        /// </summary>
        protected override void Apply(float e) => t.LocalRotation = Quaternion.Slerp(_from, to, e);
    }

    private sealed class LookAtTween(Transform t, Vector3 point, float duration) : Tween(duration, t.SceneObject)
    {
        private Quaternion _from;
        private Quaternion _to;

        /// <summary>
        /// The goal rotation is worked out here, not per frame, so movement during the run does not
        /// re-aim it.
        /// </summary>
        protected override void Begin()
        {
            _from = t.Rotation;
            var dir = point - t.Position;
            // A point within about 1e-6 units gives no usable direction, so the goal is the
            // current rotation and the object does not turn.
            _to = dir.LengthSquared() < 1e-12f ? _from : MathUtil.Rotations.LookRotation(dir, Vector3.UnitY);
        }

        protected override void Apply(float e) => t.Rotation = Quaternion.Slerp(_from, _to, e);
    }

    /// <summary>
    /// An exception from the getter or setter reaches the tween system's update, which kills this
    /// tween and reports it.
    /// </summary>
    private sealed class FloatTween(Func<float> getter, Action<float> setter, float to, float duration, SceneObject? target) : Tween(duration, target)
    {
        private float _from;
        protected override void Begin() => _from = getter();
        protected override void Apply(float e) => setter(_from + (to - _from) * e);
    }
}
