/*
 * Builds levels whose two fighting platforms are alike, so that a difference between them can come
 * only from which one is in play. Two tests keep hold of the first platform's objects, win it
 * through WinFirstPlatform and compare them with the second's. The other two call Prepare twice,
 * to see what one build of a level may leave behind for the next.
 */
using System.Numerics;
using Core.Events;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Core.Level;
using Loopcatch.Engine;
using Loopcatch.Levels.Files;

namespace Game.Tests;

/// <summary>What the level controller hooks up for each platform: the menu's two values, the status marks of the
/// platform in play, the level's framing, and the guard that drops a judgment meant for another platform.</summary>
public class LevelControllerWiringTests : LevelSceneTest
{
    /// <summary>
    /// Starts with a comma because it is put in after countRope. Assert.All passes on an empty
    /// list, so the mark checks mean something only while this holds at least one human and one
    /// obstacle.
    /// </summary>
    private const string Crowd = """
        , "humans": [ { "kind": "Enemy", "x": -2, "z": 0 }, { "kind": "Hostage", "x": 2, "z": 3 } ],
          "obstacles": [ { "kind": "ElectricPole", "x": 0, "z": -3 } ]
        """;

    /// <summary>
    /// The camera text goes in front of "platforms", so it must be empty or end with a comma. If
    /// the reader refuses the level, its problems become the failure message.
    /// </summary>
    private static LevelDefinition TwoPlatforms(int number = 1, string camera = "")
    {
        var problems = new List<LevelProblem>();
        var def = LevelFileReader.Read($"level{number:00}.json", $$"""
            { "levelNumber": {{number}}, {{camera}} "platforms": [
              { "number": "First", "z": 20, "countRope": 2 {{Crowd}} },
              { "number": "Second", "z": 50, "countRope": 2 {{Crowd}} },
              { "number": "Finish", "z": 80 } ] }
            """, problems);
        Assert.True(def is not null, string.Join("\n", problems));
        return def;
    }

    /// <summary>
    /// The mark counts as shown when the StatusCanvas child itself is active. A human without that
    /// child makes the test fail here and does not pass as unmarked.
    /// </summary>
    private static bool Marked(IHuman h) => h.GetTransform().Find("StatusCanvas")!.SceneObject.ActiveSelf;
    private static bool Marked(IObstecle o) => ((Component)o).Transform.Find("StatusCanvas")!.SceneObject.ActiveSelf;

    /// <summary>
    /// The platform is an index in level order: 0 is First and 1 is Second.
    /// </summary>
    private static (List<IHuman> Humans, List<IObstecle> Obstacles) On(LevelRig rig, int platform)
    {
        var p = rig.Map.PlatformController._platform[platform];
        return (p.GetHuman(), p.GetObstacle());
    }

    /// <summary>
    /// Kills only the enemies, since a dead hostage would lose the platform. One rope end with
    /// nothing loaded then starts the judgment, and the last check stops a test from going on if
    /// the platform was not won.
    /// </summary>
    private void WinFirstPlatform(LevelRig rig)
    {
        foreach (var h in rig.Controller.CurrentHumans)
            if (h.Typer == TyperHuman.Enemy) h.Tightening();
        rig.Controller.OnTheEndOfTheRopeOnThePlatformHandler();
        Host.RunSeconds(2.1f);
        Assert.Equal(1, rig.Controller.CurrentPlatformIndex);
    }

    [Fact]
    public void Only_the_platform_in_play_shows_the_status_marks_of_its_humans_and_obstacles()
    {
        var rig = new LevelRig(Host, Player, TwoPlatforms());
        rig.Prepare();
        // Both platforms' lists are taken before the win, so the same objects are looked at before
        // and after it.
        var (firstHumans, firstObstacles) = On(rig, 0);
        var (secondHumans, secondObstacles) = On(rig, 1);
        Assert.All(firstHumans, h => Assert.True(Marked(h)));
        Assert.All(firstObstacles, o => Assert.True(Marked(o)));
        Assert.All(secondHumans, h => Assert.False(Marked(h)));
        Assert.All(secondObstacles, o => Assert.False(Marked(o)));

        WinFirstPlatform(rig);

        Assert.All(firstHumans, h => Assert.False(Marked(h)));
        Assert.All(firstObstacles, o => Assert.False(Marked(o)));
        Assert.All(secondHumans, h => Assert.True(Marked(h)));
        Assert.All(secondObstacles, o => Assert.True(Marked(o)));
    }

    [Fact]
    public void The_ink_and_the_rope_count_reach_the_menu_of_the_platform_in_play_and_no_earlier_one()
    {
        var rig = new LevelRig(Host, Player, TwoPlatforms());
        rig.Prepare();
        var first = rig.Menu;
        rig.Controller._ropeProgresBar.SetValue(0.4f, true);
        Assert.Equal(0.4f, first._imageBar.FillAmount, 3);

        WinFirstPlatform(rig);
        var second = rig.Menu;
        Assert.NotSame(first, second);
        // Read after the win and before the new values are set, so the checks below see only what
        // those two changes did to the old menu.
        var before = first._imageBar.FillAmount;
        var countBefore = first._countRope.Text;
        rig.Controller._ropeProgresBar.SetValue(0.25f, true);
        rig.Controller._ropeCount.SetValue(9, true);

        Assert.Equal(0.25f, second._imageBar.FillAmount, 3);
        Assert.Equal("9", second._countRope.Text);
        Assert.Equal(before, first._imageBar.FillAmount);
        Assert.Equal(countBefore, first._countRope.Text);
    }

    [Fact]
    public void A_level_with_its_own_framing_hands_it_to_the_follow_camera_and_the_next_level_without_one_gets_the_defaults()
    {
        var framed = TwoPlatforms(1, "\"camera\": { \"offset\": [1, 9, -5], \"pitch\": 40 },");
        var rig = new LevelRig(Host, Player, framed, TwoPlatforms(2));
        rig.Prepare();
        Assert.Equal(new Vector3(1, 9, -5), rig.Follow.Offset);
        Assert.Equal(40f, rig.Follow.Pitch);

        // The second level has no camera entry, so anything left of the first level's offset or
        // pitch would show here.
        Player.LevelProgression.CurrentLevel.SetValue(2, true);
        rig.Prepare();
        // The guide's defaults, not the camera's own set-up nor the level before.
        Assert.Equal(new Vector3(0, 8, -4), rig.Follow.Offset);
        Assert.Equal(34f, rig.Follow.Pitch);
    }

    [Fact]
    public void A_judgment_still_waiting_when_the_level_is_built_again_is_dropped_and_the_new_platform_is_judged_on_its_own()
    {
        var rig = new LevelRig(Host, Player, TwoPlatforms());
        var finishes = Record<GameFinishEvent>();
        rig.Prepare();
        rig.Controller.OnTheEndOfTheRopeOnThePlatformHandler(); // ready with nothing drawn: judged in two seconds
        Host.RunSeconds(1f);

        rig.Prepare(); // try again before the judgment came
        // The old judgment was due 2 seconds after the rope end. One second had passed before the
        // rebuild, so this runs to 2.5, half a second beyond it.
        Host.RunSeconds(1.5f);
        Assert.Empty(finishes);
        Assert.Equal(0, rig.Controller.CurrentPlatformIndex);

        // The new platform needs its own rope end. This shows that dropping the old judgment did
        // not block the next one.
        rig.Controller.OnTheEndOfTheRopeOnThePlatformHandler();
        Host.RunSeconds(2.1f);
        Assert.Single(finishes); // the new platform's enemy is alive: lost, once
    }
}
