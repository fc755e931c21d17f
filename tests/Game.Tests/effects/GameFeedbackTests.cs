/*
 * Plays the whole game headless through its pointer and checks what the player is shown: the fail
 * window's reason, coins flying to the counter, the win window, the lobby hand and the drawing
 * hint. A fight keeps one order: tap the level number, wait until drawing is on, draw, wait until
 * the loop has closed, press ready. Screens, controller and state are resolved at each use, so
 * they follow the running game. The reason texts are checked on stub humans, apart from that game.
 * LobbyLayoutTests instead restarts the game for each shipped level and compares screen rectangles
 * with projected figures.
 */
using System.Numerics;
using Core.DISimple;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Core.Level;
using Core.StateMachine;
using Core.UI;
using Core.View;
using Core.View.Manager;
using Loopcatch.Actors;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.UI;
using Loopcatch.Feedback;
using Loopcatch.Levels;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;
using Loopcatch.ScreenAnimations;

namespace Game.Tests;

/// <summary>The feedback of the whole game, started as the executable starts it and played through the pointer.</summary>
public sealed class GameFeedbackTests : GameFixture
{
    private readonly HeadlessHost _host;
    private readonly GameSession _session;

    /// <summary>
    /// xUnit builds a new instance for each test case, so no case inherits coins, levels or windows
    /// from another. The three frames run before a test first looks up a screen.
    /// </summary>
    public GameFeedbackTests()
    {
        (_host, _session) = StartGame();
        Run(3);
    }

    private IUIManager Ui => ServiceLocator.Resolve<IUIManager>()!;
    private LobbyScreen Lobby => Ui.GetScreen<LobbyScreen>(ScreenType.Lobby)!;
    private GameScreen Game => Ui.GetScreen<GameScreen>(ScreenType.Game)!;
    private LevelCompletedWindow Win => Ui.GetScreen<LevelCompletedWindow>(ScreenType.Win)!;
    private LevelFailedWindow Fail => Ui.GetScreen<LevelFailedWindow>(ScreenType.Failed)!;
    private LevelController Controller => ServiceLocator.Resolve<LevelController>()!;
    /// <summary>
    /// Throws if the state machine has no current state, so a test stops here instead of comparing
    /// with a default.
    /// </summary>
    private GameplayStates Current => ServiceLocator.Resolve<IStateMachine<GameplayStates>>()!.Current!.State;
    /// <summary>
    /// Searches from the bootstrap's parent, so it reaches components on objects beside the
    /// bootstrap and not only those beneath it.
    /// </summary>
    private T Overlay<T>() where T : Component => _session.Bootstrap.Transform.Parent!.SceneObject.GetComponentInChildren<T>()!;

    private void Run(int frames) => RunFrames(_host, _session, frames);

    private bool RunUntil(Func<bool> condition, int maxFrames) => RunUntil(_host, _session, condition, maxFrames);

    /// <summary>
    /// The rectangle is worked out at the moment of the tap, so a node that has moved is hit where
    /// it is now.
    /// </summary>
    private void Tap(Component node) => Tap(UiLayout.ScreenRect(node.SceneObject, _host.Scene.Screen).Center);

    private void Tap(Vector2 at) => Tap(_host, _session, at);

    /// <summary>
    /// Follows CurrentPlatformIndex: once the fight moves on, the same expression gives the next
    /// platform, so don't expect it to stay the same across a press of ready.
    /// </summary>
    private Core.Level.Platform Platform => Controller.CurrentLevelMap!.PlatformController._platform[Controller.CurrentPlatformIndex];

    private void PressReady()
    {
        // ScreenCenter gives a nullable point, and a button without one stops the test here rather
        // than sending a tap somewhere else.
        var centre = UiLayout.ScreenCenter(Platform.GetCanvasMenu()._readyButton.SceneObject, _host.Scene.Screen)!.Value;
        Tap(centre);
    }

