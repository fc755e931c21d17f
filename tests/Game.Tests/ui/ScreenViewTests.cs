/*
 * Checks the screen templates and their behaviour once joined to presenters. The first tests need
 * no presenter: they make a copy of a template, follow its references by reflection and measure
 * its texts in the shipped languages and two text sizes. The rest take a presenter from the
 * fixture, show it, press on it and read the recorded state calls in Calls. Those calls are
 * cleared after the set-up in each test that compares them, so that only the effects of the press
 * remain.
 */
using System.Numerics;
using System.Reflection;
using Core.DISimple;
using Core.PlayerModule;
using Core.StateMachine;
using Core.View;
using Loopcatch.Engine;
using Loopcatch.Engine.UI;
using Loopcatch.Overlays;
using Loopcatch.ScreenAnimations;

namespace Game.Tests;

public sealed class ScreenViewTests : ScreenFixture
{
    /// <summary>
    /// Pairs a template path with the view type it must carry. The rows also feed the text test
    /// below, so a template added here is checked by both.
    /// </summary>
    public static TheoryData<string, Type> Templates => new()
    {
        { "Prefabs/UI/Lobby", typeof(LobbyScreen) },
        { "Prefabs/UI/Game", typeof(GameScreen) },
        { "Prefabs/UI/Win", typeof(LevelCompletedWindow) },
        { "Prefabs/UI/Failed", typeof(LevelFailedWindow) },
        { "Prefabs/UI/Settings", typeof(SettingsWindow) },
        { "Prefabs/UI/ChapterMap", typeof(ChapterMapWindow) },
    };

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_carries_every_element_its_view_references_inside_its_own_tree(string path, Type viewType)
    {
        var copy = EngineObject.Instantiate(Scene.Templates.Load(path));
        var view = (BaseView)copy.GetComponent<BaseView>()!;
        Assert.IsType(viewType, view);
        Assert.False(copy.ActiveSelf); // every screen starts hidden

        // Private fields count too, so a new reference in a view is checked without any change
        // here. Only fields whose type is an engine object are kept.
        var references = viewType.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            .Where(f => typeof(EngineObject).IsAssignableFrom(f.FieldType)).ToArray();
        Assert.NotEmpty(references);
        foreach (var field in references)
        {
            var value = field.GetValue(view) as EngineObject;
            Assert.True(value is not null, $"{viewType.Name}.{field.Name} is not set in {path}");
            // A reference can be a component or a scene object; both are brought down to a scene
            // object before its place and layer are compared.
            var so = value is Component c ? c.SceneObject : (SceneObject)value!;
            // A reference to something outside the copy would tie several copies, or the template
            // itself, to one object.
            Assert.True(IsInside(so, copy), $"{viewType.Name}.{field.Name} points outside the copy");
            Assert.Equal(Loopcatch.Common.GameLayers.Ui, so.Layer);
        }
        Assert.NotNull(copy.GetComponent<Canvas>());
    }

    /// <summary>
    /// These three are not template paths. They are labels that the text test compares with its
    /// path argument to choose a builder, and they show up in the test's name.
    /// </summary>
    private const string PausePanel = "the pause panel";
    private const string ShopPanel = "the shop";
    private const string WatchHint = "the hint to hold for faster watching";

    public static TheoryData<string, string, float> TemplatesAtEachLanguageAndSize()
    {
        // Six templates and three panels make nine rows, each taken in two sizes, so every shipped
        // language adds 18 cases.
        var data = new TheoryData<string, string, float>();
        foreach (var row in Templates.Append([PausePanel, typeof(Loopcatch.Overlays.PauseMenu)]).Append([ShopPanel, typeof(Loopcatch.Shop.ShopPanel)])
            .Append([WatchHint, typeof(Loopcatch.Watching.FasterWatching)]))
            foreach (var language in Loopcatch.TextTables.StringTable.Shipped)
                foreach (var scale in new[] { 1f, TextChoices.LargeScale })
                    data.Add((string)row[0], language, scale);
        return data;
    }

