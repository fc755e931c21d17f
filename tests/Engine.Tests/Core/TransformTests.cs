/*
 * Tests a scene node's Transform (local and world poses, parenting, lookup by name, switching on
 * and off, copying) and the Euler conversions. Expected world values are either worked out by hand
 * or come from ChainPoint, ChainRotation and ChainScale. These walk the Parent links and use local
 * values alone, so they share no stored world value with the properties under test. Chain builds
 * the tree that several tests start from, and Host.Step runs a frame where a test needs one.
 */
using System.Numerics;
using Loopcatch.Engine;
using Loopcatch.Engine.MathUtil;

namespace Loopcatch.Engine.Tests.Core;

public class TransformTests : SceneTest
{
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_translation_rotation_and_scale()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent).Transform;
        // Scale comes first, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2),
        // turns to (2, 0, 0) and lands at (12, 0, 0).
        child.LocalPosition = new Vector3(0, 0, 1);
        // Yaw 90 turns +Z to +X.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        // The setter runs the same steps backwards: (10, 4, 0) less the parent's position is (0,
        // 4, 0), the yaw leaves Y alone, and halving gives (0, 2, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.EulerAngles = new Vector3(0, 45, 0);
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(-5, 0, 7);
        b.EulerAngles = new Vector3(10, 30, 0);
        var before = (a.Position, a.Forward);
        // SetParent keeps the world pose unless worldPositionStays is false, so the local pose has
        // to be worked out anew against b's place and turn.
        a.SetParent(b);
        Near(before.Position, a.Position);
        Near(before.Forward, a.Forward);
        a.SetParent(null);
        Near(before.Position, a.Position);
        Assert.Contains(a.SceneObject, Scene.Roots);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 120, 200)]
    [InlineData(90, 30, 0)]
    public void Euler_degrees_round_trip_through_quaternions(float x, float y, float z)
    {
        // Angles are not compared, because different triples can name one rotation, as at pitch
        // 90, where yaw and roll turn about the same axis. The rotations are compared instead.
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        // q and -q are the same rotation, hence the absolute value; 0.9999 allows about 1.6
        // degrees between the two.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Euler.FromQuaternion(q)}");
    }

    [Fact]
    public void Pitch_90_looks_straight_down()
    {
        var t = new SceneObject("cam").Transform;
        t.EulerAngles = new Vector3(90, 0, 0);
        Near(-Vector3.UnitY, t.Forward);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b", a).Transform;
        // b is a child of a, so accepting this would close a loop, and a walk up Parent such as
        // ChainPoint would never end.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    // World point of a node's local point, worked out up the chain one parent at a time.
    private static Vector3 ChainPoint(Transform t, Vector3 local)
    {
        // Each node scales, turns and then shifts the point into its parent's space. The order
        // matters as soon as a node combines these, as mid does in Chain.
        for (var n = t; n is not null; n = n.Parent)
            local = Vector3.Transform(local * n.LocalScale, n.LocalRotation) + n.LocalPosition;
        return local;
    }

    /// <summary>
    /// World rotation from local rotations alone. The parent goes on the left because the
    /// right-hand quaternion is applied first; normalising keeps rounding drift out of the dot
    /// product check.
    /// </summary>
    private static Quaternion ChainRotation(Transform t)
    {
        var q = t.LocalRotation;
        for (var n = t.Parent; n is not null; n = n.Parent) q = n.LocalRotation * q;
        return Quaternion.Normalize(q);
    }

    /// <summary>
    /// Builds root with mid below it and leaf below that, and a separate root, other. Mid's uneven
    /// scale above a turned leaf skews the leaf's space, so a world matrix rebuilt from one
    /// position, rotation and scale would not match ChainPoint.
    /// </summary>
    private static (Transform Root, Transform Mid, Transform Leaf, Transform Other) Chain()
    {
        var root = new SceneObject("root").Transform;
        root.LocalPosition = new Vector3(1, 2, 3);
        root.LocalEulerAngles = new Vector3(0, 30, 0);
        var mid = new SceneObject("mid", root).Transform;
        mid.LocalPosition = new Vector3(0, 1, 4);
        mid.LocalEulerAngles = new Vector3(10, 0, 20);
        mid.LocalScale = new Vector3(2, 1, 0.5f);
        var leaf = new SceneObject("leaf", mid).Transform;
        leaf.LocalPosition = new Vector3(0.5f, -1, 2);
        leaf.LocalEulerAngles = new Vector3(0, -45, 0);
        var other = new SceneObject("other").Transform;
        other.LocalPosition = new Vector3(-3, 0, 9);
        other.LocalEulerAngles = new Vector3(0, 90, 0);
        return (root, mid, leaf, other);
    }

    /// <summary>
    /// Names of the cases in the switch below. Both lists must agree letter for letter: a name
    /// without a case changes nothing there, and the checks would run on the untouched tree.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moves", "root turns", "root scales", "mid moves", "mid turns", "mid scales", "leaf moves", "leaf turns",
        "mid goes under other", "mid goes under other keeping its pose", "mid becomes a root", "leaf goes under root",
        "root's world position is set", "mid's world rotation is set",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void World_values_follow_every_change_of_the_node_or_an_ancestor(string change)
    {
        var (root, mid, leaf, other) = Chain();
        // Read first, so that whatever is kept from this read must be let go by the change.
        _ = (leaf.Position, leaf.Rotation, leaf.LossyScale, leaf.LocalToWorld, leaf.InverseTransformPoint(Vector3.One), mid.Position);
        switch (change)
        {
            case "root moves": root.LocalPosition += new Vector3(5, 0, -2); break;
            case "root turns": root.LocalEulerAngles = new Vector3(0, 120, 0); break;
            case "root scales": root.LocalScale = new Vector3(3, 3, 3); break;
            case "mid moves": mid.LocalPosition = new Vector3(-2, 0, 1); break;
            case "mid turns": mid.LocalRotation = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0f); break;
            case "mid scales": mid.LocalScale = new Vector3(1, 4, 1); break;
            case "leaf moves": leaf.LocalPosition = new Vector3(7, 7, 7); break;
            case "leaf turns": leaf.LocalEulerAngles = new Vector3(80, 0, 0); break;
            case "mid goes under other": mid.SetParent(other, worldPositionStays: false); break;
            // After the move, other is shifted too, to show that the leaf now follows its new
            // ancestor.
            case "mid goes under other keeping its pose": mid.SetParent(other); other.LocalPosition += Vector3.UnitX; break;
            case "mid becomes a root": mid.SetParent(null, worldPositionStays: false); break;
            case "leaf goes under root": leaf.SetParent(root, worldPositionStays: false); break;
            case "root's world position is set": root.Position = new Vector3(0, -4, 0); break;
            case "mid's world rotation is set": mid.Rotation = Quaternion.CreateFromYawPitchRoll(0f, 0f, 1.2f); break;
        }
        Near(ChainPoint(leaf, Vector3.Zero), leaf.Position);
        Near(ChainPoint(leaf, new Vector3(1, 2, 3)), leaf.TransformPoint(new Vector3(1, 2, 3)));
        Near(ChainPoint(leaf, new Vector3(1, 2, 3)), Vector3.Transform(new Vector3(1, 2, 3), leaf.LocalToWorld));
        Assert.True(MathF.Abs(Quaternion.Dot(ChainRotation(leaf), leaf.Rotation)) > 0.99999f, $"{leaf.Rotation}");
        var world = new Vector3(-2, 5, 1);
        Near(world, ChainPoint(leaf, leaf.InverseTransformPoint(world)));
        Near(ChainPoint(mid, Vector3.Zero), mid.Position);
        Near(ChainScale(leaf), leaf.LossyScale);
    }

    // Each axis's scale down the chain, as the lossy scale composes it.
    private static Vector3 ChainScale(Transform t)
    {
        var s = Vector3.One;
        // Scales multiply axis by axis and rotations are ignored: the untouched chain gives (2, 1,
        // 0.5) for the leaf.
        for (var p = t; p is not null; p = p.Parent) s *= p.LocalScale;
        return s;
    }

    [Fact]
    public void Look_at_turns_the_forward_axis_to_the_target_and_translate_moves_by_world_units_under_a_scaled_turned_parent()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalScale = new Vector3(2, 2, 2);
        parent.EulerAngles = new Vector3(0, 90, 0);
        var node = new SceneObject("n", parent).Transform;
        // The position is a world one despite the doubled, turned parent; the targets lie 5 along
        // +Z and then 3 along +X from it.
        node.Position = new Vector3(1, 0, 1);
        node.LookAt(new Vector3(1, 0, 6));
        Near(Vector3.UnitZ, node.Forward);
        node.LookAt(new Vector3(4, 0, 1));
        Near(Vector3.UnitX, node.Forward);
        // A target where the node stands gives no direction: the node keeps its rotation.
        var before = node.Rotation;
        node.LookAt(node.Position);
        Assert.Equal(before, node.Rotation);
        // The shift is in world units and axes: (1, 0, 1) becomes (1, 3, 0), neither doubled nor
        // turned by the parent.
        node.Translate(new Vector3(0, 3, -1));
        Near(new Vector3(1, 3, 0), node.Position);
    }

    [Fact]
    public void Find_follows_a_path_of_names_taking_the_first_child_of_a_name()
    {
        var root = new SceneObject("root").Transform;
        var first = new SceneObject("twin", root).Transform;
        var second = new SceneObject("twin", root).Transform;
        var leaf = new SceneObject("leaf", second).Transform;
        Assert.Same(first, root.Find("twin"));
        Assert.Null(root.Find("twin/leaf")); // only the first twin is followed
        Assert.Same(leaf, second.Find("leaf"));
        // A path step looks only at direct children, so a grandchild's bare name is not found.
        Assert.Null(root.Find("leaf"));
        Assert.Null(root.Find("none/leaf"));
    }

    private sealed class Switches : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnEnable() => Seen.Add("on");
        protected internal override void OnDisable() => Seen.Add("off");
    }

    [Fact]
    public void A_node_moved_under_a_switched_off_parent_goes_off_with_it_and_on_again_under_a_live_one()
    {
        var off = new SceneObject("off");
        off.SetActive(false);
        var live = new SceneObject("live");
        var node = new SceneObject("node");
        var probe = node.AddComponent<Switches>();
        Host.Step();
        Assert.Equal(["on"], probe.Seen);
        node.Transform.SetParent(off.Transform);
        Assert.False(node.ActiveInHierarchy);
        // No step runs between SetParent and this check: the disable call has to come during the
        // move itself.
        Assert.Equal(["on", "off"], probe.Seen);
        Assert.DoesNotContain(node, Scene.Roots);
        node.Transform.SetParent(live.Transform);
        Assert.True(node.ActiveInHierarchy);
        Assert.Equal(["on", "off", "on"], probe.Seen);
        Assert.Equal(1, live.Transform.ChildCount);
        Assert.Equal(0, off.Transform.ChildCount);
        // Staying under a live parent changes nothing, not even the order of its children.
        var sibling = new SceneObject("sibling", live.Transform);
        node.Transform.SetParent(live.Transform);
        Assert.Same(node.Transform, live.Transform.GetChild(0));
        EngineObject.Destroy(sibling);
        Host.Step();
        node.Transform.SetParent(null);
        Assert.Equal(["on", "off", "on"], probe.Seen);
        Assert.Contains(node, Scene.Roots);
        Assert.Equal(0, live.Transform.ChildCount);
    }

    [Fact]
    public void A_copied_tree_stands_where_its_new_parent_puts_it()
    {
        var (root, mid, leaf, other) = Chain();
        // Read before copying, so that a world value kept by the original would show as wrong if
        // the copy took it over.
        _ = leaf.Position;
        var copy = EngineObject.Instantiate(mid.SceneObject, other).Transform;
        var copiedLeaf = copy.GetChild(0);
        Near(ChainPoint(copiedLeaf, Vector3.Zero), copiedLeaf.Position);
        // Moving the new parent must carry the copy along, while the original leaf, still under
        // root, must stay on its own chain.
        other.LocalPosition += new Vector3(0, 10, 0);
        Near(ChainPoint(copiedLeaf, Vector3.Zero), copiedLeaf.Position);
        Near(ChainPoint(leaf, Vector3.Zero), leaf.Position);
    }

    [Fact]
    public void An_axis_scaled_to_nothing_maps_world_points_to_zero_on_it()
    {
        var parent = new SceneObject("flat").Transform;
        parent.LocalScale = new Vector3(2, 0, 1);
        var child = new SceneObject("c", parent).Transform;
        child.Position = new Vector3(4, 3, 5);
        // 4 / 2 gives 2 and 5 / 1 gives 5. Y would be 3 / 0, so it becomes 0 instead of infinity,
        // and reading the world position back shows the 3 is lost.
        Assert.Equal(new Vector3(2, 0, 5), child.LocalPosition);
        Assert.Equal(new Vector3(4, 0, 5), child.Position);
    }

    [Fact]
    public void Reading_and_writing_world_poses_allocates_nothing()
    {
        var (root, mid, leaf, _) = Chain();
        void Work()
        {
            for (var i = 0; i < 100; i++)
            {
                // Moving the root each round puts the leaf's world pose out of date, so the reads
                // below have to work it out again, not just return a kept value.
                root.LocalPosition = new Vector3(i, 0, 0);
                leaf.Position = leaf.Position + Vector3.UnitY;
                leaf.Rotation = mid.Rotation;
                _ = leaf.InverseTransformPoint(Vector3.One) + leaf.LossyScale;
            }
        }
        Work();
        Assert.Equal(0, Allocations.Fewest(Work));
    }
}