    /// <summary>
    /// Draws a stroke through points given from the platform's centre, X along world X and Y along
    /// world Z. The list needs at least one point, as the first is the press. A frame runs after
    /// the press, after each move and after the release, so 25 points take 26 frames and the drawer
    /// sees each point on its own.
    /// </summary>
    private void Drag(IReadOnlyList<Vector2> local)
    {
        var camera = Controller.CurrentLevelMap!.CameraUi.GetCameraUi;
        Vector2 At(Vector2 l)
        {
            // Platform and camera are read as each point is sent, so a view that shifts between
            // frames doesn't bend the stroke.
            var c = Platform.Transform.Position;
            var p = camera.WorldToScreenPoint(new Vector3(c.X + l.X, LevelLayout.ContactSurfaceTop, c.Z + l.Y));
            return new Vector2(p.X, p.Y);
        }
        _host.Pointer.Press(At(local[0]));
        Run(1);
        for (var i = 1; i < local.Count; i++)
        {
            _host.Pointer.MoveTo(At(local[i]));
            Run(1);
        }
        _host.Pointer.Release();
        Run(1);
    }

    /// <summary>
    /// Loses the first platform by pressing ready with no stroke drawn, so nothing catches its one
    /// enemy. Single also guards the setup: with a second enemy in the fixture the expected text
    /// would be a count instead.
    /// </summary>
    [Fact]
    public void A_lost_level_says_why_in_the_fail_window_marks_the_enemy_that_lived_and_the_window_comes_up_after_a_moment()
    {
        Tap(Lobby._levelXnumber);
        Assert.True(RunUntil(() => Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20));
        PressReady();
        Assert.True(RunUntil(() => Fail.SceneObject.ActiveInHierarchy, 60 * 10));

        Assert.Equal("An enemy survived", Fail.Reason);
        Assert.Equal("Loop each enemy (red)", Fail._reasonHint.Text);
        Assert.All(Fail._reasonFigure, p => Assert.Equal(ActorSizes.EnemyColor, p.Color));
        var enemy = (Component)Controller.CurrentHumans.Single(h => h.Typer == TyperHuman.Enemy);
        Assert.True(enemy.GetComponent<FigureFeedback>()!.IsMarked);

        // The window's object is active before it can be seen: one frame on, its alpha is still
        // exactly 0, and after 90 more it is exactly 1. Waiting on ActiveInHierarchy alone
        // therefore says nothing about visibility.
        var canvas = Fail.GetComponent<Canvas>()!;
        Run(1);
        Assert.Equal(0f, canvas.Alpha);
        Run(90);
        Assert.Equal(1f, canvas.Alpha);
    }

