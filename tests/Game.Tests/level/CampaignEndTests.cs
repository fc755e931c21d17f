/*
 * Checks which level is played once the player's level number has passed the last one, and which
 * win completes the campaign. The two theories build a controller over bare templates and ask it
 * directly. The last test goes the whole way: it writes ten level files, saves progress at level
 * 10, starts the game headless, then wins levels 10 and 11 by taps and a drag. The files and the
 * saved progress must be on disk before the game starts, since it is handed only their
 * directories.
 */
using System.Globalization;
using System.Numerics;
using Core.DISimple;
using Core.Level;
using Core.PlayerModule;
using Core.Resourses;
using Core.StateMachine;
using Core.View;
using Core.View.Manager;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Storage;
using Loopcatch.Engine.UI;
using Loopcatch.Levels;
using Loopcatch.Levels.Building;

namespace Game.Tests;

/// <summary>After the last level the chapter finales come round in turn, and winning the last level shows the
/// campaign-complete moment once.</summary>
public sealed class CampaignEndTests : GameFixture
{
    private static LevelData Template(int number)
    {
        var so = SceneObject.CreateTemplate("Level " + number);
        var data = so.AddComponent<LevelData>();
        data._levelNumber = number;
        return data;
    }

    /// <summary>
    /// Adds the templates highest first, so a lookup that took list position for level number would
    /// fail here. The controller's third dependency is null: the questions asked of it in these
    /// tests have to be answerable from the holder and the progression.
    /// </summary>
    private static LevelController ControllerOver(int lastLevel)
    {
        var holder = new ResourceHolder();
        for (var n = lastLevel; n >= 1; n--) holder._levels.Add(Template(n)); // in any order
        LevelBuilder.UseChapterFinalesAsRepeats(holder);
        var player = new Player(new PrivacyPolicy(), new Settings(), new Wallet(MoneyType.Coins, 0), new LevelProgression());
        return new LevelController(player.LevelProgression, holder, null!, player.Wallet, player);
    }

    /// <summary>
    /// Worked row: 60 levels have six finales, 10 to 60. Level 125 is 65 past the end, and (65 - 1)
    /// % 6 = 4 picks the fifth, level 50. With 30 levels, 34 gives (4 - 1) % 3 = 0, so level 10
    /// again.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 60)]
    [InlineData(60, 61, 10)]
    [InlineData(60, 62, 20)]
    [InlineData(60, 66, 60)]
    [InlineData(60, 67, 10)]
    [InlineData(60, 125, 50)]
    // Thirty shipped: the same end after level 30, with the three finales there are.
    [InlineData(30, 30, 30)]
    [InlineData(30, 31, 10)]
    [InlineData(30, 33, 30)]
    [InlineData(30, 34, 10)]
    // No tenth level: round again from the first, as before.
    [InlineData(3, 4, 1)]
    [InlineData(3, 6, 3)]
    public void Past_the_last_level_the_chapter_finales_repeat_in_turn(int lastLevel, int played, int template)
    {
        ResetStatics();
        Assert.Equal(template, ControllerOver(lastLevel).TemplateFor(played).LevelNumber);
    }

    /// <summary>
    /// Level 70 would replay a finale, but it lies past the last level and completes nothing. Three
    /// levels hold no finale at all, so even winning the third does not count as an end.
    /// </summary>
    [Theory]
    [InlineData(60, 60, true)]
    [InlineData(60, 59, false)]
    [InlineData(60, 70, false)]
    [InlineData(30, 30, true)]
    [InlineData(3, 3, false)]
    public void Only_the_win_of_the_last_level_before_the_repeats_completes_the_campaign(int lastLevel, int won, bool completes)
    {
        ResetStatics();
        Assert.Equal(completes, ControllerOver(lastLevel).CompletesCampaign(won));
    }

    /// <summary>Ten levels of one enemy each, won by one loop round it.</summary>
    private string TenLevels()
    {
        var dir = Path.Combine(SaveDir, "levels");
        Directory.CreateDirectory(dir);
        // Ten levels make level 10 both the last level and the first chapter's finale, so level 11
        // must replay it. Doubled braces in the format come out single; level 3 becomes
        // level03.json with id 9203.
        for (var n = 1; n <= 10; n++)
            File.WriteAllText(Path.Combine(dir, $"level{n:00}.json"), string.Format(CultureInfo.InvariantCulture,
                "{{ \"levelNumber\": {0}, \"levelId\": {1}, \"platforms\": [ {{ \"number\": \"First\", \"z\": 20, \"countRope\": 1, " +
                "\"humans\": [ {{ \"kind\": \"Enemy\", \"x\": 0, \"z\": 1 }} ] }}, {{ \"number\": \"Finish\", \"z\": 48 }} ] }}", n, 9200 + n));
        return dir;
    }

