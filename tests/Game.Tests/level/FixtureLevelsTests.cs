using System.Numerics;
using Core.Events;
using Core.Gameplay.Human;
using Core.Level;

namespace Game.Tests;

/// <summary>The fixture levels are won with plain circles a person would draw, through the same pointer path as the
/// mouse: the rules hold for drawn loops, not only for the built-in player's.</summary>
public class FixtureLevelsTests : LevelSceneTest
{
    /// <summary>Per level, per fighting platform: the loops (centre x, z from the platform centre, radius).</summary>
    public static readonly Dictionary<int, (float X, float Z, float R)[][]> Solutions = new()
    {
        [1] = [[(0f, 1f, 1.4f)], [(-2.6f, 0.5f, 1.4f), (2.6f, 0.5f, 1.4f)]],
        // Just the barrel: its blast takes the crowd round it; each enemy with the pole beside it.
        [2] = [[(0f, 0.6f, 0.9f)], [(-2.5f, 0.5f, 1.5f), (2.5f, 0.55f, 1.5f)]],
        // The ship with both enemies; the enemy by the electric pole and the other one; one loop per enemy.
        [3] = [[(0f, 1f, 3.3f)], [(-2.4f, 0.5f, 1.5f), (2.4f, 0f, 1.4f)], [(-3f, -1f, 1.3f), (0f, 2f, 1.3f), (3f, -1f, 1.3f)]],
    };

    public static IEnumerable<object[]> Levels => Solutions.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_is_won_with_its_intended_loops(int levelNumber)
    {
        var resources = FixtureLevels.Load();
        Assert.Equal(Solutions.Count, resources.Levels.Count); // a new fixture level needs its solution here
        var rig = new LevelRig(Host, Player, resources);
        var finishes = Record<GameFinishEvent>();
        Player.LevelProgression.CurrentLevel.SetValue(levelNumber, true);
        rig.Prepare();
        rig.Controller.OnGameStateEnter();
        var solution = Solutions[levelNumber];
        for (var p = 0; p < solution.Length; p++)
        {
            Assert.True(Host.RunUntil(() => rig.Drawer.IsDrawingOn, 60 * 20), $"platform {p}: the view never came up");
            var humans = rig.Controller.CurrentHumans.ToList();
            foreach (var (x, z, r) in solution[p])
            {
                rig.Stroke(LevelRig.Circle(new Vector2(x, z), r));
                Assert.True(Host.RunUntil(() => !rig.Drawer.IsClosing, 120));
            }
            Assert.Equal(solution[p].Length, rig.Drawer.StoredLassoCount);
            rig.PressReady();
            Assert.True(Host.RunUntil(() => rig.Controller.CurrentPlatformIndex != p || finishes.Count > 0, 60 * 60), $"platform {p} was never judged");
            var alive = humans.Where(h => h.Typer == TyperHuman.Enemy && !h.IsDeat).Count();
            var deadHostages = humans.Where(h => h.Typer == TyperHuman.Hostage && h.IsDeat).Count();
            Assert.True(alive == 0 && deadHostages == 0, $"level {levelNumber} platform {p}: {alive} enemies alive, {deadHostages} hostages dead");
        }
        Assert.True(Host.RunUntil(() => finishes.Count > 0, 60 * 20));
        Assert.True(rig.Controller.StatusPlatforFinishResult);
        Assert.Equal(0, Scene.UnhandledExceptions);
        if (levelNumber == 2) Assert.Equal(3, CountLog(Loopcatch.Engine.LogLevel.Warning, "Обект убило бомбой  typeObkt == Enemy"));
    }
}
