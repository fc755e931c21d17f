using System.Numerics;

namespace Loopcatch.Engine.Physics;

/// <summary>Two colliders that started (or stopped) touching, seen from one of them.</summary>
public readonly struct Touch
{
    public Touch(Collider collider, Collider other, Vector3 point, Vector3 normal)
    {
        Collider = collider;
        Other = other;
        Point = point;
        Normal = normal;
    }

    /// <summary>The collider of the object receiving the call.</summary>
    public Collider Collider { get; }

    /// <summary>The collider it touches.</summary>
    public Collider Other { get; }

    /// <summary>A contact point, world.</summary>
    public Vector3 Point { get; }

    /// <summary>Contact normal pointing from <see cref="Other"/> towards <see cref="Collider"/>.</summary>
    public Vector3 Normal { get; }
}

/// <summary>
/// Implemented by components that want to hear about touches. Called after the physics step, on every enabled
/// component of the collider's scene object (and of its rigid body's object when that is another one).
/// A touch needs at least one dynamic body: static and kinematic colliders do not touch each other.
/// </summary>
public interface ITouchListener
{
    /// <summary>The two colliders started touching in the last physics step.</summary>
    void OnTouchBegin(in Touch touch);

    /// <summary>They stopped touching. Not called when either collider was disabled or destroyed.</summary>
    void OnTouchEnd(in Touch touch) { }
}
