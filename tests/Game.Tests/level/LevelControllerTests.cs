/*
 * Drives the level controller through small levels and checks how it builds a level, counts ropes,
 * judges a platform and moves on. A test makes a LevelRig from in-memory definitions and calls
 * Prepare before anything else; it then reports rope ends straight to the controller, or draws and
 * presses the buttons through the rig. Waits pass only while Host runs frames, so the tests step
 * to just before or just after a two-second mark. Recorded events and log lines show what the
 * controller did and how often.
 */
using Core.Events;
using Core.Gameplay;
using Core.Gameplay.Human;
using Core.Level;
using Loopcatch.Engine;
using Loopcatch.Levels.Files;

namespace Game.Tests;

public class LevelControllerTests : LevelSceneTest
{
    /// <summary>
    /// The two strings are JSON fragments put in after countRope, so each must be empty or start
    /// with a comma. An empty second leaves the Second platform out altogether, which makes First
    /// the last one fought before the finish.
    /// </summary>
    private static LevelDefinition Level(int number, string first, string second = "") =>
        DrawerTests.Definition($$"""
            { "number": "First", "z": 20, "countRope": 2 {{first}} },
            {{(second.Length > 0 ? $$"""{ "number": "Second", "z": 50, "countRope": 2 {{second}} },""" : "")}}
            { "number": "Finish", "z": 80 }
            """, number);

    /// <summary>
    /// The order matters: tests pick humans by index, with 0 and 1 the enemies and 2 the hostage.
    /// </summary>
    private const string EnemiesAndHostage = """
        , "humans": [ { "kind": "Enemy", "x": -2, "z": 0 }, { "kind": "Enemy", "x": 2, "z": 0 }, { "kind": "Hostage", "x": 0, "z": 4 } ]
        """;

    private LevelRig Rig(params LevelDefinition[] levels)
    {
        var rig = new LevelRig(Host, Player, levels);
        return rig;
    }

    private IReadOnlyList<IHuman> Humans(LevelRig rig) => rig.Controller.CurrentHumans;

    /// <summary>
    /// With five templates, level n plays number (n - 1) % 5 + 1: 6 gives 1, 10 gives 5 and 11
    /// gives 1. The rows for 5 and 10 guard the end of the cycle, where a plain n % 5 would give 0.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 1)]
    [InlineData(10, 5)]
    [InlineData(11, 1)]
    public void The_current_level_maps_onto_the_templates_in_a_cycle(int current, int played)
    {
        var rig = Rig(Enumerable.Range(1, 5).Select(n => Level(n, "")).ToArray());
        Player.LevelProgression.CurrentLevel.SetValue(current, true);
        rig.Prepare();
        Assert.Equal(played, rig.Controller.CurrentLevel!.LevelNumber);
    }

    [Fact]
    public void Preparing_copies_the_level_spawns_the_player_beside_the_spawner_and_sets_up_the_first_platform()
    {
        var rig = Rig(Level(1, EnemiesAndHostage, EnemiesAndHostage));
        rig.Prepare();
        var copy = rig.Controller.CurrentLevel!.SceneObject;
        Assert.NotNull(copy.Scene);
        // The copy stands at the root of the scene, not under the template or another object.
        Assert.Null(copy.Transform.Parent);
        var spawner = rig.Controller.CurrentLevel.PlayewSpawner;
        var player = spawner.Player!;
        Assert.Same(spawner.Transform.Parent, player.Transform.Parent);
        Assert.Equal(spawner.Transform.Position, player.Transform.Position);
        Assert.Same(player.Transform, rig.Follow.Transform.Parent);
        Assert.Equal(0f, rig.Follow.Transform.Position.X); // the offset's x, whatever the player's

        var platforms = rig.Map.PlatformController._platform;
        // The finish counts as a platform here: two that are fought and one finish make 3.
        Assert.Equal(3, rig.Map.PlatformController.CountPlatform);
        Assert.True(platforms[0]._endPoinstCameraUi!.ActiveSelf);
        Assert.False(platforms[1]._endPoinstCameraUi!.ActiveSelf);
        Assert.Equal(3, Humans(rig).Count);
        // The second platform has three humans as well, so just three lines mean that only the
        // first platform's humans were set up. The text is matched letter for letter, spelling and
        // trailing space included.
        Assert.Equal(["Curent Wparrer ==Enemy ", "Curent Wparrer ==Enemy ", "Curent Wparrer ==Hostage "],
            Log.Messages(LogLevel.Warning).Where(m => m.StartsWith("Curent Wparrer")));
        Assert.Equal(2, rig.Controller._ropeCount.Value);
        Assert.Equal("2", rig.Menu._countRope.Text);
        Assert.Same(rig.Camera, rig.Menu.Canvas!.WorldCamera);
        Assert.Equal(1f, rig.Menu._imageBar.FillAmount);
    }

