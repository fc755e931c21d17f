using System.Numerics;
using Core.Gameplay;
using Core.Gameplay.CameraRender;
using Core.Level;
using Core.Resourses;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels.Files;
using Loopcatch.Rope;
using Loopcatch.ScreenAnimations;

namespace Loopcatch.Levels.Building;

/// <summary>
/// Turns a level file into a level template: the designer's platforms, allowances, humans and obstacles, and
/// everything derived from them — the floor, the spawn point, each platform's path, UI camera start point, view
/// with its invisible "Contact" surface and menu, the UI camera, the lasso drawer with one line strip per lasso of
/// the largest allowance, and one rope element per lasso of the whole level. The layout is in <see cref="LevelLayout"/>.
/// Templates live outside any scene; the level controller copies one into the scene per level.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>Coins an enemy pays when it dies.</summary>
    public const int CoinsPerEnemy = 3;

    /// <summary>Builds every level of a folder and the player template. Fails with every problem of every file when
    /// any level is bad, so the game refuses to start instead of failing half-way through a level.</summary>
    public static ResourceHolder LoadResources(string? directory = null) => LoadResources(LevelValidator.ValidateDirectory(directory));

    /// <summary>The levels of a folder already checked, as they were read then.</summary>
    public static ResourceHolder LoadResources(LevelValidationReport report)
    {
        if (!report.AllValid)
            throw new LevelDataException(report.Files.SelectMany(f => f.Problems).ToList(), report.FolderProblems);
        var holder = new ResourceHolder();
        // The check already built each template; a second set from the same report builds its own.
        foreach (var file in report.Files) holder._levels.Add(file.TakeTemplate() ?? Build(file.Definition!));
        MarkFirstSights(holder._levels, report.Files.Select(f => f.Definition!).ToList());
        holder._player = report.TakePlayer() ?? PlayerTemplate.Build();
        UseChapterFinalesAsRepeats(holder);
        return holder;
    }

    /// <summary>The levels of a folder read and checked without their templates (<see cref="LevelValidator.ReadDirectory"/>):
    /// each template is built and checked when first asked for, or by <see cref="LevelTemplates.MakeAllInBackground"/>;
    /// one with a problem fails every ask for it with a <see cref="LevelDataException"/> naming the file, also
    /// told by <see cref="LevelTemplates.Failure"/>.</summary>
    public static ResourceHolder LoadResourcesOnDemand(LevelValidationReport report)
    {
        if (!report.AllValid)
            throw new LevelDataException(report.Files.SelectMany(f => f.Problems).ToList(), report.FolderProblems);
        var files = report.Files;
        var definitions = files.Select(f => f.Definition!).ToList();
        var holder = new ResourceHolder
        {
            _templates = new LevelTemplates(definitions.Select(d => d.LevelNumber).ToList(), i =>
            {
                var made = files[i].TakeTemplate();
                if (made is null)
                {
                    var problems = LevelTemplateChecks.CheckBuilt(definitions[i], out var template);
                    made = template ?? throw new LevelDataException(problems);
                }
                // Where hints first show follows from the whole campaign's order, whichever template is made first.
                MarkFirstSights([made], definitions);
                return made;
            }),
            _player = report.TakePlayer() ?? PlayerTemplate.Build(),
        };
        // The finales are made now: the level flow reads the repeats from the start.
        UseChapterFinalesAsRepeats(holder);
        return holder;
    }

    /// <summary>
    /// After the last level of the folder the campaign is complete and its chapter finales (levels 10, 20, ...) come
    /// round in turn. Keyed on the last level present rather than on the designed sixty, so a folder (or a build) that
    /// ships fewer ends and repeats the same way; a folder without a tenth level keeps coming round from level 1.
    /// </summary>
    public static void UseChapterFinalesAsRepeats(ResourceHolder holder)
    {
        // By number, so that templates made on first use are made only for the finales.
        var levels = holder.Levels;
        var last = 0;
        for (var i = 0; i < levels.Count; i++) last = Math.Max(last, holder.NumberAt(i) ?? 0);
        holder._maxBeginningLevel = last;
        holder._repeatingLevels.Clear();
        for (var n = Chapters.LevelsPerChapter; n <= last; n += Chapters.LevelsPerChapter)
            for (var i = 0; i < levels.Count; i++)
                if (holder.NumberAt(i) == n) { holder._repeatingLevels.Add(levels[i]); break; }
    }

    /// <summary>A holder of the one level <paramref name="def"/> and the player template, for a level played alone.</summary>
    public static ResourceHolder ResourcesOf(LevelDefinition def)
    {
        var holder = new ResourceHolder { _player = PlayerTemplate.Build() };
        holder._levels.Add(Build(def));
        MarkFirstSights(holder._levels, [def]);
        return holder;
    }

    /// <summary>The level template for <paramref name="def"/>: its root carries <see cref="LevelData"/> and <see cref="LevelMap"/>.</summary>
    public static LevelData Build(LevelDefinition def)
    {
        // Everything below is made in template space: an object made without a parent fails instead of joining a scene.
        using (Scene.EnterNone()) return BuildTemplate(def);
    }

    private static LevelData BuildTemplate(LevelDefinition def)
    {
        var root = SceneObject.CreateTemplate($"Level{def.LevelNumber:00}");
        var data = root.AddComponent<LevelData>();
        var map = root.AddComponent<LevelMap>();
        data._levelNumber = def.LevelNumber;
        data._levelID = def.LevelId;
        data._coinsAmountForOnePizza = def.CoinsAmountForOnePizza;
        data._cameraOffset = def.Camera.Offset;
        data._cameraPitch = def.Camera.Pitch;

        var fighting = def.FightingPlatforms.ToList();
        foreach (var p in fighting) data._levelDisritor._platformDisctiptors.Add(new PlatformDisctiptor { CountRope = p.CountRope, Par = p.ParOrAllowance });

        var firstStand = StandPoint(def.Platforms[0]);
        var spawnZ = firstStand.Z - LevelLayout.SpawnDistance;
        var groundFrom = spawnZ - 4f;
        var groundTo = def.Platforms[^1].Z + LevelLayout.PlatformDepth / 2f + 4f;
        BuildGround(root.Transform, groundFrom, groundTo, GroundHalfWidth(def.Camera));

        var spawner = new SceneObject("PlayerSpawner", root.Transform);
        spawner.Transform.LocalPosition = new Vector3(0f, LevelLayout.FloorTop, spawnZ);
        data._playerSpawner = spawner.AddComponent<PlayerSpawner>();

        var camera = BuildUiCamera(root.Transform, def.Platforms[0], def.Camera.PanelSize);
        map._cameraController = camera;
        var tutor = BuildTutorHint(root.Transform);

        var ropes = new SceneObject("Ropes", root.Transform);
        var drawer = BuildDrawer(root.Transform, fighting.Max(p => p.CountRope));
        for (var i = 0; i < fighting.Sum(p => p.CountRope); i++)
        {
            var element = RopeElementTemplate.Create(ropes.Transform, $"RopeElement{i}");
            element.SceneObject.SetActive(false); // stored until the drawer hands it a lasso
            drawer._ropeElements.Add(element);
        }
        map._creatLineRenderRope = drawer;
        tutor._spriteDragToDrawlasso.GetComponent<DrawHintAnimation>()!._drawer = drawer;

        var platforms = new SceneObject("Platforms", root.Transform);
        var controller = platforms.AddComponent<PlatformController>();
        Vector3? previousStand = null;
        foreach (var p in def.Platforms)
        {
            var platform = BuildPlatform(platforms.Transform, p, previousStand, def.Camera.PanelSize);
            controller._platform.Add(platform);
            previousStand = StandPoint(p);
        }
        BuildPath(root.Transform, groundFrom, spawnZ, controller._platform, groundTo);
        map._platformController = controller;
        return data;
    }

    /// <summary>Where the player stands while a platform is fought (the finish: its centre), world space.</summary>
    public static Vector3 StandPoint(PlatformDefinition p) => p.Number == NumberPlatform.Finish
        ? new Vector3(0f, LevelLayout.FloorTop, p.Z)
        : new Vector3(0f, LevelLayout.FloorTop, p.Z - LevelLayout.PlatformDepth / 2f - LevelLayout.StandDistance);

    /// <summary>
    /// Half the island's width for a level's framing: the side lane, the camera's own x, and as far beside the camera
    /// as the world camera sees at the middle row of its picture (the widest ground of the lower half), on the game's
    /// portrait column, and a little more. So however the walk goes, the lower half of the picture shows island. Never
    /// so wide that the top-down panel, parked beside a platform, would see it (a very high or flat framing gets less).
    /// </summary>
    public static float GroundHalfWidth(CameraFraming framing)
    {
        var pitch = MathF.Max(framing.Pitch, 5f) * MathF.PI / 180f;
        var slant = framing.Offset.Y / MathF.Sin(pitch);
        var across = slant * MathF.Tan(LevelLayout.WorldCameraFieldOfView * MathF.PI / 360f) * LevelLayout.ColumnAspect;
        var parkedPanelEdge = LevelLayout.UiCameraSlide - LevelLayout.ContactHalfWidthFor(CameraFraming.MaxPanelSize) - 1f;
        return MathF.Min(LevelLayout.LaneX + MathF.Abs(framing.Offset.X) + across + 1.5f, parkedPanelEdge);
    }

    /// <summary>The worn path along the walk: from the island's start through the spawn point and every platform's
    /// checkpoints, in the order walked, on to the island's far end.</summary>
    private static void BuildPath(Transform parent, float fromZ, float spawnZ, List<Platform> platforms, float toZ)
    {
        var points = new List<Vector3> { new(0f, LevelLayout.FloorTop, fromZ + 0.1f), new(0f, LevelLayout.FloorTop, spawnZ) };
        foreach (var p in platforms)
            foreach (var cp in p._checkPointPlayer) points.Add(cp.Position);
        points.Add(new Vector3(0f, LevelLayout.FloorTop, toZ - 0.1f));
        var path = new SceneObject("Path", parent);
        var mesh = path.AddComponent<MeshRenderer>();
        mesh.Mesh = LevelScenery.Path(points, 0f);
        mesh.CastsShadow = false;
        path.Transform.LocalPosition = new Vector3(0f, LevelLayout.FloorTop, 0f);
    }

    /// <summary>How wide the panel sees the island: the side lane and a little more.</summary>
    private const float PanelIslandWidth = 2f * (LevelLayout.LaneX + 2f);

    private static void BuildGround(Transform parent, float fromZ, float toZ, float halfWidth)
    {
        var ground = new SceneObject("Ground", parent);
        var length = toZ - fromZ;
        var width = 2f * halfWidth;
        ground.Transform.LocalPosition = new Vector3(0f, LevelLayout.FloorTop - LevelLayout.FloorThickness / 2f, (fromZ + toZ) / 2f);
        var col = ground.AddComponent<BoxCollider>();
        col.Size = new Vector3(width, LevelLayout.FloorThickness, length);
        // The island is drawn from the floor's top down; its collider stays the plain slab. The world camera sees it
        // whole; the top-down panel sees only its middle, as wide as it always was, so that the panel sliding in from
        // beside a platform comes up over empty space first.
        var island = new SceneObject("Island", parent) { Layer = GameLayers.WorldOnly };
        island.Transform.LocalPosition = new Vector3(0f, LevelLayout.FloorTop, 0f);
        var mesh = island.AddComponent<MeshRenderer>();
        DeferredMesh.Attach(mesh, () => LevelScenery.Island(fromZ, toZ, width));
        mesh.CastsShadow = false;
        var middle = new SceneObject("PanelIsland", parent) { Layer = GameLayers.PlatformView };
        middle.Transform.LocalPosition = island.Transform.LocalPosition;
        var middleMesh = middle.AddComponent<MeshRenderer>();
        middleMesh.Mesh = LevelScenery.Island(fromZ, toZ, MathF.Min(width, PanelIslandWidth));
        middleMesh.CastsShadow = false;
        var around = new SceneObject("Surroundings", island.Transform) { Layer = GameLayers.WorldOnly };
        var aroundMesh = around.AddComponent<MeshRenderer>();
        DeferredMesh.Attach(aroundMesh, () => LevelScenery.Surroundings(fromZ, toZ, width));
        aroundMesh.CastsShadow = false;
        var sky = new SceneObject("Clouds", parent) { Layer = GameLayers.WorldOnly };
        var clouds = sky.AddComponent<MeshRenderer>();
        clouds.Mesh = LevelScenery.Clouds;
        clouds.Unlit = true;
        clouds.CastsShadow = false;
    }

    private static CameraController BuildUiCamera(Transform parent, PlatformDefinition first, float panelSize)
    {
        var so = new SceneObject("UiCamera", parent);
        so.Transform.LocalPosition = UiCameraStart(first);
        // Straight down, with +z at the top of the picture.
        so.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var cam = so.AddComponent<Camera>();
        cam.Projection = Projection.Orthographic;
        cam.OrthographicSize = panelSize;
        cam.NearClip = 0.1f;
        cam.FarClip = 200f;
        cam.Depth = 10f;
        // Drawn over the world camera's picture; parked beside the platform it shows nothing but empty space.
        cam.ClearMode = ClearMode.DepthOnly;
        cam.CullingMask = GameLayers.PanelCameraMask;
        return so.AddComponent<CameraController>();
    }

    /// <summary>The UI camera's start point for a platform, world space.</summary>
    public static Vector3 UiCameraStart(PlatformDefinition p) =>
        new(LevelLayout.UiCameraSlide, LevelLayout.UiCameraY, p.Z + LevelLayout.UiCameraViewZ);

    private static CreatLineRenderRope BuildDrawer(Transform parent, int strips)
    {
        var so = new SceneObject("LassoDrawer", parent);
        var drawer = so.AddComponent<CreatLineRenderRope>();
        so.AddComponent<Loopcatch.Feedback.LassoFeedback>();
        for (var i = 0; i < strips; i++)
        {
            var strip = new SceneObject($"LineStrip{i}", so.Transform) { Layer = GameLayers.PlatformView };
            var line = strip.AddComponent<LineRenderer>();
            line.Width = 0.22f;
            line.Color = new Rgba(1f, 0.95f, 0.3f);
            line.Enabled = false;
        }
        return drawer;
    }
}