    /// <summary>
    /// Loses on the second platform with one enemy caught, so payment is still under way when the
    /// window opens. The wallet, the window's text, the session result and the log line must all
    /// end on the same sum.
    /// </summary>
    [Fact]
    public void Coins_of_a_lost_fight_that_land_while_the_fail_window_is_up_are_counted_in_it_and_in_the_result()
    {
        using var log = Log.Capture();
        var wallet = _session.Bootstrap.Player!.Wallet;
        // Later sums are taken as the difference from this amount, so the test doesn't depend on
        // what the wallet holds at the start.
        var start = wallet.GetMoneyCount(Core.PlayerModule.MoneyType.Coins);
        Tap(Lobby._levelXnumber);
        // The solution is indexed by platform, and each entry lists circles as x, z and radius
        // from that platform's centre.
        var solution = FixtureLevelsTests.Solutions[1];
        foreach (var (x, z, r) in solution[0])
        {
            // Both waits matter: a stroke begun before drawing is on, or while the last loop is
            // still closing, would not be the plain stroke the solution counts on.
            Assert.True(RunUntil(() => Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20));
            Drag(LevelRig.Circle(new Vector2(x, z), r));
            Assert.True(RunUntil(() => !Controller.CurrentLevelMap!.CreatLineRope.IsClosing, 120));
        }
        PressReady();
        // The second platform: one of its two enemies caught, so the level is lost with that one's coins in the air.
        Assert.True(RunUntil(() => Controller.CurrentPlatformIndex == 1 && Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 30));
        var (x2, z2, r2) = solution[1][0];
        Drag(LevelRig.Circle(new Vector2(x2, z2), r2));
        Assert.True(RunUntil(() => !Controller.CurrentLevelMap!.CreatLineRope.IsClosing, 120));
        PressReady();
        Assert.True(RunUntil(() => Fail.SceneObject.ActiveInHierarchy, 60 * 15));
        // The list keeps the flight objects themselves, so their IsPaid can be followed later. At
        // least one must be unpaid now, or the test would pass without a coin ever landing under
        // the open window.
        var flights = Controller.CurrentHumans.OfType<Enemy>().Where(h => h.IsDeat).SelectMany(h => h.EnemyAnimation!.Flights).ToList();
        Assert.Contains(flights, f => !f.IsPaid);

        Assert.True(RunUntil(() => flights.All(f => f.IsPaid), 60 * 5));
        // One more frame lets the window and the result take in the last payment before they are
        // read.
        Run(1);
        var earned = wallet.GetMoneyCount(Core.PlayerModule.MoneyType.Coins) - start;
        // One enemy looped on the first platform and one on the second make two rewards. The
        // window shows the same sum with a plus sign.
        Assert.Equal(2 * LevelBuilder.CoinsPerEnemy, earned);
        Assert.Equal("+" + earned, Fail._addCoinsLevelFaild.Text);
        var result = Assert.Single(_session.Results);
        Assert.False(result.Won);
        Assert.Equal(earned, result.CoinsEarned);
        // The log's line for the level says the same once the level is over for good (here: the game quits).
        _session.Recorder.Dispose();
        // The filter asks for both the prefix and the coin phrase, so other lines about levels
        // don't count, and Single also fails if the summary is written twice.
        var line = Assert.Single(log.Lines, l => l.Message.StartsWith("Level ", StringComparison.Ordinal) && l.Message.Contains(" coins in "));
        Assert.Contains($" lost: {earned} coins in ", line.Message);
    }

