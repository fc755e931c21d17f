/*
 * Checks which scene objects a frame gather picks up and in what order. The tests build objects in
 * the current scene, run Collect on it and compare the gatherer's lists by identity.
 */
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Engine.Tests.Rendering;

public class FrameGatherTests : Core.SceneTest
{
    private Camera Cam(string name, float depth, Transform? parent = null)
    {
        var c = new SceneObject(name, parent).AddComponent<Camera>();
        c.Depth = depth;
        return c;
    }

    [Fact]
    public void Cameras_come_in_depth_order_keeping_hierarchy_order_for_ties()
    {
        var ui = Cam("UI", 1f);
        var main = Cam("Main", 0f);
        var rig = new SceneObject("Rig");
        var second = Cam("Second", 0f, rig.Transform);
        var back = Cam("Back", -5f, rig.Transform);
        var g = new FrameGather();
        g.Collect(Scene);
        // Depths sort as -5, 0, 0, 1. Main and Second tie at 0, and Main stays first because it
        // precedes Rig in the hierarchy.
        Assert.Equal([back, main, second, ui], g.Cameras);
    }

    [Fact]
    public void Inactive_objects_disabled_components_and_empty_lines_are_skipped()
    {
        var shown = new SceneObject("Shown").AddComponent<MeshRenderer>();
        var parent = new SceneObject("Off");
        // This renderer is itself enabled; it drops out because its parent is inactive.
        new SceneObject("Child", parent.Transform).AddComponent<MeshRenderer>();
        parent.SetActive(false);
        var disabled = new SceneObject("Disabled").AddComponent<MeshRenderer>();
        disabled.Enabled = false;
        var line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.PositionCount = 1;
        var offCam = Cam("Off Cam", 0f);
        offCam.Enabled = false;
        var first = new SceneObject("Sun").AddComponent<Light>();
        new SceneObject("Moon").AddComponent<Light>();

        var g = new FrameGather();
        g.Collect(Scene);
        Assert.Equal([shown], g.Meshes);
        Assert.Empty(g.Lines);
        Assert.Empty(g.Cameras);
        // With two active lights, the earlier one in the scene is taken.
        Assert.Same(first, g.Light);

        // Two points are enough for a line, and collecting again with the same gatherer must
        // notice the change.
        line.PositionCount = 2;
        g.Collect(Scene);
        Assert.Equal([line], g.Lines);
    }
}
