using System.Numerics;
using Core.Gameplay;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Core.Level;
using Core.Resourses;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels.Files;

namespace Loopcatch.Levels.Building;

/// <summary>
/// What the level flow relies on and does not check while it plays, checked on a built level template (and the
/// player template) before the game starts: the parts are there and inside the template, platforms are numbered in
/// order with the finish last, one rope allowance per fighting platform, enough rope elements and line strips, a
/// path for every platform, and for every fighting platform a UI camera start point, a view with an enabled
/// "Contact" surface that the drawer's 13-unit ray from the UI camera reaches, and a menu.
/// </summary>
public static class LevelTemplateChecks
{
    /// <summary>Builds the level from <paramref name="def"/> and checks the template.</summary>
    public static IReadOnlyList<LevelProblem> CheckBuilt(LevelDefinition def)
    {
        var problems = CheckBuilt(def, out var template);
        if (template is not null) EngineObject.Destroy(template.SceneObject);
        return problems;
    }

    /// <summary>As <see cref="CheckBuilt(LevelDefinition)"/>; a template without problems is handed back for play
    /// (null otherwise), so that it need not be built again.</summary>
    public static IReadOnlyList<LevelProblem> CheckBuilt(LevelDefinition def, out LevelData? sound)
    {
        sound = null;
        LevelData template;
        try
        {
            template = LevelBuilder.Build(def);
        }
        catch (Exception e)
        {
            return [new LevelProblem(def.FileName, "", $"the level cannot be built: {e.Message}")];
        }
        var problems = Check(template, def.FileName);
        if (problems.Count == 0) sound = template;
        else EngineObject.Destroy(template.SceneObject);
        return problems;
    }

    public static List<LevelProblem> Check(LevelData level, string file)
    {
        var problems = new List<LevelProblem>();
        void Add(string where, string message) => problems.Add(new LevelProblem(file, where, message));
        var root = level.SceneObject;
        bool Inside(Component? c) => c is not null && IsBelow(c.Transform, root.Transform);

        var map = root.GetComponent<LevelMap>();
        if (map is null) { Add("level", "the template's root has no LevelMap"); return problems; }
        if (!Inside(level.PlayewSpawner)) Add("level, spawn point", "missing or outside the level");
        if (!Inside(map.CreatLineRope)) Add("level, lasso drawer", "missing or outside the level");
        if (!Inside(map.PlatformController)) Add("level, platform controller", "missing or outside the level");
        if (!Inside(map.CameraUi)) Add("level, UI camera", "missing or outside the level");
        if (problems.Count > 0) return problems;

        var cam = map.CameraUi.GetComponent<Camera>();
        if (cam is null) Add("level, UI camera", "has no camera");
        else
        {
            if (cam.Projection != Projection.Orthographic) Add("level, UI camera", "must be orthographic, so strokes lie straight above the ground");
            if (Vector3.Dot(cam.Transform.Forward, -Vector3.UnitY) < 0.999f) Add("level, UI camera", "must look straight down");
        }

        // The controller collects its platforms when the copy is made; the template's own order is what it will find.
        var platforms = map.PlatformController.GetComponentsInChildren<Platform>();
        if (platforms.Length == 0) { Add("platforms", "the level has none"); return problems; }
        if (platforms[^1].Number != NumberPlatform.Finish) Add($"platforms[{platforms.Length - 1}] ({platforms[^1].Number})", "the last platform must be numbered Finish");
        var fighting = platforms.Length - 1;
        for (var i = 0; i < fighting; i++)
            if ((int)platforms[i].Number != i)
                Add($"platforms[{i}] ({platforms[i].Number}), number", $"fighting platforms must be numbered in row order; entry {i} must be {(NumberPlatform)Math.Min(i, 4)}");

        var descriptors = level.LevelDisritor.PlatformDisctiptors;
        if (descriptors.Count != fighting)
            Add("level, rope allowances", $"{descriptors.Count} allowances for {fighting} fighting platforms; each needs exactly one");
        var total = 0;
        var largest = 0;
        for (var i = 0; i < descriptors.Count; i++)
        {
            var n = descriptors[i]?.CountRope ?? 0;
            if (n < 1) Add($"platforms[{i}], countRope", $"{n}: a fighting platform needs at least one lasso");
            var par = descriptors[i]?.Par ?? 0;
            if (n >= 1 && (par < 1 || par > n)) Add($"platforms[{i}], par", $"{par}: the stars' par is from 1 to the platform's {n} rope{(n == 1 ? "" : "s")}");
            total += Math.Max(0, n);
            largest = Math.Max(largest, n);
        }
        var drawer = map.CreatLineRope;
        var elements = drawer._ropeElements;
        if (elements.Count < total || elements.Any(e => e is null || !Inside(e)))
            Add("level, rope elements", $"{elements.Count} rope elements in the level for {total} lassos; each lasso of the level needs its own");
        if (elements.Any(e => e is not null && e.SceneObject.ActiveSelf))
            Add("level, rope elements", "rope elements must be stored inactive until a lasso is handed to them");
        var strips = 0;
        for (var i = 0; i < drawer.Transform.ChildCount; i++)
            strips += drawer.Transform.GetChild(i).SceneObject.GetComponentsInChildren<LineRenderer>(includeInactive: true).Length;
        if (strips < largest) Add("level, line strips", $"{strips} line strips under the lasso drawer for a platform with {largest} lassos");

        for (var i = 0; i < platforms.Length; i++)
        {
            var p = platforms[i];
            var at = $"platforms[{i}] ({p.Number})";
            if (p.GetCheckPointPlayer().Count == 0 || p.GetCheckPointPlayer().Any(c => c is null))
                Add(at + ", checkpoints", "a platform needs at least one checkpoint to walk to");
            if (p.Number == NumberPlatform.Finish) continue;
            CheckFightingPlatform(p, at, cam, Add);
        }
        return problems;
    }

