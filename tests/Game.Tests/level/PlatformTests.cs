/*
 * Checks how a PlatformController and its platforms list what they hold once a level template has
 * been instantiated. Each test gets its controller from the Controller helper, which builds a
 * four-platform level, disturbs the template and then copies it. The assertions run on the copy,
 * so they show what creation sets up rather than what the template carried.
 */
using Core.Gameplay;
using Core.Gameplay.Human;
using Core.Level;
using Loopcatch.Engine;
using Loopcatch.Levels.Building;

namespace Game.Tests;

public class PlatformTests : LevelSceneTest
{
    /// <summary>
    /// The list handed out is the copied controller's own, not the template's.
    /// </summary>
    private PlatformController Controller(out List<Core.Level.Platform> platforms, bool hideSecondHuman = false)
    {
        // Only First holds figures and an obstacle, and Finish is the one platform without a view;
        // the tests below count on both.
        var def = DrawerTests.Definition("""
            { "number": "First", "z": 20, "countRope": 1, "humans": [ { "kind": "Enemy", "x": 0, "z": 0 }, { "kind": "Hostage", "x": 2, "z": 0 } ],
              "obstacles": [ { "kind": "Pole", "x": -2, "z": 0 } ] },
            { "number": "Second", "z": 50, "countRope": 1 },
            { "number": "Third", "z": 80, "countRope": 1 },
            { "number": "Finish", "z": 110 }
            """);
        var template = LevelBuilder.Build(def);
        var map = template.GetComponent<LevelMap>()!;
        // Index 1 is the hostage, the second human in the definition. It is switched off before
        // the copy is made, so the copy starts with it inactive.
        if (hideSecondHuman)
            ((Component)map.PlatformController._platform[0].SceneObject.GetComponentsInChildren<IHuman>()[1]).SceneObject.SetActive(false);
        map.PlatformController._platform.Reverse(); // whatever the template listed is replaced at creation
        var copy = EngineObject.Instantiate(template.SceneObject);
        var controller = copy.GetComponent<LevelMap>()!.PlatformController;
        platforms = controller._platform;
        return controller;
    }

    [Fact]
    public void The_controller_lists_its_platforms_in_hierarchy_order_and_finds_them_by_number()
    {
        var c = Controller(out var platforms);
        // With four platforms index 3 is the last valid one and 4 is the first to throw, whereas a
        // number the level lacks gives null.
        Assert.Equal(4, c.CountPlatform);
        Assert.Equal(NumberPlatform.Finish, c.GetNumberOfPlatform(3));
        Assert.Null(c.GetPlatformDate(NumberPlatform.Fourth));
        Assert.Same(platforms[1], c.GetPlatformDate(NumberPlatform.Second));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => c.GetNumberOfPlatform(4));
        Assert.Contains("4 platforms", e.Message);
    }

    [Fact]
    public void Only_the_current_platforms_view_stays_on_and_a_platform_without_a_view_is_skipped()
    {
        var c = Controller(out var platforms);
        c.ActivCurentUiPlatforma(NumberPlatform.Second);
        // Take(3) leaves out Finish, whose view is null and would fail on ActiveSelf.
        Assert.Equal([false, true, false], platforms.Take(3).Select(p => p._endPoinstCameraUi!.ActiveSelf));
        Assert.Null(platforms[3]._endPoinstCameraUi);
    }

    [Fact]
    public void A_platform_lists_its_active_humans_and_obstacles_in_hierarchy_order()
    {
        Controller(out var platforms);
        var first = platforms[0];
        Assert.Equal([TyperHuman.Enemy, TyperHuman.Hostage], first.GetHuman().Select(h => h.Typer));
        Assert.Single(first.GetObstacle());

        // This builds a second, separate level, so platforms now refers to the new copy while
        // first still belongs to the earlier one.
        Controller(out platforms, hideSecondHuman: true);
        Assert.Equal([TyperHuman.Enemy], platforms[0].GetHuman().Select(h => h.Typer));
    }
}