    [Fact]
    public void The_two_handlers_stay_registered_once_however_often_prepare_is_entered()
    {
        var rig = Rig(Level(1, ""));
        rig.Controller.OnPrepareStateEnter();
        // Entered again with no exit between, as a second try at a level would do; the handlers
        // must not pile up, or each event would be handled twice.
        rig.Controller.OnPrepareStateEnter();
        Assert.Equal(1, EventAggregator.HandlerCount<MovePlayerCkeckPointComlitEvent>());
        Assert.Equal(1, EventAggregator.HandlerCount<StatusCameraUiShowEvent>());
        // A single exit brings both counts to zero, even after two enters.
        rig.Controller.OnFinishStateExit();
        Assert.Equal(0, EventAggregator.HandlerCount<MovePlayerCkeckPointComlitEvent>());
        Assert.Equal(0, EventAggregator.HandlerCount<StatusCameraUiShowEvent>());
    }

    [Theory]
    [InlineData(new[] { 0, 1 }, true)]       // both enemies dead, hostage alive: won
    [InlineData(new[] { 0, 1, 2 }, false)]   // the hostage dead too: lost
    [InlineData(new[] { 0 }, false)]         // an enemy alive: lost
    public void The_platform_is_judged_two_seconds_after_the_last_rope_on_its_humans(int[] killed, bool won)
    {
        var rig = Rig(Level(1, EnemiesAndHostage, EnemiesAndHostage));
        var finishes = Record<GameFinishEvent>();
        rig.Prepare();
        // Tightening is called directly to kill the chosen humans, so no rope has to be drawn or
        // thrown.
        foreach (var i in killed) Humans(rig)[i].Tightening();
        var t0 = Now;
        // No rope was loaded, so this one end is enough to start the two-second wait.
        rig.Controller.OnTheEndOfTheRopeOnThePlatformHandler();
        Host.RunSeconds(1.9f);
        Assert.Equal(0, rig.Controller.CurrentPlatformIndex);
        Assert.Empty(finishes);
        // Brings the total to 2.1 seconds, just past the mark; the checks at 1.9 showed that
        // nothing was decided early.
        Host.RunSeconds(0.2f);
        if (won)
        {
            Assert.Empty(finishes);
            Assert.Equal(1, rig.Controller.CurrentPlatformIndex);
            Assert.Contains("Curent Platform Name  = Second", Log.Messages(LogLevel.Info));
            Assert.True(rig.Controller.CurrentPlayer!.GetMovePlayer().IsWalking);
            Assert.True(rig.Map.PlatformController._platform[1]._endPoinstCameraUi!.ActiveSelf);
        }
        else
        {
            var f = Assert.Single(finishes);
            // The event may come up to two frames late, at 60 frames a second, but not early.
            Assert.InRange(f.Time - t0, 2f, 2f + 2f / 60f);
            Assert.False(rig.Controller.StatusPlatforFinishResult);
            Assert.Equal(0, rig.Controller.CurrentPlatformIndex);
        }
    }

