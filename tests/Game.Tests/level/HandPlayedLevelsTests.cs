using System.Numerics;
using Core.Events;
using Core.Gameplay.Human;
using Core.Level;
using Loopcatch.Levels.Building;

namespace Game.Tests;

/// <summary>Shipped levels as they were won by hand in the window: the loops a person drew, in the order drawn (a
/// platform's ropes fly in that order), through the same pointer path as the mouse.</summary>
public sealed class HandPlayedLevelsTests : LevelSceneTest
{
    /// <summary>Per level, per fighting platform: the loops in drawing order (centre x, z from the platform centre, radius).</summary>
    public static readonly Dictionary<int, (float X, float Z, float R)[][]> Plays = new()
    {
        [21] = [[(0f, 1f, 2.7f)], [(-1.3f, 2.3f, 3.0f)]],
        [31] = [[(0f, 1f, 2.25f)], [(0.6f, -0.3f, 1.75f)]],
    };

    public static IEnumerable<object[]> Levels => Plays.Keys.Select(k => new object[] { k });

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_level_is_won_with_the_loops_drawn_by_hand_in_their_order(int levelNumber)
    {
        var rig = new LevelRig(Host, Player, LevelBuilder.LoadResources());
        var finishes = Record<GameFinishEvent>();
        Player.LevelProgression.CurrentLevel.SetValue(levelNumber, true);
        rig.Prepare();
        rig.Controller.OnGameStateEnter();
        var play = Plays[levelNumber];
        for (var p = 0; p < play.Length; p++)
        {
            Assert.True(Host.RunUntil(() => rig.Drawer.IsDrawingOn, 60 * 20), $"platform {p}: the view never came up");
            var humans = rig.Controller.CurrentHumans.ToList();
            foreach (var (x, z, r) in play[p])
            {
                rig.Stroke(LevelRig.Circle(new Vector2(x, z), r));
                Assert.True(Host.RunUntil(() => !rig.Drawer.IsClosing, 120));
            }
            Assert.Equal(play[p].Length, rig.Drawer.StoredLassoCount);
            rig.PressReady();
            Assert.True(Host.RunUntil(() => rig.Controller.CurrentPlatformIndex != p || finishes.Count > 0, 60 * 60), $"platform {p} was never judged");
            var alive = humans.Count(h => h.Typer == TyperHuman.Enemy && !h.IsDeat);
            var deadHostages = humans.Count(h => h.Typer == TyperHuman.Hostage && h.IsDeat);
            Assert.True(alive == 0 && deadHostages == 0, $"level {levelNumber} platform {p}: {alive} enemies alive, {deadHostages} hostages dead");
        }
        Assert.True(Host.RunUntil(() => finishes.Count > 0, 60 * 20));
        Assert.True(rig.Controller.StatusPlatforFinishResult);
        Assert.Equal(0, Scene.UnhandledExceptions);
    }

    /// <summary>Level 37's first platform drawn as its note says, the barrel first, with the small differences of
    /// strokes drawn by hand: the blast must not throw a body in among the crowd round the spikes.</summary>
    [Theory]
    [InlineData(-2.0f, -1.6f, 2.2f, 1.8f, 2.8f, 2.2f)]
    [InlineData(-2.0f, -1.6f, 2.0f, 1.8f, 2.8f, 2.0f)]
    [InlineData(-2.1f, -1.5f, 2.3f, 1.7f, 2.9f, 2.3f)]
    [InlineData(-1.9f, -1.7f, 2.1f, 1.9f, 2.7f, 2.1f)]
    [InlineData(-2.0f, -1.5f, 2.4f, 1.8f, 2.8f, 2.4f)]
    [InlineData(-1.9f, -1.6f, 2.2f, 1.7f, 2.8f, 2.0f)]
    [InlineData(-2.1f, -1.7f, 2.0f, 1.9f, 2.9f, 2.2f)]
    [InlineData(-2.0f, -1.6f, 2.3f, 1.8f, 2.7f, 2.3f)]
    public void Level_37_first_platform_is_cleared_by_the_barrel_loop_then_the_spikes_loop(float bx, float bz, float br, float sx, float sz, float sr)
    {
        var rig = new LevelRig(Host, Player, LevelBuilder.LoadResources());
        Player.LevelProgression.CurrentLevel.SetValue(37, true);
        rig.Prepare();
        rig.Controller.OnGameStateEnter();
        Assert.True(Host.RunUntil(() => rig.Drawer.IsDrawingOn, 60 * 20));
        var humans = rig.Controller.CurrentHumans.ToList();
        foreach (var (x, z, r) in new[] { (bx, bz, br), (sx, sz, sr) })
        {
            rig.Stroke(LevelRig.Circle(new Vector2(x, z), r));
            Assert.True(Host.RunUntil(() => !rig.Drawer.IsClosing, 120));
        }
        Assert.Equal(2, rig.Drawer.StoredLassoCount);
        rig.PressReady();
        var finishes = Record<GameFinishEvent>();
        Assert.True(Host.RunUntil(() => rig.Controller.CurrentPlatformIndex != 0 || finishes.Count > 0, 60 * 60), "the platform was never judged");
        var alive = humans.Where(h => h.Typer == TyperHuman.Enemy && !h.IsDeat).Select(h => h.GetTransform().Position - rig.Controller.CurrentLevelMap!.Transform.Position).ToList();
        Assert.True(alive.Count == 0, "enemies left standing at (x, z in the level): " + string.Join(" ", alive.Select(a => $"({a.X:0.0},{a.Z:0.0})")));
    }
}