    /// <summary>
    /// Follows one enemy's coins through two separate moments, landing and payment. Landing hides
    /// the coin and bumps the counter's icon; payment changes the amount and bumps that.
    /// </summary>
    [Fact]
    public void Coins_fly_into_the_counter_whose_coin_bumps_as_they_arrive_and_whose_amount_ticks_as_they_are_paid()
    {
        var anchor = Overlay<CoinCounterAnchor>();
        Tap(Lobby._levelXnumber);
        Assert.True(RunUntil(() => Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20));
        var enemy = (Enemy)Controller.CurrentHumans.Single(h => h.Typer == TyperHuman.Enemy);
        var flights = enemy.EnemyAnimation!.Flights;
        Assert.NotEmpty(flights);

        // Drag wants points from the platform's centre, so the platform's position is taken off
        // the enemy's world position before the circle is laid round it.
        var at = enemy.Transform.Position - Platform.Transform.Position;
        Drag(LevelRig.Circle(new Vector2(at.X, at.Z), 2.2f));
        Assert.True(RunUntil(() => !Controller.CurrentLevelMap!.CreatLineRope.IsClosing, 120));
        PressReady();
        // Each frame the coins head for where the counter was when the frame began.
        var camera = ServiceLocator.Resolve<Core.Gameplay.CameraRender.CameraFollow>()!.GetComponent<Loopcatch.Engine.Rendering.Camera>()!;
        var target = anchor.Transform.Position;
        // The anchor is read before each frame and the loop ends after the first frame with a
        // landing, so target holds the place aimed at in that very frame. Reading it afterwards
        // could compare the coin with an anchor that has already moved. If nothing lands in time,
        // the NotEmpty check reports it.
        for (var i = 0; i < 60 * 20 && !flights.Any(f => f.IsLanded); i++)
        {
            target = anchor.Transform.Position;
            Run(1);
        }
        var landed = flights.Where(f => f.IsLanded).ToList();
        Assert.NotEmpty(landed);
        Assert.All(landed, f => Assert.True(Vector3.Distance(target, f.MinPoint) < 1e-3f, $"landed at {f.MinPoint}, the counter was at {target}"));
        Assert.All(landed, f => Assert.False(f.Coin.GetComponent<Loopcatch.Engine.Rendering.MeshRenderer>()!.Enabled));
        // And that place is the counter's coin, seen through the world camera.
        var icon = UiLayout.ScreenRect(Game.CoinIcon, _host.Scene.Screen).Center;
        // The projection must fall within one pixel of the icon, but any point along the same line
        // of sight would pass that. The distance from the camera, compared to two decimals, pins
        // the depth as well.
        var seen = camera.WorldToScreenPoint(anchor.Transform.Position);
        Assert.True(Vector2.Distance(icon, new Vector2(seen.X, seen.Y)) < 1f, $"the anchor is seen at {seen}, the counter's coin is at {icon}");
        Assert.Equal(anchor.Distance, Vector3.Distance(camera.Transform.Position, anchor.Transform.Position), 2);
        // Checked between landing and payment: the icon is already pulsing while the amount is
        // not. Running extra frames before these lines could let the payment in and break the
        // second check.
        Assert.True(Game._coinIconPulse.IsPlaying);
        Assert.False(Game._coinsPulse.IsPlaying);
        // Kept before the payment so that the change of text can be seen afterwards.
        var before = Game._coinsAmount.Text;

        Assert.True(RunUntil(() => flights.All(f => f.IsPaid), 60));
        Assert.NotEqual(before, Game._coinsAmount.Text);
        Assert.True(Game._coinsPulse.IsPlaying);
    }

    /// <summary>
    /// Wins the fixture level with its full solution, then presses Next while confetti is flying.
    /// </summary>
    [Fact]
    public void The_win_window_celebrates_without_getting_in_the_way_of_Next()
    {
        Tap(Lobby._levelXnumber);
        foreach (var platform in FixtureLevelsTests.Solutions[1])
        {
            Assert.True(RunUntil(() => Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20));
            foreach (var (x, z, r) in platform)
            {
                Drag(LevelRig.Circle(new Vector2(x, z), r));
                Assert.True(RunUntil(() => !Controller.CurrentLevelMap!.CreatLineRope.IsClosing, 120));
            }
            // The index is noted before ready is pressed, since the platform may change during the
            // wait. The wait ends on a new index or, after the last platform, on the Finish state,
            // where no further index is to come.
            var index = Controller.CurrentPlatformIndex;
            PressReady();
            Assert.True(RunUntil(() => Controller.CurrentPlatformIndex != index || Current == GameplayStates.Finish, 60 * 60));
        }
        Assert.True(RunUntil(() => Win.SceneObject.ActiveInHierarchy, 60 * 30));
        var party = Win.GetComponent<WinCelebration>()!;
        Run(30);
        Assert.True(party.IsPlaying);
        // Only nodes that carry an image are kept, as the next check reads each one's
        // RaycastTarget. That flag must be off, so a piece drifting over the button can't take the
        // tap.
        var pieces = Win.SceneObject.GetComponentsInChildren<UiRect>().Where(r => r.SceneObject.Name.StartsWith("Confetti") && r.GetComponent<UiImage>() is not null).ToList();
        Assert.NotEmpty(pieces);
        Assert.All(pieces, p => Assert.False(p.GetComponent<UiImage>()!.RaycastTarget));
        Assert.Contains(pieces, p => Vector2.Distance(p.AnchoredPosition, WinCelebration.LeftCorner) > 100f);

        // Goes through the pointer rather than calling the button, so it also proves that nothing
        // on top swallows the tap.
        Tap(Win._nextLevelButton);
        Assert.True(RunUntil(() => Current == GameplayStates.Lobby, 60));
        // The new level comes up out of black.
        Assert.True(Overlay<LevelFader>().IsFading);
        Run(60);
        Assert.False(Overlay<LevelFader>().IsFading);
    }

