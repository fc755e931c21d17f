using System.Numerics;
using Core.Gameplay;
using Core.Gameplay.CameraRender;
using Core.Gameplay.Human;
using Core.Level;
using Core.Resourses;
using Loopcatch.Common;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Levels;
using Loopcatch.Levels.Building;

namespace Loopcatch.Studio.Instruments;

/// <summary>
/// Whether the world camera shows every figure of a level when it matters: the lobby's picture of the first platform
/// (from the spawn, where the player looks while deciding to tap) and each platform as the player stands before it
/// when its top-down view slides in (the last 3D look at it). Each figure's own picture is sampled pixel by pixel
/// with rays through what the world camera draws (the meshes of the figures, obstacles, decks and markers as they
/// stand), and a figure counts as hidden when less than <see cref="MinSeenShare"/> of it is in front.
/// Works on a built level template, so a level file can be checked without a scene.
/// </summary>
public static class FigureSight
{
    /// <summary>Less than this share of a figure in sight and a player may not tell it is there, or which it is; a figure
    /// half behind another in a crowd still shows its head and shoulders (looked at in the window), one behind a barrel does not.</summary>
    public const float MinSeenShare = 0.4f;

    /// <summary>Where a shot is taken from.</summary>
    public enum Shot { Lobby, Arrival }

    /// <summary>A figure too little of which is seen: where from, how much of it, and the thing covering most of the rest.</summary>
    public sealed record Hidden(int Level, Shot Shot, NumberPlatform Platform, string Figure, Vector2 At, float SeenShare, string HiddenBy, Vector2 HiderAt)
    {
        public override string ToString() =>
            $"level {Level}, platform {Platform}: {Figure} at ({At.X:0.##}, {At.Y:0.##}) is {SeenShare * 100f:0}% in sight in the {(Shot == Shot.Lobby ? "lobby shot" : "shot on arrival")}, hidden by {HiddenBy} at ({HiderAt.X:0.##}, {HiderAt.Y:0.##})";
    }

    /// <summary>How much of a figure is seen in one shot, and by what the rest is hidden (most first).</summary>
    public sealed record FigureView(Shot Shot, NumberPlatform Platform, string Figure, Vector2 At, float SeenShare, IReadOnlyList<(string Name, Vector2 At, int Pixels)> Hiders);

    /// <summary>Every figure of <paramref name="level"/> seen less than <see cref="MinSeenShare"/> in either shot.</summary>
    public static List<Hidden> HiddenFigures(LevelData level, ScreenInfo? screen = null)
    {
        var hidden = new List<Hidden>();
        foreach (var v in Views(level, screen))
        {
            if (v.SeenShare >= MinSeenShare) continue;
            var (name, at, _) = v.Hiders.Count > 0 ? v.Hiders[0] : ("nothing", Vector2.Zero, 0);
            hidden.Add(new Hidden(level.LevelNumber, v.Shot, v.Platform, v.Figure, v.At, v.SeenShare, name, at));
        }
        return hidden;
    }

    /// <summary>Every figure of every fighting platform in each shot that shows its platform.</summary>
    public static List<FigureView> Views(LevelData level, ScreenInfo? screen = null)
    {
        screen ??= new ScreenInfo();
        var map = level.SceneObject.GetComponent<LevelMap>() ?? throw new ArgumentException("the level has no LevelMap", nameof(level));
        var drawn = Drawn(level.SceneObject.Transform);
        var views = new List<FigureView>();
        var camera = SceneObject.CreateTemplate("ShotCamera").AddComponent<Camera>();
        camera.FieldOfView = LevelLayout.WorldCameraFieldOfView;
        foreach (var platform in map.PlatformController._platform)
        {
            if (platform._numberPlatform == NumberPlatform.Finish) continue;
            var stops = platform.GetCheckPointPlayer();
            if (stops.Count == 0) continue;
            if (platform._numberPlatform == NumberPlatform.First)
                Look(Shot.Lobby, level.PlayewSpawner.Transform.Position);
            Look(Shot.Arrival, stops[^1].Position);

            void Look(Shot shot, Vector3 player)
            {
                var (position, rotation) = CameraFollow.PoseFor(player, level.CameraOffset, level.CameraPitch);
                camera.Transform.SetPositionAndRotation(position, rotation);
                foreach (var figure in Figures(platform.Transform))
                    views.Add(See(shot, platform._numberPlatform, figure, camera, screen, drawn));
            }
        }
        return views;
    }

    private static IEnumerable<Transform> Figures(Transform platform)
    {
        var actors = platform.Find("Actors");
        if (actors is null) yield break;
        for (var i = 0; i < actors.ChildCount; i++)
        {
            var t = actors.GetChild(i);
            if (t.SceneObject.GetComponent<BaseHuman>() is not null) yield return t;
        }
    }

    /// <summary>A mesh the world camera draws, in world space, with the thing (a figure, an obstacle, a deck) it belongs to.</summary>
    private sealed class Solid
    {
        public required Transform Owner;
        public required Vector3 Min, Max;
        public required Vector3[] Corners; // three per triangle
    }

