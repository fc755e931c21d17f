using System.Numerics;
using Core.Gameplay.Tutor;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.ScreenAnimations;
using Loopcatch.TextTables;

namespace Loopcatch.Levels.Building;

public static partial class LevelBuilder
{
    /// <summary>The how-to-draw hint: a line of text at the top of the screen and a loop picture over the drawing
    /// area, both hidden until the UI camera asks for them. Neither takes presses, so drawing goes through.</summary>
    private static TutorController BuildTutorHint(Transform parent)
    {
        var so = new SceneObject("TutorHint", parent) { Layer = GameLayers.Ui };
        var canvas = so.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = 20;

        var hint = new SceneObject("DragToDrawLasso", so.Transform) { Layer = GameLayers.Ui };
        var rect = hint.AddComponent<UiRect>();
        rect.AnchorMin = new Vector2(0f, 0f);
        rect.AnchorMax = new Vector2(1f, 0f);
        rect.Pivot = new Vector2(0.5f, 0f);
        // Below the HUD's pills even when larger text has grown them; two lines fit with either size.
        rect.AnchoredPosition = new Vector2(0f, 130f);
        rect.SizeDelta = new Vector2(-60f, 120f);
        var text = hint.AddComponent<UiText>();
        text.Text = Texts.Get(TextKey.TutorDrawLoop);
        text.FontSize = 40f;
        text.WordWrap = true;
        text.Color = new Rgba(0.15f, 0.15f, 0.2f);
        hint.SetActive(false);

        var picture = new SceneObject("DragToDrawLassoPicture", so.Transform) { Layer = GameLayers.Ui };
        var pr = picture.AddComponent<UiRect>();
        pr.SizeDelta = new Vector2(320f, 320f);
        pr.AnchoredPosition = new Vector2(0f, -200f);
        var image = picture.AddComponent<UiImage>();
        image.CornerRadius = 160f;
        image.Color = new Rgba(1f, 0.95f, 0.3f, 0.18f);
        image.RaycastTarget = false;
        // A fingertip drawing the loop round the figure, dot by dot.
        var animation = picture.AddComponent<DrawHintAnimation>();
        animation._radius = 128f;
        animation._dots = DrawHintAnimation.MakeDots(picture.Transform, 28, 128f, new Rgba(1f, 0.78f, 0.1f));
        var finger = UiRect.Create("Finger", picture.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 70f), new Vector2(0.5f, 0f));
        var fingerImage = finger.SceneObject.AddComponent<UiImage>();
        fingerImage.Color = new Rgba(1f, 0.86f, 0.72f);
        fingerImage.CornerRadius = 17f;
        fingerImage.RaycastTarget = false;
        var nail = UiRect.Create("Tip", finger.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 4f), new Vector2(20f, 20f), new Vector2(0.5f, 0f));
        var nailImage = nail.SceneObject.AddComponent<UiImage>();
        nailImage.Color = new Rgba(1f, 0.95f, 0.9f);
        nailImage.CornerRadius = 10f;
        nailImage.RaycastTarget = false;
        animation._finger = finger;
        picture.SetActive(false);

        var tutor = so.AddComponent<TutorController>();
        tutor._dragToDarawLasso = hint;
        tutor._spriteDragToDrawlasso = picture;
        return tutor;
    }
}