    /// <summary>
    /// Samples both animations frame by frame, because a single look could catch either of them at
    /// rest.
    /// </summary>
    [Fact]
    public void The_lobby_hand_taps_and_the_drawing_hint_draws_its_loop_dot_by_dot()
    {
        var hand = Lobby._handAnchor.GetComponent<UiRect>()!;
        // Collects the hand's heights over 80 frames; the highest and lowest must lie more than 15
        // layout units apart.
        var heights = new HashSet<float>();
        for (var i = 0; i < 80; i++)
        {
            Run(1);
            heights.Add(hand.AnchoredPosition.Y);
        }
        Assert.True(heights.Max() - heights.Min() > 15f, "the hand does not move");

        Tap(Lobby._levelXnumber);
        Assert.True(RunUntil(() => Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20));
        var hint = _host.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<DrawHintAnimation>()).Single();
        var dots = hint.SceneObject.GetComponentsInChildren<UiImage>().Where(d => d.SceneObject.Name.StartsWith("Dot")).ToList();
        // Holds, for each frame, how many dots are more than half opaque. One frame must show some
        // dots but fewer than half, and another must show all of them, which a hint that appears
        // in one go would not meet.
        var shown = new List<int>();
        for (var i = 0; i < 150; i++)
        {
            Run(1);
            shown.Add(dots.Count(d => d.Color.A > 0.5f));
        }
        Assert.True(shown.Any(n => n > 0 && n < dots.Count / 2), string.Join(",", shown));
        Assert.Contains(shown, n => n == dots.Count);
    }

    /// <summary>
    /// Checks the hint before, during and after a stroke that is dropped for being too short.
    /// </summary>
    [Fact]
    public void The_drawing_hint_fades_out_of_the_way_of_a_stroke_and_comes_back_when_the_stroke_is_dropped()
    {
        Tap(Lobby._levelXnumber);
        Assert.True(RunUntil(() => Controller.CurrentLevelMap!.CreatLineRope.IsDrawingOn, 60 * 20));
        var hint = _host.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<DrawHintAnimation>()).Single();
        var images = hint.SceneObject.GetComponentsInChildren<UiImage>();
        // Looks at the images afresh on each call, so it serves both as a plain check and as a
        // condition for RunUntil.
        bool Seen() => images.Any(i => i.Enabled && i.Color.A > 0.01f);
        // The hint must be showing before the press, or its absence during the stroke would prove
        // nothing.
        Run(40);
        Assert.True(Seen());

        // A finger down on the platform and a short way along: the hint is gone while the stroke grows.
        var camera = Controller.CurrentLevelMap!.CameraUi.GetCameraUi;
        Vector2 At(float x, float z)
        {
            var c = Platform.Transform.Position;
            var p = camera.WorldToScreenPoint(new Vector3(c.X + x, LevelLayout.ContactSurfaceTop, c.Z + z));
            return new Vector2(p.X, p.Y);
        }
        _host.Pointer.Press(At(-1f, 1f));
        Run(1);
        // Twenty moves of 0.02 carry the finger from x -1 to -0.6. The stroke stays too short for
        // a loop, yet lasts twenty frames, which gives the hint time to fade.
        for (var i = 1; i <= 20; i++)
        {
            _host.Pointer.MoveTo(At(-1f + i * 0.02f, 1f));
            Run(1);
        }
        Assert.True(Controller.CurrentLevelMap!.CreatLineRope.IsStrokeInProgress);
        Assert.False(Seen(), "the hint still shows over the stroke being drawn");

        // Too short to be a loop: dropped, and the hint comes back to show again how it is done.
        _host.Pointer.Release();
        Run(1);
        Assert.False(Controller.CurrentLevelMap!.CreatLineRope.IsStrokeInProgress);
        Assert.Equal(0, Controller.CurrentLevelMap!.CreatLineRope.StoredLassoCount);
        // Presence and visible images are waited for separately, since Seen depends on the images'
        // own alpha in the frame it is asked.
        Assert.True(RunUntil(() => hint.Presence >= 1f, 60));
        Assert.True(RunUntil(Seen, 30));
    }

    /// <summary>
    /// Each row gives hurt hostages, standing enemies and what hurt the hostages, then the expected
    /// texts. With one hostage and a barrel, the reason names the blast; with two, it falls back to
    /// the count while the hint still names barrels. A spiked pole keeps the general words in both.
    /// </summary>
    [Theory]
    [InlineData(0, 1, null, "An enemy survived", "Loop each enemy (red)", false)]
    [InlineData(0, 3, null, "3 enemies survived", "Loop each enemy (red)", false)]
    [InlineData(1, 0, null, "A hostage got hurt", "Keep hostages (blue) outside", true)]
    [InlineData(2, 1, null, "2 hostages got hurt\nAn enemy survived", "Keep hostages (blue) outside", true)]
    [InlineData(1, 0, TypeObsctecale.SpikedPole, "A hostage got hurt", "Keep hostages (blue) outside", true)]
    [InlineData(2, 0, TypeObsctecale.ExplosiveBarrel, "2 hostages got hurt", "Leave barrels by hostages (blue)", true)]
    [InlineData(1, 2, TypeObsctecale.Spaceship, "The ship took a hostage that touched it\n2 enemies survived", "Leave ships by hostages (blue)", true)]
    [InlineData(1, 0, TypeObsctecale.ExplosiveBarrel, "A hostage was blown up", "Leave barrels by hostages (blue)", true)]
    public void The_reason_names_hurt_hostages_first_then_enemies_left_standing_and_the_hint_what_reached_them(
        int hurt, int standing, TypeObsctecale? cause, string reason, string hint, bool hostageAtFault)
    {
        var humans = new List<IHuman>();
        for (var i = 0; i < hurt; i++) humans.Add(new StubHuman(TyperHuman.Hostage, dead: true, cause));
        // An unhurt hostage and a caught enemy are added in every row, and neither is at fault.
        // For 2 hurt and 1 standing, five humans go in and three come out in atFault. The dead
        // enemy's barrel cause must not reach the hint either.
        humans.Add(new StubHuman(TyperHuman.Hostage, dead: false));
        for (var i = 0; i < standing; i++) humans.Add(new StubHuman(TyperHuman.Enemy, dead: false));
        humans.Add(new StubHuman(TyperHuman.Enemy, dead: true, TypeObsctecale.ExplosiveBarrel));
        var (r, h, blame) = DefeatExplainer.Explain(humans, out var atFault);
        Assert.Equal((reason, hint, hostageAtFault), (r, h, blame));
        Assert.Equal(hurt + standing, atFault.Count);
    }

    /// <summary>
    /// Answers only kind, death and cause. GetTransform returns null, so the Explain overload used
    /// with it must do without positions.
    /// </summary>
    private sealed class StubHuman(TyperHuman typer, bool dead, TypeObsctecale? cause = null) : IHuman
    {
        public TyperHuman Typer => typer;
        public bool IsDeat => dead;
        public TypeObsctecale? DeathCause => cause;
        public void Tightening() { }
        public void ApplyingTheObstacleEffect(TypeObsctecale type) { }
        public void ActiveStatusUi(bool status) { }
        public Transform GetTransform() => null!;
    }

}