    private static List<Solid> Drawn(Transform root)
    {
        var solids = new List<Solid>();
        foreach (var r in root.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.Mesh is not { } mesh || !r.Enabled || !r.SceneObject.ActiveInHierarchy) continue;
            if ((GameLayers.WorldCameraMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var m = r.ShapeToWorld;
            var corners = new Vector3[mesh.Indices.Length];
            for (var i = 0; i < corners.Length; i++) corners[i] = Vector3.Transform(mesh.Positions[mesh.Indices[i]], m);
            r.GetWorldBounds(out var min, out var max);
            solids.Add(new Solid { Owner = OwnerOf(r.Transform, root), Min = min, Max = max, Corners = corners });
        }
        return solids;
    }

    /// <summary>The thing a drawn part belongs to: the child of a platform's "Actors", else the part's platform-level node.</summary>
    private static Transform OwnerOf(Transform part, Transform root)
    {
        var t = part;
        while (t.Parent is { } p && p != root)
        {
            if (p.SceneObject.Name == "Actors") return t;
            t = p;
        }
        return part;
    }

    private static FigureView See(Shot shot, NumberPlatform platform, Transform figure, Camera camera, ScreenInfo screen, List<Solid> drawn)
    {
        // The figure's own picture on the screen: the box round its projected parts.
        var own = drawn.Where(s => s.Owner == figure).ToList();
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var s in own)
            for (var i = 0; i < 8; i++)
            {
                var c = new Vector3((i & 1) == 0 ? s.Min.X : s.Max.X, (i & 2) == 0 ? s.Min.Y : s.Max.Y, (i & 4) == 0 ? s.Min.Z : s.Max.Z);
                var p = camera.WorldToScreenPoint(c, screen);
                lo = Vector2.Min(lo, new Vector2(p.X, p.Y));
                hi = Vector2.Max(hi, new Vector2(p.X, p.Y));
            }
        const int Columns = 12, Rows = 24;
        var seen = 0;
        var covered = new Dictionary<Transform, int>();
        for (var gx = 0; gx < Columns; gx++)
            for (var gy = 0; gy < Rows; gy++)
            {
                var pixel = new Vector2(lo.X + (hi.X - lo.X) * (gx + 0.5f) / Columns, lo.Y + (hi.Y - lo.Y) * (gy + 0.5f) / Rows);
                var ray = camera.ScreenPointToRay(pixel, screen);
                var toFigure = Nearest(ray, own, float.MaxValue, out _);
                if (toFigure == float.MaxValue) continue; // this pixel of the box shows no part of the figure
                // The soles stand a hair under the deck's top: that sliver is never drawn, whatever else stands about.
                if ((ray.Origin + ray.Direction * toFigure).Y < DeckTop) continue;
                var others = Nearest(ray, drawn, toFigure, out var hider, skip: figure);
                if (others < toFigure && hider is not null) covered[hider] = covered.GetValueOrDefault(hider) + 1;
                else seen++;
            }
        var total = seen + covered.Values.Sum();
        var hiders = covered.OrderByDescending(kv => kv.Value).Select(kv => (Describe(kv.Key), Flat(kv.Key), kv.Value)).ToList();
        return new FigureView(shot, platform, figure.SceneObject.Name, Flat(figure), total == 0 ? 0f : seen / (float)total, hiders);
    }

    private static readonly float DeckTop = LevelLayout.FloorTop + 0.05f;

    private static Vector2 Flat(Transform t) => new(t.LocalPosition.X, t.LocalPosition.Z);

    private static string Describe(Transform owner) => owner.SceneObject.Name;

    /// <summary>Distance along <paramref name="ray"/> to the nearest triangle of <paramref name="solids"/> closer than
    /// <paramref name="limit"/> (<paramref name="limit"/> when none), and whose it is.</summary>
    private static float Nearest(Ray ray, List<Solid> solids, float limit, out Transform? owner, Transform? skip = null)
    {
        owner = null;
        var best = limit;
        foreach (var s in solids)
        {
            if (s.Owner == skip || !HitsBox(ray, s.Min, s.Max, best)) continue;
            var c = s.Corners;
            for (var i = 0; i + 2 < c.Length; i += 3)
            {
                var t = HitTriangle(ray, c[i], c[i + 1], c[i + 2]);
                if (t > 0f && t < best) { best = t; owner = s.Owner; }
            }
        }
        return best;
    }

    private static bool HitsBox(Ray ray, Vector3 min, Vector3 max, float limit)
    {
        float t0 = 0f, t1 = limit;
        for (var a = 0; a < 3; a++)
        {
            var o = a == 0 ? ray.Origin.X : a == 1 ? ray.Origin.Y : ray.Origin.Z;
            var d = a == 0 ? ray.Direction.X : a == 1 ? ray.Direction.Y : ray.Direction.Z;
            var lo = a == 0 ? min.X : a == 1 ? min.Y : min.Z;
            var hi = a == 0 ? max.X : a == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var ta = (lo - o) / d;
            var tb = (hi - o) / d;
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1) return false;
        }
        return true;
    }

    // Möller–Trumbore, both faces: a mesh hides what is behind it whichever way it is wound.
    private static float HitTriangle(Ray ray, Vector3 a, Vector3 b, Vector3 c)
    {
        var e1 = b - a;
        var e2 = c - a;
        var p = Vector3.Cross(ray.Direction, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-9f) return -1f;
        var inv = 1f / det;
        var s = ray.Origin - a;
        var u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return -1f;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(ray.Direction, q) * inv;
        if (v < 0f || u + v > 1f) return -1f;
        return Vector3.Dot(e2, q) * inv;
    }
}
