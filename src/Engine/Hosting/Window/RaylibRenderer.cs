using System.Numerics;
using Loopcatch.Engine.Rendering;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

/// <summary>
/// Draws a scene with raylib: cameras in <see cref="Camera.Depth"/> order over their viewports with their clear mode
/// and culling mask, lit meshes for <see cref="MeshRenderer"/>s, camera-facing ribbons for <see cref="LineRenderer"/>s,
/// then the UI canvases. Only the window host creates it (it needs an open window).
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    private readonly FrameGather _gather = new();
    private readonly ShapePart[] _parts = new ShapePart[ShapeParts.MaxParts];
    private readonly Mesh[] _meshes = new Mesh[5];
    private readonly Matrix4x4[] _meshFix = new Matrix4x4[5];
    private Shader _shader;
    private Material _material;
    private readonly int _locLightDir, _locLightColor, _locAmbient;
    private int _screenW, _screenH, _renderW, _renderH;
    private bool _disposed;

    /// <summary>Left edge of the content column in screen pixels (0 unless a wide window shows the content pillarboxed).</summary>
    public int ContentX { get; set; }

    public RaylibRenderer(string? fontPath)
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        _meshes[(int)UnitMesh.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)UnitMesh.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 32);
        _meshes[(int)UnitMesh.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 32);
        _meshes[(int)UnitMesh.Cone] = Raylib.GenMeshCone(0.5f, 1f, 20);
        _meshes[(int)UnitMesh.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        for (var i = 0; i < _meshFix.Length; i++) _meshFix[i] = Matrix4x4.Identity;
        // raylib's cylinder and cone stand on y = 0; every unit mesh here is centred.
        _meshFix[(int)UnitMesh.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        _meshFix[(int)UnitMesh.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);

        InitUi(fontPath);
    }

    public void Render(Scene scene)
    {
        // The window, not the scene's screen: with a pillarboxed column the two differ.
        _screenW = Math.Max(1, Raylib.GetScreenWidth());
        _screenH = Math.Max(1, Raylib.GetScreenHeight());
        _renderW = Math.Max(1, Raylib.GetRenderWidth());
        _renderH = Math.Max(1, Raylib.GetRenderHeight());
        _gather.Collect(scene);
        _ui.Build(scene);
        SetLight(_gather.Light);

        Raylib.ClearBackground(Color.Black);
        var cams = _gather.Cameras;
        for (var i = 0; i < cams.Count; i++) DrawCamera(scene, cams[i]);
        DrawScreenCanvases(scene);
    }

    private void SetLight(Light? light)
    {
        var dir = DefaultLightDirection;
        var color = Vector3.One;
        var ambient = 0.35f;
        if (light is not null)
        {
            var d = light.Direction;
            if (d.LengthSquared() > 1e-8f) dir = Vector3.Normalize(d);
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            ambient = light.Ambient;
        }
        Raylib.SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, ambient, ShaderUniformDataType.Float);
    }

    private void DrawCamera(Scene scene, Camera cam)
    {
        var (fx, fy, fw, fh) = cam.PixelRect(scene.Screen);
        fx += ContentX;
        // Screen pixels to framebuffer pixels (they differ on high-density displays).
        var sx = (float)_renderW / _screenW;
        var sy = (float)_renderH / _screenH;
        var x = (int)MathF.Round(fx * sx);
        var y = (int)MathF.Round(fy * sy);
        var w = (int)MathF.Round(fw * sx);
        var h = (int)MathF.Round(fh * sy);
        if (w <= 0 || h <= 0) return;
        var glY = _renderH - (y + h);

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, glY, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, w, h);
        if (cam.ClearMode == ClearMode.SolidColor)
        {
            var bg = cam.Background.ToColor();
            Rlgl.ClearColor(bg.R, bg.G, bg.B, 255);
            Rlgl.ClearScreenBuffers();
        }
        else
        {
            // Depth only: glClear honours the colour mask.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }

        var aspect = (float)w / h;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        var near = Math.Max(cam.NearClip, 1e-4f);
        var far = Math.Max(cam.FarClip, near + 1e-3f);
        if (cam.Projection == Projection.Orthographic)
        {
            double top = cam.OrthographicSize;
            Rlgl.Ortho(-top * aspect, top * aspect, -top, top, near, far);
        }
        else
        {
            double top = near * Math.Tan(cam.FieldOfView * Math.PI / 360.0);
            Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var pos = cam.Transform.Position;
        Rlgl.MultMatrixf(Raymath.MatrixLookAt(pos, pos + cam.ViewForward, cam.ViewUp));
        Rlgl.EnableDepthTest();

        DrawMeshes(cam);
        DrawLines(cam);
        DrawWorldCanvases(scene, cam);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, _renderW, _renderH);
    }

    private void DrawMeshes(Camera cam)
    {
        var meshes = _gather.Meshes;
        for (var i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            if (!cam.Sees(m.SceneObject.Layer)) continue;
            var n = ShapeParts.Expand(m.Primitive, m.Size, _parts);
            var shapeToWorld = ShapeParts.ShapeToLocal(m.Offset, m.BlendShapeWeight, m.Size.Y) * m.Transform.LocalToWorld;
            var body = m.Color;
            var light = Rgba.Lerp(body, Rgba.White, 0.35f) with { A = body.A };
            for (var p = 0; p < n; p++)
            {
                ref readonly var part = ref _parts[p];
                var color = part.Tint == PartTint.Light ? light : body;
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = color.ToColor();
                var world = _meshFix[(int)part.Mesh] * part.UnitToShape * shapeToWorld;
                // raylib takes column-vector matrices; System.Numerics composes row-vector ones.
                Raylib.DrawMesh(_meshes[(int)part.Mesh], _material, Matrix4x4.Transpose(world));
            }
        }
    }

    private void DrawLines(Camera cam)
    {
        var lines = _gather.Lines;
        if (lines.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        var camPos = cam.Transform.Position;
        var ortho = cam.Projection == Projection.Orthographic;
        var viewDir = cam.ViewForward;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!cam.Sees(l.SceneObject.Layer)) continue;
            LineRibbon.Draw(l.Positions, l.Loop, l.Width, l.Color.ToColor(), ortho, camPos, viewDir);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        DisposeUi();
        for (var i = 0; i < _meshes.Length; i++) Raylib.UnloadMesh(_meshes[i]);
        // Also unloads the lit shader.
        Raylib.UnloadMaterial(_material);
    }
}
