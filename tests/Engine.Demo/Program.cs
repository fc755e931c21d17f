/*
 * Starts the demo: Main reads the options, checks for a display, enters a new scene, has DemoScene
 * fill it and runs it in a window, then turns the outcome into an exit code. DemoScene.Build
 * splits the picture by layer: the world camera sees everything but OverlayLayer, the UI camera
 * only that layer. It also registers shapes with a PickCheck, whose static failure count Main
 * reads once the window loop has ended, and hands both cameras and the first figure to DemoUi.
 */
using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Engine.Demo;

/// <summary>A small scene with every primitive, a squashed figure, thick lines and an overlay camera, shown through the window host.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        var options = new WindowOptions { Title = "Platform demo", FixedFrameSeconds = 1f / 60f };
        var rest = new List<string>();
        if (!WindowOptions.TryParse(args, options, rest, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        if (!WindowHost.DisplayAvailable())
        {
            Console.Error.WriteLine("No display: run under a desktop session or xvfb-run.");
            return 2;
        }
        var scene = new Scene();
        // Objects are created below without naming a scene, so this one has to be current before
        // Build runs.
        using var current = scene.Enter();
        DemoScene.Build(scene);
        // Demo-only: "--overlay-depth-only" draws the overlay camera over the world picture instead of its own background.
        if (rest.Contains("--overlay-depth-only")) scene.Find("UI Camera")!.GetComponent<Camera>()!.ClearMode = ClearMode.DepthOnly;
        scene.VisibilityChanged += hidden => Log.Info("demo: app {0} at frame {1}", hidden ? "hidden" : "shown", scene.Time.FrameCount);
        var probe = new SceneObject("Frame Probe").AddComponent<FrameProbe>();
        // Demo-only: "--resize-to WxH" resizes the window at frame 3 to check the layout follows.
        var at = rest.IndexOf("--resize-to");
        // The value must split into exactly two parts at 'x': 800x600 gives w 800 and h 600. A
        // missing value or another shape leaves the window alone.
        if (at >= 0 && at + 1 < rest.Count && rest[at + 1].Split('x') is [var w, var h])
        {
            probe.ResizeAtFrame = 3;
            probe.ResizeWidth = int.Parse(w);
            probe.ResizeHeight = int.Parse(h);
        }
        var code = new WindowHost(scene, options).Run();
        // Failures starts at -1 and is set to 0 when the check begins, so a run that ends earlier
        // keeps the host's own code.
        if (PickCheck.Failures > 0) return 3;
        return code;
    }
}

public static class DemoScene
{
    public const int OverlayLayer = 8;

    public static void Build(Scene scene)
    {
        var cam = new SceneObject("World Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 6f, -9f);
        cam.Transform.LookAt(new Vector3(0f, 0.5f, 2f));
        // Bit 8 is cleared here and is the only one set for the UI camera, so no layer is seen by
        // both.
        cam.CullingMask = ~(1 << OverlayLayer);
        cam.FieldOfView = 55f;

        var light = new SceneObject("Light").AddComponent<Light>();
        light.Transform.LookAt(new Vector3(0.4f, -1f, 0.6f));

        Shape("Ground", Primitive.Plane, new Vector3(0, 0, 2), new Vector3(14, 1, 18), new Rgba(0.45f, 0.7f, 0.4f));
        var check = new SceneObject("Pick Check").AddComponent<PickCheck>();
        // A target's centre must be in plain view of its camera, since the pixel there is compared
        // with the target's colour.
        check.Targets.Add((cam, Shape("Cube", Primitive.Cube, new Vector3(-3, 0.5f, 0), Vector3.One, Rgba.Red)));
        check.Targets.Add((cam, Shape("Sphere", Primitive.Sphere, new Vector3(-1.5f, 0.5f, 0), Vector3.One, Rgba.Blue)));
        check.Targets.Add((cam, Shape("Capsule", Primitive.Capsule, new Vector3(0, 1f, 0), new Vector3(0.8f, 2f, 0.8f), Rgba.Yellow)));
        check.Targets.Add((cam, Shape("Cylinder", Primitive.Cylinder, new Vector3(1.5f, 0.75f, 0), new Vector3(1, 1.5f, 1), new Rgba(0.6f, 0.3f, 0.8f))));
        Shape("Cone", Primitive.Cone, new Vector3(3, 0.5f, 0), Vector3.One, new Rgba(1f, 0.55f, 0.1f));
        MeshRenderer? first = null;
        for (var i = 0; i < 4; i++)
        {
            var f = Shape("Figure " + i, Primitive.Figure, new Vector3(-2.25f + i * 1.5f, 0.9f, 3f), new Vector3(1.8f), i % 2 == 0 ? Rgba.Red : Rgba.Green);
            f.BlendShapeWeight = i * 33f;
            first ??= f;
        }

        var rope = new SceneObject("Rope").AddComponent<LineRenderer>();
        rope.Color = new Rgba(0.95f, 0.9f, 0.3f);
        rope.Width = 0.15f;
        rope.Loop = true;
        rope.PositionCount = 40;
        for (var i = 0; i < 40; i++)
        {
            // Angles run from 0 to 39/40 of a turn; Loop joins the last point to the first, so the
            // start is not repeated.
            var a = i / 40f * MathF.Tau;
            rope.SetPosition(i, new Vector3(2.6f * MathF.Cos(a), 0.3f, 3f + 1.4f * MathF.Sin(a)));
        }

        // Top-down overlay of the same field, seeing only its own layer: a drawn loop and its markers.
        var ui = new SceneObject("UI Camera").AddComponent<Camera>();
        ui.Projection = Projection.Orthographic;
        ui.OrthographicSize = 6f;
        ui.Depth = 1f;
        ui.Viewport = new Vector4(0.02f, 0.62f, 0.45f, 0.35f);
        ui.Background = new Rgba(0.15f, 0.15f, 0.2f);
        ui.CullingMask = 1 << OverlayLayer;
        ui.Transform.Position = new Vector3(0f, 20f, 2f);
        ui.Transform.EulerAngles = new Vector3(90f, 0f, 0f);

        var stroke = new SceneObject("Stroke").AddComponent<LineRenderer>();
        stroke.SceneObject.Layer = OverlayLayer;
        stroke.Width = 0.3f;
        stroke.Color = Rgba.White;
        // Must equal the length of pts, which the loop below writes index by index.
        stroke.PositionCount = 7;
        Vector3[] pts = [new(-4, 0, 0), new(-2, 0, 3), new(0, 0, 5), new(2, 0, 3), new(4, 0, 0), new(0, 0, -2), new(-3, 0, -1)];
        for (var i = 0; i < pts.Length; i++)
        {
            stroke.SetPosition(i, pts[i]);
            var marker = Shape("Marker " + i, Primitive.Sphere, pts[i], new Vector3(0.6f), i == 0 ? Rgba.Green : Rgba.Red);
            // Without this layer the marker would go to the world camera, and the UI camera,
            // through which it is checked, would miss it.
            marker.SceneObject.Layer = OverlayLayer;
            check.Targets.Add((ui, marker));
        }
        DemoUi.Build(cam, ui, first!.Transform);
    }

    private static MeshRenderer Shape(string name, Primitive p, Vector3 at, Vector3 size, Rgba color)
    {
        var m = new SceneObject(name).AddComponent<MeshRenderer>();
        m.Primitive = p;
        // The size goes to the renderer, not to the transform's scale, so children such as the
        // status board are not stretched.
        m.Size = size;
        m.Color = color;
        m.Transform.Position = at;
        return m;
    }
}