    [Theory]
    [MemberData(nameof(TemplatesAtEachLanguageAndSize))]
    public void Text_is_legible_fits_its_box_and_overlaps_nothing_on_the_portrait_screen(string path, string language, float textScale)
    {
        // Language and scale are set before anything is built, so the copy is made under the
        // settings being tested.
        Loopcatch.TextTables.Texts.Use(language);
        UiSystem.EnsureIn(Scene).TextScale = textScale;
        SceneObject copy;
        if (path == PausePanel)
        {
            var menu = Loopcatch.ScreenTemplates.UiTemplates.BuildPauseMenu(new SceneObject("Overlays").Transform);
            // The part that holds the texts is switched on by hand, since the overlap check
            // further down looks only at active boxes. The shop panel and the hint are treated
            // alike.
            menu._panel.SetActive(true);
            copy = menu.SceneObject;
        }
        else if (path == ShopPanel)
        {
            var shop = Loopcatch.ScreenTemplates.UiTemplates.BuildShopPanel(new SceneObject("Overlays").Transform);
            shop._panel.SetActive(true);
            copy = shop.SceneObject;
        }
        else if (path == WatchHint)
        {
            var watching = Loopcatch.ScreenTemplates.UiTemplates.BuildFasterWatching(new SceneObject("Overlays").Transform);
            watching._hint!.SetActive(true);
            copy = watching.SceneObject;
        }
        else
        {
            copy = EngineObject.Instantiate(Scene.Templates.Load(path));
            copy.SetActive(true);
        }
        // Layout is worked out for this screen of its own, so the result does not depend on the
        // size of the scene's screen.
        var screen = new ScreenInfo { Width = 720, Height = 1280 };
        // Inactive parts are included, because a part that is hidden now must also lie on the
        // screen when it is switched on.
        foreach (var rect in copy.GetComponentsInChildren<UiRect>(includeInactive: true))
        {
            var box = UiLayout.CanvasRect(rect.SceneObject, screen);
            Assert.True(box.X >= 0 && box.Y >= 0 && box.Right <= 720 && box.Bottom <= 1280, $"{rect.SceneObject.Name} lies off screen at {box}");
        }
        foreach (var label in copy.GetComponentsInChildren<UiText>(includeInactive: true))
        {
            // The least size applies to the unscaled font, so the large text setting cannot make
            // up for a label that is too small.
            Assert.True(label.FontSize >= 32f, $"'{label.Text}' is set in {label.FontSize} units");
            var box = UiLayout.CanvasRect(label.SceneObject, screen);
            // The longest texts each label is given in play must fit its box.
            foreach (var text in TextsGivenTo(label))
            {
                // A wrapping label is measured at the width of its box and so can fail by height,
                // while one that does not wrap is measured as it is and can also fail by width.
                var size = label.WordWrap ? UiText.Measure(text, label.FontSize * textScale, box.Width) : UiText.Measure(text, label.FontSize * textScale);
                Assert.True(size.X <= box.Width && size.Y <= box.Height, $"'{text}' ({size}) does not fit {label.SceneObject.Name} {box}");
            }
        }
        // Boxes that hold text, each clear of the others (a caption inside its own button or pill aside).
        var holders = copy.GetComponentsInChildren<UiRect>(includeInactive: true).Where(r => r.GrowsWithText && r.SceneObject.ActiveInHierarchy).ToArray();
        for (var i = 0; i < holders.Length; i++)
            for (var j = i + 1; j < holders.Length; j++)
            {
                // A box inside another overlaps it by design, so such pairs are left out in both
                // directions.
                if (IsInside(holders[i].SceneObject, holders[j].SceneObject) || IsInside(holders[j].SceneObject, holders[i].SceneObject)) continue;
                var a = UiLayout.CanvasRect(holders[i].SceneObject, screen);
                var b = UiLayout.CanvasRect(holders[j].SceneObject, screen);
                // The comparisons are strict, so boxes that only touch are clear of each other:
                // one ending at 300 and another starting at 300 do not overlap.
                var overlap = a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;
                Assert.False(overlap, $"{holders[i].SceneObject.Name} {a} overlaps {holders[j].SceneObject.Name} {b}");
            }
    }