    [Fact]
    public void A_platform_without_humans_is_won_and_winning_the_last_sets_the_result_before_the_walk_to_the_finish()
    {
        // With no humans there is no enemy left alive and no hostage dead, so the platform counts
        // as won.
        var rig = Rig(Level(1, ""));
        var finishes = Record<GameFinishEvent>();
        var arrivals = Record<MovePlayerCkeckPointComlitEvent>();
        rig.Prepare();
        rig.Controller.OnTheEndOfTheRopeOnThePlatformHandler();
        Host.RunSeconds(2.05f);
        // The result is already set while no finish event has come: the event waits until the
        // player has walked to the finish.
        Assert.True(rig.Controller.StatusPlatforFinishResult);
        Assert.Empty(finishes);
        Assert.True(Host.RunUntil(() => finishes.Count > 0, 60 * 10));
        // Reaching the finish raises no check point event. Such an event is what leads to drawing
        // on a fighting platform, and nothing is drawn here.
        Assert.Empty(arrivals);
        var finish = rig.Map.PlatformController.GetPlatformDate(NumberPlatform.Finish)!;
        Assert.Equal(finish.GetCheckPointPlayer()[^1].Position, rig.Controller.CurrentPlayer!.Transform.Position);
    }

    [Fact]
    public void Three_ropes_the_judgment_waits_for_the_third_end_and_an_extra_end_does_not_judge_again()
    {
        var rig = Rig(Level(1, EnemiesAndHostage, EnemiesAndHostage));
        var finishes = Record<GameFinishEvent>();
        rig.Prepare();
        var elements = rig.Drawer.RopeElements;
        // Loads ropes straight through the controller, which adds one to PendingRopes for each.
        // Three are accepted although the platform's countRope is 2, so this count follows what is
        // loaded and not the allowance.
        for (var i = 0; i < 3; i++) rig.Controller.AddBulletAtWapon(elements[i]);
        Assert.Equal(3, rig.Controller.PendingRopes);
        rig.Controller.OnTheEndOfTheRopeOnThePlatformHandler();
        rig.Controller.OnTheEndOfTheRopeOnThePlatformHandler();
        // Longer than the two-second wait, so a judgment wrongly started by the second end would
        // have shown by now.
        Host.RunSeconds(3f);
        Assert.Empty(finishes);
        rig.Controller.OnTheEndOfTheRopeOnThePlatformHandler();
        rig.Controller.OnTheEndOfTheRopeOnThePlatformHandler(); // a stray one more
        Host.RunSeconds(2.1f);
        Assert.Single(finishes); // enemies alive: lost, once
        Assert.Equal(0, rig.Controller.PendingRopes);
        // Leaves time for a second judgment, had the stray end started one.
        Host.RunSeconds(3f);
        Assert.Single(finishes);
    }

    [Fact]
    public void A_ready_without_lasso_on_a_won_platform_does_not_leave_the_next_platform_a_rope_short()
    {
        var rig = Rig(Level(1, "", EnemiesAndHostage));
        var finishes = Record<GameFinishEvent>();
        rig.Prepare();
        rig.Controller.OnTheEndOfTheRopeOnThePlatformHandler(); // what the drawer does on ready with no lasso
        Host.RunSeconds(2.1f);
        Assert.Equal(1, rig.Controller.CurrentPlatformIndex);
        // An end with nothing loaded must leave the count at 0. Were it to fall to -1, the two
        // ropes loaded below would bring it only to 1, and the first end would start the judgment
        // with a rope still in the air.
        Assert.Equal(0, rig.Controller.PendingRopes);
        var elements = rig.Drawer.RopeElements;
        rig.Controller.AddBulletAtWapon(elements[0]);
        rig.Controller.AddBulletAtWapon(elements[1]);
        rig.Controller.OnTheEndOfTheRopeOnThePlatformHandler();
        Host.RunSeconds(3f);
        Assert.Empty(finishes); // one rope still flying: not judged
        rig.Controller.OnTheEndOfTheRopeOnThePlatformHandler();
        Host.RunSeconds(2.1f);
        Assert.Single(finishes);
    }

