/*
 * Builds levels from fixture files and checks the detached template, the copies brought alive from
 * it, and the rules LevelTemplateChecks holds it to. Tests that need a camera picture or a raycast
 * instantiate a copy and step the host before they measure. For the rules, a theory picks one
 * damage by name from Breaks, applies it to a fresh template and looks for the place reported. The
 * last test goes through the folder loader, with one file spoiled and then restored.
 */
using System.Numerics;
using Core.Gameplay;
using Core.Level;
using Core.Resourses;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels;
using Loopcatch.Levels.Building;
using Loopcatch.Levels.Files;

namespace Game.Tests;

public class BuilderTests : LevelSceneTest
{
    private static LevelDefinition Fixture(string file) => FixtureLevels.Read(file);

    [Fact]
    public void A_template_holds_what_the_file_says_and_what_the_builder_derives()
    {
        var def = Fixture("level03.json");
        var level = LevelBuilder.Build(def);
        // The template itself belongs to no scene; only copies made with Instantiate come alive in
        // one.
        Assert.Null(level.SceneObject.Scene);
        Assert.Equal(3, level.LevelNumber);
        Assert.Equal([1, 2, 3], level.LevelDisritor.PlatformDisctiptors.Select(d => d.CountRope));
        var map = level.GetComponent<LevelMap>()!;
        Assert.Equal(6, map.CreatLineRope._ropeElements.Count);
        Assert.All(map.CreatLineRope._ropeElements, e => Assert.False(e.SceneObject.ActiveSelf));
        Assert.Equal(3, map.CreatLineRope.Transform.ChildCount);
        var platforms = map.PlatformController._platform;
        // Three rope allowances but four platforms: the finish comes last, with no allowance and
        // no end point for the UI camera.
        Assert.Equal([NumberPlatform.First, NumberPlatform.Second, NumberPlatform.Third, NumberPlatform.Finish], platforms.Select(p => p.Number));
        Assert.Single(platforms[0]._checkPointPlayer); // straight from the spawn
        Assert.Equal(3, platforms[1]._checkPointPlayer.Count); // round the platform just fought
        Assert.Null(platforms[3]._endPoinstCameraUi);
        Assert.Equal(4, platforms[2].SceneObject.GetComponentsInChildren<Core.Gameplay.Human.IHuman>().Length);
        Assert.Empty(LevelTemplateChecks.Check(level, "level03.json"));
    }

    [Fact]
    public void The_scenery_made_with_the_first_copy_is_on_every_copy_once_alive_and_made_once_for_all_copies()
    {
        var template = LevelBuilder.Build(Fixture("level02.json"));
        // Reads both meshes in a fixed order, so comparing two copies sets island against island
        // and surroundings against surroundings.
        MeshData?[] Scenery(SceneObject level) =>
            new[] { "Island", "Island/Surroundings" }.Select(path => level.Transform.Find(path)!.SceneObject.GetComponent<MeshRenderer>()!.Mesh).ToArray();
        var a = EngineObject.Instantiate(template.SceneObject);
        var b = EngineObject.Instantiate(template.SceneObject);
        var meshes = Scenery(a);
        Assert.All(meshes, m => Assert.True(m is { TriangleCount: > 100 }, "a level copy came alive without its scenery"));
        Assert.Equal(meshes, Scenery(b));
        // The island spans the walk from before the spawn to beyond the finish.
        Assert.True(meshes[0]!.Max.Z - meshes[0]!.Min.Z > 40f, $"island {meshes[0]!.Min} to {meshes[0]!.Max}");
    }

    [Fact]
    public void The_ray_from_the_ui_camera_over_a_figure_hits_the_contact_surface_within_13_straight_above_it()
    {
        var def = Fixture("level01.json");
        var template = LevelBuilder.Build(def);
        var copy = EngineObject.Instantiate(template.SceneObject);
        Host.Step();
        var map = copy.GetComponent<LevelMap>()!;
        var platform = map.PlatformController._platform[1];
        var cam = map.CameraUi.GetComponent<Camera>()!;
        var start = platform.GetStartCheckPointCameraUi().Position;
        // Places the camera as if it had finished its sideways move: X from the end point, height
        // and depth from the start point.
        cam.Transform.Position = new Vector3(platform._endPoinstCameraUi!.Transform.Position.X, start.Y, start.Z);
        foreach (var human in platform.GetHuman())
        {
            var feet = human.GetTransform().Position;
            // A round trip: the feet are projected to a pixel and a ray is sent back through it.
            // The camera looks straight down without perspective, so X and Z must survive and only
            // the height changes. Feet at (1, 0, 5) must give a hit at X 1 and Z 5, at the height
            // of the contact surface.
            var screen = cam.WorldToScreenPoint(feet);
            Assert.InRange(screen.X, 0, Scene.Screen.Width);
            Assert.InRange(screen.Y, 0, Scene.Screen.Height);
            var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            Assert.True(PhysicsWorld.Of(Scene).Raycast(ray, out var hit, CreatLineRenderRope.RayLength));
            Assert.True(hit.Collider.CompareTag("Contact"));
            Assert.Equal(feet.X, hit.Point.X, 3);
            Assert.Equal(feet.Z, hit.Point.Z, 3);
            Assert.Equal(LevelLayout.ContactSurfaceTop, hit.Point.Y, 3);
            Assert.True(hit.Distance < CreatLineRenderRope.RayLength);
        }
        // The line strips lie between the surface and the camera, so the camera sees the strokes over the picture.
        Assert.InRange(CreatLineRenderRope.PositionLinerRenderY, LevelLayout.ContactSurfaceTop, start.Y);
    }

