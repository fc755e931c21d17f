using System.Numerics;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.Feedback;
using Loopcatch.Overlays;
using Loopcatch.ScreenAnimations;
using Loopcatch.TextTables;
using Tools;

namespace Loopcatch.ScreenTemplates;

public static partial class UiTemplates
{
    /// <summary>Blast flash over the world and the gameplay screen; the fade from black over the lobby and the
    /// windows; pause panel under the settings window; frame-rate display over everything.</summary>
    public const int FlashOrder = 5, FadeOrder = 22, PauseOrder = 25, FpsOrder = 100;

    private static readonly Rgba Calm = new(0.3f, 0.45f, 0.75f);

    /// <summary>Thresholds of the frame-rate display, tried from the top: smooth, playable, too slow.</summary>
    public static readonly FpsDisplay.FPSColor[] FpsColors =
    {
        new(new Rgba(0.35f, 0.95f, 0.45f), 55),
        new(new Rgba(1f, 0.85f, 0.25f), 30),
        new(new Rgba(1f, 0.4f, 0.35f), 0),
    };

    private static (SceneObject Root, Canvas Canvas) OverlayRoot(string name, Transform parent, int order)
    {
        var root = new SceneObject(name, parent) { Layer = GameLayers.Ui };
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortingOrder = order;
        return (root, canvas);
    }

    /// <summary>A full-screen colour for blasts; see-through until it plays.</summary>
    public static ScreenFlash BuildScreenFlash(Transform parent)
    {
        var (root, _) = OverlayRoot("ScreenFlash", parent, FlashOrder);
        var cover = Cover(root.Transform, "Flash", Rgba.Clear, touchable: false);
        var flash = root.AddComponent<ScreenFlash>();
        flash._image = cover;
        return flash;
    }

    /// <summary>Black over everything but the pause panel, lifted each time a level's lobby comes up.</summary>
    public static LevelFader BuildLevelFader(Transform parent)
    {
        var (root, _) = OverlayRoot("LevelFader", parent, FadeOrder);
        var cover = Cover(root.Transform, "Black", Rgba.Clear, touchable: false);
        var fader = root.AddComponent<LevelFader>();
        fader._cover = cover;
        return fader;
    }

    /// <summary>The Esc panel: a shade that takes every press, and a card with Resume, Settings and Quit.</summary>
    public static PauseMenu BuildPauseMenu(Transform parent)
    {
        var (root, _) = OverlayRoot("PauseMenu", parent, PauseOrder);
        var panel = Node("Panel", root.Transform).Stretch();
        // Resume tapped twice does not tap what the panel uncovers.
        panel.SceneObject.AddComponent<UiPressGuard>();
        Cover(panel.Transform, "Shade", Shade, touchable: true);
        var card = Node("Card", panel.Transform).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(560f, 700f));
        Image<UiImage>(card, Paper, corner: 40f, touchable: true);
        var c = card.Transform;
        Label(c, "Title", Texts.Get(TextKey.PauseTitle), 72f, Ink, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(500f, 90f));
        var menu = root.AddComponent<PauseMenu>();
        menu._panel = panel.SceneObject;
        menu._card = card.SceneObject;
        menu._resumeButton = Button(c, "ResumeButton", Texts.Get(TextKey.PauseResume), Go, new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(400f, 110f));
        menu._resumeButton.SceneObject.AddComponent<UiDefaultFocus>();
        menu._settingsButton = Button(c, "SettingsButton", Texts.Get(TextKey.PauseSettings), Calm, new Vector2(0.5f, 0f), new Vector2(0f, 340f), new Vector2(400f, 110f));
        menu._quitButton = Button(c, "QuitButton", Texts.Get(TextKey.PauseQuit), Retry, new Vector2(0.5f, 0f), new Vector2(0f, 490f), new Vector2(400f, 110f));
        return menu;
    }

    /// <summary>Height of the frame-rate bar in canvas units: it fits above the HUD's top row, which starts below it.</summary>
    public const float FpsBarHeight = 26f;

    /// <summary>The frame-rate display as a slim bar along the top edge, above the HUD and clear of every window's
    /// card: average, highest and lowest of the last second, the lowest since Reset, and the Reset button. Only the
    /// button takes presses, so a stroke begun under the bar still draws. Hidden unless <paramref name="shown"/>;
    /// F3 switches it.</summary>
    public static FpsOverlay BuildFpsOverlay(Transform parent, bool shown)
    {
        var (root, fpsCanvas) = OverlayRoot("FpsOverlay", parent, FpsOrder);
        // Laid out to the pixel in its slim bar; larger text is for the game's own words.
        fpsCanvas.ScalesText = false;
        var display = Node("FpsDisplay", root.Transform).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(452f, FpsBarHeight), new Vector2(0.5f, 0f));
        Image<UiImage>(display, new Rgba(0.05f, 0.06f, 0.1f, 0.72f), corner: 8f);
        var d = display.Transform;
        UiText Cell(string name, float x, float width)
        {
            var label = Label(d, name, Texts.Get(TextKey.FpsPrefix) + "00", 21f, Paper, new Vector2(0f, 0.5f), new Vector2(x, 0f), new Vector2(width, FpsBarHeight), TextAlign.Left);
            label.RaycastTarget = false;
            return label;
        }
        var average = Cell("Average", 10f, 76f);
        var highest = Cell("Highest", 90f, 76f);
        var lowest = Cell("Lowest", 170f, 76f);
        var minFix = Cell("LowestSinceReset", 250f, 104f);
        var resetNode = Node("ResetButton", d).Place(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(80f, FpsBarHeight - 4f));
        Image<UiImage>(resetNode, Calm, corner: 6f, touchable: true);
        var reset = resetNode.SceneObject.AddComponent<UiButton>();
        Label(resetNode.Transform, "Caption", Texts.Get(TextKey.FpsReset), 18f, Paper, new Vector2(0.5f, 0.5f), Vector2.Zero, resetNode.SizeDelta).RaycastTarget = false;
        var counter = display.SceneObject.AddComponent<FpsCounter>();
        counter.Setup(reset);
        display.SceneObject.AddComponent<FpsDisplay>().Setup(average, highest, lowest, minFix, FpsColors);
        display.SceneObject.SetActive(shown);
        var overlay = root.AddComponent<FpsOverlay>();
        overlay._display = display.SceneObject;
        return overlay;
    }
}