/// <summary>The lobby's captions leave the figures of every shipped level in view, and its tap hand the player's own figure.</summary>
public sealed class LobbyLayoutTests : GameFixture
{
    /// <summary>
    /// Starts the game at each shipped level in turn and tests points up the body of each figure
    /// against the screen rectangles of the captions and the hand.
    /// </summary>
    [Fact]
    public void No_lobby_caption_covers_a_figure_of_the_first_platform_nor_the_tap_hand_the_player_on_any_shipped_level()
    {
        // The number of level files sets the range of the loop, and the check above zero keeps an
        // empty set from passing unseen.
        var count = LevelValidator.ValidateDirectory(null).Files.Count;
        Assert.True(count > 0);
        for (var level = 1; level <= count; level++)
        {
            // Order matters: statics left by the previous round are cleared first, and the saved
            // progress is written before StartGame so that the game opens on this level. The
            // doubled braces yield plain ones, as in {"LevelProgression":3}.
            ResetStatics();
            Directory.CreateDirectory(SaveDir);
            File.WriteAllText(PrefsPath, $"{{\"LevelProgression\":{level}}}");
            var (host, session) = StartGame(new GameOptions { Headless = true, SaveDir = SaveDir });
            RunFrames(host, session, 30);
            var lobby = ServiceLocator.Resolve<IUIManager>()!.GetScreen<LobbyScreen>(ScreenType.Lobby)!;
            Assert.True(lobby.SceneObject.ActiveInHierarchy);
            var captions = lobby.SceneObject.GetComponentsInChildren<UiImage>()
                .Where(i => i.Color.A > 0.05f && i.SceneObject.Name is "LevelPill" or "TapPill")
                .Select(i => UiLayout.ScreenRect(i.SceneObject, host.Scene.Screen)).ToList();
            // Exactly two visible pills must be found; a renamed or hidden one would otherwise
            // leave nothing to overlap and let the test pass.
            Assert.Equal(2, captions.Count);
            var camera = ServiceLocator.Resolve<Core.Gameplay.CameraRender.CameraFollow>()!.GetComponent<Loopcatch.Engine.Rendering.Camera>()!;
            var controller = ServiceLocator.Resolve<LevelController>()!;
            foreach (var human in controller.CurrentHumans)
            {
                var feet = human.GetTransform().Position;
                // Three heights above the feet stand for the whole figure.
                foreach (var y in new[] { 0.2f, 1f, 1.6f })
                {
                    var p = camera.WorldToScreenPoint(feet + new Vector3(0f, y, 0f));
                    foreach (var box in captions)
                        Assert.False(box.Contains(new Vector2(p.X, p.Y)), $"level {level}: a caption at {box} covers a {human.Typer} seen at {p}");
                }
            }
            // The tap hint's hand, wherever its tap takes it, leaves the player's own figure in view.
            var hand = lobby.SceneObject.GetComponentsInChildren<UiImage>().Where(i => i.SceneObject.Name is "Hand" or "Finger").ToList();
            Assert.Equal(2, hand.Count);
            var player = controller.CurrentPlayer!.Transform.Position;
            // The hand is measured anew in each of 80 frames because it moves, while the player's
            // position is read once before the loop.
            for (var frame = 0; frame < 80; frame++)
            {
                foreach (var y in new[] { 0.3f, 1f, 1.6f, 1.9f })
                {
                    var p = camera.WorldToScreenPoint(player + new Vector3(0f, y, 0f));
                    foreach (var part in hand)
                    {
                        var box = UiLayout.ScreenRect(part.SceneObject, host.Scene.Screen);
                        Assert.False(box.Contains(new Vector2(p.X, p.Y)), $"level {level}: the lobby hand's {part.SceneObject.Name} at {box} covers the player seen at {p}");
                    }
                }
                RunFrames(host, session, 1);
            }
            // Ends this game before the next round clears the statics and starts another.
            session.Quit();
        }
    }
}
