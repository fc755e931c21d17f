/*
 * Checks the geometry that the mesh builder emits: winding, normals, bounds and the vertex limit.
 * Build turns a name from Solids into a finished mesh, and the theory walks its index list three
 * at a time. The other tests use a plain box whose bounds can be worked out by hand, the last of
 * them passing its mesh on to the squash matrix.
 */
using System.Numerics;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> Solids => new() { "box", "sphere", "cylinder", "cone", "capsule", "torus", "turned box", "mirrored sphere" };

    /// <summary>
    /// The solids end up around the same off-origin point, so a normal that wrongly picked up the
    /// translation would show. The mirrored sphere's -1 scale flips handedness, so its triangles
    /// pass only if the winding is reversed to match.
    /// </summary>
    private static MeshData Build(string solid)
    {
        var b = new MeshBuilder();
        var at = new Vector3(1f, 2f, 3f);
        _ = solid switch
        {
            "box" => b.Box(at, new Vector3(1f, 2f, 3f), Rgba.White),
            "sphere" => b.Sphere(at, new Vector3(2f, 1f, 1f), Rgba.White),
            "cylinder" => b.Cylinder(at, 0.5f, 2f, Rgba.White),
            "cone" => b.Cone(at, 0.5f, 1f, Rgba.White),
            "capsule" => b.Capsule(at, 0.3f, 1.8f, Rgba.White),
            "torus" => b.Torus(at, 1f, 0.2f, Rgba.White),
            "turned box" => b.Box(Vector3.Zero, new Vector3(1f, 0.5f, 2f), Rgba.White, Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateRotationX(0.3f) * Matrix4x4.CreateTranslation(at)),
            "mirrored sphere" => b.Sphere(Vector3.Zero, Vector3.One, Rgba.White, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(at)),
            _ => throw new ArgumentException(solid),
        };
        return b.Build();
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Every_triangle_faces_the_way_its_normals_point_and_outwards(string solid)
    {
        var mesh = Build(solid);
        Assert.True(mesh.TriangleCount > 0);
        var centre = mesh.Centre;
        for (var i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var pa = mesh.Positions[a];
            // The cross product points to the side from which the corners run counter-clockwise,
            // and its length is twice the triangle's area; the cut-off below therefore drops areas
            // under 5e-6, whose direction is mostly rounding.
            var face = Vector3.Cross(mesh.Positions[b] - pa, mesh.Positions[c] - pa);
            if (face.LengthSquared() < 1e-10f) continue; // the poles' slivers
            var normals = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(face, normals) > 0f, $"{solid}: triangle {i / 3} is wound against its normals");
            // The torus is left out because the inner side of its tube rightly faces the centre.
            if (solid != "torus")
                Assert.True(Vector3.Dot(normals, (pa + mesh.Positions[b] + mesh.Positions[c]) / 3f - centre) > -1e-4f, $"{solid}: triangle {i / 3} faces inwards");
        }
        foreach (var n in mesh.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Bounds_hold_every_vertex_and_the_builder_refuses_more_than_sixteen_bit_indices()
    {
        var mesh = new MeshBuilder().Box(new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 4f), Rgba.White).Build();
        Assert.Equal(new Vector3(-1f, 0f, -2f), mesh.Min);
        Assert.Equal(new Vector3(1f, 2f, 2f), mesh.Max);
        Assert.Equal(new Vector3(0f, 1f, 0f), mesh.Centre);
        // The half extents are 1, 1 and 2, so the farthest corner is sqrt(6) from the centre.
        Assert.Equal(MathF.Sqrt(1f + 1f + 4f), mesh.Radius, 4);

        var big = new MeshBuilder();
        // Filling up to the limit must succeed; the next vertex is the one that throws.
        for (var i = 0; i < MeshBuilder.MaxVertices; i++) big.Vertex(Vector3.Zero, Vector3.UnitY, Rgba.White);
        Assert.Throws<InvalidOperationException>(() => big.Vertex(Vector3.Zero, Vector3.UnitY, Rgba.White));
    }

    [Fact]
    public void A_mesh_squashes_about_its_lowest_point()
    {
        // The box spans y 0 to 1.8, so at full weight its bottom stays at 0 and the loss comes off
        // the top.
        var mesh = new MeshBuilder().Box(new Vector3(0f, 0.9f, 0f), new Vector3(0.5f, 1.8f, 0.5f), Rgba.White).Build();
        var m = ShapeParts.MeshToLocal(mesh, Vector3.One, Vector3.Zero, 100f);
        Assert.Equal(0f, Vector3.Transform(new Vector3(0f, 0f, 0f), m).Y, 4);
        Assert.Equal(1.8f * (1f - ShapeParts.SquashHeightLoss), Vector3.Transform(new Vector3(0f, 1.8f, 0f), m).Y, 4);
    }
}
