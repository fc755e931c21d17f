using System.Numerics;

namespace Loopcatch.Engine.Rendering;

/// <summary>
/// Builds a <see cref="MeshData"/> from simple solids, each placed by a row-vector matrix (scale, turn, then move) and
/// painted one colour. Round solids share their vertices (smooth shading); flat faces get their own.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Most vertices one mesh may hold (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Rgba> _colors = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    /// <summary>Adds one vertex; returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Rgba color)
    {
        if (_positions.Count >= MaxVertices) throw new InvalidOperationException($"A mesh holds at most {MaxVertices} vertices.");
        _positions.Add(position);
        _normals.Add(normal);
        _colors.Add(color);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle of three vertex indices, counter-clockwise seen from its front.</summary>
    public void Triangle(int a, int b, int c)
    {
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>A box of edges <paramref name="size"/> centred on <paramref name="centre"/>, then placed by <paramref name="place"/>.</summary>
    public MeshBuilder Box(Vector3 centre, Vector3 size, Rgba color, Matrix4x4? place = null)
    {
        var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre) * (place ?? Matrix4x4.Identity);
        for (var face = 0; face < 6; face++)
        {
            var axis = face / 2;
            var sign = face % 2 == 0 ? 1f : -1f;
            var n = Axis(axis) * sign;
            var u = Axis((axis + 1) % 3);
            var v = Axis((axis + 2) % 3);
            if (sign < 0) (u, v) = (v, u);
            var c = n * 0.5f;
            var wn = Normal(n, m);
            var i0 = Vertex(Vector3.Transform(c - u * 0.5f - v * 0.5f, m), wn, color);
            var i1 = Vertex(Vector3.Transform(c + u * 0.5f - v * 0.5f, m), wn, color);
            var i2 = Vertex(Vector3.Transform(c + u * 0.5f + v * 0.5f, m), wn, color);
            var i3 = Vertex(Vector3.Transform(c - u * 0.5f + v * 0.5f, m), wn, color);
            Quad(i0, i1, i2, i3);
        }
        return this;
    }

    /// <summary>An ellipsoid of diameters <paramref name="size"/>; <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder Sphere(Vector3 centre, Vector3 size, Rgba color, Matrix4x4? place = null, int rings = 8, int segments = 12)
    {
        var m = Matrix4x4.CreateScale(size * 0.5f) * Matrix4x4.CreateTranslation(centre) * (place ?? Matrix4x4.Identity);
        var first = VertexCount;
        for (var r = 0; r <= rings; r++)
        {
            var phi = MathF.PI * r / rings;
            for (var s = 0; s <= segments; s++)
            {
                var theta = 2f * MathF.PI * s / segments;
                var p = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                Vertex(Vector3.Transform(p, m), Normal(p, m), color);
            }
        }
        var row = segments + 1;
        for (var r = 0; r < rings; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * row + s;
                var b = a + row;
                if (r > 0) Smooth(a, a + 1, b);
                if (r < rings - 1) Smooth(a + 1, b + 1, b);
            }
        return this;
    }

    /// <summary>
    /// A round solid along y from <paramref name="bottom"/> to <paramref name="top"/> (radii may differ: a cone or a
    /// tapered post), with flat caps when asked.
    /// </summary>
    public MeshBuilder Frustum(Vector3 centre, float bottomRadius, float topRadius, float height, Rgba color, Matrix4x4? place = null,
        int segments = 16, bool bottomCap = true, bool topCap = true)
    {
        var m = Matrix4x4.CreateTranslation(centre) * (place ?? Matrix4x4.Identity);
        var h = height * 0.5f;
        var slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        var first = VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            Vertex(Vector3.Transform(dir * bottomRadius + new Vector3(0, -h, 0), m), Normal(n, m), color);
            Vertex(Vector3.Transform(dir * topRadius + new Vector3(0, h, 0), m), Normal(n, m), color);
        }
        for (var s = 0; s < segments; s++)
        {
            var a = first + s * 2;
            Smooth(a, a + 1, a + 3);
            Smooth(a, a + 3, a + 2);
        }
        if (topCap && topRadius > 0f) Disc(new Vector3(0, h, 0), topRadius, topRadius, color, m, segments, up: true);
        if (bottomCap && bottomRadius > 0f) Disc(new Vector3(0, -h, 0), bottomRadius, bottomRadius, color, m, segments, up: false);
        return this;
    }

    /// <summary>An upright cylinder of <paramref name="radius"/> and <paramref name="height"/> centred on <paramref name="centre"/>.</summary>
    public MeshBuilder Cylinder(Vector3 centre, float radius, float height, Rgba color, Matrix4x4? place = null, int segments = 16) =>
        Frustum(centre, radius, radius, height, color, place, segments);

    /// <summary>A cone standing on its base, centred on <paramref name="centre"/>.</summary>
    public MeshBuilder Cone(Vector3 centre, float radius, float height, Rgba color, Matrix4x4? place = null, int segments = 12) =>
        Frustum(centre, radius, 0f, height, color, place, segments, topCap: false);

    /// <summary>A capsule standing along y: <paramref name="height"/> is the whole length, ends included.</summary>
    public MeshBuilder Capsule(Vector3 centre, float radius, float height, Rgba color, Matrix4x4? place = null, int segments = 12)
    {
        var m = Matrix4x4.CreateTranslation(centre) * (place ?? Matrix4x4.Identity);
        var body = MathF.Max(height - 2f * radius, 0f) * 0.5f;
        var half = segments / 4 + 1;
        var first = VertexCount;
        // Rings from the top pole down to the bottom pole; the two hemispheres meet at the body's ends.
        var rings = new List<(float Y, float R, float Ny)>();
        for (var r = 0; r <= half; r++)
        {
            var phi = MathF.PI * 0.5f * r / half;
            rings.Add((body + MathF.Cos(phi) * radius, MathF.Sin(phi) * radius, MathF.Cos(phi)));
        }
        for (var r = half; r >= 0; r--)
        {
            var phi = MathF.PI * 0.5f * r / half;
            rings.Add((-body - MathF.Cos(phi) * radius, MathF.Sin(phi) * radius, -MathF.Cos(phi)));
        }
        foreach (var (y, rr, ny) in rings)
            for (var s = 0; s <= segments; s++)
            {
                var a = 2f * MathF.PI * s / segments;
                var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
                var n = Vector3.Normalize(dir * MathF.Sqrt(MathF.Max(0f, 1f - ny * ny)) + new Vector3(0, ny, 0));
                Vertex(Vector3.Transform(dir * rr + new Vector3(0, y, 0), m), Normal(n, m), color);
            }
        var row = segments + 1;
        for (var r = 0; r < rings.Count - 1; r++)
            for (var s = 0; s < segments; s++)
            {
                var a = first + r * row + s;
                Smooth(a, a + 1, a + row);
                Smooth(a + 1, a + row + 1, a + row);
            }
        return this;
    }

    /// <summary>A flat ellipse facing up (or down) at <paramref name="centre"/>, radii along x and z.</summary>
    public MeshBuilder Disc(Vector3 centre, float radiusX, float radiusZ, Rgba color, Matrix4x4? place = null, int segments = 16, bool up = true)
    {
        var m = place ?? Matrix4x4.Identity;
        var n = Normal(up ? Vector3.UnitY : -Vector3.UnitY, m);
        var mid = Vertex(Vector3.Transform(centre, m), n, color);
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            Vertex(Vector3.Transform(centre + new Vector3(MathF.Cos(a) * radiusX, 0f, MathF.Sin(a) * radiusZ), m), n, color);
        }
        for (var s = 0; s < segments; s++) FacingTriangle(mid, mid + 1 + s, mid + 2 + s, n);
        return this;
    }

    /// <summary>A flat convex polygon facing up, its corners given in x/z at height <paramref name="y"/>.</summary>
    public MeshBuilder Polygon(ReadOnlySpan<Vector2> corners, float y, Rgba color, Matrix4x4? place = null)
    {
        var m = place ?? Matrix4x4.Identity;
        var n = Normal(Vector3.UnitY, m);
        var first = VertexCount;
        foreach (var c in corners) Vertex(Vector3.Transform(new Vector3(c.X, y, c.Y), m), n, color);
        for (var i = 1; i < corners.Length - 1; i++) FacingTriangle(first, first + i, first + i + 1, n);
        return this;
    }

    /// <summary>A flat ring facing up: from <paramref name="inner"/> to <paramref name="outer"/> radius.</summary>
    public MeshBuilder Ring(Vector3 centre, float inner, float outer, Rgba color, Matrix4x4? place = null, int segments = 20)
    {
        var m = place ?? Matrix4x4.Identity;
        var n = Normal(Vector3.UnitY, m);
        var first = VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Vertex(Vector3.Transform(centre + d * inner, m), n, color);
            Vertex(Vector3.Transform(centre + d * outer, m), n, color);
        }
        for (var s = 0; s < segments; s++)
        {
            var a = first + s * 2;
            FacingTriangle(a, a + 1, a + 3, n);
            FacingTriangle(a, a + 3, a + 2, n);
        }
        return this;
    }

    /// <summary>A round tube bent into a circle in the x/z plane (a rim, a halo).</summary>
    public MeshBuilder Torus(Vector3 centre, float radius, float thickness, Rgba color, Matrix4x4? place = null, int segments = 20, int sides = 6)
    {
        var m = Matrix4x4.CreateTranslation(centre) * (place ?? Matrix4x4.Identity);
        var first = VertexCount;
        for (var s = 0; s <= segments; s++)
        {
            var a = 2f * MathF.PI * s / segments;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            for (var k = 0; k <= sides; k++)
            {
                var b = 2f * MathF.PI * k / sides;
                var n = d * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                Vertex(Vector3.Transform(d * radius + n * thickness, m), Normal(n, m), color);
            }
        }
        var row = sides + 1;
        for (var s = 0; s < segments; s++)
            for (var k = 0; k < sides; k++)
            {
                var a = first + s * row + k;
                Smooth(a, a + 1, a + row);
                Smooth(a + 1, a + row + 1, a + row);
            }
        return this;
    }

    /// <summary>Everything another builder holds, placed by <paramref name="place"/>.</summary>
    public MeshBuilder Append(MeshData other, Matrix4x4? place = null)
    {
        var m = place ?? Matrix4x4.Identity;
        var first = VertexCount;
        for (var i = 0; i < other.VertexCount; i++) Vertex(Vector3.Transform(other.Positions[i], m), Normal(other.Normals[i], m), other.Colors[i]);
        for (var i = 0; i < other.Indices.Length; i += 3) Triangle(first + other.Indices[i], first + other.Indices[i + 1], first + other.Indices[i + 2]);
        return this;
    }

    public MeshData Build() => new(_positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _indices.ToArray());

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static Vector3 Normal(Vector3 n, Matrix4x4 m)
    {
        // Normals go through the inverse transpose, so scaled solids keep their shading right.
        if (!Matrix4x4.Invert(m, out var inv)) return Vector3.Normalize(n);
        var w = Vector3.TransformNormal(n, Matrix4x4.Transpose(inv));
        var l = w.Length();
        return l > 1e-8f ? w / l : Vector3.UnitY;
    }

    private void Quad(int a, int b, int c, int d)
    {
        FacingTriangle(a, b, c, _normals[a]);
        FacingTriangle(a, c, d, _normals[a]);
    }

    /// <summary>A triangle wound so that its front faces <paramref name="n"/>, whatever order the corners came in.</summary>
    private void FacingTriangle(int a, int b, int c, Vector3 n)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (Vector3.Dot(face, n) < 0f) Triangle(a, c, b);
        else Triangle(a, b, c);
    }

    /// <summary>A triangle of a smooth solid, wound to face the way its vertex normals point.</summary>
    private void Smooth(int a, int b, int c) => FacingTriangle(a, b, c, _normals[a] + _normals[b] + _normals[c]);
}