    [Fact]
    public void The_first_platform_of_the_next_level_unhooks_the_last_menu_of_the_level_before()
    {
        var rig = Rig(Level(1, ""), Level(2, ""));
        rig.Prepare();
        var oldMenu = rig.Menu;
        Player.LevelProgression.CurrentLevel.SetValue(2, true);
        rig.Prepare();
        var newMenu = rig.Menu;
        Assert.NotSame(oldMenu, newMenu);
        // Changed after the second Prepare, so only a menu still hooked to the count can follow.
        // The old one keeps the 2 it was given when its platform was set up.
        rig.Controller._ropeCount.SetValue(7, true);
        Assert.Equal("7", newMenu._countRope.Text);
        Assert.Equal("2", oldMenu._countRope.Text);
        Assert.True(oldMenu.IsDestroyed);
    }

    [Fact]
    public void Ready_is_taken_only_while_drawing_is_on_so_an_early_or_second_press_judges_nothing()
    {
        var rig = Rig(Level(1, EnemiesAndHostage));
        var hides = Record<CameraMoveAtPositionEvent>();
        rig.Prepare();
        rig.Menu.OnReadyButtonHadler(); // the view is not shown yet
        Assert.Empty(hides);
        // Turns drawing on at once, without the walk and the wait that lead to it in play.
        rig.ShowViewNow();
        rig.Menu.OnReadyButtonHadler();
        rig.Menu.OnReadyButtonHadler();
        // The hide event is raised when a ready is taken, so three presses with one event mean
        // that only the middle one counted.
        Assert.Single(hides);
        Assert.Equal(1, CountLog(LogLevel.Warning, " Сколько осталость веревок  == 0!!!!!!!!!!!!"));
    }

    [Fact]
    public void Reset_after_ready_leaves_the_loaded_ropes_and_their_lines_alone()
    {
        var rig = Rig(Level(1, EnemiesAndHostage));
        rig.Prepare();
        rig.ShowViewNow();
        rig.Stroke(LevelRig.Circle(new System.Numerics.Vector2(-2, 0), 1.3f));
        // A stroke takes some frames to close into a lasso. Ready is pressed only after that, so
        // that the rope is there to be loaded.
        Assert.True(Host.RunUntil(() => !rig.Drawer.IsClosing, 120));
        rig.PressReady();
        var strip = rig.Drawer.LineStrips[0];
        // Taken after ready and before reset, so the comparison below shows what reset alone did
        // to the line.
        var points = strip.PositionCount;
        rig.PressReset();
        // Two ropes allowed and one drawn leave 1, and the reset must not move it.
        Assert.Equal(1, rig.Controller._ropeCount.Value);
        Assert.Equal(points, strip.PositionCount);
        Assert.Equal(0, CountLog(LogLevel.Info, "RestartCreatRope"));
        Assert.Single(rig.Controller.CurrentPlayer!.GetWaponPlayer().Bullets);
    }

    [Fact]
    public void Drawing_comes_on_two_seconds_after_the_arrival_and_the_weapon_fires_two_seconds_after_ready()
    {
        var rig = Rig(Level(1, EnemiesAndHostage));
        var arrivals = Record<MovePlayerCkeckPointComlitEvent>();
        rig.Prepare();
        rig.Controller.OnGameStateEnter();
        Assert.True(Host.RunUntil(() => rig.Drawer.IsDrawingOn, 60 * 15));
        var arrival = Assert.Single(arrivals).Time;
        // RunUntil sees the change only on a whole frame, so the time may be off by a frame; the
        // range allows one and a half either way.
        Assert.InRange(Now - arrival, 2f - 1.5f / 60f, 2f + 1.5f / 60f);

        // Circle takes its centre relative to the platform, so the platform's position is taken
        // off the enemy's.
        var d = Humans(rig)[0].GetTransform().Position - rig.CurrentPlatform.Transform.Position;
        rig.Stroke(LevelRig.Circle(new System.Numerics.Vector2(d.X, d.Z), 1.3f));
        Assert.True(Host.RunUntil(() => !rig.Drawer.IsClosing, 120));
        var weapon = rig.Controller.CurrentPlayer!.GetWaponPlayer();
        rig.PressReady();
        var ready = Now;
        Assert.True(Host.RunUntil(() => weapon.IsShooting, 60 * 5));
        Assert.InRange(Now - ready, 2f - 1.5f / 60f, 2f + 1.5f / 60f);
    }
}