    [Fact]
    public void The_menu_reads_upright_in_the_strip_below_the_drawing_area_and_the_player_stays_out_of_the_picture()
    {
        var copy = EngineObject.Instantiate(LevelBuilder.Build(Fixture("level01.json")).SceneObject);
        Host.Step();
        var map = copy.GetComponent<LevelMap>()!;
        var platform = map.PlatformController._platform[0];
        var cam = map.CameraUi.GetComponent<Camera>()!;
        var start = platform.GetStartCheckPointCameraUi().Position;
        cam.Transform.Position = new Vector3(platform._endPoinstCameraUi!.Transform.Position.X, start.Y, start.Z);
        var menu = platform.GetCanvasMenu();
        // Takes a canvas point through the canvas's own matrix into the world and from there to
        // screen pixels.
        Vector2 OnScreen(Vector2 canvasPoint)
        {
            var p = cam.WorldToScreenPoint(Vector3.Transform(new Vector3(canvasPoint, 0f), menu.GetComponent<Loopcatch.Engine.UI.Canvas>()!.CanvasToWorld));
            return new Vector2(p.X, p.Y);
        }
        var size = LevelBuilder.MenuCanvasSize;
        var topLeft = OnScreen(Vector2.Zero);
        var bottomRight = OnScreen(size);
        // Screen Y grows downwards, so canvas zero must land above and to the left of the far
        // corner. A mirrored or upside-down menu would swap one of the two comparisons.
        Assert.True(topLeft.X < bottomRight.X && topLeft.Y < bottomRight.Y, $"menu corners {topLeft} {bottomRight}");
        Assert.Equal(0f, topLeft.X, 1);
        Assert.Equal(Scene.Screen.Width, bottomRight.X, 1);
        Assert.Equal(Scene.Screen.Height, bottomRight.Y, 1);
        var surfaceBottom = cam.WorldToScreenPoint(platform.Transform.Position + new Vector3(0, LevelLayout.ContactSurfaceTop, LevelLayout.ContactMinZ));
        // The menu's top edge must not lie above the lower edge of the drawing surface, give or
        // take a pixel: with that edge at 900, a menu starting at 899 passes and one at 890 fails.
        Assert.True(topLeft.Y >= surfaceBottom.Y - 1f, "the menu overlaps the drawing area");

        var stand = platform.GetCheckPointPlayer()[^1].Position;
        // The last checkpoint is where the player ends up on this platform, and the tip is taken
        // as 1.2 units ahead of the weapon mount. A Y beyond the screen height is below the
        // picture's bottom edge.
        var tip = cam.WorldToScreenPoint(stand + PlayerTemplate.WeaponMount + new Vector3(0, 0, 1.2f));
        Assert.True(tip.Y > Scene.Screen.Height, "the player's weapon shows in the UI camera's picture");
    }

    /// <summary>
    /// Built anew on each call, because the breaks change the template in place and would otherwise
    /// spoil the next case.
    /// </summary>
    private static LevelData Fresh() => LevelBuilder.Build(Fixture("level02.json"));

    /// <summary>
    /// Each entry does one damage to the level it is given. The theory passes the key, since an
    /// attribute argument cannot be a delegate; a key missing here makes the lookup throw.
    /// </summary>
    public static readonly Dictionary<string, Action<LevelData>> Breaks = new()
    {
        ["rope element missing"] = l => l.GetComponent<LevelMap>()!.CreatLineRope._ropeElements.RemoveAt(0),
        ["line strip missing"] = l => EngineObject.Destroy(l.GetComponent<LevelMap>()!.CreatLineRope.Transform.GetChild(1).SceneObject),
        ["untagged surface"] = l => Surface(l, 0).SceneObject.Tag = "Untagged",
        ["disabled surface"] = l => Surface(l, 1).Enabled = false,
        ["surface out of the ray's reach"] = l => Surface(l, 0).Transform.Position -= new Vector3(0, 20, 0),
        ["surface above the strips"] = l => Surface(l, 0).Transform.Position += new Vector3(0, 3, 0),
        ["no checkpoint"] = l => l.GetComponent<LevelMap>()!.PlatformController._platform[2]._checkPointPlayer.Clear(),
        ["no menu"] = l => l.GetComponent<LevelMap>()!.PlatformController._platform[1]._canvasMenu = null!,
        ["no allowance"] = l => l.LevelDisritor._platformDisctiptors.RemoveAt(1),
        ["misnumbered"] = l => l.GetComponent<LevelMap>()!.PlatformController._platform[1]._numberPlatform = NumberPlatform.Third,
        ["finish not last"] = l => l.GetComponent<LevelMap>()!.PlatformController._platform[2]._numberPlatform = NumberPlatform.Third,
        ["camera not orthographic"] = l => l.GetComponent<LevelMap>()!.CameraUi.GetComponent<Camera>()!.Projection = Projection.Perspective,
    };

