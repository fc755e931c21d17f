using System.Numerics;
using Core.Events;
using Core.Gameplay;
using Core.Gameplay.Human;
using Core.Level;
using Core.PlayerModule;
using Loopcatch.Engine;
using Loopcatch.Levels.Building;

namespace Game.Tests;

/// <summary>
/// Whole levels from the shipped level files, played headless with the scripted pointer through the UI camera, the
/// way a person plays: walk, view shown, loops drawn, ready pressed on the menu, ropes fired, platform judged.
/// </summary>
public class LevelPlayTests : LevelSceneTest
{
    private readonly LevelRig _rig;
    private readonly List<(float Time, GameFinishEvent Event)> _finishes;

    public LevelPlayTests()
    {
        _rig = new LevelRig(Host, Player, FixtureLevels.Load());
        _finishes = Record<GameFinishEvent>();
    }

    private Vector2 Local(IHuman h)
    {
        var d = h.GetTransform().Position - _rig.CurrentPlatform.Transform.Position;
        return new Vector2(d.X, d.Z);
    }

    /// <summary>Walks to the current platform and waits until the view is shown and drawing is on.</summary>
    private void ArriveAndShow() =>
        Assert.True(Host.RunUntil(() => _rig.Drawer.IsDrawingOn, 60 * 15), "the view never came up");

    private void Loop(Vector2 centre, float radius = 1.4f)
    {
        _rig.Stroke(LevelRig.Circle(centre, radius));
        Assert.True(Host.RunUntil(() => !_rig.Drawer.IsClosing, 120));
    }

    /// <summary>Ready on the menu, then everything until the platform is judged (next platform prepared or level over).</summary>
    private void ReadyAndWaitForJudgment()
    {
        var platform = _rig.Controller.CurrentPlatformIndex;
        var finishes = _finishes.Count;
        _rig.PressReady();
        Assert.False(_rig.Drawer.IsDrawingOn);
        Assert.True(Host.RunUntil(() => _rig.Controller.CurrentPlatformIndex != platform || _finishes.Count > finishes, 60 * 40),
            "the platform was never judged");
    }

    [Fact]
    public void Level_one_is_won_by_looping_every_enemy_and_ends_at_the_finish_with_the_result_true()
    {
        _rig.Prepare();
        Assert.Equal(1, _rig.Controller.CurrentLevel!.LevelNumber);
        var shows = Record<StatusCameraUiShowEvent>();
        _rig.Controller.OnGameStateEnter();

        // Platform 1: one enemy.
        ArriveAndShow();
        Assert.True(Assert.Single(shows).Event.ShowUiWindows);
        var player = _rig.Controller.CurrentPlayer!.Transform.Position;
        Assert.Equal(_rig.CurrentPlatform.GetCheckPointPlayer()[^1].Position, player);
        var humans = _rig.Controller.CurrentHumans.ToList();
        foreach (var enemy in humans.Where(h => h.Typer == TyperHuman.Enemy)) Loop(Local(enemy));
        Assert.Equal(0, _rig.Controller._ropeCount.Value);
        ReadyAndWaitForJudgment();
        Assert.All(humans, h => Assert.True(h.IsDeat));
        Assert.Equal(1, _rig.Controller.CurrentPlatformIndex);
        Assert.Empty(_finishes);

        // Platform 2: two enemies and a hostage between them.
        ArriveAndShow();
        humans = _rig.Controller.CurrentHumans.ToList();
        Assert.Equal(3, humans.Count);
        foreach (var enemy in humans.Where(h => h.Typer == TyperHuman.Enemy)) Loop(Local(enemy));
        ReadyAndWaitForJudgment();
        Assert.All(humans.Where(h => h.Typer == TyperHuman.Enemy), h => Assert.True(h.IsDeat));
        Assert.False(humans.Single(h => h.Typer == TyperHuman.Hostage).IsDeat);
        Assert.True(_rig.Controller.StatusPlatforFinishResult);

        // The walk to the finish ends the level.
        Assert.True(Host.RunUntil(() => _finishes.Count > 0, 60 * 15));
        Assert.Single(_finishes);
        Assert.True(_rig.Controller.StatusPlatforFinishResult);
        var finish = _rig.Map.PlatformController.GetPlatformDate(NumberPlatform.Finish)!;
        Assert.Equal(finish.GetCheckPointPlayer()[^1].Position, _rig.Controller.CurrentPlayer.Transform.Position);
        Assert.Equal(0, Scene.UnhandledExceptions);

        // Coins of the three dead enemies reach the wallet.
        Host.RunSeconds(4f);
        Assert.Equal(3 * LevelBuilder.CoinsPerEnemy, Player.Wallet.GetMoneyCount(MoneyType.Coins));
    }

