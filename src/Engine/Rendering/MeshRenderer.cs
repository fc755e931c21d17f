using System.Numerics;

namespace Loopcatch.Engine.Rendering;

public enum Primitive { Cube, Sphere, Capsule, Cylinder, Plane, Cone, Figure }

/// <summary>
/// Draws a primitive shape at the node's pose, scaled by the node's scale and <see cref="Size"/>, in <see cref="Color"/>.
/// <see cref="BlendShapeWeight"/> (0..100) squashes the shape (a squeezed figure); <see cref="Figure"/> draws a stylised human.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Primitive Primitive { get; set; } = Primitive.Cube;
    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>Size in local units before the node's scale (cube edges, sphere diameter, capsule/cylinder diameter and height).</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    /// <summary>Offset of the shape's centre from the node, in local units.</summary>
    public Vector3 Offset { get; set; }
    /// <summary>0 = normal, 100 = fully squashed.</summary>
    public float BlendShapeWeight { get; set; }
    public bool CastsShadow { get; set; } = true;
}
