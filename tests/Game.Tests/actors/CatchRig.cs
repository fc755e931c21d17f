using System.Numerics;
using Core;
using Core.DISimple;
using Core.Gameplay;
using Loopcatch.Engine;
using Loopcatch.Engine.Physics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Rope;

namespace Game.Tests;

/// <summary>Stands in the registry as the level controller and only counts the rope ends it hears.</summary>
public sealed class RopeEndRecorder : Core.Level.LevelController
{
    public int Ends;

    public RopeEndRecorder() : base(null!, null!, null!, null!, null!) { }

    public override void OnTheEndOfTheRopeOnThePlatformHandler() => Ends++;
}

/// <summary>
/// Lassos of markers laid as the drawer lays them, rope elements made from the game's template, and a weapon's two
/// rope points; <see cref="Fire"/> does what the weapon does with a bullet.
/// </summary>
public sealed class CatchRig
{
    public const float Spacing = 0.56f;
    public const float MarkerHeight = 1.85f;
    public const int MaxMarkers = 55;

    private readonly SceneObject _markerTemplate;

    public CatchRig()
    {
        ServiceLocator.Register<Core.Level.LevelController>(Ends);
        Level = new SceneObject("Level");
        WeaponStart = new SceneObject("RopePoint0").Transform;
        WeaponEnd = new SceneObject("RopePoint1").Transform;
        WeaponStart.Position = new Vector3(-0.3f, 2f, -12f);
        WeaponEnd.Position = new Vector3(0.3f, 2f, -12f);
        _markerTemplate = SceneObject.CreateTemplate("Marker");
        _markerTemplate.Layer = Loopcatch.Common.GameLayers.Markers;
        _markerTemplate.Transform.LocalScale = new Vector3(0.4f);
        _markerTemplate.AddComponent<SphereCollider>().Enabled = false;
        _markerTemplate.AddComponent<MeshRenderer>().Enabled = false;
    }

    public RopeEndRecorder Ends { get; } = new();
    public SceneObject Level { get; }
    public Transform WeaponStart { get; }
    public Transform WeaponEnd { get; }

    /// <summary>
    /// Points of a stroke around a circle (markers 0.56 apart along the chords), stopped <paramref name="gapDegrees"/>
    /// short of where it began, then closed by a straight run ending on the first marker.
    /// </summary>
    public static List<Vector3> CircleStroke(Vector3 center, float radius, float gapDegrees = 20f) =>
        EllipseStroke(center, radius, radius, gapDegrees);

    public static List<Vector3> EllipseStroke(Vector3 center, float rx, float rz, float gapDegrees = 20f)
    {
        var points = new List<Vector3>();
        Vector3 At(float a) => new(center.X + rx * MathF.Cos(a), MarkerHeight, center.Z + rz * MathF.Sin(a));
        var last = At(0f);
        points.Add(last);
        var end = 2f * MathF.PI * (1f - gapDegrees / 360f);
        for (var a = 0f; a <= end; a += 0.002f)
        {
            var p = At(a);
            var d = Vector3.Distance(last, p);
            if (d < Spacing) continue;
            last += (p - last) / d * Spacing;
            points.Add(last);
        }
        // The drawer's closing run: floor(d / 0.56) markers, the last one on the first marker.
        var a0 = points[^1];
        var b0 = points[0];
        var count = (int)MathF.Floor(Vector3.Distance(a0, b0) / Spacing);
        for (var i = 0; i < count; i++) points.Add(Vector3.Lerp(a0, b0, Math.Clamp((i + 1f) / count, 0f, 1f)));
        if (points.Count > MaxMarkers) throw new ArgumentException($"A lasso of {points.Count} markers is more than the drawer allows.");
        return points;
    }

    /// <summary>The drawer's centre of a lasso: from the markers at 0, s/2, s/4 and s/4 + s/2, at height 4.5.</summary>
    public static Vector3 CentreOf(IReadOnlyList<Vector3> markers)
    {
        var s = markers.Count;
        Vector3 Flat(int i) => new(markers[i].X, 4.5f, markers[i].Z);
        var m1 = (Flat(0) + Flat(s / 2)) / 2f;
        var m2 = (Flat(s / 4) + Flat(s / 4 + s / 2)) / 2f;
        return (m1 + m2) / 2f;
    }

    /// <summary>A stored rope element, activated and handed the lasso as the drawer does at the ready press.</summary>
    public RopeElement HandOver(IReadOnlyList<Vector3> stroke, RopeElement? stored = null)
    {
        var element = stored ?? RopeElementTemplate.Create(Level.Transform);
        var markers = new List<SceneObject>();
        foreach (var p in stroke)
        {
            var m = EngineObject.Instantiate(_markerTemplate, element.Transform);
            m.Transform.Position = p;
            markers.Add(m);
        }
        element.SceneObject.SetActive(true);
        element.SetPointCreatRope(markers, CentreOf(stroke));
        return element;
    }

    /// <summary>What the weapon does with a bullet: lay the rope out between its points and send it.</summary>
    public void Fire(RopeElement element, float bulletTime = 1f)
    {
        element.CreatRope(WeaponStart, WeaponEnd);
        element.MoveAtPosition(bulletTime, bulletTime);
    }
}
