using Core.DISimple;
using Core.Level;
using Core.PlayerModule;
using Core.Resourses;
using Core.StateMachine;
using Core.View;
using Core.View.Manager;
using Loopcatch.Engine.Storage;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;
using Loopcatch.Overlays;

namespace Game.Tests;

/// <summary>An earlier level played again from the chapter map: the player's level progression stays where it is,
/// the win still rates its stars and the best is kept, and the analytics hear a restart, not a new level.</summary>
public sealed class ReplayFlowTests : FlowTest
{
    // One enemy on a platform of two ropes whose par is one: one loop is three stars, two loops two.
    private const string Spare = """
        { "levelNumber": 1, "platforms": [
          { "number": "First", "z": 20, "countRope": 2, "par": 1, "humans": [ { "kind": "Enemy", "x": 0, "z": 1 } ] },
          { "number": "Finish", "z": 48 } ] }
        """;

    private static readonly (float X, float Z, float R)[][] OneLoop = [[(0f, 1f, 1.4f)]];
    // The same loop and one round bare floor: the level is won with a rope more than par.
    private static readonly (float X, float Z, float R)[][] TwoLoops = [[(0f, 1f, 1.4f), (2.5f, -3.5f, 1.2f)]];

    public ReplayFlowTests() : base(Levels()) =>
        ServiceLocator.Register(new ChapterMap(Player, Controller));

    private static ResourceHolder Levels()
    {
        var holder = FixtureLevels.Load();
        var problems = new List<LevelProblem>();
        var spare = LevelFileReader.Read("level01.json", Spare, problems) ?? throw new InvalidOperationException(string.Join("; ", problems));
        // The spare level in place of the first fixture level; the other two as they are.
        holder._levels[0] = LevelBuilder.Build(spare);
        return holder;
    }

    private ChapterMap Map => ServiceLocator.Resolve<ChapterMap>()!;

    private ChapterMapWindow MapWindow => Manager.GetWindow<ChapterMapWindow>(WindowType.ChapterMap)!;

    /// <summary>From the lobby: the map button, then level <paramref name="level"/>'s tile (chapter 1).</summary>
    private void ReplayFromTheMap(int level)
    {
        Assert.True(Host.RunUntil(() => !Host.HoldsPressBack(UiLayoutCentre(Lobby._mapButton)), 60));
        Tap(Lobby._mapButton);
        Assert.True(Map.IsOpen);
        Host.Run(15);
        Tap(MapWindow.Tile(level - 1));
    }

    private System.Numerics.Vector2 UiLayoutCentre(Loopcatch.Engine.Component node) =>
        Loopcatch.Engine.UI.UiLayout.ScreenRect(node.SceneObject, Scene.Screen).Center;

    [Fact]
    public void The_map_starts_an_old_level_and_its_win_leaves_the_level_progression_as_it_was()
    {
        Player.LevelProgression.CurrentLevel.SetValue(3, false);
        Start();
        Assert.Equal(3, Controller.CurrentLevel!.LevelNumber);

        ReplayFromTheMap(1);

        Assert.False(Map.IsOpen);
        Assert.Equal(GameplayStates.Game, Current);
        Assert.Equal((1, 1), (Controller.CurrentLevel!.LevelNumber, Controller.ReplayLevel));
        Assert.Equal("Level 1", GameView._levelNumber.Text);
        Play(OneLoop);

        var level = Player.LevelProgression.CurrentLevel;
        Assert.Equal(3, level.Value);
        Assert.True(WinView.SceneObject.ActiveSelf);
        Assert.Equal("Level 1 Completed", WinView._levelXnumber.Text);
        Assert.Equal(3, WinView.Stars.Stars);
        Assert.Equal(3, Player.Stars.BestStars(1));
        Assert.Equal(3, Preferences.GetInt(LevelProgression.StoreageKey, 0));
        // A replay is no new level start and no step of the progression: one restart of level 1, and nothing else.
        Host.Step();
        Assert.Equal(["hc_level_restart"], EventNames);
        Assert.Equal(1L, Events.Events.Single().Value);

        Tap(WinView._nextLevelButton);
        Assert.Equal(GameplayStates.Lobby, Current);
        Assert.Null(Controller.ReplayLevel);
        Assert.Equal(3, Controller.CurrentLevel!.LevelNumber);
        Assert.Equal("Level 3", Lobby._levelXnumber.Text);
        Tap(Lobby._levelXnumber);
        Assert.Equal("Level 3", GameView._levelNumber.Text);
        Assert.Equal(0, Scene.UnhandledExceptions);
    }

