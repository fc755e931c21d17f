using System.Numerics;
using Loopcatch.Engine.Rendering;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

/// <summary>
/// Draws a scene with raylib: cameras in <see cref="Camera.Depth"/> order over their viewports with their clear mode
/// and culling mask, lit meshes for <see cref="MeshRenderer"/>s (what a camera cannot see is skipped), soft contact
/// shadows, camera-facing ribbons for <see cref="LineRenderer"/>s, then the UI canvases. Only the window host creates
/// it (it needs an open window).
/// </summary>
internal sealed unsafe partial class RaylibRenderer : IFrameRenderer, IDisposable
{
    private static readonly Vector3 DefaultLightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    private readonly FrameGather _gather = new();
    private Shader _shader;
    private Material _material;
    private readonly int _locLightDir, _locLightColor, _locSky, _locGround, _locUnlit;
    private int _renderW, _renderH;
    private bool _disposed;

    public RenderStats Stats { get; } = new();

    /// <summary>The window's mapping: the framebuffer, the display's scale and the content column (pillarboxed in a wide
    /// window). The host sets it before every frame.</summary>
    public WindowMapping Map { get; set; } = new(1, 1, 1f, 1f, 1f, null);

    /// <param name="displayScale">Device pixels per logical pixel when the window opened: the font atlas is made that
    /// much larger, so text stays sharp at full density.</param>
    /// <param name="font">The UI font's atlas made ahead (<see cref="FontAtlas.Start"/>), or null to make it here.</param>
    public RaylibRenderer(float displayScale = 1f, Task<FontAtlas>? font = null)
    {
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _locLightDir = Raylib.GetShaderLocation(_shader, "lightDir");
        _locLightColor = Raylib.GetShaderLocation(_shader, "lightColor");
        _locSky = Raylib.GetShaderLocation(_shader, "skyAmbient");
        _locGround = Raylib.GetShaderLocation(_shader, "groundAmbient");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        InitMeshes();
        InitUi(displayScale, font);
    }

    public void Render(Scene scene)
    {
        Stats.BeginFrame();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        // The whole framebuffer, not the scene's screen: with a pillarboxed column or a high-density display they differ.
        _renderW = Map.FramebufferWidth;
        _renderH = Map.FramebufferHeight;
        _gather.Collect(scene);
        _ui.Build(scene);
        PickFocus(scene);
        SetLight(_gather.Light);
        PrepareMeshes();

        Raylib.ClearBackground(Color.Black);
        var cams = _gather.Cameras;
        for (var i = 0; i < cams.Count; i++) DrawCamera(scene, cams[i]);
        DrawScreenCanvases(scene);
        Stats.AllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - allocated;
    }

    private void SetLight(Light? light)
    {
        var dir = DefaultLightDirection;
        var color = Vector3.One;
        var ambient = 0.35f;
        Rgba? sky = null, ground = null;
        _groundHeight = null;
        _shadowStrength = 0f;
        if (light is not null)
        {
            var d = light.Direction;
            if (d.LengthSquared() > 1e-8f) dir = Vector3.Normalize(d);
            color = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
            ambient = light.Ambient;
            sky = light.SkyColor;
            ground = light.GroundColor;
            _groundHeight = light.GroundHeight;
            _shadowStrength = Math.Clamp(light.ShadowStrength, 0f, 1f);
        }
        var skyV = sky is { } s ? new Vector3(s.R, s.G, s.B) : new Vector3(ambient + 0.15f);
        var groundV = ground is { } g ? new Vector3(g.R, g.G, g.B) : new Vector3(ambient);
        _lightDir = dir;
        Raylib.SetShaderValue(_shader, _locLightDir, dir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locLightColor, color, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSky, skyV, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locGround, groundV, ShaderUniformDataType.Vec3);
        SetUnlit(false, force: true);
    }

    private void DrawCamera(Scene scene, Camera cam)
    {
        var (fx, fy, fw, fh) = cam.PixelRect(scene.Screen);
        var (x, glY, w, h) = Map.ToFramebuffer(fx, fy, fw, fh);
        if (w <= 0 || h <= 0) return;

        Rlgl.DrawRenderBatchActive();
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
        Rlgl.Viewport(x, glY, w, h);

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

        var view = new ViewVolume(cam, aspect, near, far);
        DrawMeshes(cam, view, transparent: false);
        // The sky goes in after the opaque meshes, at the far end of the view: only the pixels nothing covers are filled.
        if (cam.ClearMode == ClearMode.SolidColor && cam.BackgroundBottom is { } bottom) DrawSky(cam, aspect, far, cam.Background.ToColor(), bottom.ToColor());
        DrawShadows(cam);
        DrawMeshes(cam, view, transparent: true);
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

    /// <summary>A quad filling the view just short of its far plane, <paramref name="top"/> fading to <paramref name="bottom"/>.</summary>
    private void DrawSky(Camera cam, float aspect, float far, Color top, Color bottom)
    {
        var d = far * 0.98f;
        var f = cam.ViewForward;
        var r = Vector3.Normalize(Vector3.Cross(f, cam.ViewUp));
        var u = Vector3.Cross(r, f);
        float halfH, halfW;
        if (cam.Projection == Projection.Orthographic)
        {
            halfH = cam.OrthographicSize;
            halfW = halfH * aspect;
        }
        else
        {
            // A little past the edges, so rounding never leaves a seam.
            halfH = d * MathF.Tan(cam.FieldOfView * MathF.PI / 360f) * 1.02f;
            halfW = halfH * aspect;
        }
        var c = cam.Transform.Position + f * d;
        var tl = c - r * halfW + u * halfH;
        var tr = c + r * halfW + u * halfH;
        var bl = c - r * halfW - u * halfH;
        var br = c + r * halfW - u * halfH;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Triangles);
        SkyVertex(tl, top); SkyVertex(bl, bottom); SkyVertex(br, bottom);
        SkyVertex(tl, top); SkyVertex(br, bottom); SkyVertex(tr, top);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Stats.BatchDraws++;
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private static void SkyVertex(Vector3 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawLines(Camera cam)
    {
        var lines = _gather.Lines;
        var camPos = cam.Transform.Position;
        var ortho = cam.Projection == Projection.Orthographic;
        var viewDir = cam.ViewForward;
        var drew = false;
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (!cam.Sees(l.SceneObject.Layer)) continue;
            if (!drew) Rlgl.DisableBackfaceCulling();
            drew = true;
            LineRibbon.Draw(l.Positions, l.Loop, l.Width, l.Color.ToColor(), ortho, camPos, viewDir, l.Shaded, l.Striped, l.StripeColor?.ToColor());
        }
        if (!drew) return;
        Rlgl.DrawRenderBatchActive();
        Stats.BatchDraws++;
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        DisposeUi();
        DisposeMeshes();
        // Also unloads the lit shader.
        Raylib.UnloadMaterial(_material);
    }
}
