/*
 * Plays the fixture's first level and follows the hostage's hint from arrival at the second
 * platform until Ready, then plays the level again to see that it stays away. The constructor
 * marks the first sights on the loaded levels, supplies one ghost stroke and registers the hint
 * record before the rig is built on those levels. The record is what carries the knowledge from
 * the first play to the second.
 */
using System.Numerics;
using Core.DISimple;
using Core.Gameplay;
using Core.Gameplay.Human;
using Core.Level;
using Loopcatch.Hints;
using Loopcatch.Levels.Building;
using Loopcatch.TextTables;

namespace Game.Tests;

/// <summary>The first-appearance hint in play: the fixture's first level meets the hostage on its second platform.</summary>
public sealed class FirstSightHintTests : LevelSceneTest
{
    private readonly LevelRig _rig;
    private readonly HintRecord _record;
    /// <summary>
    /// Points local to the platform; the test adds the platform's position before comparing them
    /// with the drawn line.
    /// </summary>
    private readonly List<Vector2> _ghost = LevelRig.Circle(new Vector2(2.5f, 0f), 1.2f);

    public FirstSightHintTests()
    {
        var defs = LevelValidator.ValidateDirectory(FixtureLevels.Directory).Files.Select(f => f.Definition!).ToList();
        var resources = FixtureLevels.Load();
        var level = defs.Single(d => d.LevelNumber == 1);
        var second = level.FightingPlatforms.ElementAt(1);
        LevelBuilder.MarkFirstSights(resources.Levels, defs, [new Ghost(1, NumberPlatform.Second, GhostStrokes.Layout(level, second), [_ghost])]);
        _record = HintRecord.Load();
        ServiceLocator.Register(_record);
        _rig = new LevelRig(Host, Player, resources);
    }

    /// <summary>
    /// Looked up on each use, so it follows the rig's map when the level is prepared a second time.
    /// </summary>
    private FirstSightHint Hint => _rig.Map.SceneObject.GetComponentInChildren<FirstSightHint>()!;

    private void ArriveAndShow()
    {
        Assert.True(Host.RunUntil(() => _rig.Drawer.IsDrawingOn, 60 * 15), "the view never came up");
        Host.Step();
    }

    /// <summary>
    /// Starts the level over, loops each enemy and presses Ready. It returns as soon as the
    /// platform index moves on, before drawing is possible there, so callers go on with
    /// ArriveAndShow.
    /// </summary>
    private void WinFirstPlatform()
    {
        _rig.Prepare();
        _rig.Controller.OnGameStateEnter();
        ArriveAndShow();
        Assert.Empty(Hint.Showing);
        foreach (var enemy in _rig.Controller.CurrentHumans.Where(h => h.Typer == TyperHuman.Enemy))
        {
            // Strokes are given relative to the platform, hence the subtraction.
            var d = enemy.GetTransform().Position - _rig.CurrentPlatform.Transform.Position;
            _rig.Stroke(LevelRig.Circle(new Vector2(d.X, d.Z), 1.4f));
            Assert.True(Host.RunUntil(() => !_rig.Drawer.IsClosing, 120));
        }
        _rig.PressReady();
        Assert.True(Host.RunUntil(() => _rig.Controller.CurrentPlatformIndex == 1, 60 * 40), "the first platform was never won");
    }

    [Fact]
    public void A_new_thing_gets_its_line_and_its_ghost_traced_once_and_after_ready_never_again()
    {
        WinFirstPlatform();
        ArriveAndShow();
        Assert.Equal([HintTopic.Hostage], Hint.Showing);
        Assert.True(Hint._text.Enabled);
        Assert.Equal(Texts.Get("hint.hostage"), Hint._text.Text);

        // The ghost is traced round its loop, then stays whole; nothing more is drawn.
        var ghost = Hint._ghosts[0];
        Host.Run(10);
        Assert.True(ghost.Enabled);
        Assert.InRange(ghost.PositionCount, 2, _ghost.Count);
        Host.Run(120);
        var centre = _rig.CurrentPlatform.Transform.Position;
        Vector3 At(Vector2 p) => new(centre.X + p.X, FirstSightHint.GhostY, centre.Z + p.Y);
        // The closing point may be added to the traced ones, so one more than the stroke's count
        // is allowed; the last point must then lie on the first.
        Assert.InRange(ghost.PositionCount, _ghost.Count, _ghost.Count + 1);
        Assert.Equal(At(_ghost[3]), ghost.GetPosition(3));
        Assert.True(Vector3.Distance(At(_ghost[0]), ghost.GetPosition(ghost.PositionCount - 1)) < 1e-3f, "the ghost's loop is not closed");
        Assert.All(Hint._ghosts.Skip(1), g => Assert.False(g.Enabled));
        Assert.True(ghost.Color.A > 0.3f);

        // Out of the way once the player draws, and not back between strokes.
        _rig.StrokeHeld(LevelRig.Circle(new Vector2(-2f, 0f), 1.2f));
        Host.Run(30);
        Assert.Equal(0f, ghost.Color.A);
        Assert.Equal(0f, Hint._text.Color.A);
        _rig.Release();
        Assert.True(Host.RunUntil(() => !_rig.Drawer.IsClosing, 120));
        Host.Run(60);
        Assert.Equal(0f, ghost.Color.A);
        // Showing the hint does not count as having seen it; only Ready records that.
        Assert.False(_record.HasSeen(HintTopic.Hostage));

        _rig.PressReady();
        Assert.False(Hint._text.Enabled);
        Assert.All(Hint._ghosts, g => Assert.False(g.Enabled));
        Assert.True(_record.HasSeen(HintTopic.Hostage));

        // The level again: the hostage is known now.
        WinFirstPlatform();
        ArriveAndShow();
        Assert.Empty(Hint.Showing);
        Assert.False(Hint._text.Enabled);
    }
}
