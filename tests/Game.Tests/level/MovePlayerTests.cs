/*
 * Walks a MovePlayer along checkpoint paths in a headless scene and checks its pace, its events,
 * the weapon and camera swings, and how CameraFollow places itself. A test hands over the path
 * with SetMovePatchCheckPoint, starts it with MovePath or MoveToFinsish, then steps the host,
 * because the walk advances with game time. Expected times follow from a speed of 20 units a
 * second. The mover is not handed the camera, which is registered with ServiceLocator before a
 * walk starts. The second class builds its own player and camera to check a level's framing.
 */
using System.Numerics;
using Core.DISimple;
using Core.Events;
using Core.Gameplay;
using Core.Gameplay.CameraRender;
using Loopcatch.Engine;
using Loopcatch.Engine.MathUtil;
using Loopcatch.Engine.Rendering;

namespace Game.Tests;

public class MovePlayerTests : LevelSceneTest
{
    private readonly MovePlayer _mover;
    private readonly SceneObject _weapon;
    private readonly CameraFollow _camera;

    public MovePlayerTests()
    {
        var player = new SceneObject("Player");
        _weapon = new SceneObject("Weapon", player.Transform);
        _mover = player.AddComponent<MovePlayer>();
        _mover._wapon = _weapon;
        _mover._animator = player.AddComponent<Animator>();
        var cam = new SceneObject("Main Camera");
        _camera = cam.AddComponent<CameraFollow>();
        _camera._offset = new Vector3(0f, 4f, -7f);
        ServiceLocator.Register(_camera);
    }

    private static List<Transform> Path(params Vector3[] points) =>
        points.Select(p => { var w = new SceneObject("Checkpoint"); w.Transform.Position = p; return w.Transform; }).ToList();

    [Fact]
    public void Each_leg_takes_its_length_over_twenty_and_the_arrival_comes_once_after_the_last_point()
    {
        var arrivals = Record<MovePlayerCkeckPointComlitEvent>();
        var finishes = Record<GameFinishEvent>();
        // Legs of 10, 20 and 40 units take 0.5, 1 and 2 seconds, so the last point is due at 3.5
        // seconds. The checks look just after the first leg, just after the second, and past the
        // end.
        _mover.SetMovePatchCheckPoint(Path(new(0, 0, 10), new(0, 0, 30), new(0, 0, 70)));
        _mover.MovePath();
        Host.RunSeconds(0.5f + 2f / 60f);
        Assert.Equal(10f, _mover.Transform.Position.Z, 0.5f);
        Assert.True(_mover.IsWeaponSwinging && _mover.IsCameraSwinging);
        Assert.True(_mover._animator.GetBool("WaponRotate"));
        Host.RunSeconds(1f);
        Assert.Equal(30f, _mover.Transform.Position.Z, 0.7f);
        Assert.Empty(arrivals);
        Host.RunSeconds(2.5f);
        var arrival = Assert.Single(arrivals);
        Assert.InRange(arrival.Time, 3.5f, 3.5f + 4f / 60f);
        Assert.Equal(new Vector3(0, 0, 70), _mover.Transform.Position);
        Assert.Empty(finishes);
        Assert.Equal(["Distans ====== 10", "Distans ====== 20", "Distans ====== 40"], Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Distans")));
    }

    [Fact]
    public void A_first_point_where_the_player_stands_is_a_zero_step_and_an_empty_path_arrives_at_once()
    {
        var arrivals = Record<MovePlayerCkeckPointComlitEvent>();
        // The player starts at the origin, so the first leg has no length and must not hold up the
        // walk; the second, 2 units long, takes 0.1 seconds and fits in the 0.2 second run.
        _mover.SetMovePatchCheckPoint(Path(Vector3.Zero, new(0, 0, 2)));
        _mover.MovePath();
        Host.RunSeconds(0.2f);
        Assert.Single(arrivals);

        _mover.SetMovePatchCheckPoint([]);
        _mover.MovePath();
        // No host step lies between MovePath and this check, so an empty path has to post its
        // arrival within the call itself.
        Assert.Equal(2, arrivals.Count);
    }

    [Fact]
    public void At_arrival_the_player_the_weapon_and_the_camera_are_straight()
    {
        _camera.SetTarget(_mover.Transform);
        // Player and weapon are turned away first, so the straight rotations at arrival prove a
        // reset. The path is 4 units, or 0.2 seconds: the first look falls midway, the second
        // after the end.
        _mover.Transform.LookAt(new Vector3(5, 0, 5));
        _weapon.Transform.LocalEulerAngles = new Vector3(10, 20, 0);
        _mover.SetMovePatchCheckPoint(Path(new Vector3(0, 0, 4)));
        _mover.MovePath();
        Host.RunSeconds(0.1f);
        Assert.NotEqual(Quaternion.Identity, _camera.Transform.Rotation); // nodding while walking
        Host.RunSeconds(0.2f);
        Assert.False(_mover.IsWeaponSwinging || _mover.IsCameraSwinging);
        Assert.Equal(Quaternion.Identity, _mover.Transform.Rotation);
        Assert.Equal(Quaternion.Identity, _weapon.Transform.LocalRotation);
        Assert.Equal(Quaternion.Identity, _camera.Transform.Rotation);
        Assert.Equal(1, CountLog(LogLevel.Info, "Player At Move Comlit"));
    }

    [Fact]
    public void The_walk_to_the_finish_ends_in_the_game_finish_and_keeps_swinging()
    {
        var arrivals = Record<MovePlayerCkeckPointComlitEvent>();
        var finishes = Record<GameFinishEvent>();
        _mover.SetMovePatchCheckPoint(Path(new(0, 0, 5), new(0, 0, 10)));
        _mover.MoveToFinsish();
        // The 10 units take half a second; the rest of the run shows that the swing outlasts the
        // finish.
        Host.RunSeconds(1f);
        Assert.Single(finishes);
        Assert.Empty(arrivals);
        Assert.True(_mover.IsWeaponSwinging);
        Assert.False(_mover._animator.GetBool("WaponRotate"));
    }

    [Fact]
    public void The_swings_rock_between_their_bounds()
    {
        // 100 units take 5 seconds, so the 120 steps below, about 2 seconds, end while the player
        // is still walking.
        _mover.SetMovePatchCheckPoint(Path(new Vector3(0, 0, 100)));
        _mover.MovePath();
        float minZ = 0, maxZ = 0, minX = 0, maxX = 0;
        for (var i = 0; i < 120; i++)
        {
            Host.Step();
            var z = Signed(_weapon.Transform.EulerAngles.Z);
            var x = Signed(_camera.Transform.EulerAngles.X);
            minZ = MathF.Min(minZ, z); maxZ = MathF.Max(maxZ, z);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x);
        }
        // Both limits of each range matter: the swing must come near its extreme without passing
        // it. The weapon rolls about 3 degrees either way, while the camera pitches only from 0 to
        // about -1.3.
        Assert.InRange(minZ, -3.01f, -2.5f);
        Assert.InRange(maxZ, 2.5f, 3.01f);
        Assert.InRange(minX, -1.31f, -1.1f);
        Assert.InRange(maxX, -0.01f, 0.01f);
    }

