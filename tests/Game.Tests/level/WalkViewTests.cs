using System.Numerics;
using Core.Gameplay.CameraRender;
using Core.Level;
using Core.Resourses;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels;
using Loopcatch.Levels.Building;

namespace Game.Tests;

/// <summary>
/// The walk through each shipped level as the player makes it (the spawn, then every platform's checkpoints in order,
/// in straight legs) with the world camera following as in play: the path drawn under it, what the camera sees.
/// </summary>
public sealed class WalkViewTests : LevelSceneTest
{
    /// <summary>
    /// Static because xUnit reads Levels before a test instance exists; Place instantiates its
    /// level from the same resources.
    /// </summary>
    private static readonly ResourceHolder Shipped = LevelBuilder.LoadResources();

    public static IEnumerable<object[]> Levels => Shipped.Levels.Select(l => new object[] { l.LevelNumber });

    private (SceneObject Level, List<Vector3> Walk) Place(int number)
    {
        var level = EngineObject.Instantiate(Shipped.Levels.First(l => l.LevelNumber == number).SceneObject);
        // Lets the new level run a frame before its spawner and checkpoints are read.
        Host.Step();
        var walk = new List<Vector3> { level.GetComponent<LevelData>()!.PlayewSpawner.Transform.Position };
        // Platform order, then checkpoint order, is walking order. The arch test relies on it when
        // it pairs walk[^1] with the last platform.
        foreach (var p in level.GetComponent<LevelMap>()!.PlatformController._platform)
            foreach (var cp in p.GetCheckPointPlayer()) walk.Add(cp.Position);
        return (level, walk);
    }

