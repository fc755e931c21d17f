/*
 * Builds one platform of a level template: its deck or finish pad, the checkpoints that lead to it
 * and, unless it is the finish, its camera points, drawing surface, menu and actors. BuildPlatform
 * runs once per platform in level order and is given the stand point of the one before, because
 * the route begins by going round that platform. Results are kept in the Platform component's
 * fields, and BuildPath later reads the checkpoints from there, so platforms must be built first.
 */
using System.Numerics;
using Core.Gameplay;
using Core.Level;
using Loopcatch.Actors;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels.Files;

namespace Loopcatch.Levels.Building;

public static partial class LevelBuilder
{
    /// <summary>
    /// A null previousStand marks the level's first platform, whose only checkpoint is its own
    /// stand point.
    /// </summary>
    private static Platform BuildPlatform(Transform parent, PlatformDefinition p, Vector3? previousStand, float panelSize)
    {
        var finish = p.Number == NumberPlatform.Finish;
        var so = new SceneObject(finish ? "Finish" : $"Platform{p.Number}", parent);
        so.Transform.LocalPosition = new Vector3(0f, 0f, p.Z);
        var platform = so.AddComponent<Platform>();
        platform._numberPlatform = p.Number;

        // A wooden deck to fight on, a chequered pad under an arch to finish on; tops just over the floor.
        var tile = new SceneObject("Tile", so.Transform);
        // The lift also clears the worn path: the deck's lowest boards sit at -0.012 in the mesh,
        // so they end up 0.008 over the floor, above the path's 0.005.
        tile.Transform.LocalPosition = new Vector3(0f, LevelLayout.FloorTop + 0.02f, 0f);
        var tileMesh = tile.AddComponent<MeshRenderer>();
        tileMesh.Mesh = finish ? LevelScenery.Finish : LevelScenery.Deck;
        tileMesh.CastsShadow = false;

        var path = new SceneObject("Checkpoints", so.Transform);
        var stand = StandPoint(p);
        var points = new List<Vector3>();
        if (previousStand is { } from)
        {
            // Round the platform just fought by the side lane, not through its figures: out to the lane by its near
            // edge, along it, and back to the middle once past its far edge, so that the next platform (or the
            // finish's arch) is walked up to head on.
            var fought = from.Z + LevelLayout.StandDistance + LevelLayout.PlatformDepth / 2f;
            // StandPoint is undone above to get the fought platform's centre. With a stand at z
            // 10, StandDistance 2 and PlatformDepth 8, the centre is 16 and the edges are 12 and
            // 20.
            var nearEdge = fought - LevelLayout.PlatformDepth / 2f;
            var farEdge = fought + LevelLayout.PlatformDepth / 2f;
            points.Add(new Vector3(LevelLayout.LaneX, LevelLayout.FloorTop, nearEdge));
            points.Add(new Vector3(LevelLayout.LaneX, LevelLayout.FloorTop, farEdge));
            var back = farEdge + LevelLayout.LaneX;
            // Going LaneX further in z while crossing LaneX in x makes the return a 45 degree
            // diagonal. The point is left out when it would reach or pass the stand, so the walk
            // never turns back.
            if (back < stand.Z - 0.01f) points.Add(new Vector3(0f, LevelLayout.FloorTop, back));
        }
        points.Add(stand);
        for (var i = 0; i < points.Count; i++)
        {
            var cp = new SceneObject($"Checkpoint{i}", path.Transform);
            // Points are in world space, so Position is set, not LocalPosition, which would add
            // the platform's z again. List order is walking order, with the stand last.
            cp.Transform.Position = points[i];
            platform._checkPointPlayer.Add(cp.Transform);
        }
        // The finish has no fight, so its camera, menu and actor fields are not set here.
        if (finish) return platform;

        var start = new SceneObject("UiCameraStart", so.Transform);
        start.Transform.Position = UiCameraStart(p);
        platform._startPointCameraUi = start.Transform;

        var view = new SceneObject("View", so.Transform) { Layer = GameLayers.PlatformView };
        platform._endPoinstCameraUi = view;
        BuildContactSurface(view.Transform, panelSize);
        platform._canvasMenu = BuildMenu(view.Transform, panelSize);

        var actors = new SceneObject("Actors", so.Transform);
        // One counter serves both kinds, so names run like Enemy0, Hostage1, Enemy2. Any Kind
        // other than "Enemy" gives a hostage.
        var i2 = 0;
        foreach (var h in p.Humans)
        {
            var at = new Vector3(h.X, LevelLayout.FloorTop, h.Z);
            var human = h.Kind == "Enemy"
                ? (Component)ActorTemplates.CreateEnemy(actors.Transform, at, CoinsPerEnemy, name: $"Enemy{i2}")
                : ActorTemplates.CreateHostage(actors.Transform, at, name: $"Hostage{i2}");
            if (h.Yaw != 0f) human.Transform.LocalEulerAngles = new Vector3(0f, h.Yaw, 0f);
            i2++;
        }
        foreach (var o in p.Obstacles)
        {
            var at = new Vector3(o.X, LevelLayout.FloorTop, o.Z);
            Component obstacle = o.Kind switch
            {
                "ExplosiveBarrel" => ActorTemplates.CreateExplosiveBarrel(actors.Transform, at, o.Radius, o.Power),
                "Spaceship" => ActorTemplates.CreateSpaceship(actors.Transform, at, o.LiftTime),
                "SpikedPole" => ActorTemplates.CreateSpikedPole(actors.Transform, at),
                "ElectricPole" => ActorTemplates.CreateElectricPole(actors.Transform, at),
                "Pole" => ActorTemplates.CreatePole(actors.Transform, at),
                "Wall" => ActorTemplates.CreateWall(actors.Transform, at, new Vector3(o.Length, WallHeight, 2f * LevelKinds.WallHalfThickness), o.Yaw),
                _ => throw new InvalidOperationException($"No obstacle kind '{o.Kind}'."),
            };
            // A wall gets its yaw through CreateWall above.
            if (o.Kind != "Wall" && o.Yaw != 0f) obstacle.Transform.LocalEulerAngles = new Vector3(0f, o.Yaw, 0f);
        }
        return platform;
    }

    /// <summary>Height of a wall.</summary>
    public const float WallHeight = 1.4f;

    /// <summary>The invisible surface the lasso drawer's ray hits: a static box tagged "Contact", its top at
    /// <see cref="LevelLayout.ContactSurfaceTop"/>, covering what the UI camera shows above the menu strip.</summary>
    private static void BuildContactSurface(Transform view, float panelSize)
    {
        var surface = new SceneObject("DrawSurface", view) { Tag = CreatLineRenderRope.PlatformaUI, Layer = GameLayers.PlatformView };
        var maxZ = LevelLayout.ContactMaxZFor(panelSize);
        var depth = maxZ - LevelLayout.ContactMinZ;
        // The centre lies half a thickness below ContactSurfaceTop, which puts the box's top face
        // exactly there.
        surface.Transform.LocalPosition = new Vector3(0f, LevelLayout.ContactSurfaceTop - LevelLayout.ContactSurfaceThickness / 2f,
            (LevelLayout.ContactMinZ + maxZ) / 2f);
        var col = surface.AddComponent<BoxCollider>();
        col.Size = new Vector3(2f * LevelLayout.ContactHalfWidthFor(panelSize), LevelLayout.ContactSurfaceThickness, depth);
    }
}
