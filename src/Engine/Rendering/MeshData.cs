using System.Numerics;

namespace Loopcatch.Engine.Rendering;

/// <summary>
/// A triangle mesh made in code: positions, normals, colours and indices, fixed once built (see <see cref="MeshBuilder"/>).
/// A vertex colour's alpha says how much the renderer's <see cref="MeshRenderer.Color"/> tints that vertex: 1 takes the
/// tint fully (a body that turns grey at death), 0 keeps the vertex's own colour (eyes, skin). Share one instance among
/// every renderer that looks the same: the window backend uploads each instance once.
/// </summary>
public sealed class MeshData
{
    internal MeshData(Vector3[] positions, Vector3[] normals, Rgba[] colors, ushort[] indices)
    {
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        if (positions.Length == 0)
        {
            Min = Max = Vector3.Zero;
            return;
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Min = min;
        Max = max;
        var centre = Centre;
        var r2 = 0f;
        foreach (var p in positions) r2 = MathF.Max(r2, Vector3.DistanceSquared(p, centre));
        Radius = MathF.Sqrt(r2);
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Rgba[] Colors { get; }
    public ushort[] Indices { get; }
    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>Corners of the box round every vertex, mesh space.</summary>
    public Vector3 Min { get; }
    public Vector3 Max { get; }
    public Vector3 Centre => (Min + Max) * 0.5f;
    /// <summary>Radius of the sphere round <see cref="Centre"/> that holds every vertex.</summary>
    public float Radius { get; }
}