    /// <summary>
    /// Maps a reading above 180 to its negative equal, so a swing read as 357 counts as -3 and not
    /// as a huge maximum.
    /// </summary>
    private static float Signed(float deg) => deg > 180f ? deg - 360f : deg;

    /// <summary>
    /// The input wraps at 2 and the second half falls back: 3.25 wraps to 1.25, which gives 2 -
    /// 1.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(1.5f, 0.5f)]
    [InlineData(2f, 0f)]
    [InlineData(3.25f, 0.75f)]
    public void PingPong_is_a_triangle_wave_of_period_two(float x, float expected) =>
        Assert.Equal(expected, MovePlayer.PingPong(x), 4);

    [Fact]
    public void The_follow_camera_takes_the_offset_x_alone_and_becomes_the_players_child()
    {
        // Height and depth add the offset to the player's position (1.5 + 4 and 20 - 7), but x is
        // the offset's own 0 and ignores the player's 3.
        _mover.Transform.Position = new Vector3(3, 1.5f, 20);
        _camera.SetTarget(_mover.Transform);
        Assert.Equal(new Vector3(0, 5.5f, 13), _camera.Transform.Position);
        Assert.Same(_mover.Transform, _camera.Transform.Parent);
        // SetTarget is not called again: the camera moves from 13 to 23 only because it is the
        // player's child.
        _mover.Transform.Position += new Vector3(0, 0, 10);
        Assert.Equal(23f, _camera.Transform.Position.Z, 4);
    }
}

public sealed class FollowFramingTests : LevelSceneTest
{
    [Fact]
    public void A_levels_framing_places_and_tilts_the_camera_and_the_walk_swings_about_that_tilt()
    {
        var player = new SceneObject("Player");
        var mover = player.AddComponent<MovePlayer>();
        var weapon = new SceneObject("Gun", player.Transform);
        mover._wapon = weapon;
        var follow = new SceneObject("Camera").AddComponent<CameraFollow>();
        follow._offset = new Vector3(0f, 4f, -7f);
        ServiceLocator.Register(follow);
        player.Transform.Position = new Vector3(0, 1.5f, 10);

        follow.UseFraming(new Vector3(0f, 6f, -5f), 25f);
        follow.SetTarget(player.Transform);
        Assert.Equal(new Vector3(0, 7.5f, 5), follow.Transform.Position);
        var tilted = Euler.ToQuaternion(new Vector3(25f, 0f, 0f));
        // A dot product near 1 means the same rotation within rounding, which exact equality would
        // not allow for.
        Assert.True(Quaternion.Dot(tilted, follow.Transform.Rotation) > 0.99999f);
        // Tilted down: the camera looks below the horizon.
        Assert.True(follow.Transform.Forward.Y < -0.4f);

        // From z 10 to 14 is 4 units, or 0.2 seconds, so the look after 0.1 seconds catches the
        // swing midway.
        mover.SetMovePatchCheckPoint(Path(new Vector3(0, 1.5f, 14)));
        mover.MovePath();
        Host.RunSeconds(0.1f);
        var swing = Euler.FromQuaternion(follow.Transform.Rotation).X;
        Assert.InRange(swing, 25f - 1.31f, 24.99f); // nodding below the tilt, not about level
        Host.RunSeconds(0.3f);
        Assert.True(Quaternion.Dot(tilted, follow.Transform.Rotation) > 0.99999f); // straight again at arrival, at the level's tilt

        // No framing of its own: the scene's offset and tilt.
        follow.UseFraming(null, null);
        follow.SetTarget(player.Transform);
        // Null framing must bring back the _offset set above and a level pitch; otherwise a level
        // without framing would inherit the 25 degree tilt of the one before.
        Assert.Equal(new Vector3(0, 4f, -7f), follow.Offset);
        Assert.Equal(0f, follow.Pitch);
    }

    private static List<Transform> Path(params Vector3[] points) =>
        points.Select((p, i) => { var t = new SceneObject("cp" + i).Transform; t.Position = p; return t; }).ToList();
}
