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

    /// <summary>Matrix from the drawn shape's space (<see cref="Mesh"/> units, or the primitive's unit box) to the world,
    /// as the window draws it: size, squash, offset, then the node's pose.</summary>
    public Matrix4x4 ShapeToWorld => (Mesh is { } data
        ? ShapeParts.MeshToLocal(data, Size, Offset, BlendShapeWeight)
        : Matrix4x4.CreateScale(Size) * ShapeParts.ShapeToLocal(Offset, BlendShapeWeight, Size.Y)) * Transform.LocalToWorld;

    /// <summary>The box along the world axes round what is drawn at the node's current pose (squash and scale included).</summary>
    public void GetWorldBounds(out Vector3 min, out Vector3 max)
    {
        Vector3 lo, hi;
        if (Mesh is { } data) (lo, hi) = (data.Min, data.Max);
        else (lo, hi) = (new Vector3(-0.5f), new Vector3(0.5f));
        var m = ShapeToWorld;
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
    }
}
