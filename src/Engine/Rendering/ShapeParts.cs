using System.Numerics;

namespace Loopcatch.Engine.Rendering;

/// <summary>The few unit meshes every primitive is drawn from; each spans -0.5..0.5 on its axes, centred on the origin.</summary>
public enum UnitMesh { Cube, Sphere, Cylinder, Cone, Plane }

/// <summary>Which colour a part takes: the renderer's colour, or a lighter shade of it (the figure's head).</summary>
public enum PartTint { Body, Light }

/// <summary>One unit mesh placed inside a shape: <see cref="UnitToShape"/> is a row-vector matrix (scale, then move).</summary>
public readonly record struct ShapePart(UnitMesh Mesh, Matrix4x4 UnitToShape, PartTint Tint = PartTint.Body);

/// <summary>
/// Breaks the primitives of <see cref="MeshRenderer"/> into unit meshes. Backend-free, so the shapes can be checked
/// without a window; the window renderer draws exactly these parts.
/// </summary>
public static class ShapeParts
{
    /// <summary>Most parts a primitive can break into (the figure).</summary>
    public const int MaxParts = 24;

    /// <summary>Height lost at full squash, as a fraction.</summary>
    public const float SquashHeightLoss = 0.75f;

    /// <summary>Width gained at full squash, as a fraction.</summary>
    public const float SquashWidthGain = 0.35f;

    // The figure in a unit box: feet at y = -0.5, top of the head at +0.5, about 0.56 wide.
    private static readonly ShapePart[] FigureParts = BuildFigure();

    /// <summary>Scale applied for a blend-shape weight (0..100, clamped): flatter and a little wider.</summary>
    public static Vector3 SquashScale(float weight)
    {
        var w = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 100f) / 100f : 0f;
        var wide = 1f + SquashWidthGain * w;
        return new Vector3(wide, 1f - SquashHeightLoss * w, wide);
    }

    /// <summary>
    /// Matrix from shape space (parts at <see cref="MeshRenderer.Size"/>) to the node's local space: size, squash about
    /// the shape's bottom (a squeezed figure stays on its feet), then <see cref="MeshRenderer.Offset"/>.
    /// </summary>
    public static Matrix4x4 ShapeToLocal(Vector3 offset, float blendShapeWeight, float height)
    {
        var sq = SquashScale(blendShapeWeight);
        var drop = -0.5f * height * (1f - sq.Y);
        return Matrix4x4.CreateScale(sq) * Matrix4x4.CreateTranslation(offset + new Vector3(0f, drop, 0f));
    }

    /// <summary>
    /// Matrix from a <see cref="MeshData"/>'s space to the node's local space: scaled by <paramref name="size"/>, squashed
    /// about the mesh's lowest point (a squeezed figure stays on its feet), then moved by <paramref name="offset"/>.
    /// </summary>
    public static Matrix4x4 MeshToLocal(MeshData mesh, Vector3 size, Vector3 offset, float blendShapeWeight)
    {
        var sq = SquashScale(blendShapeWeight);
        var bottom = mesh.Min.Y * size.Y;
        return Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(0f, -bottom, 0f) * Matrix4x4.CreateScale(sq)
            * Matrix4x4.CreateTranslation(offset + new Vector3(0f, bottom, 0f));
    }

    /// <summary>Writes the parts of a primitive of the given size into <paramref name="into"/>; returns how many.</summary>
    public static int Expand(Primitive primitive, Vector3 size, Span<ShapePart> into)
    {
        switch (primitive)
        {
            case Primitive.Cube: into[0] = new ShapePart(UnitMesh.Cube, Matrix4x4.CreateScale(size)); return 1;
            case Primitive.Sphere: into[0] = new ShapePart(UnitMesh.Sphere, Matrix4x4.CreateScale(size)); return 1;
            case Primitive.Cylinder: into[0] = new ShapePart(UnitMesh.Cylinder, Matrix4x4.CreateScale(size)); return 1;
            case Primitive.Cone: into[0] = new ShapePart(UnitMesh.Cone, Matrix4x4.CreateScale(size)); return 1;
            case Primitive.Plane: into[0] = new ShapePart(UnitMesh.Plane, Matrix4x4.CreateScale(size.X, 1f, size.Z)); return 1;
            case Primitive.Capsule: return Capsule(size, Matrix4x4.Identity, PartTint.Body, into);
            case Primitive.Figure:
            {
                var scale = Matrix4x4.CreateScale(size);
                for (var i = 0; i < FigureParts.Length; i++)
                    into[i] = FigureParts[i] with { UnitToShape = FigureParts[i].UnitToShape * scale };
                return FigureParts.Length;
            }
            default: return 0;
        }
    }

    /// <summary>
    /// A capsule of diameter size.X (size.Z in depth) and total height size.Y, standing on Y: a cylinder between two
    /// spheres. Built after sizing so the ends stay round whatever the height.
    /// </summary>
    private static int Capsule(Vector3 size, Matrix4x4 after, PartTint tint, Span<ShapePart> into)
    {
        var d = MathF.Max(size.X, size.Z);
        var body = MathF.Max(size.Y - d, 0f);
        var capHeight = MathF.Min(d, size.Y);
        var capOffset = body * 0.5f;
        into[0] = new ShapePart(UnitMesh.Cylinder, Matrix4x4.CreateScale(size.X, body, size.Z) * after, tint);
        into[1] = new ShapePart(UnitMesh.Sphere, Matrix4x4.CreateScale(size.X, capHeight, size.Z) * Matrix4x4.CreateTranslation(0, capOffset, 0) * after, tint);
        into[2] = new ShapePart(UnitMesh.Sphere, Matrix4x4.CreateScale(size.X, capHeight, size.Z) * Matrix4x4.CreateTranslation(0, -capOffset, 0) * after, tint);
        return 3;
    }

    private static ShapePart[] BuildFigure()
    {
        var parts = new ShapePart[MaxParts];
        var n = 0;
        void Cap(Vector3 centre, float diameter, float height, float tiltDegrees = 0f)
        {
            var place = Matrix4x4.CreateRotationZ(tiltDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(centre);
            n += Capsule(new Vector3(diameter, height, diameter), place, PartTint.Body, parts.AsSpan(n));
        }
        // Legs, torso, arms a little away from the body, neck-less round head in a lighter shade.
        Cap(new Vector3(-0.075f, -0.27f, 0f), 0.13f, 0.46f);
        Cap(new Vector3(0.075f, -0.27f, 0f), 0.13f, 0.46f);
        Cap(new Vector3(0f, 0.08f, 0f), 0.30f, 0.42f);
        Cap(new Vector3(-0.2f, 0.06f, 0f), 0.10f, 0.38f, -12f);
        Cap(new Vector3(0.2f, 0.06f, 0f), 0.10f, 0.38f, 12f);
        parts[n++] = new ShapePart(UnitMesh.Sphere, Matrix4x4.CreateScale(0.21f) * Matrix4x4.CreateTranslation(0f, 0.395f, 0f), PartTint.Light);
        return parts.AsSpan(0, n).ToArray();
    }
}