    private static void CheckFightingPlatform(Platform p, string at, Camera? cam, Action<string, string> add)
    {
        var start = p.GetStartCheckPointCameraUi();
        if (start is null) add(at + ", UI camera start point", "missing");
        var view = p._endPoinstCameraUi;
        if (view is null) { add(at + ", view", "missing"); return; }
        if (p.GetCanvasMenu() is null) add(at + ", menu", "missing");
        else if (p.GetCanvasMenu().GetComponent<Loopcatch.Engine.UI.Canvas>() is null) add(at + ", menu", "has no canvas");

        var surfaces = view.GetComponentsInChildren<Collider>()
            .Where(c => c.Enabled && c.CompareTag(CreatLineRenderRope.PlatformaUI)).ToList();
        if (surfaces.Count == 0) { add(at + ", view", "has no enabled collider tagged \"Contact\" to draw on"); return; }
        if (start is null || cam is null) return;

        // The drawer casts from the camera straight down, at most RayLength: the surface must lie within it, below the
        // line strips, and under every figure and obstacle so a lasso can be drawn round each.
        var camY = start.Position.Y;
        if (camY <= CreatLineRenderRope.PositionLinerRenderY)
        {
            add(at + ", UI camera start point", $"at height {camY:0.##}, not above the line strips (y {CreatLineRenderRope.PositionLinerRenderY:0})");
            return;
        }
        var targets = p.GetComponentsInChildren<IHuman>().Select(h => h.GetTransform().Position)
            .Concat(p.GetComponentsInChildren<IObstecle>().OfType<Component>().Select(o => o.Transform.Position))
            .Append(p.Transform.Position);
        foreach (var target in targets)
        {
            var reached = surfaces.Any(s =>
            {
                var c = s.ClosestPoint(new Vector3(target.X, camY, target.Z));
                var depth = camY - c.Y;
                return MathF.Abs(c.X - target.X) < 1e-3f && MathF.Abs(c.Z - target.Z) < 1e-3f
                    && depth > 0f && depth <= CreatLineRenderRope.RayLength && c.Y < CreatLineRenderRope.PositionLinerRenderY;
            });
            if (!reached)
            {
                add(at + ", view", $"no \"Contact\" surface within {CreatLineRenderRope.RayLength:0} units under the UI camera and below the line strips at x {target.X:0.##}, z {target.Z:0.##}");
                return;
            }
        }
    }

    private static bool IsBelow(Transform t, Transform root)
    {
        for (var x = t; x is not null; x = x.Parent)
            if (x == root) return true;
        return false;
    }

    /// <summary>The player template: root with <see cref="PlayerData"/> and a <see cref="PlayerController"/> whose
    /// weapon and mover are in the template, the weapon with its two rope points.</summary>
    public static List<string> CheckPlayer(ResourceHolder holder)
    {
        var problems = new List<string>();
        var player = holder.Player;
        if (player is null) { problems.Add("player template: missing"); return problems; }
        var root = player.SceneObject;
        var controller = root.GetComponent<PlayerController>();
        if (controller is null) { problems.Add("player template: the root has no PlayerController"); return problems; }
        if (controller.GetWaponPlayer() is not { } w || !IsBelow(w.Transform, root.Transform)) problems.Add("player template: the weapon is missing");
        else if (w._pointCreatRope.Count < 2 || w._pointCreatRope.Take(2).Any(p => p is null)) problems.Add("player template: the weapon needs its two rope points");
        if (controller.GetMovePlayer() is not { } m || !IsBelow(m.Transform, root.Transform)) problems.Add("player template: the mover is missing");
        return problems;
    }
}