    /// <summary>
    /// Chooses the texts by the label's node name, and for two common names by the parent's name as
    /// well. Renaming a node in a template sends its label to the general rule at the end, and its
    /// special texts are then no longer measured.
    /// </summary>
    private static IEnumerable<string> TextsGivenTo(UiText label)
    {
        switch (label.SceneObject.Name)
        {
            case "ReasonText":
                // Counts of none, one and nine are tried for both numbers, alone and together,
                // since the wording may differ with the count.
                foreach (var (hurt, standing) in new[] { (0, 0), (1, 0), (0, 1), (1, 1), (9, 0), (0, 9), (9, 9) })
                    yield return Loopcatch.ScreenAnimations.DefeatExplainer.Reason(hurt, standing);
                // Each named cause, alone and under the longest hostage line.
                foreach (var hostage in new DefeatCause?[] { null, DefeatCause.HostageCarriedOff, DefeatCause.HostageBlownUp })
                    foreach (var enemy in Enum.GetValues<DefeatCause>())
                        yield return Loopcatch.ScreenAnimations.DefeatExplainer.Reason(hostage is null ? 0 : 1, hostage, 1, enemy);
                yield break;
            case "TileNumber":
                // The map's tiles are given the campaign's level numbers.
                yield return Loopcatch.Levels.Chapters.LastLevel.ToString(System.Globalization.CultureInfo.InvariantCulture);
                yield break;
            case "ReasonHint":
                foreach (var cause in Enum.GetValues<DefeatCause>())
                    yield return Loopcatch.ScreenAnimations.DefeatExplainer.Hint(cause);
                yield break;
            // A shop row's name and its button: every item's name, and what the button can say.
            case "Name" when label.Transform.Parent?.SceneObject.Name.StartsWith("Row", StringComparison.Ordinal) == true:
                // Names are read through the text table, so they come in the language that the
                // test has switched on.
                foreach (var item in Loopcatch.Shop.ShopCatalog.Items) yield return Loopcatch.TextTables.Texts.Get(item.NameKey);
                yield break;
            case "Caption" when label.Transform.Parent?.SceneObject.Name == "Action":
                yield return Loopcatch.TextTables.Texts.Get(Loopcatch.TextTables.TextKey.ShopWear);
                yield return Loopcatch.TextTables.Texts.Get(Loopcatch.TextTables.TextKey.ShopWorn);
                yield return "999";
                yield break;
        }
        // Other labels are stretched from their own text. "Level 1" becomes "Level 999", a label
        // with digits and no letters such as "+0" or "100" is measured as "+99999", and a text
        // without digits is taken as it stands.
        var digits = label.Text.Count(char.IsDigit);
        if (digits > 0 && label.Text.Any(char.IsLetter)) yield return label.Text.Replace("1", "999");
        else if (digits > 0) yield return "+99999";
        else yield return label.Text;
    }

