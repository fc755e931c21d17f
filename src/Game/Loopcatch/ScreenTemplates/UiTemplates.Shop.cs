/*
 * Builds the node trees for the lobby's shop button and for the shop window, with sizes and
 * offsets in canvas units. The window's builder creates a fixed set of tabs and rows, then stores
 * them in the fields of a ShopPanel. That component does the rest: its Awake hides the window and
 * attaches the click listeners, and its Refresh writes names, prices, colours and the coin total.
 * Texts and colours set on rows here are therefore only starting values, and tabs and rows must be
 * stored before Awake runs.
 */
using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.Shop;
using Loopcatch.TextTables;

namespace Loopcatch.ScreenTemplates;

public static partial class UiTemplates
{
    /// <summary>Over the lobby and the result windows, under the pause panel and the settings window.</summary>
    public const int ShopOrder = 24;

    /// <summary>
    /// Rows repeat every 124 units but are drawn 14 shorter, which leaves the gap between them. The
    /// fifth row starts at 270 + 4 × 124 = 766.
    /// </summary>
    private const float ShopRowHeight = 124f, ShopRowsTop = 270f;

    /// <summary>The lobby's shop button, at the right of its bottom area: a bag with a coin on it and the word under it.</summary>
    private static UiButton ShopButton(Transform parent)
    {
        var node = Node("ShopButton", parent).Place(new Vector2(1f, 1f), new Vector2(-24f, -40f), new Vector2(150f, 150f));
        node.GrowsWithText = true;
        // The background is the only image here that takes presses; the drawing on top of it is
        // not touchable, so a press on the bag or the coin still counts for the button.
        Image<UiImage>(node, Bar, corner: 34f, touchable: true);
        var button = node.SceneObject.AddComponent<UiButton>();
        var top = new Vector2(0.5f, 0f);
        var handle = Node("Handle", node.Transform).Place(top, new Vector2(0f, 16f), new Vector2(50f, 30f), top);
        Image<UiImage>(handle, Paper, corner: 14f);
        // Painted in the background's colour at the handle's lower edge, it leaves an arch 10
        // units wide at each side and 12 at the top.
        var hole = Node("HandleHole", handle.Transform).Place(new Vector2(0.5f, 1f), new Vector2(0f, 0f), new Vector2(30f, 18f), new Vector2(0.5f, 1f));
        Image<UiImage>(hole, Bar, corner: 9f);
        // The handle spans 16 to 46 from the top and the bag starts at 38, so they overlap by 8
        // and read as one shape.
        var bag = Node("Bag", node.Transform).Place(top, new Vector2(0f, 38f), new Vector2(84f, 62f), top);
        Image<UiImage>(bag, Paper, corner: 14f);
        var coin = Node("Coin", bag.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34f, 34f), new Vector2(0.5f, 0.5f));
        Image<UiImage>(coin, Coin, corner: 17f);
        Label(node.Transform, "Caption", Texts.Get(TextKey.ShopOpen), 32f, Paper, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(140f, 40f)).RaycastTarget = false;
        return button;
    }

    /// <summary>The shop's window: a shade that takes every press, a card with the coins, a tab per kind of item, a row
    /// per item and Close.</summary>
    public static ShopPanel BuildShopPanel(Transform parent)
    {
        var (root, _) = OverlayRoot("ShopPanel", parent, ShopOrder);
        var panel = Node("Panel", root.Transform).Stretch();
        // The guard sits on the node that Open and Close switch on and off, not on the root, which
        // stays as it is.
        panel.SceneObject.AddComponent<UiPressGuard>();
        // Nothing listens to the shade, so a press outside the card is swallowed and does not
        // close the window.
        Cover(panel.Transform, "Shade", Shade, touchable: true);
        var card = Node("Card", panel.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(680f, 1200f));
        Image<UiImage>(card, Paper, corner: 40f, touchable: true);
        var c = card.Transform;
        // Added to the root because its Awake deactivates the panel node; on that node it would
        // switch itself off.
        var shop = root.AddComponent<ShopPanel>();
        shop._panel = panel.SceneObject;
        Label(c, "Title", Texts.Get(TextKey.ShopTitle), 60f, Ink, new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(240f, 80f), TextAlign.Left);

        var coins = Node("Coins", c).Place(new Vector2(1f, 0f), new Vector2(-36f, 48f), new Vector2(220f, 64f));
        coins.GrowsWithText = true;
        Image<UiImage>(coins, Bar, corner: 32f);
        var disc = Node("CoinIcon", coins.Transform).Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(46f, 46f));
        Image<UiImage>(disc, Coin, corner: 23f);
        shop._coins = Label(coins.Transform, "Amount", "0", 40f, Paper, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(150f, 56f), TextAlign.Right);

        // Captions are matched to kinds by position, so they follow the order of ShopItemKind. A
        // kind added without a caption here makes the tab loop index past the end of this array.
        var tabKeys = new[] { TextKey.ShopTabHats, TextKey.ShopTabRopes, TextKey.ShopTabStrands, TextKey.ShopTabTrails };
        var kinds = Enum.GetValues<ShopItemKind>();
        // ShopPanel casts a tab's index straight to ShopItemKind, which works while the enum's
        // values run from 0 without gaps.
        shop._tabs = new UiButton[kinds.Length];
        shop._tabImages = new UiImage[kinds.Length];
        for (var i = 0; i < kinds.Length; i++)
        {
            // With four kinds the tabs start at 30, 187, 344 and 501; the last ends at 649, inside
            // the card's 680.
            var tab = Node("Tab" + kinds[i], c).Place(new Vector2(0f, 0f), new Vector2(30f + i * 157f, 160f), new Vector2(148f, 86f));
            shop._tabImages[i] = Image<UiImage>(tab, Calm, corner: 24f, touchable: true);
            shop._tabs[i] = tab.SceneObject.AddComponent<UiButton>();
            Label(tab.Transform, "Caption", Texts.Get(tabKeys[i]), 32f, Paper, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(148f, 60f)).RaycastTarget = false;
        }

        // The largest kind sets the number of rows: 5 hats, 5 rope colours, 3 patterns and 4
        // trails give 5. Refresh hides the rows a smaller kind leaves over, so switching tabs
        // creates no nodes.
        var rowCount = kinds.Max(k => ShopCatalog.OfKind(k).Count());
        shop._rows = new ShopPanel.Row[rowCount];
        for (var i = 0; i < rowCount; i++)
        {
            var node = Node("Row" + i, c).Place(new Vector2(0.5f, 0f), new Vector2(0f, ShopRowsTop + i * ShopRowHeight), new Vector2(640f, ShopRowHeight - 14f));
            Image<UiImage>(node, new Rgba(0.93f, 0.94f, 0.96f), corner: 22f);
            var r = node.Transform;
            var swatch = Node("Swatch", r).Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(64f, 64f));
            var swatchImage = Image<UiImage>(swatch, Paper, corner: 16f);
            // A band down the middle of the swatch for the second colour of twisted or candy
            // strands; Refresh hides it for other items.
            var stripe = Node("Stripe", swatch.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20f, 64f), new Vector2(0.5f, 0.5f));
            var stripeImage = Image<UiImage>(stripe, Paper);
            var name = Label(r, "Name", "", 32f, Ink, new Vector2(0f, 0.5f), new Vector2(92f, 0f), new Vector2(250f, 56f), TextAlign.Left);
            name.RaycastTarget = false;
            var action = Node("Action", r).Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(170f, 84f));
            action.GrowsWithText = true;
            var actionImage = Image<UiImage>(action, Go, corner: 26f, touchable: true);
            var button = action.SceneObject.AddComponent<UiButton>();
            // Shown beside a price only: Refresh hides it once the item is owned and the caption
            // becomes a word.
            var coin = Node("Coin", action.Transform).Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(34f, 34f));
            Image<UiImage>(coin, Coin, corner: 17f);
            var caption = Label(action.Transform, "Caption", "0", 34f, Paper, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 56f));
            caption.RaycastTarget = false;
            // The row's place in this array is the index its button passes to Press, which looks
            // up the shown item with it.
            shop._rows[i] = new ShopPanel.Row
            {
                Root = node.SceneObject,
                Swatch = swatchImage,
                Stripe = stripeImage,
                Name = name,
                Action = button,
                ActionImage = actionImage,
                ActionText = caption,
                ActionCoin = coin.SceneObject,
            };
        }

        // Open hides this message; Press shows it for 1.6 seconds after a purchase that did not go
        // through.
        shop._message = Label(c, "Short", Texts.Get(TextKey.ShopShort), 36f, Retry, new Vector2(0.5f, 1f), new Vector2(0f, -196f), new Vector2(600f, 56f));
        shop._message.RaycastTarget = false;
        shop._close = Button(c, "CloseButton", Texts.Get(TextKey.ShopClose), Go, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(360f, 120f));
        shop._close.SceneObject.AddComponent<UiDefaultFocus>();
        // Refresh picks the action colour in the order worn, owned, for sale, so a worn item,
        // though also owned, gets the grey one.
        shop._buyColour = Go;
        shop._wearColour = Calm;
        shop._wornColour = new Rgba(0.6f, 0.62f, 0.68f);
        shop._tabColour = new Rgba(0.55f, 0.6f, 0.72f);
        shop._tabChosenColour = Calm;
        return shop;
    }
}