    [Fact]
    public void The_hint_shows_with_the_first_view_and_goes_for_good_with_the_first_lasso()
    {
        _rig.Prepare();
        var tutor = _rig.Controller.CurrentLevel!.SceneObject.GetComponentInChildren<Core.Gameplay.Tutor.TutorController>()!;
        Assert.False(tutor._dragToDarawLasso.ActiveSelf);
        _rig.Controller.OnGameStateEnter();
        ArriveAndShow();
        Assert.True(tutor._dragToDarawLasso.ActiveSelf && tutor._spriteDragToDrawlasso.ActiveSelf);
        var enemy = _rig.Controller.CurrentHumans.First(h => h.Typer == TyperHuman.Enemy);
        Loop(Local(enemy)); // drawn through the hint: it takes no presses
        Assert.Equal(1, _rig.Drawer.StoredLassoCount);
        Assert.False(tutor._dragToDarawLasso.ActiveSelf || tutor._spriteDragToDrawlasso.ActiveSelf);
        ReadyAndWaitForJudgment();
        ArriveAndShow();
        Assert.False(tutor._dragToDarawLasso.ActiveSelf);
    }

    [Fact]
    public void The_hint_goes_with_its_view_when_ready_is_pressed_without_a_lasso_and_comes_back_with_the_next_view()
    {
        _rig.Prepare();
        var tutor = _rig.Controller.CurrentLevel!.SceneObject.GetComponentInChildren<Core.Gameplay.Tutor.TutorController>()!;
        bool Shown() => tutor._dragToDarawLasso.ActiveSelf || tutor._spriteDragToDrawlasso.ActiveSelf;
        _rig.Controller.OnGameStateEnter();
        ArriveAndShow();
        Assert.True(Shown());

        // Ready with nothing drawn sends the view away: the hint goes with it, not after the level is judged.
        _rig.PressReady();
        Assert.False(Shown());
        Assert.True(Host.RunUntil(() => _finishes.Count > 0, 60 * 10), "the level was never judged");
        Assert.False(Shown());
        Assert.False(Player.LevelProgression.GetStatusTutor(TypeTutor.DragToDrawLasso));

        // No lasso was closed yet, so the next view asks for the hint again.
        _rig.Prepare();
        var again = _rig.Controller.CurrentLevel.SceneObject.GetComponentInChildren<Core.Gameplay.Tutor.TutorController>()!;
        _rig.Controller.OnGameStateEnter();
        ArriveAndShow();
        Assert.True(again._dragToDarawLasso.ActiveSelf && again._spriteDragToDrawlasso.ActiveSelf);
    }

    [Fact]
    public void A_lasso_that_catches_the_hostage_loses_the_level()
    {
        _rig.Prepare();
        _rig.Controller.OnGameStateEnter();
        ArriveAndShow();
        foreach (var enemy in _rig.Controller.CurrentHumans.Where(h => h.Typer == TyperHuman.Enemy).ToList()) Loop(Local(enemy));
        ReadyAndWaitForJudgment();
        Assert.Equal(1, _rig.Controller.CurrentPlatformIndex);

        ArriveAndShow();
        var hostage = _rig.Controller.CurrentHumans.Single(h => h.Typer == TyperHuman.Hostage);
        var enemies = _rig.Controller.CurrentHumans.Where(h => h.Typer == TyperHuman.Enemy).ToList();
        Loop(Local(enemies[0]));
        Loop(Local(hostage));
        ReadyAndWaitForJudgment();
        Assert.True(hostage.IsDeat);
        var lost = Assert.Single(_finishes);
        Assert.False(_rig.Controller.StatusPlatforFinishResult);
        // The player stays where it fought.
        Assert.Equal(_rig.CurrentPlatform.GetCheckPointPlayer()[^1].Position, _rig.Controller.CurrentPlayer!.Transform.Position);
        Host.RunSeconds(3f);
        Assert.Single(_finishes);
        Assert.Equal(0, Scene.UnhandledExceptions);
    }
}