    /// <summary>
    /// Found below the platform's end point for the UI camera. The finish has no such point, so
    /// only the platforms before it can be asked for.
    /// </summary>
    private static BoxCollider Surface(LevelData l, int platform) =>
        l.GetComponent<LevelMap>()!.PlatformController._platform[platform]._endPoinstCameraUi!.GetComponentInChildren<BoxCollider>()!;

    /// <summary>
    /// The place names a platform by its index and the number it carries after the damage, which is
    /// why the second platform, misnumbered, is reported as platforms[1] (Third).
    /// </summary>
    [Theory]
    [InlineData("rope element missing", "level, rope elements")]
    [InlineData("line strip missing", "level, line strips")]
    [InlineData("untagged surface", "platforms[0] (First), view")]
    [InlineData("disabled surface", "platforms[1] (Second), view")]
    [InlineData("surface out of the ray's reach", "platforms[0] (First), view")]
    [InlineData("surface above the strips", "platforms[0] (First), view")]
    [InlineData("no checkpoint", "platforms[2] (Finish), checkpoints")]
    [InlineData("no menu", "platforms[1] (Second), menu")]
    [InlineData("no allowance", "level, rope allowances")]
    [InlineData("misnumbered", "platforms[1] (Third), number")]
    [InlineData("finish not last", "platforms[2] (Third)")]
    [InlineData("camera not orthographic", "level, UI camera")]
    public void The_template_check_names_the_platform_and_the_part_a_level_lacks(string change, string where)
    {
        var level = Fresh();
        // The untouched level must pass first, so that what is found afterwards comes from the
        // damage alone.
        Assert.Empty(LevelTemplateChecks.Check(level, "level02.json"));
        Breaks[change](level);
        var problems = LevelTemplateChecks.Check(level, "level02.json");
        // One damage may break several rules, so other problems are allowed beside the expected
        // one.
        Assert.True(problems.Any(p => p.Where == where && p.File == "level02.json"), $"expected {where}, got:\n{string.Join("\n", problems)}");
    }

    [Fact]
    public void The_player_template_has_its_controller_weapon_mover_and_two_rope_points()
    {
        var holder = new ResourceHolder { _player = PlayerTemplate.Build() };
        Assert.Empty(LevelTemplateChecks.CheckPlayer(holder));
        var controller = holder.Player.GetComponent<PlayerController>()!;
        Assert.Equal(2, controller.GetWaponPlayer()._pointCreatRope.Count);
        // Taken away only after the whole template has passed, so the message below can only come
        // from the missing point.
        controller.GetWaponPlayer()._pointCreatRope.RemoveAt(1);
        Assert.Contains("player template: the weapon needs its two rope points", LevelTemplateChecks.CheckPlayer(holder));
    }

    [Fact]
    public void Loading_a_folder_with_a_bad_file_fails_naming_the_file_platform_and_field()
    {
        // A unique name keeps test runs going on side by side out of each other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "lc-bad-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            foreach (var f in Directory.GetFiles(FixtureLevels.Directory, "*.json"))
                File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
            var path = Path.Combine(dir, "level02.json");
            // The replacement is by exact text. If the fixture's spacing or value changes, nothing
            // is removed, the folder loads and the expected exception does not come.
            File.WriteAllText(path, File.ReadAllText(path).Replace("\"countRope\": 2,", ""));
            var e = Assert.Throws<LevelDataException>(() => LevelBuilder.LoadResources(dir));
            Assert.Contains("level02.json: platforms[1] (Second), countRope: missing", e.Message);

            // File.Copy without the overwrite flag throws when the target exists, so the spoiled
            // file has to go first.
            File.Delete(path);
            File.Copy(Path.Combine(FixtureLevels.Directory, "level02.json"), path);
            var holder = LevelBuilder.LoadResources(dir);
            Assert.Equal([1, 2, 3], holder.Levels.Select(l => l.LevelNumber));
            Assert.NotNull(holder.Player);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
