using System.Numerics;
using Core.UI;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.ScreenAnimations;
using Loopcatch.TextTables;

namespace Loopcatch.Levels.Building;

public static partial class LevelBuilder
{
    /// <summary>Menu board size in canvas units; it spans the strip below the floor in the UI camera's picture.</summary>
    public static readonly Vector2 MenuCanvasSize = new(720f, 320f);

    /// <summary>World height of the menu board: between the line strips (71) and the UI camera (80).</summary>
    public const float MenuY = 76f;

    /// <summary>The platform's menu: a world-space board lying flat under the UI camera, readable from above with the
    /// top of its text towards +z: rope count, ink bar, reset (left) and ready (right).</summary>
    private static CanvasMenu BuildMenu(Transform view, float panelSize)
    {
        var so = new SceneObject("PlatformMenu", view) { Layer = GameLayers.PlatformView };
        so.Transform.LocalPosition = new Vector3(0f, MenuY, LevelLayout.MenuZFor(panelSize));
        // Forward up towards the camera; canvas right is screen right (−x), canvas down is screen down (−z).
        so.Transform.LocalEulerAngles = new Vector3(-90f, 180f, 0f);
        var worldWidth = 2f * LevelLayout.ContactHalfWidthFor(panelSize);
        var scale = worldWidth / MenuCanvasSize.X;
        so.Transform.LocalScale = new Vector3(scale, scale, scale);
        var canvas = so.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.WorldSize = MenuCanvasSize;

        var back = so.AddComponent<UiImage>();
        // Opaque: the ground under the strip (the path, the stand) must not show through the buttons.
        back.Color = new Rgba(0.1f, 0.12f, 0.18f, 1f);
        back.RaycastTarget = false;

        var menu = so.AddComponent<CanvasMenu>();
        menu._resetButton = Button(so, "Reset", Texts.Get(TextKey.MenuReset), new Vector2(20f, 170f), new Rgba(0.85f, 0.45f, 0.2f));
        menu._readyButton = Button(so, "Ready", Texts.Get(TextKey.MenuReady), new Vector2(MenuCanvasSize.X - 220f, 170f), new Rgba(0.25f, 0.7f, 0.35f));
        menu._readyButton.SceneObject.AddComponent<UiDefaultFocus>();

        var count = Element(so, "RopeCount", new Vector2(260f, 40f), new Vector2(200f, 120f));
        var text = count.SceneObject.AddComponent<UiText>();
        text.FontSize = 72f;
        text.Text = "0";
        menu._countRope = text;
        menu._countPulse = count.SceneObject.AddComponent<UiPulse>();

        var barBack = Element(so, "InkBarBack", new Vector2(260f, 210f), new Vector2(200f, 40f));
        var backImage = barBack.SceneObject.AddComponent<UiImage>();
        backImage.Color = new Rgba(0.25f, 0.25f, 0.3f);
        backImage.RaycastTarget = false;
        var bar = Element(barBack.SceneObject, "InkBar", Vector2.Zero, Vector2.Zero);
        bar.Stretch();
        var barImage = bar.SceneObject.AddComponent<UiImage>();
        barImage.Color = new Rgba(1f, 0.95f, 0.3f);
        barImage.FillMethod = FillMethod.Horizontal;
        barImage.RaycastTarget = false;
        menu._imageBar = barImage;
        return menu;
    }

    private static UiRect Element(SceneObject parent, string name, Vector2 topLeft, Vector2 size)
    {
        var so = new SceneObject(name, parent.Transform) { Layer = GameLayers.PlatformView };
        var rect = so.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = topLeft;
        rect.SizeDelta = size;
        return rect;
    }

    private static UiButton Button(SceneObject parent, string name, string label, Vector2 topLeft, Rgba color)
    {
        var rect = Element(parent, name, topLeft, new Vector2(200f, 120f));
        var image = rect.SceneObject.AddComponent<UiImage>();
        image.Color = color;
        image.CornerRadius = 18f;
        var button = rect.SceneObject.AddComponent<UiButton>();
        var text = Element(rect.SceneObject, "Label", Vector2.Zero, Vector2.Zero);
        text.Stretch();
        var t = text.SceneObject.AddComponent<UiText>();
        t.Text = label;
        t.FontSize = 44f;
        return button;
    }
}