    [Fact]
    public void Winning_the_last_level_shows_the_moment_once_and_play_goes_on_with_the_first_finale()
    {
        var levels = TenLevels();
        Directory.CreateDirectory(SaveDir);
        Preferences.Use(new PreferencesStore(SaveDir));
        // Puts the player on the last level, and the save writes it to the directory the game is
        // about to be started with.
        Preferences.SetInt(LevelProgression.StoreageKey, 10);
        Preferences.Store.Save();
        var (host, session) = StartGame(new GameOptions { Headless = true, SaveDir = SaveDir, LevelsDir = levels });
        RunFrames(host, session, 3);
        var ui = ServiceLocator.Resolve<IUIManager>()!;
        var win = ui.GetScreen<LevelCompletedWindow>(ScreenType.Win)!;
        var lobby = ui.GetScreen<LobbyScreen>(ScreenType.Lobby)!;
        var controller = ServiceLocator.Resolve<LevelController>()!;
        Assert.Equal(("Chapter 1", "First loops"), (lobby._chapterNumber!.Text, lobby._chapterText!.Text));

        WinTheLevel(host, session, controller, lobby);
        Assert.True(win.IsCampaignMomentShown);
        Assert.Equal("All 10 levels won. The chapter finales now come round again.", win._campaignBody!.Text);
        // The moment covers an ordinary win screen: its own button only dismisses it, and the
        // next-level button is still needed to get back to the lobby.
        Tap(host, session, UiLayout.ScreenRect(win._playOnButton!.SceneObject, host.Scene.Screen).Center);
        Assert.False(win.IsCampaignMomentShown);
        Tap(host, session, UiLayout.ScreenRect(win.NextLevelButton.SceneObject, host.Scene.Screen).Center);
        Assert.True(RunUntil(host, session, () => lobby.SceneObject.ActiveInHierarchy, 120));

        // Level 11 plays the first chapter's finale again, said as an encore; its win is an ordinary one.
        Assert.Equal(11, session.Bootstrap.Player!.LevelProgression.CurrentLevel.Value);
        // The player's number goes on to 11 while the controller's level is the template numbered
        // 10, so the two must not be taken for each other.
        Assert.Equal(10, controller.CurrentLevel!.LevelNumber);
        Assert.Equal(("Encore", "First loops"), (lobby._chapterNumber.Text, lobby._chapterText.Text));
        WinTheLevel(host, session, controller, lobby);
        Assert.False(win.IsCampaignMomentShown);
        Assert.Equal(12, session.Bootstrap.Player!.LevelProgression.CurrentLevel.Value);
    }

    /// <summary>
    /// Plays from the lobby to the Finish state and asserts a win. The lobby must be showing, and
    /// the level must be one that a single loop round the platform point (0, 1) wins, as the files
    /// of TenLevels are.
    /// </summary>
    private static void WinTheLevel(HeadlessHost host, GameSession session, LevelController controller, LobbyScreen lobby)
    {
        Tap(host, session, UiLayout.ScreenRect(lobby._levelXnumber.SceneObject, host.Scene.Screen).Center);
        Assert.True(RunUntil(host, session, () => controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20));
        var map = controller.CurrentLevelMap!;
        var platform = map.PlatformController._platform[controller.CurrentPlatformIndex];
        var camera = map.CameraUi.GetCameraUi;
        // Turns a platform-local point into a screen point, because the drag is given in screen
        // coordinates: local x and y are added to the platform's x and z at contact height, then
        // projected by the map's camera.
        Vector2 At(Vector2 l)
        {
            var c = platform.Transform.Position;
            var p = camera.WorldToScreenPoint(new Vector3(c.X + l.X, LevelLayout.ContactSurfaceTop, c.Z + l.Y));
            return new Vector2(p.X, p.Y);
        }
        host.Drag(LevelRig.Circle(new Vector2(0f, 1f), 1.4f).Select(At).ToList());
        // Ready is tapped only after the rope has finished closing, so the loop is complete when
        // the platform is judged.
        Assert.True(RunUntil(host, session, () => !map.CreatLineRope.IsClosing, 240));
        Tap(host, session, UiLayout.ScreenCenter(platform.GetCanvasMenu()._readyButton.SceneObject, host.Scene.Screen)!.Value);
        Assert.True(RunUntil(host, session, () => ServiceLocator.Resolve<IStateMachine<GameplayStates>>()!.Current!.State == GameplayStates.Finish, 60 * 30));
        Assert.True(controller.StatusPlatforFinishResult);
    }
}
