/*
 * Sets up what the level editor shows: a fixed camera above one platform, the static drawing of
 * that platform, and the canvas with the view component that runs the editor. Build enters the
 * scene first, makes the camera, world and canvas objects, and hands them to the view through
 * Setup last. BuildPlatform draws the parts that depend only on LevelLayout, not on the level
 * being edited. Its lines go through Line, which Ring also uses for circles.
 */
using System.Numerics;
using Core.Level;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.Levels;
using Tools;

namespace Loopcatch.Studio.Editor;

/// <summary>
/// Builds the editor's scene: a camera looking straight down on one platform (its floor, outline, grid and the area
/// things may stand in), and round it the platform row, the tool strip, the value panel and the message lines.
/// Screen layout in canvas pixels of a 720 x 1280 column.
/// </summary>
public static class EditorScene
{
    public const float HeaderBottom = 136f;
    public const float ViewBottom = 920f;
    /// <summary>Half the world height the view shows: the 14-deep platform and a margin.</summary>
    public const float ViewHalfHeight = 8f;

    /// <summary>
    /// Objects made here name no scene, so they rely on the scene entered on the first line, which
    /// stays current until the method returns.
    /// </summary>
    public static EditorView Build(Scene scene, LevelEditing editing, string path)
    {
        using var current = scene.Enter();
        var cameraObject = new SceneObject("EditorCamera");
        cameraObject.Transform.Position = new Vector3(0f, 40f, 0f);
        // Straight down with +z at the top, as the game's own top-down view.
        cameraObject.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Projection = Projection.Orthographic;
        camera.OrthographicSize = ViewHalfHeight;
        camera.NearClip = 0.1f;
        camera.FarClip = 100f;
        camera.Background = EditorLooks.Background;
        // The view takes the band between header and panel: it starts at 136/1280 = 0.10625 and is
        // 784/1280 = 0.6125 high. With 16 world units over 784 canvas pixels, one unit is 49
        // pixels.
        camera.Viewport = new Vector4(0f, HeaderBottom / 1280f, 1f, (ViewBottom - HeaderBottom) / 1280f);

        var world = new SceneObject("EditorWorld");
        BuildPlatform(world.Transform);
        var things = new SceneObject("Things", world.Transform);

        var ui = new SceneObject("EditorUi");
        var canvas = ui.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(720f, 1280f);
        var view = ui.AddComponent<EditorView>();
        view.Setup(editing, path, camera, things.Transform, world.Transform, canvas);
        return view;
    }

    private static void BuildPlatform(Transform parent)
    {
        var floor = new SceneObject("Floor", parent);
        // Half the 0.2 thickness down, so the top face lies at y = 0 and the grid (0.01), outlines
        // (0.02) and rings (0.04) sit above it in that order.
        floor.Transform.Position = new Vector3(0f, -0.1f, 0f);
        var mesh = floor.AddComponent<MeshRenderer>();
        mesh.Primitive = Primitive.Cube;
        mesh.Size = new Vector3(LevelLayout.PlatformWidth, 0.2f, LevelLayout.PlatformDepth);
        mesh.Color = EditorLooks.Floor;
        mesh.Unlit = true;
        mesh.CastsShadow = false;
        var hw = LevelLayout.PlatformWidth / 2f;
        var hd = LevelLayout.PlatformDepth / 2f;
        // Lines run one unit apart, inside the edges only; the 0.01 keeps rounding from adding one
        // on the far edge. A depth of 14 gives z = -6 to 6, 13 lines.
        for (var x = -hw + 1f; x < hw - 0.01f; x += 1f) Line(parent, "GridX", EditorLooks.Grid, 0.03f, false, new(x, 0.01f, -hd), new(x, 0.01f, hd));
        for (var z = -hd + 1f; z < hd - 0.01f; z += 1f) Line(parent, "GridZ", EditorLooks.Grid, 0.03f, false, new(-hw, 0.01f, z), new(hw, 0.01f, z));
        Line(parent, "Outline", EditorLooks.Outline, 0.1f, true, new(-hw, 0.02f, -hd), new(hw, 0.02f, -hd), new(hw, 0.02f, hd), new(-hw, 0.02f, hd));
        var mx = LevelLayout.MaxObjectX;
        var mz = LevelLayout.MaxObjectZ;
        Line(parent, "Allowed", EditorLooks.Allowed, 0.04f, true, new(-mx, 0.02f, -mz), new(mx, 0.02f, -mz), new(mx, 0.02f, mz), new(-mx, 0.02f, mz));
    }

    internal static LineRenderer Line(Transform parent, string name, Rgba color, float width, bool loop, params Vector3[] points)
    {
        var line = new SceneObject(name, parent).AddComponent<LineRenderer>();
        line.Color = color;
        line.Width = width;
        line.Loop = loop;
        line.PositionCount = points.Length;
        for (var i = 0; i < points.Length; i++) line.SetPosition(i, points[i]);
        return line;
    }

    /// <summary>
    /// The ring lies flat, so centre.Y is a world z.
    /// </summary>
    internal static LineRenderer Ring(Transform parent, string name, Rgba color, float width, Vector2 centre, float radius, float y = 0.04f)
    {
        const int Points = 48;
        var pts = new Vector3[Points];
        for (var i = 0; i < Points; i++)
        {
            // Steps of 7.5 degrees; the last point is at 352.5, and the loop closes the gap
            // without repeating the first.
            var a = i * MathF.Tau / Points;
            pts[i] = new Vector3(centre.X + radius * MathF.Cos(a), y, centre.Y + radius * MathF.Sin(a));
        }
        return Line(parent, name, color, width, true, pts);
    }
}
