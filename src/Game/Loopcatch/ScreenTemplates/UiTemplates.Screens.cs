using System.Numerics;
using Core.View;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.ScreenAnimations;

namespace Loopcatch.ScreenTemplates;

public static partial class UiTemplates
{
    // The lobby hand's fingertip at rest, from the bottom centre of the canvas.
    private const float HandX = 170f, HandY = -300f;

    private static SceneObject BuildLobby()
    {
        var (root, view) = Root<LobbyScreen>("Lobby", LobbyOrder);
        var t = root.Transform;
        // The whole screen takes the press that starts the level; it reaches the lobby view as the nearest handler.
        view._blockPanel = Cover(t, "BlockPanel", Rgba.Clear, touchable: true).SceneObject;
        view._coinsText = CoinCounter(t, "Coins");
        // Dark pills keep the white captions readable over any part of the world.
        // In the open ground between the first platform and the tap hint, so neither covers the figures.
        var title = Node("LevelPill", t).Place(new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(480f, 140f));
        Image<UiImage>(title, Bar, corner: 70f);
        view._levelXnumber = Label(title.Transform, "LevelNumber", "Level 1", 84f, Paper, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460f, 110f));
        view._settingsButton = Gear(t, "SettingsButton");
        var hint = Node("TapPill", t).Place(new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(400f, 90f));
        Image<UiImage>(hint, Bar, corner: 45f);
        Label(hint.Transform, "TapToPlay", "Tap to play", 52f, Paper, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380f, 70f));

        // Only a hand pointing at the pill: a track under it would read as a progress bar with nothing to measure.
        // It sits under the pill's right end, beside the player's figure rather than over its head.
        // The ring a tap leaves, spreading from where the fingertip lands.
        var ring = Node("TapRing", t).Place(new Vector2(0.5f, 1f), new Vector2(HandX - 18f, HandY + 22f), new Vector2(30f, 30f), new Vector2(0.5f, 0.5f));
        var ringImage = Image<UiImage>(ring, Paper.WithAlpha(0f), corner: 15f);
        var anchor = Node("HandAnchor", t).Place(new Vector2(0.5f, 1f), new Vector2(HandX, HandY), new Vector2(10f, 10f));
        view._handAnchor = anchor.Transform;
        var tap = root.AddComponent<TapHint>();
        tap._hand = anchor;
        tap._ring = ringImage;
        tap._ringRect = ring;
        // A raised finger over a palm, its tip at the anchor.
        var skin = new Rgba(1f, 0.86f, 0.72f);
        var hand = Node("Hand", anchor.Transform).Place(new Vector2(0.5f, 0f), new Vector2(0f, 55f), new Vector2(90f, 100f));
        view._handImage = Image<UiImage>(hand, skin, corner: 36f);
        var finger = Node("Finger", anchor.Transform).Place(new Vector2(0.5f, 0f), new Vector2(-18f, 0f), new Vector2(32f, 90f));
        Image<UiImage>(finger, skin, corner: 16f);
        root.AddComponent<ScreenFade>();
        return root;
    }

    /// <summary>A round dark button at the top left with a light gear on it: eight teeth round a disc with a hole.</summary>
    private static UiButton Gear(Transform parent, string name)
    {
        var node = Node(name, parent).Place(new Vector2(0f, 0f), new Vector2(24f, 16f), new Vector2(96f, 96f));
        Image<UiImage>(node, Bar, corner: 48f, touchable: true);
        var button = node.SceneObject.AddComponent<UiButton>();
        var centre = new Vector2(0.5f, 0.5f);
        for (var k = 0; k < 8; k++)
        {
            var a = k * MathF.PI / 4f;
            var tooth = Node("Tooth" + k, node.Transform).Place(centre, new Vector2(MathF.Cos(a), MathF.Sin(a)) * 28f, new Vector2(15f, 15f), centre);
            Image<UiImage>(tooth, Paper, corner: 4f);
        }
        var disc = Node("Disc", node.Transform).Place(centre, Vector2.Zero, new Vector2(46f, 46f), centre);
        Image<UiImage>(disc, Paper, corner: 23f);
        var hole = Node("Hole", node.Transform).Place(centre, Vector2.Zero, new Vector2(20f, 20f), centre);
        Image<UiImage>(hole, Bar, corner: 10f);
        return button;
    }

    private static SceneObject BuildGame()
    {
        var (root, view) = Root<GameScreen>("Game", GameOrder);
        var t = root.Transform;
        // Nothing here takes presses but the buttons: the drawing below must get them.
        var caption = Node("LevelCaption", t).Place(new Vector2(0f, 0f), new Vector2(24f, 28f), new Vector2(260f, 72f));
        Image<UiImage>(caption, Bar, corner: 36f);
        view._levelXGamobjekt = caption.SceneObject;
        view._levelNumber = Label(caption.Transform, "LevelNumber", "Level 1", 44f, Paper, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 60f));
        var track = Node("LevelProgress", caption.Transform).Place(new Vector2(0f, 1f), new Vector2(10f, 12f), new Vector2(240f, 14f), new Vector2(0f, 0f));
        Image<UiImage>(track, Bar, corner: 7f);
        var fill = Node("Fill", track.Transform).Stretch();
        view._leveProgressValue = Image<UiImage>(fill, Go, corner: 7f);
        view._leveProgressValue.FillMethod = FillMethod.Horizontal;
        view._leveProgressValue.FillAmount = 0f;

        view._coinsAmount = CoinCounter(t, "Coins", out var coinIcon);
        view._coinIcon = coinIcon.SceneObject;
        view._coinsPulse = view._coinsAmount.SceneObject.AddComponent<UiPulse>();
        view._coinIconPulse = coinIcon.SceneObject.AddComponent<UiPulse>();

        // The soldier controls belong to a feature the levels do not raise yet; they stay hidden until switched on.
        view._fightButton = Button(t, "FightButton", "Fight", Go, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(360f, 120f));
        view._fightButton.SceneObject.SetActive(false);
        view._addSolderButton = Button(t, "AddSoldierButton", "+ Soldier", Coin, new Vector2(0f, 1f), new Vector2(40f, -80f), new Vector2(220f, 100f));
        view._addSolderButton.SceneObject.SetActive(false);
        view._textCoinsAddNewSolder = Label(view._addSolderButton.Transform, "Price", "0", 32f, Ink, new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(200f, 40f));
        var free = Node("FreeSoldiers", t).Place(new Vector2(1f, 1f), new Vector2(-40f, -80f), new Vector2(170f, 100f));
        view._imageFreeSolderFromlevel = Image<UiImage>(free, Bar, corner: 20f);
        view._additionalFreeSoldiersFromTheLevel = Label(free.Transform, "Count", "0", 44f, Paper, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 60f));
        free.SceneObject.SetActive(false);
        root.AddComponent<ScreenFade>().Seconds = 0.25f;
        return root;
    }

    private static SceneObject BuildWin()
    {
        var (root, view) = Root<LevelCompletedWindow>("Win", ResultOrder);
        var t = root.Transform;
        Cover(t, "Shade", Shade, touchable: true);
        var card = Node("Card", t).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(620f, 700f));
        Image<UiImage>(card, Paper, corner: 40f, touchable: true);
        var c = card.Transform;
        view._levelXnumber = Label(c, "Title", "Level 1 Completed", 52f, Ink, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(580f, 80f));
        var title = view._levelXnumber.SceneObject.AddComponent<UiPulse>();
        var coins = Node("CoinsRow", c).Place(new Vector2(0.5f, 0f), new Vector2(0f, 210f), new Vector2(320f, 90f));
        var disc = Node("CoinIcon", coins.Transform).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        Image<UiImage>(disc, Coin, corner: 32f);
        view._coinsText = Label(coins.Transform, "Coins", "0", 64f, Ink, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(240f, 80f), TextAlign.Left);
        Label(c, "EarnedCaption", "Coins earned", 36f, Ink.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(400f, 50f));
        view._addCoinsToComlitlevel = Label(c, "Earned", "+0", 56f, new Rgba(0.85f, 0.6f, 0.05f), new Vector2(0.5f, 0f), new Vector2(0f, 390f), new Vector2(400f, 70f));
        view._nextLevelButton = Button(c, "NextButton", "Next", Go, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(420f, 130f));
        var confetti = Node("Confetti", t).Stretch();
        var party = root.AddComponent<WinCelebration>();
        party._pieces = WinCelebration.MakePieces(confetti.Transform, 64);
        party._title = title;
        party._earned = view._addCoinsToComlitlevel.SceneObject.AddComponent<UiPulse>();
        root.AddComponent<ScreenFade>();
        // Over everything, from the press on Next until the window hides: no second press gets through.
        var block = Cover(t, "BlockUI", Rgba.Clear, touchable: true);
        view._blockUI = block.SceneObject;
        view._blockUI.SetActive(false);
        return root;
    }

    private static SceneObject BuildFailed()
    {
        var (root, view) = Root<LevelFailedWindow>("Failed", ResultOrder);
        var t = root.Transform;
        // A lighter shade than the win's: the figures marked in the world behind it tell half the story.
        Cover(t, "Shade", Shade.WithAlpha(0.4f), touchable: true);
        var card = Node("Card", t).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(620f, 720f));
        Image<UiImage>(card, Paper, corner: 40f, touchable: true);
        var c = card.Transform;
        Label(c, "Title", "Level Failed", 64f, Ink, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(580f, 80f));
        // What went wrong: a small figure of the kind at fault beside the words.
        var why = Node("Reason", c).Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(560f, 120f));
        var head = Node("FigureHead", why.Transform).Place(new Vector2(0f, 0f), new Vector2(22f, 8f), new Vector2(36f, 36f), Vector2.Zero);
        var body = Node("FigureBody", why.Transform).Place(new Vector2(0f, 0f), new Vector2(14f, 48f), new Vector2(52f, 64f), Vector2.Zero);
        view._reasonFigure = [Image<UiImage>(head, Retry, corner: 18f), Image<UiImage>(body, Retry, corner: 20f)];
        // The longest reason it is given, so the layout is checked against it; every loss writes its own.
        view._reasonText = Label(why.Transform, "ReasonText", "2 hostages got hurt\n9 enemies survived", 40f, Ink, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(470f, 120f), TextAlign.Left);
        view._reasonHint = Label(c, "ReasonHint", "Keep blue figures outside", 32f, Ink.WithAlpha(0.65f), new Vector2(0.5f, 0f), new Vector2(0f, 285f), new Vector2(560f, 44f));
        view._coinsEarned = Label(c, "EarnedCaption", "Coins earned", 36f, Ink.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(0f, 350f), new Vector2(400f, 50f));
        view._addCoinsLevelFaild = Label(c, "Earned", "+0", 56f, new Rgba(0.85f, 0.6f, 0.05f), new Vector2(0.5f, 0f), new Vector2(0f, 405f), new Vector2(400f, 70f));
        view._tryAgainButton = Button(c, "TryAgainButton", "Try again", Retry, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(420f, 130f));
        // The window waits a moment before it comes up, so the marked figures are seen first.
        var fade = root.AddComponent<ScreenFade>();
        fade.Delay = 0.9f;
        fade.Seconds = 0.4f;
        // A press meets no button before the window can be seen.
        root.GetComponent<UiPressGuard>()!.AfterShown = fade.Delay + fade.Seconds;
        return root;
    }

    private static SceneObject BuildSettings()
    {
        var (root, view) = Root<SettingsWindow>("Settings", SettingsOrder);
        var t = root.Transform;
        Cover(t, "Shade", Shade, touchable: true);
        var card = Node("Card", t).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 620f));
        Image<UiImage>(card, Paper, corner: 40f, touchable: true);
        var c = card.Transform;
        Label(c, "Title", "Settings", 60f, Ink, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(500f, 80f));
        view._musicToggle = Toggle(c, "MusicToggle", "Music", 190f);
        view._soundToggle = Toggle(c, "SoundToggle", "Sound", 310f);
        view._closeButton = Button(c, "CloseButton", "Close", Go, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(360f, 120f));
        root.AddComponent<ScreenFade>().Seconds = 0.2f;
        return root;
    }

    /// <summary>A caption on the left and a box on the right whose check shows while the toggle is on.</summary>
    private static UiToggle Toggle(Transform parent, string name, string caption, float y)
    {
        var row = Node(name, parent).Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(480f, 90f));
        Image<UiImage>(row, Rgba.Clear, touchable: true);
        Label(row.Transform, "Caption", caption, 48f, Ink, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(300f, 70f), TextAlign.Left);
        var box = Node("Box", row.Transform).Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(80f, 80f));
        Image<UiImage>(box, Bar, corner: 16f);
        var check = Node("Checkmark", box.Transform).Stretch(14f, 14f, 14f, 14f);
        Image<UiImage>(check, Go, corner: 10f);
        var toggle = row.SceneObject.AddComponent<UiToggle>();
        toggle.Checkmark = check.SceneObject;
        toggle.SetIsOnWithoutNotify(false);
        return toggle;
    }
}
