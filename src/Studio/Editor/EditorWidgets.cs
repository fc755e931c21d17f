/*
 * Creates the rectangles, buttons, labels and panels that the editor's view is assembled from,
 * with shared colours. Button, Label and Panel each get their rectangle from At and add their
 * parts to it. Nothing is remembered here: callers keep what is returned if they want to change it
 * later.
 */
using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Tools;

namespace Loopcatch.Studio.Editor;

/// <summary>The editor's buttons and labels, placed in canvas pixels from the top left of a 720 x 1280 column.</summary>
internal static class EditorWidgets
{
    public static readonly Rgba ButtonColor = new(0.22f, 0.25f, 0.33f);
    public static readonly Rgba ArmedColor = new(0.85f, 0.6f, 0.15f);
    public static readonly Rgba TextColor = new(0.93f, 0.94f, 0.97f);

    /// <summary>
    /// Positions count from the parent's corner, so a widget inside a panel or row moves and hides
    /// with it.
    /// </summary>
    public static UiRect At(string name, Transform parent, float x, float y, float w, float h) =>
        UiRect.Create(name, parent).Place(new Vector2(0f, 0f), new Vector2(x, y), new Vector2(w, h), new Vector2(0f, 0f));

    public static (UiButton Button, UiImage Back, UiText Label) Button(Transform parent, string name, string label, float x, float y, float w, float h, Action onClick, float fontSize = 22f)
    {
        var rect = At(name, parent, x, y, w, h);
        var back = rect.SceneObject.AddComponent<UiImage>();
        back.Color = ButtonColor;
        back.CornerRadius = 8f;
        var button = rect.SceneObject.AddComponent<UiButton>();
        button.OnClick.AddListener(onClick);
        // The caption is a child stretched over the whole button, so it needs no position of its
        // own.
        var text = UiRect.Create("Label", rect.Transform).Stretch().SceneObject.AddComponent<UiText>();
        text.Text = label;
        text.FontSize = fontSize;
        text.Color = TextColor;
        return (button, back, text);
    }

    public static UiText Label(Transform parent, string name, float x, float y, float w, float h, float fontSize = 22f, TextAlign align = TextAlign.Left)
    {
        var text = At(name, parent, x, y, w, h).SceneObject.AddComponent<UiText>();
        text.FontSize = fontSize;
        text.Alignment = align;
        text.Color = TextColor;
        // Lets long text, such as a checker message, run over several lines within the given
        // width.
        text.WordWrap = true;
        return text;
    }

    public static UiImage Panel(Transform parent, string name, float x, float y, float w, float h, Rgba color)
    {
        var image = At(name, parent, x, y, w, h).SceneObject.AddComponent<UiImage>();
        image.Color = color;
        // Keeps the panel from catching the pointer, so a tool button's colour swatch does not
        // block presses on the button.
        image.RaycastTarget = false;
        return image;
    }
}
