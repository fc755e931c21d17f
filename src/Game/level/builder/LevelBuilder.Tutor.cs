using System.Numerics;
using Core.Gameplay.Tutor;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;

namespace Core.Level;

public static partial class LevelBuilder
{
    /// <summary>The how-to-draw hint: a line of text at the top of the screen and a loop picture over the drawing
    /// area, both hidden until the UI camera asks for them. Neither takes presses, so drawing goes through.</summary>
    private static TutorController BuildTutorHint(Transform parent)
    {
        var so = new SceneObject("TutorHint", parent) { Layer = Layers.Ui };
        var canvas = so.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 20;

        var hint = new SceneObject("DragToDrawLasso", so.Transform) { Layer = Layers.Ui };
        var rect = hint.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 90f);
        rect.SizeDelta = new Vector2(-60f, 120f);
        var text = hint.AddComponent<UiText>();
        text.Text = "Draw a loop round each red figure";
        text.FontSize = 40f;
        text.Color = new Rgba(0.15f, 0.15f, 0.2f);
        hint.SetActive(false);

        var picture = new SceneObject("DragToDrawLassoPicture", so.Transform) { Layer = Layers.Ui };
        var pr = picture.AddComponent<UiRect>();
        pr.SizeDelta = new Vector2(320f, 320f);
        pr.AnchoredPosition = new Vector2(0f, -200f);
        var image = picture.AddComponent<UiImage>();
        image.CornerRadius = 160f;
        image.Color = new Rgba(1f, 0.95f, 0.3f, 0.3f);
        image.RaycastTarget = false;
        picture.SetActive(false);

        var tutor = so.AddComponent<TutorController>();
        tutor._dragToDarawLasso = hint;
        tutor._spriteDragToDrawlasso = picture;
        return tutor;
    }
}
