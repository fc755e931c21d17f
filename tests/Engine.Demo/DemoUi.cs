/*
 * Builds the demo's UI in one pass and keeps nothing: the components stay reachable through the
 * scene objects they sit on. Each element is a UiRect or a canvas under its parent's transform,
 * with an image, panel, button, toggle or text added to its object; texts go through Label. The
 * two world canvases are turned by FacingCamera towards the camera that shows them, so both
 * cameras must already have their final pose when Build is called.
 */
using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;

namespace Loopcatch.Engine.Demo;

/// <summary>The UI half of the demo: a screen canvas (bar, texts, button, toggle, ink bars) and two world canvases.</summary>
public static class DemoUi
{
    public static void Build(Camera worldCam, Camera uiCam, Transform figure)
    {
        var canvas = new SceneObject("Screen Canvas") { Layer = 5 }.AddComponent<Canvas>();
        var top = UiRect.Create("Top Bar", canvas.Transform);
        // The anchors span the canvas's width, so SizeDelta.X is relative: -40 makes the bar 40
        // units narrower, 20 at each side under the centred pivot.
        top.AnchorMin = new Vector2(0, 0);
        top.AnchorMax = new Vector2(1, 0);
        top.Pivot = new Vector2(0.5f, 0);
        top.SizeDelta = new Vector2(-40, 120);
        top.AnchoredPosition = new Vector2(0, 20);
        var bar = top.SceneObject.AddComponent<UiPanel>();
        bar.Color = new Rgba(0.1f, 0.1f, 0.15f, 0.75f);
        bar.CornerRadius = 30;

        Label(top.Transform, "Level 3", 56, TextAlign.Left, new Vector2(30, 0), Rgba.White);
        Label(top.Transform, "Монеты: 120 ₽", 40, TextAlign.Right, new Vector2(-30, 0), Rgba.Yellow);

        var ink = UiRect.Create("Ink Back", canvas.Transform).Place(new Vector2(0.5f, 0), new Vector2(0, 170), new Vector2(600, 44), new Vector2(0.5f, 0));
        ink.SceneObject.AddComponent<UiImage>().Color = new Rgba(0, 0, 0, 0.5f);
        ink.SceneObject.GetComponent<UiImage>()!.CornerRadius = 22;
        var fill = UiRect.Create("Ink Fill", ink.Transform).Stretch(4, 4, 4, 4);
        var fi = fill.SceneObject.AddComponent<UiImage>();
        fi.Color = new Rgba(0.3f, 0.8f, 1f);
        fi.CornerRadius = 18;
        fi.FillMethod = FillMethod.Horizontal;
        fi.FillAmount = 0.62f;

        var pie = UiRect.Create("Radial", canvas.Transform).Place(new Vector2(0, 0), new Vector2(40, 240), new Vector2(120, 120));
        var pi = pie.SceneObject.AddComponent<UiImage>();
        pi.Color = Rgba.Green;
        pi.FillMethod = FillMethod.Radial;
        pi.FillAmount = 0.7f;

        var btn = UiRect.Create("Ready Button", canvas.Transform).Place(new Vector2(1, 1), new Vector2(-30, -60), new Vector2(330, 120));
        var bimg = btn.SceneObject.AddComponent<UiImage>();
        bimg.Color = new Rgba(0.95f, 0.55f, 0.15f);
        bimg.CornerRadius = 40;
        var readyButton = btn.SceneObject.AddComponent<UiButton>();
        // Scene.Current is read at the click, not at build time, so a scene must still be entered
        // while the loop runs; Main holds it until it returns.
        readyButton.OnClick.AddListener(() => Log.Info("demo: Ready clicked at frame {0}", Scene.Current!.Time.FrameCount));
        var bl = Label(btn.Transform, "Ready!", 60, TextAlign.Center, Vector2.Zero, Rgba.White);

        var tog = UiRect.Create("Music Toggle", canvas.Transform).Place(new Vector2(1, 0), new Vector2(-40, 240), new Vector2(90, 90));
        var timg = tog.SceneObject.AddComponent<UiImage>();
        timg.Color = Rgba.White;
        timg.CornerRadius = 16;
        var check = UiRect.Create("Check", tog.Transform).Stretch(18, 18, 18, 18);
        check.SceneObject.AddComponent<UiImage>().Color = Rgba.Green;
        var toggle = tog.SceneObject.AddComponent<UiToggle>();
        toggle.Checkmark = check.SceneObject;
        // Set silently and before the listener is added, so the log shows only later changes.
        toggle.SetIsOnWithoutNotify(true);
        toggle.OnValueChanged.AddListener(on => Log.Info("demo: toggle is now {0}", on));

        Label(canvas.Transform, "Äpfel, ёжик — «кавычки»\nвторая строка", 34, TextAlign.Center, new Vector2(0, 60), Rgba.Black);
        var hint = UiRect.Create("Hint", canvas.Transform).Place(new Vector2(0.5f, 0), new Vector2(0, 240), new Vector2(360, 130), new Vector2(0.5f, 0));
        hint.SceneObject.AddComponent<UiPanel>().CornerRadius = 20;
        var wrapped = Label(hint.Transform, "Draw a loop around the enemies to catch them", 30, TextAlign.TopLeft, Vector2.Zero, Rgba.Black);
        // Label stretches the text over the 360-unit hint, which is the width the wrapping works
        // against.
        wrapped.WordWrap = true;

        // Platform menu: a board under the overlay camera, lying flat and facing it.
        var menu = new SceneObject("Platform Menu") { Layer = DemoScene.OverlayLayer }.AddComponent<Canvas>();
        menu.RenderMode = CanvasRenderMode.WorldSpace;
        menu.WorldCamera = uiCam;
        menu.WorldSize = new Vector2(600, 160);
        menu.Transform.Position = new Vector3(0, 0.05f, -2.6f);
        menu.Transform.Rotation = Quaternion.CreateFromRotationMatrix(FacingCamera(uiCam));
        // Scales canvas units to world units: 600 by 160 becomes 6 by 1.6.
        menu.Transform.LocalScale = new Vector3(0.01f);
        var mb = menu.SceneObject.AddComponent<UiPanel>();
        mb.Color = new Rgba(1, 1, 1, 0.85f);
        mb.CornerRadius = 40;
        Label(menu.Transform, "Ropes: 3", 70, TextAlign.Center, Vector2.Zero, Rgba.Black);

        // Status board above a figure, drawn by the world camera (unbound, on a layer it sees).
        var status = new SceneObject("Status", figure).AddComponent<Canvas>();
        status.RenderMode = CanvasRenderMode.WorldSpace;
        status.WorldSize = new Vector2(200, 60);
        // Relative to the figure, whose own position is at height 0.9, so the board hangs at 2.25
        // and moves with it.
        status.Transform.LocalPosition = new Vector3(0, 1.35f, 0);
        // Computed once: a camera moved later is not followed.
        status.Transform.Rotation = Quaternion.CreateFromRotationMatrix(FacingCamera(worldCam));
        status.Transform.LocalScale = new Vector3(0.005f);
        status.SceneObject.AddComponent<UiPanel>().Color = new Rgba(0.9f, 0.1f, 0.1f, 0.9f);
        Label(status.Transform, "ENEMY", 44, TextAlign.Center, Vector2.Zero, Rgba.White);
    }

