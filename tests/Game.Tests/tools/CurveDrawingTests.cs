/*
 * Drives a CurveDrawing over eight control nodes in a headless scene and compares its points,
 * lines and spheres with the curve construction. The constructor resets the static game state and
 * then enters the host's scene, which stays current until Dispose, so the objects made in Build
 * belong to it. A test advances time with Step or RunSeconds and reads the drawing afterwards. The
 * tween moves T after the drawing's update, so a test that compares points with T takes T first
 * and steps once more. The last test uses the debug scene, which makes its own drawing and
 * replaces it on each replay.
 */
using System.Numerics;
using Core;
using Loopcatch.App;
using Loopcatch.Engine;
using Loopcatch.Engine.Hosting;
using Loopcatch.Engine.Rendering;
using Tools;

namespace Game.Tests;

public sealed class CurveDrawingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SceneScope _current;

    public CurveDrawingTests()
    {
        GameStatics.ResetForTests();
        _current = _host.Scene.Enter();
    }

    public void Dispose() => _current.Dispose();

    /// <summary>
    /// Calls Setup before any frame has run, so the first Step of a test already works on complete
    /// nodes and lines. The lines are children of the visualiser; the nodes are not.
    /// </summary>
    private (CurveDrawing drawing, Transform[] nodes, LineRenderer[] lines) Build()
    {
        var root = new SceneObject("visualiser");
        var nodes = new Transform[8];
        for (var i = 0; i < 8; i++)
        {
            nodes[i] = new SceneObject("P" + i).Transform;
            // The nodes zigzag: node 3 sits at (3, 3, -3) and node 4 at (4, 0, -4). All are well
            // apart, so a point taken from the wrong node fails Near.
            nodes[i].Position = new Vector3(i, (i % 2) * 3, -i);
        }
        var lines = new LineRenderer[8];
        for (var i = 0; i < 8; i++) lines[i] = new SceneObject("line" + i, root.Transform).AddComponent<LineRenderer>();
        var drawing = root.AddComponent<CurveDrawing>();
        drawing.Setup(nodes, lines);
        return (drawing, nodes, lines);
    }

    /// <summary>
    /// Allows a thousandth of a unit, because repeated interpolation leaves float rounding that an
    /// exact comparison would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void At_the_start_the_construction_starts_on_the_first_node_and_the_lines_have_their_sizes()
    {
        var (drawing, nodes, lines) = Build();
        _host.Step();

        Assert.Equal(0f, drawing.T);
        // At t = 0 the k-th point of every level is the k-th control node; the curve point is the first one.
        for (var level = 1; level <= 6; level++)
        {
            var points = drawing.Level(level);
            // Each level has one point fewer than the one before: 7 at level 1, down to 2 at level
            // 6.
            Assert.Equal(8 - level, points.Length);
            for (var k = 0; k < points.Length; k++) Near(nodes[k].Position, points[k]);
        }
        Near(nodes[0].Position, drawing.MinPoint);
        Assert.Equal(new[] { 41, 8, 7, 6, 5, 4, 3, 2 }, lines.Select(l => l.PositionCount));
        Near(nodes[0].Position, lines[0].GetPosition(0));
        Near(nodes[7].Position, lines[0].GetPosition(40));
        Assert.Equal(CurveDrawing.SphereCount, drawing.Spheres.Count);
        Assert.All(drawing.Spheres, s => Assert.Same(drawing.Transform, s.Transform.Parent));
        Near(drawing.MinPoint, drawing.MainPoint.Transform.Position);
        Assert.Equal(new Rgba(0, 0, 1, 1), drawing.MainPoint.GetComponent<MeshRenderer>()!.Color);
    }

    [Fact]
    public void After_two_seconds_the_curve_point_rests_on_the_last_node_and_follows_it()
    {
        var (drawing, nodes, _) = Build();
        _host.RunSeconds(1f);
        var t = drawing.T;
        Assert.InRange(t, 0.4f, 0.6f);
        // The frame's update reads the parameter the tween left at the end of the previous frame.
        _host.Step();
        Near(BezierCurve.GetPoints(nodes, t), drawing.MinPoint);

        // About 2.2 seconds have now run, past the end of the tween, so T must be exactly 1 and
        // not just near it.
        _host.RunSeconds(1.2f);
        Assert.Equal(1f, drawing.T);
        Near(nodes[7].Position, drawing.MinPoint);
        for (var level = 1; level <= 6; level++) Near(nodes[7].Position, drawing.Level(level)[^1]);

        // T no longer changes here, so the curve point can only move if the drawing still reads
        // the nodes on each frame.
        nodes[7].Position += new Vector3(0, 10, 0);
        _host.Step();
        Near(nodes[7].Position, drawing.MinPoint);
        // Control spheres follow the nodes.
        Near(nodes[7].Position, drawing.Spheres[CurveDrawing.SphereCount - 1].Transform.Position);
    }

    [Fact]
    public void Destroying_it_removes_its_spheres()
    {
        var (drawing, _, _) = Build();
        _host.Step();
        // Copied before the destroy, so the checks do not depend on the list of a destroyed
        // drawing.
        var spheres = drawing.Spheres.ToArray();
        var main = drawing.MainPoint;
        EngineObject.Destroy(drawing);
        _host.Step();
        Assert.All(spheres, s => Assert.True(s.IsDestroyed));
        Assert.True(main.IsDestroyed);
    }

    [Fact]
    public void The_small_spheres_sit_on_the_construction_points_in_level_order_then_on_the_control_nodes()
    {
        var (drawing, nodes, _) = Build();
        _host.RunSeconds(0.7f);
        var order = Enumerable.Range(1, 6).SelectMany(drawing.Level).ToArray();
        // 7 + 6 + 5 + 4 + 3 + 2 = 27 construction points, which is why the control node spheres
        // start at index 27.
        Assert.Equal(27, order.Length);
        for (var k = 0; k < order.Length; k++) Near(order[k], drawing.Spheres[k].Transform.Position);
        for (var i = 0; i < 8; i++) Near(nodes[i].Position, drawing.Spheres[27 + i].Transform.Position);
        // Each point of a level is the interpolation of its two neighbours one level up, at the parameter the frame
        // began with (the tween moves it after the update).
        var t = drawing.T;
        _host.Step();
        var l2 = drawing.Level(2);
        var l3 = drawing.Level(3);
        Near(BezierCurve.Lerp(l2[1], l2[2], t), l3[1]);
        // Level 6 has two points left, and one more interpolation between them gives the curve
        // point itself.
        Near(BezierCurve.Lerp(drawing.Level(6)[0], drawing.Level(6)[1], t), drawing.MinPoint);
    }

    [Fact]
    public void The_debug_scene_replays_the_construction_on_its_drifting_nodes()
    {
        var director = Loopcatch.Studio.DebugScenes.CurveScene.Build(_host.Scene);
        _host.Step();
        var first = director.Drawing;
        Assert.Equal(1, director.Runs);
        // Stops half a second short of the replay, when the first run must be complete but still
        // alive. The next second carries the scene half a second past it, so the second drawing is
        // still early in its curve.
        _host.RunSeconds(Loopcatch.Studio.DebugScenes.CurveSceneDirector.ReplaySeconds - 0.5f);
        Assert.Equal(1f, first.T);
        _host.RunSeconds(1f);
        Assert.Equal(2, director.Runs);
        Assert.True(first.IsDestroyed);
        Assert.True(director.Drawing.T < 0.5f);
        Assert.Equal(0, _host.Scene.UnhandledExceptions);
    }
}