    [Fact]
    public void Texts_follow_the_shared_values_even_while_hidden()
    {
        // The presenters are initialised but not shown, so the texts must already follow the
        // player at this point.
        var lobby = (LobbyScreen)Lobby().View;
        var game = (GameScreen)Game().View;
        var win = (LevelCompletedWindow)Win().View;
        var fail = (LevelFailedWindow)Fail().View;

        Assert.Equal(("100", "Level 1"), (lobby._coinsText.Text, lobby._levelXnumber.Text));
        Assert.Equal(("100", "Level 1"), (game._coinsAmount.Text, game._levelNumber.Text));
        Assert.Equal(("100", "+0"), (win._coinsText.Text, win._addCoinsToComlitlevel.Text));
        Assert.Equal("+0", fail._addCoinsLevelFaild.Text);

        Player.LevelProgression.CurrentLevel.SetValue(3, false);
        // One coin more than the starting 100 has to show as 101 on three screens at once, because
        // they read the same wallet.
        Player.Wallet.AddMoney(MoneyType.Coins, 1);
        Player.LevelProgression.CurrentLevel.SetValue(4, true);

        Assert.All(new[] { lobby.SceneObject, game.SceneObject, win.SceneObject }, so => Assert.False(so.ActiveSelf));
        Assert.Equal(["101", "101", "101"], new[] { lobby._coinsText.Text, game._coinsAmount.Text, win._coinsText.Text });
        Assert.Equal("Level 4", lobby._levelXnumber.Text);
        Assert.Equal("Level 4", game._levelNumber.Text);
        // The win window names the level before the current one: with the current level at 4 it
        // says that level 3 is completed.
        Assert.Equal("Level 3 Completed", win._levelXnumber.Text);

        // From 101, taking 200 leaves -99, and the label must show the minus sign and not stop at
        // zero.
        Player.Wallet.AddMoney(MoneyType.Coins, -200);
        Assert.Equal("-99", lobby._coinsText.Text);
    }

    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1440, 2560)]
    [InlineData(540, 1200)]
    public void A_press_on_the_lobby_starts_the_game_once_per_press_at_any_window_size(int width, int height)
    {
        // Set before the lobby is built, so its layout and the point pressed both belong to this
        // window size.
        Scene.Screen.Width = width;
        Scene.Screen.Height = height;
        var presenter = Lobby();
        var lobby = (LobbyScreen)presenter.View;
        Machine.SwitchToState(GameplayStates.Lobby);
        presenter.Show();
        Assert.True(lobby._blockPanel.ActiveSelf);
        Host.Step();
        // Forgets the entry into the lobby state, so the list compared below holds only what the
        // press caused.
        Calls.Clear();

        // Held for several frames (once the lobby has come up): still one start.
        Assert.True(Host.RunUntil(() => !Host.HoldsPressBack(CentreOf(lobby._levelXnumber)), 60));
        Host.Pointer.Press(CentreOf(lobby._levelXnumber));
        // Five frames with the pointer down must count as one press; a start per frame would add
        // further calls to the list.
        Host.Run(5);
        Host.Pointer.Release();
        Host.Step();

        Assert.Equal(["Lobby.Exit", "Game.Enter"], Calls);
        Assert.False(lobby._blockPanel.ActiveSelf);
        // The start has switched the block panel off, and showing the lobby again must bring it
        // back for the next round.
        presenter.Show();
        Assert.True(lobby._blockPanel.ActiveSelf);
    }

    [Fact]
    public void A_hidden_lobby_takes_no_press()
    {
        // The machine is in the lobby state but the screen is not shown, so a call recorded here
        // could only come from a hidden screen taking the press.
        var presenter = Lobby();
        Machine.SwitchToState(GameplayStates.Lobby);
        Host.Step();
        Calls.Clear();
        Host.Tap(new Vector2(360, 640));
        Assert.Empty(Calls);
        // A press that nothing in the interface took stays free for the world behind it.
        Assert.False(Scene.Input.ConsumedByUi);
    }

    [Fact]
    public void The_gameplay_screen_lets_presses_through_to_the_world_and_its_switches_work()
    {
        var presenter = Game();
        var game = (GameScreen)presenter.View;
        presenter.Show();
        Host.Step();
        var ui = Scene.GetSystem<UiSystem>()!;
        // No element may be hit at these open points, otherwise the screen would swallow the
        // drawing beneath it.
        foreach (var point in new[] { new Vector2(360, 640), new Vector2(100, 1200), new Vector2(600, 300) })
            Assert.Null(ui.HitTest(point));

        // The fight button starts hidden, so seeing it active further down proves that the
        // presenter's switch did it.
        Assert.False(game._fightButton.SceneObject.ActiveSelf);
        presenter.SetButtonFight(true);
        presenter.SetButtonAddSolder(true);
        presenter.SetAdditionalFreeSoldiersFromTheLevel(true);
        presenter.SetlevelProgress(false);
        Assert.True(game._fightButton.SceneObject.ActiveSelf);
        Assert.True(game._addSolderButton.SceneObject.ActiveSelf);
        Assert.True(game._imageFreeSolderFromlevel.SceneObject.ActiveSelf);
        Assert.False(game._levelXGamobjekt.ActiveSelf);

        // The soldier feature is not there yet: its buttons take the press and change nothing.
        Calls.Clear();
        TapOn(game._fightButton);
        TapOn(game._addSolderButton);
        Assert.Empty(Calls);
        // The coins still equal the fixture's starting amount, so neither button has charged the
        // player.
        Assert.Equal(100, Player.Wallet.GetMoneyCount(MoneyType.Coins));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_win_window_names_the_level_won_and_lights_its_stars_one_after_another(int stars)
    {
        var presenter = Win();
        var win = (LevelCompletedWindow)presenter.View;
        // The result is given before the window is shown. At that point the number earned is known
        // but none is lit, since lighting takes frames.
        presenter.ShowLevelResult(7, stars);
        presenter.Show();

        Assert.Equal("Level 7 Completed", win._levelXnumber.Text);
        Assert.Equal((stars, 0), (win.Stars.Stars, win.Stars.Lit));
        var lit = new List<int>();
        for (var frame = 0; frame < 120; frame++)
        {
            Host.Step();
            // Only changes are noted, so 120 frames shrink to the steps taken: with three stars
            // the list is 0, 1, 2, 3. Two stars lit in one frame would leave out a number and fail
            // the comparison.
            if (lit.Count == 0 || lit[^1] != win.Stars.Lit) lit.Add(win.Stars.Lit);
        }
        // Each star in turn, never two in one frame, and no more than were earned.
        Assert.Equal(Enumerable.Range(0, stars + 1), lit);
        // Stars are indexed from zero, so the last one earned is at stars - 1 and the next one at
        // stars. That next one is looked at only when fewer than the most were earned, as there is
        // none after the last.
        Assert.Equal(Loopcatch.ScreenAnimations.StarsRow.Earned, win.Stars._stars[stars - 1].Color);
        if (stars < Core.PlayerModule.LevelStars.Most) Assert.Equal(Loopcatch.ScreenAnimations.StarsRow.Pale, win.Stars._stars[stars].Color);
    }

    [Fact]
    public void Next_blocks_the_window_until_it_hides_and_goes_to_prepare()
    {
        var presenter = Win();
        var win = (LevelCompletedWindow)presenter.View;
        ShowOverFinish(presenter);

        TapOn(win._nextLevelButton);

        // The old state must be left before the new one is entered, so the order of the list is
        // part of the check.
        Assert.Equal(["Finish.Exit", "Prepare.Enter"], Calls);
        Assert.Contains(Log.Lines, l => l.Message == "OnNextTap");
        Assert.True(win._blockUI.ActiveSelf);
        // A second press lands on the blocker, not on Next.
        TapOn(win._nextLevelButton);
        // Still the two calls of the first press: the blocker lies over the button and takes the
        // tap aimed at its centre.
        Assert.Equal(2, Calls.Count);

        // Hiding is what releases the blocker. Without that the window would come back for the
        // next level with a Next that cannot be pressed.
        presenter.Hide();
        Assert.False(win._blockUI.ActiveSelf);
        presenter.Show();
        Assert.False(win._blockUI.ActiveSelf);
    }

    [Fact]
    public void Try_again_retries_then_restarts_the_application_machine()
    {
        // A list of its own keeps the application machine's calls apart from those of the gameplay
        // machine in Calls.
        var appCalls = new List<string>();
        var app = new BaseStateMachine<ApplicationStates>(new AppState(ApplicationStates.Loading, appCalls), new AppState(ApplicationStates.Gameplay, appCalls));
        // Registered before the press, because the retry finds this machine through the locator.
        ServiceLocator.Register<IStateMachine<ApplicationStates>>(app);
        var presenter = Fail();
        var fail = (LevelFailedWindow)presenter.View;
        ShowOverFinish(presenter);

        TapOn(fail._tryAgainButton);

        Assert.Equal(["Finish.Exit", "Prepare.Enter"], Calls);
        Assert.Contains(Log.Lines, l => l.Message == "Reset Button Handler");
        // The application machine had not been put into a state before, so entering Loading is its
        // only call, with no exit ahead of it.
        Assert.Equal(["Loading.Enter"], appCalls);
    }

    [Fact]
    public void Try_again_without_an_application_machine_still_retries()
    {
        var presenter = Fail();
        var fail = (LevelFailedWindow)presenter.View;
        ShowOverFinish(presenter);

        TapOn(fail._tryAgainButton);

        Assert.Equal(["Finish.Exit", "Prepare.Enter"], Calls);
        // No application machine is registered in this test. The retry itself must go through, and
        // the missing machine is reported as an error in the log.
        Assert.Contains(Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("did not exist"));
        Assert.Equal(0, Scene.UnhandledExceptions);
        // A listener that threw would be caught and logged under this text, so a zero count of
        // unhandled exceptions is not enough on its own.
        Assert.DoesNotContain(Log.Lines, l => l.Message.StartsWith("UI listener failed", StringComparison.Ordinal));
    }

    /// <summary>Shows a result window over the finish state, as a level's end does, and forgets the calls so far.</summary>
    private void ShowOverFinish(IView presenter)
    {
        // The finish state comes first so that the button has a state to leave, which gives the
        // Finish.Exit that the tests expect. The step lets the shown window settle into a frame
        // before it is tapped.
        Machine.SwitchToState(GameplayStates.Finish);
        presenter.Show();
        Host.Step();
        Calls.Clear();
    }

    private static bool IsInside(SceneObject so, SceneObject root)
    {
        // Starts at the object itself, so an object counts as inside itself; reaching the top
        // without meeting the root gives false.
        for (var t = so.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, root)) return true;
        return false;
    }

    /// <summary>
    /// Records its entries and exits in the list handed in, as "Loading.Enter" for example. States
    /// given the same list write into one sequence, which lets a test check the order across them.
    /// </summary>
    private sealed class AppState(ApplicationStates state, List<string> calls) : BaseState<ApplicationStates>
    {
        public override ApplicationStates State => state;

        public override void Enter() => calls.Add(state + ".Enter");

        public override void Exit() => calls.Add(state + ".Exit");
    }
}