    /// <summary>A rotation whose forward points back at the camera and whose up is the camera's up: the board reads upright.</summary>
    private static Matrix4x4 FacingCamera(Camera cam)
    {
        // The cross products give a right axis and then an up exactly perpendicular to f, even if
        // ViewUp was slightly off; up and forward must not be parallel. For a camera looking
        // straight down with up +Z, f is (0, 1, 0), r is (-1, 0, 0) and u stays (0, 0, 1).
        var f = -cam.ViewForward;
        var u = cam.ViewUp;
        var r = Vector3.Normalize(Vector3.Cross(u, f));
        u = Vector3.Cross(f, r);
        // System.Numerics multiplies row vectors, so the axes go in as rows; r cross u equals f,
        // which keeps this a pure rotation, as the quaternion conversion needs.
        return new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
    }

    private static UiText Label(Transform parent, string text, float size, TextAlign align, Vector2 offset, Rgba color)
    {
        // Stretch fills the parent and the offset then shifts the whole rectangle without resizing
        // it: (30, 0) indents a left-aligned text, (-30, 0) a right-aligned one.
        var r = UiRect.Create("Label " + text, parent).Stretch();
        r.AnchoredPosition += offset;
        var t = r.SceneObject.AddComponent<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.Alignment = align;
        t.Color = color;
        return t;
    }
}
