using System.Numerics;
using Core.Gameplay.Human;
using Core.Gameplay.Obstecle;
using Core.Gameplay.Obstecle.InternalObjectObstacle;
using Core.Level;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Levels;

namespace Loopcatch.Studio.Autoplay;

/// <summary>What a thing on a platform is, as a person tells it apart by its look.</summary>
public enum SeenKind { Enemy, Hostage, ExplosiveBarrel, Spaceship, SpikedPole, ElectricPole, Pole, Wall }

/// <summary>
/// One thing on the platform seen from above: its kind and the floor it covers, a disc (<see cref="A"/> = <see cref="B"/>)
/// or, for a wall, a band of half-width <see cref="Radius"/> from <see cref="A"/> to <see cref="B"/>. Ground plane (x, z).
/// A barrel's <see cref="Reach"/> is its blast's, as the ring round its panel icon shows it (0: not seen).
/// </summary>
public readonly record struct SeenThing(SeenKind Kind, Vector2 A, Vector2 B, float Radius, float Reach = 0f)
{
    public static SeenThing Round(SeenKind kind, Vector2 at, float radius) => new(kind, at, at, radius);

    public Vector2 Centre => (A + B) * 0.5f;

    public bool IsHuman => Kind is SeenKind.Enemy or SeenKind.Hostage;

    /// <summary>Kills a human that bumps into it.</summary>
    public bool KillsOnTouch => Kind is SeenKind.SpikedPole or SeenKind.ElectricPole or SeenKind.Spaceship;

    /// <summary>Floor between <paramref name="p"/> and this thing's edge (negative inside it).</summary>
    public float SurfaceDistance(Vector2 p) => LoopGeometry.SegmentDistance(p, A, B) - Radius;
}

/// <summary>
/// Reads the current platform the way a person looks at it: the kind, place and size of every living human and
/// every obstacle standing on it. Nothing else is read: not the level file, not what an obstacle would do.
/// </summary>
public static class PlatformSight
{
    /// <summary>Things of the current platform in the platform's own frame (x, z from its centre).</summary>
    public static void Look(LevelController controller, List<SeenThing> into)
    {
        into.Clear();
        var origin = PlatformCentre(controller);
        foreach (var human in controller.CurrentHumans ?? [])
        {
            if (human is not Component c || !EngineObject.IsAlive(c) || human.IsDeat) continue;
            var radius = c.SceneObject.GetComponent<CapsuleCollider>()?.Radius ?? 0.35f;
            var kind = human.Typer == TyperHuman.Enemy ? SeenKind.Enemy : SeenKind.Hostage;
            into.Add(SeenThing.Round(kind, Ground(c.Transform.Position) - origin, radius));
        }
        foreach (var obstacle in controller.CurrentObstacles ?? [])
        {
            if (obstacle is not Component c || !EngineObject.IsAlive(c) || !c.SceneObject.ActiveInHierarchy) continue;
            var seen = See(obstacle, c, origin);
            if (seen is { } s) into.Add(s);
        }
    }

    private static SeenThing? See(IObstecle obstacle, Component c, Vector2 origin)
    {
        var at = Ground(c.Transform.Position) - origin;
        if (obstacle.Type == TypeObsctecale.Wall)
        {
            var box = c.SceneObject.GetComponentInChildren<BoxCollider>();
            if (box is null) return null;
            var half = Vector3.Transform(new Vector3(box.Size.X / 2f, 0f, 0f), c.Transform.Rotation);
            var d = new Vector2(half.X, half.Z);
            return new SeenThing(SeenKind.Wall, at - d, at + d, box.Size.Z / 2f);
        }
        var kind = obstacle.Type switch
        {
            TypeObsctecale.ExplosiveBarrel => SeenKind.ExplosiveBarrel,
            TypeObsctecale.Spaceship => SeenKind.Spaceship,
            TypeObsctecale.SpikedPole => SeenKind.SpikedPole,
            TypeObsctecale.ElectricPole => SeenKind.ElectricPole,
            TypeObsctecale.Pole => SeenKind.Pole,
            _ => (SeenKind?)null,
        };
        if (kind is null) return null;
        // A lifted ship is gone from the floor.
        if (kind == SeenKind.Spaceship && c.Transform.Position.Y > LevelLayout.FloorTop + 1f) return null;
        var radius = c.SceneObject.GetComponentInChildren<CylinderCollider>()?.Radius ?? 0.5f;
        var reach = kind == SeenKind.ExplosiveBarrel ? c.SceneObject.GetComponentInChildren<ExplosiveBarrel>()?.Radius ?? 0f : 0f;
        return SeenThing.Round(kind.Value, at, radius) with { Reach = reach };
    }

    /// <summary>Where the current view takes strokes, platform frame: the drawable surface seen from above, less a
    /// finger's breadth at its edges.</summary>
    public static DrawArea Drawable(LevelController controller)
    {
        var view = CurrentPlatform(controller)?.GetEndCheckPointCameraUi();
        var surface = view is null ? null : FindSurface(view);
        if (surface is null) return DrawArea.Default;
        var origin = PlatformCentre(controller);
        var c = surface.Transform.Position + Vector3.Transform(surface.Center, surface.Transform.Rotation);
        var half = surface.Size / 2f;
        const float edge = 0.1f;
        return new DrawArea(c.X - half.X - origin.X + edge, c.X + half.X - origin.X - edge, c.Z - half.Z - origin.Y + edge, c.Z + half.Z - origin.Y - edge);
    }

    private static BoxCollider? FindSurface(Transform view)
    {
        foreach (var box in view.SceneObject.GetComponentsInChildren<BoxCollider>(includeInactive: true))
            if (box.SceneObject.CompareTag(Core.Gameplay.CreatLineRenderRope.PlatformaUI)) return box;
        return null;
    }

    private static Core.Level.Platform? CurrentPlatform(LevelController controller)
    {
        var platforms = controller.CurrentLevelMap?.PlatformController?._platform;
        var i = controller.CurrentPlatformIndex;
        return platforms is null || i < 0 || i >= platforms.Count ? null : platforms[i];
    }

    /// <summary>Centre of the current platform on the ground, world (x, z).</summary>
    public static Vector2 PlatformCentre(LevelController controller) =>
        CurrentPlatform(controller) is { } p ? Ground(p.Transform.Position) : Vector2.Zero;

    private static Vector2 Ground(Vector3 p) => new(p.X, p.Z);
}
