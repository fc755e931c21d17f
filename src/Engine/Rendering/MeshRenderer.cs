using System.Numerics;

namespace Loopcatch.Engine.Rendering;

public enum Primitive { Cube, Sphere, Capsule, Cylinder, Plane, Cone, Figure }

/// <summary>
/// Draws a primitive shape at the node's pose, scaled by the node's scale and <see cref="Size"/>, in <see cref="Color"/>.
/// <see cref="BlendShapeWeight"/> (0..100) squashes the shape (a squeezed figure); <see cref="Figure"/> draws a stylised human.
/// With a <see cref="Mesh"/> the renderer draws that mesh instead of the primitive, in one draw call.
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
    /// <summary>Whether a soft contact shadow lies under it on the light's ground (see <see cref="Light.GroundHeight"/>).</summary>
    public bool CastsShadow { get; set; } = true;
    /// <summary>A mesh made in code, drawn instead of <see cref="Primitive"/>; mesh units are scaled by <see cref="Size"/>.</summary>
    public MeshData? Mesh { get; set; }
    /// <summary>Drawn in its full colour without light or shade (glows, sparks, flat icons).</summary>
    public bool Unlit { get; set; }
}
