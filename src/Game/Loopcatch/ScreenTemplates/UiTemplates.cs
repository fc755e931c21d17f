using System.Numerics;
using Core.View;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Templates;
using Loopcatch.Engine.UI;

namespace Loopcatch.ScreenTemplates;

/// <summary>
/// The screen and window templates, built in code and registered under the paths the UI manager loads.
/// Laid out in canvas units of a 720x1280 portrait screen; each template's canvas scales with the window.
/// Every screen starts hidden; the gameplay states show the one they need.
/// </summary>
public static partial class UiTemplates
{
    /// <summary>Reference layout size in canvas units.</summary>
    public static readonly Vector2 ReferenceResolution = new(720f, 1280f);

    /// <summary>Canvas order: results and settings over the lobby, the lobby over the gameplay screen.</summary>
    public const int GameOrder = 0, LobbyOrder = 10, ResultOrder = 20, SettingsOrder = 30;

    public static void RegisterAll(TemplateLibrary templates)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(UIManagerStorage.GetScreen(ScreenType.Lobby), BuildLobby);
        templates.Register(UIManagerStorage.GetScreen(ScreenType.Game), BuildGame);
        templates.Register(UIManagerStorage.GetScreen(ScreenType.Win), BuildWin);
        templates.Register(UIManagerStorage.GetScreen(ScreenType.Failed), BuildFailed);
        templates.Register(UIManagerStorage.GetWindow(WindowType.Settings), BuildSettings);
        templates.Register(UIManagerStorage.GetWindow(WindowType.ChapterMap), BuildChapterMap);
    }

    // Palette: dark text on light cards, one bright colour per action.
    private static readonly Rgba Ink = new(0.12f, 0.13f, 0.18f);
    private static readonly Rgba Paper = new(1f, 1f, 1f);
    private static readonly Rgba Shade = new(0.05f, 0.06f, 0.1f, 0.6f);
    private static readonly Rgba Coin = new(1f, 0.8f, 0.15f);

    /// <summary>The flash of a coin counter that has just gone up.</summary>
    public static readonly Rgba CoinGold = new(1f, 0.88f, 0.3f);
    private static readonly Rgba Go = new(0.22f, 0.72f, 0.35f);
    private static readonly Rgba Retry = new(0.95f, 0.45f, 0.2f);
    private static readonly Rgba Bar = new(0.15f, 0.16f, 0.22f, 0.75f);

    /// <summary>A hidden screen root with its own full-screen canvas on the UI layer. Its guard keeps the second tap of a
    /// double tap that brought it up (or took the one before it away) from landing on it.</summary>
    private static (SceneObject Root, T View) Root<T>(string name, int order) where T : BaseView, new()
    {
        var root = SceneObject.CreateTemplate(name);
        root.Layer = GameLayers.Ui;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortingOrder = order;
        root.AddComponent<UiPressGuard>();
        var view = root.AddComponent<T>();
        view._hideOnAwake = true;
        return (root, view);
    }

    private static UiRect Node(string name, Transform parent) => UiRect.Create(name, parent);

    private static T Image<T>(UiRect node, Rgba color, float corner = 0f, bool touchable = false) where T : UiImage, new()
    {
        var image = node.SceneObject.AddComponent<T>();
        image.Color = color;
        image.CornerRadius = corner;
        image.RaycastTarget = touchable;
        return image;
    }

    private static UiText Label(Transform parent, string name, string text, float size, Rgba color, Vector2 anchor, Vector2 position, Vector2 box, TextAlign align = TextAlign.Center)
    {
        var node = Node(name, parent).Place(anchor, position, box);
        node.GrowsWithText = true;
        var label = node.SceneObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        return label;
    }

    /// <summary>A rounded, coloured button with a centred caption.</summary>
    private static UiButton Button(Transform parent, string name, string caption, Rgba color, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var node = Node(name, parent).Place(anchor, position, size);
        node.GrowsWithText = true;
        Image<UiImage>(node, color, corner: size.Y * 0.3f, touchable: true);
        var button = node.SceneObject.AddComponent<UiButton>();
        Label(node.Transform, "Caption", caption, size.Y * 0.45f, Paper, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        return button;
    }

    /// <summary>A coin disc followed by the amount, in a dark pill at the top right.</summary>
    private static UiText CoinCounter(Transform parent, string name) => CoinCounter(parent, name, out _);

    private static UiText CoinCounter(Transform parent, string name, out UiRect icon)
    {
        var pill = Node(name, parent).Place(new Vector2(1f, 0f), new Vector2(-24f, 28f), new Vector2(230f, 72f));
        pill.GrowsWithText = true;
        Image<UiImage>(pill, Bar, corner: 36f);
        icon = Node("CoinIcon", pill.Transform).Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(52f, 52f));
        Image<UiImage>(icon, Coin, corner: 26f);
        return Label(pill.Transform, "Amount", "0", 44f, Paper, new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(150f, 60f), TextAlign.Right);
    }

    /// <summary>A full-screen rectangle; <paramref name="touchable"/> makes it take the presses that reach it.</summary>
    private static UiImage Cover(Transform parent, string name, Rgba color, bool touchable)
    {
        var node = Node(name, parent).Stretch();
        return Image<UiPanel>(node, color, touchable: touchable);
    }
}