    /// <summary>Points along the walk, <paramref name="step"/> apart on each leg.</summary>
    private static IEnumerable<Vector3> Along(List<Vector3> walk, float step = 0.5f)
    {
        for (var i = 1; i < walk.Count; i++)
        {
            // Rounding up keeps the spacing at or under step: a leg of 1.2 with step 0.5 gives n =
            // 3 and points 0.4 apart. The minimum of 1 makes a zero-length leg yield its start
            // instead of dividing by zero.
            var n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(walk[i - 1], walk[i]) / step));
            // Stopping short of n yields a corner shared by two legs once, as the start of the
            // later leg. Without the cast the division would be whole-number and give 0 each time.
            for (var k = 0; k < n; k++) yield return Vector3.Lerp(walk[i - 1], walk[i], k / (float)n);
        }
        // Needs at least one point, which Place ensures by putting the spawn first.
        yield return walk[^1];
    }

    /// <summary>The world camera as play sets it up, following a stand-in for the player.</summary>
    private (Camera Camera, Transform Player) Follow(SceneObject level)
    {
        var data = level.GetComponent<LevelData>()!;
        var player = new SceneObject("Player").Transform;
        player.Position = data.PlayewSpawner.Transform.Position;
        var so = new SceneObject("Main Camera");
        var camera = so.AddComponent<Camera>();
        camera.FieldOfView = LevelLayout.WorldCameraFieldOfView;
        var follow = so.AddComponent<CameraFollow>();
        // Offset and pitch come from the level's own data, so each level is judged with the
        // framing it ships with.
        follow.UseFraming(data.CameraOffset, data.CameraPitch);
        follow.SetTarget(player);
        return (camera, player);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_step_of_the_walk_is_on_the_path_drawn(int number)
    {
        var (level, walk) = Place(number);
        // A missing child, renderer or mesh comes down to one null, reported by the assertion
        // below.
        var path = level.Transform.Find("Path")?.SceneObject.GetComponent<MeshRenderer>();
        Assert.True(path?.Mesh is not null, "no path is drawn");
        var m = path.ShapeToWorld;
        var mesh = path.Mesh!;
        var triangles = new List<(Vector2, Vector2, Vector2)>();
        // Takes a place in the index buffer, not a vertex number. Height is dropped, and world Z
        // becomes the Y of the flat point.
        Vector2 Flat(int i) { var w = Vector3.Transform(mesh.Positions[mesh.Indices[i]], m); return new Vector2(w.X, w.Z); }
        for (var i = 0; i < mesh.Indices.Length; i += 3) triangles.Add((Flat(i), Flat(i + 1), Flat(i + 2)));
        foreach (var p in Along(walk))
        {
            var at = new Vector2(p.X, p.Z);
            Assert.True(triangles.Any(t => Inside(at, t)), $"level {number}: the walk at ({p.X:0.0}, {p.Z:0.0}) is off the path drawn");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_lower_half_of_the_camera_s_picture_shows_the_island_all_along_the_walk(int number)
    {
        var (level, walk) = Place(number);
        var ground = level.Transform.Find("Ground")!;
        // Used below as world extents centred on the ground's position, which holds for a ground
        // without scale, rotation or collider offset.
        var size = ground.SceneObject.GetComponent<BoxCollider>()!.Size;
        var centre = ground.Position;
        var (camera, player) = Follow(level);
        var screen = Scene.Screen;
        foreach (var p in Along(walk, 1f))
        {
            player.Position = p;
            for (var gx = 0; gx <= 4; gx++)
                for (var gy = 0; gy <= 4; gy++)
                {
                    // Samples 25 pixels: quarters of the full width by quarters of the lower half,
                    // so gy = 2 lies at 0.75 of the height.
                    var pixel = new Vector2(screen.Width * gx / 4f, screen.Height * (0.5f + 0.5f * gy / 4f));
                    var ray = camera.ScreenPointToRay(pixel);
                    // Must come before the division by Direction.Y: a level ray never meets the
                    // floor plane, and a rising one from above it would give a point behind the
                    // camera.
                    Assert.True(ray.Direction.Y < 0f, "the lower half looks above the horizon");
                    // Meets the plane at FloorTop: from 10 above it with Direction.Y = -0.5, the
                    // factor is -10 / -0.5 = 20.
                    var hit = ray.Origin + ray.Direction * ((LevelLayout.FloorTop - ray.Origin.Y) / ray.Direction.Y);
                    Assert.True(MathF.Abs(hit.X - centre.X) <= size.X / 2f && MathF.Abs(hit.Z - centre.Z) <= size.Z / 2f,
                        $"level {number}: from the walk at ({p.X:0.0}, {p.Z:0.0}) the picture's ({pixel.X:0}, {pixel.Y:0}) shows ({hit.X:0.0}, {hit.Z:0.0}), past the island's edge (half width {size.X / 2f:0.0})");
                }
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_finish_arch_is_walked_up_to_head_on(int number)
    {
        var (level, walk) = Place(number);
        var finish = level.GetComponent<LevelMap>()!.PlatformController._platform[^1];
        var (camera, player) = Follow(level);
        // The arch's banner, over the middle of the pad's far half.
        var banner = finish.Transform.Position + new Vector3(0f, LevelLayout.FloorTop + 4.5f, 2f);
        var end = walk[^1];
        // Keeps samples within 12 units of the end in a straight line and not past it in Z. The
        // end itself passes, so the loop runs at least once.
        foreach (var p in Along(walk).Where(p => Vector3.Distance(p, end) <= 12f && p.Z <= end.Z))
        {
            player.Position = p;
            var seen = camera.WorldToScreenPoint(banner);
            // Only the horizontal place counts: on a screen 1000 wide the banner must fall between
            // 450 and 550.
            Assert.True(MathF.Abs(seen.X - Scene.Screen.Width / 2f) < Scene.Screen.Width * 0.05f,
                $"level {number}: from ({p.X:0.0}, {p.Z:0.0}) the arch is seen at x {seen.X:0} of {Scene.Screen.Width}");
        }
    }

    private static bool Inside(Vector2 p, (Vector2 A, Vector2 B, Vector2 C) t)
    {
        // Cross product of a→b and a→p, positive on one side of the edge, negative on the other: a
        // (0,0), b (1,0), p (0,1) gives 1.
        static float Side(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        var (d1, d2, d3) = (Side(t.A, t.B, p), Side(t.B, t.C, p), Side(t.C, t.A, p));
        const float e = 1e-4f;
        // Only mixed signs mean outside, so either winding works. For (0,0), (1,0), (0,1) the
        // point (1,1) gives 1, -1, 1 and is outside; (0.25,0.25) gives 0.25, 0.5, 0.25 and is
        // inside. The tolerance keeps points on a shared edge inside.
        return !((d1 < -e || d2 < -e || d3 < -e) && (d1 > e || d2 > e || d3 > e));
    }
}
