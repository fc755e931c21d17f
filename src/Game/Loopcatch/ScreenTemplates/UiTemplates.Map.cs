/*
 * Builds the chapter map window and the lobby button for it as trees of UI nodes. BuildChapterMap
 * makes the root and its view, hangs a card over a shade, and stores each part that the view works
 * with in one of the view's fields before it returns the root. MapButton returns its button to
 * BuildLobby, which keeps it in the lobby view. No press handlers are attached here, and positions
 * are canvas units with y growing downwards.
 */
using System.Numerics;
using Core.View;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.Levels;
using Loopcatch.ScreenAnimations;
using Loopcatch.TextTables;

namespace Loopcatch.ScreenTemplates;

public static partial class UiTemplates
{
    private const int MapColumns = 5;
    private const float TileWidth = 116f, TileHeight = 170f, TileGap = 12f, TilesTop = 265f;

    /// <summary>The chapter map: a card with the chapter's name between two arrows, its levels as tiles in two rows,
    /// and Back.</summary>
    private static SceneObject BuildChapterMap()
    {
        var (root, view) = Root<ChapterMapWindow>("ChapterMap", SettingsOrder);
        var t = root.Transform;
        var shade = Cover(t, "Shade", Shade, touchable: true);
        var card = Node("Card", t).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680f, 960f));
        Image<UiImage>(card, Paper, corner: 40f, touchable: true);
        var c = card.Transform;
        view._chapterNumber = Label(c, "ChapterNumber", Texts.Format(TextKey.MapChapter, 1), 44f, Ink.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(300f, 60f));
        // The title is picked by its measured width at size 44, not by its number of letters, so
        // this label's font size and the one in LongestChapterTitle must change together.
        view._chapterTitle = Label(c, "ChapterTitle", LongestChapterTitle(), 44f, Ink, new Vector2(0.5f, 0f), new Vector2(0f, 180f), new Vector2(640f, 64f));
        view._previousButton = Button(c, "PreviousChapter", "<", Calm, new Vector2(0f, 0f), new Vector2(20f, 55f), new Vector2(90f, 90f));
        view._nextButton = Button(c, "NextChapter", ">", Calm, new Vector2(1f, 0f), new Vector2(-20f, 55f), new Vector2(90f, 90f));

        // Five tiles and four gaps make 5 * 116 + 4 * 12 = 628, which leaves 26 on each side of
        // the 680 wide card.
        var width = MapColumns * TileWidth + (MapColumns - 1) * TileGap;
        // The four arrays run in parallel: index i is the same tile in each, and its placeholder
        // number is i + 1.
        view._tiles = new UiButton[Chapters.LevelsPerChapter];
        view._tileImages = new UiImage[Chapters.LevelsPerChapter];
        view._tileNumbers = new UiText[Chapters.LevelsPerChapter];
        view._tileStars = new StarsRow[Chapters.LevelsPerChapter];
        for (var i = 0; i < Chapters.LevelsPerChapter; i++)
        {
            var x = -width / 2f + (i % MapColumns) * (TileWidth + TileGap);
            // Rows step by 170 + 12 + 8 = 190, so they start at 265 and 455 and the second ends at
            // 625. A third would start at 645 and run into the chapter's star count at 640.
            var y = TilesTop + (i / MapColumns) * (TileHeight + TileGap + 8f);
            // The zero pivot makes x and y the tile's top left corner, so the first column starts
            // at -314 and the last at 198, ending at 314.
            var tile = Node("Level" + (i + 1), c).Place(new Vector2(0.5f, 0f), new Vector2(x, y), new Vector2(TileWidth, TileHeight), Vector2.Zero);
            view._tileImages[i] = Image<UiImage>(tile, ChapterMapWindow.LockedColour, corner: 24f, touchable: true);
            view._tiles[i] = tile.SceneObject.AddComponent<UiButton>();
            // A map tile is given a level number of one or two digits.
            view._tileNumbers[i] = Label(tile.Transform, "TileNumber", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 52f, Ink,
                new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(100f, 70f));
            view._tileStars[i] = StarsRow.Create(tile.Transform, "Stars", new Vector2(0.5f, 1f), new Vector2(0f, -24f), 32f, 3f);
        }
        var most = Chapters.LevelsPerChapter * Core.PlayerModule.LevelStars.Most;
        view._chapterStars = Label(c, "ChapterStars", Texts.Format(TextKey.MapStars, most, most), 40f, Ink.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(0f, 640f), new Vector2(500f, 56f));
        view._closeButton = Button(c, "CloseButton", Texts.Get(TextKey.MapClose), Go, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(360f, 120f));
        view._closeButton.SceneObject.AddComponent<UiDefaultFocus>();
        // Given the shade, the fade works on that alone and the card is solid from the start.
        var fade = root.AddComponent<ScreenFade>();
        fade.Seconds = 0.2f;
        fade.Shade = shade;
        return root;
    }

    /// <summary>The longest chapter title of the language in use, so the layout is checked against it.</summary>
    private static string LongestChapterTitle() =>
        Enumerable.Range(1, Chapters.Count).Select(ch => Texts.Get(Chapters.TitleKey(ch))).MaxBy(s => UiText.Measure(s, 44f).X)!;

    /// <summary>The lobby's map button, at the left of its bottom area: a small grid of tiles over its caption.</summary>
    private static UiButton MapButton(Transform parent)
    {
        var node = Node("MapButton", parent).Place(new Vector2(0f, 1f), new Vector2(24f, -40f), new Vector2(150f, 150f));
        node.GrowsWithText = true;
        Image<UiImage>(node, Bar, corner: 36f, touchable: true);
        var button = node.SceneObject.AddComponent<UiButton>();
        for (var i = 0; i < 6; i++)
        {
            // Three columns at -28, 0 and 28 and two rows at 34 and 62: dot 4 lands at (0, 62).
            // Dots of 22 on a step of 28 leave gaps of 6, and the lower row ends at 84, above the
            // caption's top at 94.
            var at = new Vector2(-28f + (i % 3) * 28f, 34f + (i / 3) * 28f);
            var dot = Node("Tile" + i, node.Transform).Place(new Vector2(0.5f, 0f), at, new Vector2(22f, 22f), new Vector2(0.5f, 0f));
            Image<UiImage>(dot, i == 0 ? Coin : Paper, corner: 5f);
        }
        Label(node.Transform, "Caption", Texts.Get(TextKey.MapButton), 34f, Paper, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(140f, 46f));
        return button;
    }
}
