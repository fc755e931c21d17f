/*
 * Draws the scene's mesh renderers, both custom meshes and primitives assembled from five shared
 * unit meshes. InitMeshes must run first; PrepareMeshes then fills _items once a frame, and
 * DrawMeshes reads them for each camera, taking either the opaque or the transparent ones. Each
 * pass culls, sorts into _order and _keys, and sends its draws through Draw, which also keeps the
 * statistics. Custom meshes are uploaded by MeshOf when first drawn and stay on the GPU until
 * DisposeMeshes.
 */
using System.Numerics;
using Loopcatch.Engine.Rendering;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>A mesh renderer as this frame draws it: where it is, how big, what box it fills in its own space.</summary>
    private struct Item
    {
        public MeshRenderer Renderer;
        /// <summary>Item space to world, row-vector (mesh space for meshes, shape space for primitives).</summary>
        public Matrix4x4 World;
        public Vector3 Centre;
        /// <summary>
        /// World-space radius round Centre, used for culling and for the sort key.
        /// </summary>
        public float Radius;
        /// <summary>
        /// Box corners in item space, before World is applied.
        /// </summary>
        public Vector3 Min, Max;
        public bool Transparent;
    }

    private readonly Mesh[] _unitMeshes = new Mesh[5];
    /// <summary>
    /// Keyed by object identity, so a MeshData is uploaded once and later changes to its arrays are
    /// not picked up.
    /// </summary>
    private readonly Dictionary<MeshData, Mesh> _uploaded = new(ReferenceEqualityComparer.Instance);
    private readonly ShapePart[] _parts = new ShapePart[ShapeParts.MaxParts];
    private Item[] _items = new Item[256];
    /// <summary>
    /// Entries from this index on are left over from earlier frames and must not be read.
    /// </summary>
    private int _itemCount;
    // Draw order for one camera's opaque pass, and each item's sort key; reused every frame.
    private int[] _order = new int[256];
    private float[] _keys = new float[256];
    private bool _unlit;

    private void InitMeshes()
    {
        // Own unit meshes: shared vertices and about a quarter of raylib's sphere triangles, all centred on the origin.
        _unitMeshes[(int)UnitMesh.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _unitMeshes[(int)UnitMesh.Sphere] = Upload(new MeshBuilder().Sphere(Vector3.Zero, Vector3.One, Rgba.White, rings: 10, segments: 16).Build());
        _unitMeshes[(int)UnitMesh.Cylinder] = Upload(new MeshBuilder().Cylinder(Vector3.Zero, 0.5f, 1f, Rgba.White, segments: 20).Build());
        _unitMeshes[(int)UnitMesh.Cone] = Upload(new MeshBuilder().Cone(Vector3.Zero, 0.5f, 1f, Rgba.White, segments: 16).Build());
        _unitMeshes[(int)UnitMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var c = mesh.ColorsAs<Color>();
        // Indices are 16-bit, so a mesh can address at most 65,536 vertices.
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.VertexCount; i++)
        {
            v[i] = data.Positions[i];
            n[i] = data.Normals[i];
            c[i] = data.Colors[i].ToColor();
        }
        data.Indices.AsSpan().CopyTo(idx);
        // Writes the GPU buffer ids into the struct, so copies of it may only be taken afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private Mesh MeshOf(MeshData data)
    {
        if (!_uploaded.TryGetValue(data, out var mesh))
        {
            mesh = Upload(data);
            _uploaded[data] = mesh;
        }
        return mesh;
    }

    /// <summary>World pose and bounds of every mesh renderer, once a frame for all cameras.</summary>
    private void PrepareMeshes()
    {
        var meshes = _gather.Meshes;
        if (_items.Length < meshes.Count)
        {
            // At least doubles, so 257 meshes give 512 entries. The three arrays grow together
            // because DrawMeshes may need an order and a key for every item.
            var size = Math.Max(meshes.Count, _items.Length * 2);
            Array.Resize(ref _items, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _keys, size);
        }
        _itemCount = meshes.Count;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            ref var it = ref _items[i];
            it.Renderer = m;
            // Decides which pass draws the item; an alpha of 0.999 or more counts as opaque.
            it.Transparent = m.Color.A < 0.999f;
            var localToWorld = m.Transform.LocalToWorld;
            if (m.Mesh is { } data)
            {
                it.World = ShapeParts.MeshToLocal(data, m.Size, m.Offset, m.BlendShapeWeight) * localToWorld;
                it.Min = data.Min;
                it.Max = data.Max;
            }
            else
            {
                it.World = ShapeParts.ShapeToLocal(m.Offset, m.BlendShapeWeight, m.Size.Y) * localToWorld;
                it.Min = -0.5f * m.Size;
                it.Max = 0.5f * m.Size;
                // A plane has no thickness, so the height in Size must not swell its bounds.
                if (m.Primitive == Primitive.Plane) it.Min.Y = it.Max.Y = 0f;
            }
            var centre = (it.Min + it.Max) * 0.5f;
            it.Centre = Vector3.Transform(centre, it.World);
            // Half the box's diagonal, unless the mesh brings its own radius, times the largest
            // scale: a 2 by 2 by 1 box has diagonal 3, so at scale 2 the radius is 3.
            it.Radius = (m.Mesh?.Radius ?? (it.Max - it.Min).Length() * 0.5f) * MaxScale(it.World);
        }
    }

    /// <summary>
    /// The first three rows are where the item's axes land in the world, so the longest row is the
    /// largest scale. Squared lengths are compared to need only one square root.
    /// </summary>
    private static float MaxScale(in Matrix4x4 m)
    {
        var x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        var y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        var z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    private void DrawMeshes(Camera cam, in ViewVolume view, bool transparent)
    {
        // Nearest first: on a software rasteriser the depth test then skips shading what is hidden, and the big
        // ground, reaching furthest, goes last.
        var n = 0;
        var eye = cam.Transform.Position;
        var forward = cam.ViewForward;
        for (var i = 0; i < _itemCount; i++)
        {
            ref readonly var it = ref _items[i];
            if (it.Transparent != transparent || !cam.Sees(it.Renderer.SceneObject.Layer)) continue;
            if (!view.MayContain(it.Centre, it.Radius))
            {
                Stats.Culled++;
                continue;
            }
            // Depth of the item's far side along the view: a ball at depth 5 with radius 1 gets 6,
            // a ground at depth 10 with radius 50 gets 60.
            var key = Vector3.Dot(it.Centre - eye, forward) + it.Radius;
            // Transparent things go the other way: far first, so nearer ones blend over them.
            if (transparent) key = -key;
            var j = n - 1;
            // Insertion sort, ascending: with keys 2 and 6 in place, a new 4 shifts the 6 up and
            // takes its slot. Equal keys keep their gathered order.
            while (j >= 0 && _keys[j] > key)
            {
                _keys[j + 1] = _keys[j];
                _order[j + 1] = _order[j];
                j--;
            }
            _keys[j + 1] = key;
            _order[j + 1] = i;
            n++;
        }
        if (n == 0) return;
        // Transparent items are still tested against depth but do not write it, so they cannot
        // hide one another. Writing must be turned on again after the loop, or later opaque draws
        // would leave no depth.
        if (transparent) Rlgl.DisableDepthMask();
        for (var k = 0; k < n; k++)
        {
            ref readonly var it = ref _items[_order[k]];
            var m = it.Renderer;
            SetUnlit(m.Unlit);
            if (m.Mesh is { } data)
            {
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = m.Color.ToColor();
                Draw(MeshOf(data), it.World);
                continue;
            }
            // Overwrites the shared _parts, so the parts must be drawn before the next Expand.
            var parts = ShapeParts.Expand(m.Primitive, m.Size, _parts);
            var body = m.Color;
            // Moves each channel 35% of the way to white, so 0.4 becomes 0.61; alpha stays the
            // body's.
            var light = Rgba.Lerp(body, Rgba.White, 0.35f) with { A = body.A };
            for (var p = 0; p < parts; p++)
            {
                ref readonly var part = ref _parts[p];
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = (part.Tint == PartTint.Light ? light : body).ToColor();
                // Row-vector order: the unit mesh is first placed within the shape, then the shape
                // in the world.
                Draw(_unitMeshes[(int)part.Mesh], part.UnitToShape * it.World);
            }
        }
        if (transparent) Rlgl.EnableDepthMask();
    }

    private void Draw(Mesh mesh, in Matrix4x4 world)
    {
        // raylib takes column-vector matrices; System.Numerics composes row-vector ones.
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
        Stats.MeshDraws++;
        Stats.Triangles += mesh.TriangleCount;
    }

    /// <summary>
    /// Sends the uniform only when the value changes; force sends it regardless, for when the
    /// shader may not hold what _unlit says.
    /// </summary>
    private void SetUnlit(bool unlit, bool force = false)
    {
        if (unlit == _unlit && !force) return;
        _unlit = unlit;
        var v = unlit ? 1f : 0f;
        Raylib.SetShaderValue(_shader, _locUnlit, v, ShaderUniformDataType.Float);
    }

    private void DisposeMeshes()
    {
        for (var i = 0; i < _unitMeshes.Length; i++) Raylib.UnloadMesh(_unitMeshes[i]);
        foreach (var mesh in _uploaded.Values) Raylib.UnloadMesh(mesh);
        // Without this, MeshOf would go on handing out unloaded meshes.
        _uploaded.Clear();
    }
}
