using System.Numerics;
using Core.View;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;
using Loopcatch.ScreenAnimations;
using Loopcatch.TextTables;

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
        var title = Node("LevelPill", t).Place(new Vector2(0.5f, 0f), new Vector2(0f, 524f), new Vector2(480f, 172f));
        title.GrowsWithText = true;
        Image<UiImage>(title, Bar, corner: 70f);
        view._levelXnumber = Label(title.Transform, "LevelNumber", Texts.Format(TextKey.LevelNumber, 1), 84f, Paper, new Vector2(0.5f, 0f), new Vector2(0f, 8f), new Vector2(460f, 110f));
        view._levelXnumber.Face = TextFace.Display;
        // The chapter over the level, the level's best stars under its number: all in the open ground above the hint.
        var chapter = Node("ChapterPill", t).Place(new Vector2(0.5f, 0f), new Vector2(0f, 450f), new Vector2(600f, 56f));
        chapter.GrowsWithText = true;
        Image<UiImage>(chapter, Bar, corner: 28f);
        view._chapterNumber = Label(chapter.Transform, "ChapterNumber", Texts.Format(TextKey.LobbyChapter, 1), 32f, Coin, new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(200f, 46f), TextAlign.Left);
        view._chapterText = Label(chapter.Transform, "ChapterTitle", Texts.Get(TextKey.Chapter1Title), 32f, Paper, new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(340f, 46f), TextAlign.Right);
        view._bestStars = StarsRow.Create(title.Transform, "BestStars", new Vector2(0.5f, 1f), new Vector2(0f, -14f), 40f, 10f);
        view._settingsButton = Gear(t, "SettingsButton");
        view._mapButton = MapButton(t);
        view._shopButton = ShopButton(t);
        // As wide as its words need in the language in use, at least as wide as the level's pill is tall enough to read.
        var tapText = Texts.Get(TextKey.LobbyTapToPlay);
        var tapWidth = Math.Clamp(UiText.Measure(tapText, 52f).X + 40f, 400f, 600f);
        var hint = Node("TapPill", t).Place(new Vector2(0.5f, 1f), new Vector2(0f, -330f), new Vector2(tapWidth, 90f));
        hint.GrowsWithText = true;
        Image<UiImage>(hint, Bar, corner: 45f);
        // Enter or the pad's A starts the level as a tap would; the ring goes round the pill that says so.
        view._blockPanel.AddComponent<UiDefaultFocus>();
        view._blockPanel.AddComponent<UiFocusRing>().Around = hint.SceneObject;
        Label(hint.Transform, "TapToPlay", tapText, 52f, Paper, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(tapWidth - 20f, 70f));

        // An arrow over the pill points down at it: that is where to look. It is drawn as an arrow (a shaft and a head
        // narrowing to its tip), never as a bar, which would read as a progress bar with nothing to measure.
        var arrow = Arrow(t, new Vector2(0f, ArrowTipY));
        view._arrowImage = arrow.Shaft;
        // The hand sits under the pill's right end, beside the player's figure rather than over its head.
        // The ring a tap leaves, spreading from where the fingertip lands.
        var ring = Node("TapRing", t).Place(new Vector2(0.5f, 1f), new Vector2(HandX - 18f, HandY + 22f), new Vector2(30f, 30f), new Vector2(0.5f, 0.5f));
        var ringImage = Image<UiImage>(ring, Paper.WithAlpha(0f), corner: 15f);
        var anchor = Node("HandAnchor", t).Place(new Vector2(0.5f, 1f), new Vector2(HandX, HandY), new Vector2(10f, 10f));
        view._handAnchor = anchor.Transform;
        var tap = root.AddComponent<TapHint>();
        tap._hand = anchor;
        tap._arrow = arrow.Node;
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

    // The lobby arrow's tip, from the bottom centre of the canvas: a little over the Tap to play pill's top edge (the
    // pill stands 90 high on its bottom edge at -330), clear of the level pill above, also with both pills grown for
    // larger text (the level pill downwards, the tap pill upwards).
    private const float ArrowTipY = -330f - 90f - 40f;

    /// <summary>A yellow arrow pointing down, its tip at <paramref name="tip"/> (from the bottom centre): a shaft, then a
    /// head that narrows step by step to the tip.</summary>
    private static (UiRect Node, UiImage Shaft) Arrow(Transform parent, Vector2 tip)
    {
        const float width = 78f, shaftLength = 34f, headLength = 46f, steps = 12;
        var node = Node("Arrow", parent).Place(new Vector2(0.5f, 1f), tip, new Vector2(width, shaftLength + headLength), new Vector2(0.5f, 1f));
        var top = new Vector2(0.5f, 0f);
        var shaft = Image<UiImage>(Node("Shaft", node.Transform).Place(top, Vector2.Zero, new Vector2(26f, shaftLength + 2f), top), Coin, corner: 8f);
        for (var i = 0; i < steps; i++)
        {
            var w = width - (width - 8f) * i / (steps - 1);
            var step = Node("Head" + i, node.Transform).Place(top, new Vector2(0f, shaftLength + headLength * i / steps), new Vector2(w, headLength / steps + 0.5f), top);
            Image<UiImage>(step, Coin, corner: 2f);
        }
        return (node, shaft);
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
        caption.GrowsWithText = true;
        Image<UiImage>(caption, Bar, corner: 36f);
        view._levelXGamobjekt = caption.SceneObject;
        view._levelNumber = Label(caption.Transform, "LevelNumber", Texts.Format(TextKey.LevelNumber, 1), 44f, Paper, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240f, 60f));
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
        view._fightButton = Button(t, "FightButton", Texts.Get(TextKey.HudFight), Go, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(360f, 120f));
        view._fightButton.SceneObject.SetActive(false);
        view._addSolderButton = Button(t, "AddSoldierButton", Texts.Get(TextKey.HudAddSoldier), Coin, new Vector2(0f, 1f), new Vector2(40f, -80f), new Vector2(240f, 100f));
        view._addSolderButton.SceneObject.SetActive(false);
        view._textCoinsAddNewSolder = Label(view._addSolderButton.Transform, "Price", "0", 32f, Ink, new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(200f, 40f));
        var free = Node("FreeSoldiers", t).Place(new Vector2(1f, 1f), new Vector2(-40f, -80f), new Vector2(170f, 100f));
        free.GrowsWithText = true;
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
        // Under the card: the confetti flies round it and never over its title.
        var confetti = Node("Confetti", t).Stretch();
        // Room for larger text: every row below grows downwards from its top by a quarter.
        var card = Node("Card", t).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(680f, 760f));
        Image<UiImage>(card, Paper, corner: 40f, touchable: true);
        var c = card.Transform;
        Ribbon(c, Go);
        view._levelXnumber = Label(c, "Title", Texts.Format(TextKey.WinTitle, 1), 50f, Paper, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(640f, 80f));
        view._levelXnumber.Face = TextFace.Display;
        var title = view._levelXnumber.SceneObject.AddComponent<UiPulse>();
        view._stars = StarsRow.Create(c, "Stars", new Vector2(0.5f, 0f), new Vector2(0f, 142f), 120f, 16f);
        var coins = Node("CoinsRow", c).Place(new Vector2(0.5f, 0f), new Vector2(0f, 298f), new Vector2(300f, 70f));
        coins.GrowsWithText = true;
        var disc = Node("CoinIcon", coins.Transform).Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(56f, 56f));
        Image<UiImage>(disc, Coin, corner: 28f);
        view._coinsText = Label(coins.Transform, "Coins", "0", 52f, Ink, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(220f, 66f), TextAlign.Left);
        Label(c, "EarnedCaption", Texts.Get(TextKey.CoinsEarned), 34f, Ink.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(0f, 386f), new Vector2(400f, 48f));
        view._addCoinsToComlitlevel = Label(c, "Earned", "+0", 60f, new Rgba(0.85f, 0.6f, 0.05f), new Vector2(0.5f, 0f), new Vector2(0f, 446f), new Vector2(400f, 72f));
        view._addCoinsToComlitlevel.Face = TextFace.Display;
        view._nextLevelButton = Button(c, "NextButton", Texts.Get(TextKey.WinNext), Go, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(420f, 130f));
        view._nextLevelButton.SceneObject.AddComponent<UiDefaultFocus>();
        var party = root.AddComponent<WinCelebration>();
        party._pieces = WinCelebration.MakePieces(confetti.Transform, 64);
        party._title = title;
        party._earned = view._addCoinsToComlitlevel.SceneObject.AddComponent<UiPulse>();
        BuildCampaignMoment(t, view);
        root.AddComponent<ScreenFade>();
        // Over everything, from the press on Next until the window hides: no second press gets through.
        var block = Cover(t, "BlockUI", Rgba.Clear, touchable: true);
        view._blockUI = block.SceneObject;
        view._blockUI.SetActive(false);
        return root;
    }

    /// <summary>The campaign-complete moment: a gold card over the win card, three big stars, what comes next, and a
    /// button that takes it away to the win card beneath.</summary>
    private static void BuildCampaignMoment(Transform t, LevelCompletedWindow view)
    {
        var panel = Node("CampaignComplete", t).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(680f, 760f));
        Image<UiImage>(panel, new Rgba(0.16f, 0.14f, 0.3f), corner: 40f, touchable: true);
        var p = panel.Transform;
        var big = Label(p, "CampaignTitle", Texts.Get(TextKey.CampaignTitle), 50f, Coin, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(640f, 90f));
        big.Face = TextFace.Display;
        view._campaignStars = StarsRow.Create(p, "CampaignStars", new Vector2(0.5f, 0f), new Vector2(0f, 190f), 130f, 12f);
        view._campaignBody = Label(p, "CampaignBody", Texts.Format(TextKey.CampaignBody, Levels.Chapters.LastLevel), 38f, Paper, new Vector2(0.5f, 0f), new Vector2(0f, 370f), new Vector2(600f, 170f));
        view._campaignBody.WordWrap = true;
        view._playOnButton = Button(p, "PlayOnButton", Texts.Get(TextKey.CampaignPlayOn), Coin, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(420f, 130f));
        // Enter goes to Play on while the moment covers Next.
        view._playOnButton.SceneObject.AddComponent<UiDefaultFocus>();
        // Left on in the template: it comes into being with the window, which hides it, so its parts are awake from
        // the first showing on and the moment adds nothing to the scene when it comes.
        view._campaign = panel.SceneObject;
    }

    /// <summary>A band of colour across the card's top, under its title.</summary>
    private static void Ribbon(Transform card, Rgba color)
    {
        var ribbon = Node("Ribbon", card).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(680f, 124f));
        Image<UiImage>(ribbon, color, corner: 40f);
        // Squares off the ribbon's lower corners, so only the card's top is round.
        var foot = Node("RibbonFoot", card).Place(new Vector2(0.5f, 0f), new Vector2(0f, 84f), new Vector2(680f, 40f));
        Image<UiImage>(foot, color);
    }

    private static SceneObject BuildFailed()
    {
        var (root, view) = Root<LevelFailedWindow>("Failed", ResultOrder);
        var t = root.Transform;
        // A lighter shade than the win's: the figures marked in the world behind it tell half the story.
        Cover(t, "Shade", Shade.WithAlpha(0.4f), touchable: true);
        // Room for larger text: every row below grows downwards from its top by a quarter.
        var card = Node("Card", t).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(680f, 820f));
        Image<UiImage>(card, Paper, corner: 40f, touchable: true);
        var c = card.Transform;
        Ribbon(c, Retry);
        var failTitle = Label(c, "Title", Texts.Get(TextKey.FailTitle), 60f, Paper, new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(640f, 80f));
        failTitle.Face = TextFace.Display;
        // What went wrong: a small figure of the kind at fault beside the words.
        var why = Node("Reason", c).Place(new Vector2(0.5f, 0f), new Vector2(0f, 145f), new Vector2(640f, 160f));
        var head = Node("FigureHead", why.Transform).Place(new Vector2(0f, 0f), new Vector2(22f, 22f), new Vector2(36f, 36f), Vector2.Zero);
        var body = Node("FigureBody", why.Transform).Place(new Vector2(0f, 0f), new Vector2(14f, 62f), new Vector2(52f, 64f), Vector2.Zero);
        view._reasonFigure = [Image<UiImage>(head, Retry, corner: 18f), Image<UiImage>(body, Retry, corner: 20f)];
        // The longest reason it is given, so the layout is checked against it; every loss writes its own.
        view._reasonText = Label(why.Transform, "ReasonText", DefeatExplainer.Reason(1, DefeatCause.HostageCarriedOff, 9, DefeatCause.EnemyNotLooped), 32f, Ink, new Vector2(0f, 0.5f), new Vector2(90f, 0f), new Vector2(460f, 160f), TextAlign.Left);
        view._reasonText.WordWrap = true;
        view._reasonHint = Label(c, "ReasonHint", DefeatExplainer.Hint(DefeatCause.OutOfBlastReach), 32f, Ink.WithAlpha(0.65f), new Vector2(0.5f, 0f), new Vector2(0f, 345f), new Vector2(620f, 96f));
        view._reasonHint.WordWrap = true;
        view._coinsEarned = Label(c, "EarnedCaption", Texts.Get(TextKey.CoinsEarned), 34f, Ink.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(0f, 466f), new Vector2(400f, 48f));
        view._addCoinsLevelFaild = Label(c, "Earned", "+0", 56f, new Rgba(0.85f, 0.6f, 0.05f), new Vector2(0.5f, 0f), new Vector2(0f, 526f), new Vector2(400f, 70f));
        view._addCoinsLevelFaild.Face = TextFace.Display;
        view._tryAgainButton = Button(c, "TryAgainButton", Texts.Get(TextKey.FailTryAgain), Retry, new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(420f, 130f));
        view._tryAgainButton.SceneObject.AddComponent<UiDefaultFocus>();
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
        var shade = Cover(t, "Shade", Shade, touchable: true);
        var card = Node("Card", t).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600f, 740f));
        Image<UiImage>(card, Paper, corner: 40f, touchable: true);
        var c = card.Transform;
        Label(c, "Title", Texts.Get(TextKey.SettingsTitle), 60f, Ink, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(500f, 80f));
        view._musicToggle = Toggle(c, "MusicToggle", Texts.Get(TextKey.SettingsMusic), 190f);
        view._soundToggle = Toggle(c, "SoundToggle", Texts.Get(TextKey.SettingsSound), 310f);
        view._largeTextToggle = Toggle(c, "LargeTextToggle", Texts.Get(TextKey.SettingsLargeText), 430f);
        view._closeButton = Button(c, "CloseButton", Texts.Get(TextKey.SettingsClose), Go, new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(360f, 120f));
        view._closeButton.SceneObject.AddComponent<UiDefaultFocus>();
        // Only the shade fades in: a card coming up see-through showed the lobby's buttons through it.
        var fade = root.AddComponent<ScreenFade>();
        fade.Seconds = 0.2f;
        fade.Shade = shade;
        return root;
    }

    /// <summary>A caption on the left and a box on the right whose check shows while the toggle is on.</summary>
    private static UiToggle Toggle(Transform parent, string name, string caption, float y)
    {
        var row = Node(name, parent).Place(new Vector2(0.5f, 0f), new Vector2(0f, y), new Vector2(520f, 90f));
        Image<UiImage>(row, Rgba.Clear, touchable: true);
        Label(row.Transform, "Caption", caption, 48f, Ink, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(350f, 70f), TextAlign.Left);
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