    [Fact]
    public void A_replay_with_a_rope_more_rates_its_own_stars_and_the_best_stays()
    {
        Start();
        Tap(Lobby._levelXnumber);
        Play(OneLoop);
        Assert.Equal((3, 3), (WinView.Stars.Stars, Player.Stars.BestStars(1)));
        Assert.Equal(2, Player.LevelProgression.CurrentLevel.Value);
        Host.Step();
        Tap(WinView._nextLevelButton);

        ReplayFromTheMap(1);
        Play(TwoLoops);

        Assert.Equal(2, Controller.RopesUsed);
        Assert.Equal(2, WinView.Stars.Stars);
        Assert.Equal((3, 1), (Player.Stars.BestStars(1), Player.Stars.FewestRopes(1)));
        Map.Open();
        Assert.Equal("3 of 30 stars", MapWindow.ChapterStars);
        Assert.Equal(3, MapWindow.TileStars(0).Stars);
        Map.Close();
        Assert.Equal(2, Player.LevelProgression.CurrentLevel.Value);
        Assert.Equal("{\"Levels\":[{\"Level\":1,\"Stars\":3,\"Ropes\":1}]}", Preferences.GetString(StarsRecord.StorageKey, ""));
        Assert.Equal(0, Scene.UnhandledExceptions);
    }

    [Fact]
    public void A_lost_replay_is_tried_again_as_that_level_and_reported_as_nothing_but_its_restart()
    {
        Player.LevelProgression.CurrentLevel.SetValue(3, false);
        Start();
        ReplayFromTheMap(1);
        // A loop on bare floor: the enemy lives.
        Play([[(2.5f, -3.5f, 1.2f)]]);
        Assert.True(FailView.SceneObject.ActiveSelf);
        Host.Step();

        Host.Run(15);
        Tap(FailView._tryAgainButton);

        Assert.Equal(GameplayStates.Lobby, Current);
        Assert.Equal((1, 1), (Controller.CurrentLevel!.LevelNumber, Controller.ReplayLevel));
        Assert.Equal("Level 1", Lobby._levelXnumber.Text);
        Assert.Equal(3, Player.LevelProgression.CurrentLevel.Value);
        Assert.Equal(0, Player.Stars.BestStars(1));
        Assert.Equal(["hc_level_restart"], EventNames);

        // From that lobby the map's tile of the player's own level builds and plays it instead.
        Assert.NotNull(Map.Open());
        Assert.True(Map.Play(3));
        Assert.Equal((3, null), (Controller.CurrentLevel!.LevelNumber, Controller.ReplayLevel));
        Assert.Equal(GameplayStates.Game, Current);
        Assert.Equal("Level 3", GameView._levelNumber.Text);
        Host.Step();
        Assert.Equal(["hc_level_restart", "hc_level_started", "hc_level3_started"], EventNames);
    }

    [Theory]
    // the player's level, the tile pressed, whether it plays
    [InlineData(2, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(3, 4, false)] // no level file for it
    public void Only_won_levels_and_the_players_own_play_from_the_map(int own, int tile, bool plays)
    {
        Player.LevelProgression.CurrentLevel.SetValue(own, false);
        Start();
        Assert.True(Map.Open() is not null);

        Assert.Equal(plays, Map.Play(tile));

        Assert.Equal(plays ? GameplayStates.Game : GameplayStates.Lobby, Current);
        Assert.Equal(plays && tile < own ? tile : null, Controller.ReplayLevel);
        Assert.Equal(plays ? tile : own, Controller.CurrentLevel!.LevelNumber);
        Assert.Equal(own, Player.LevelProgression.CurrentLevel.Value);
    }
}
