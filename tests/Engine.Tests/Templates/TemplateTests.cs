/*
 * Checks how object trees built as templates are copied: references inside the tree are redirected
 * into the copy, references leaving it are shared, and NotCopied fields start from their own
 * defaults. Two theories run the same expectations over three routes: Instantiate at once,
 * InstantiateInactive, and CopyInBackground followed by PlaceInactive. The last two deliver a
 * switched-off copy that wakes only on SetActive. Further tests cover a copy made during another
 * copy's Awake, and templates built through the scene's library.
 */
using Loopcatch.Engine;
using Loopcatch.Engine.Templates;

namespace Loopcatch.Engine.Tests.Core;

public class TemplateTests : SceneTest
{
    /// <summary>
    /// A plain serializable object, not a component: it must be duplicated itself, and its Owner
    /// redirected like a component's field.
    /// </summary>
    [Serializable]
    public class Slot
    {
        public Holder? Owner;
        public int Value;
    }

    public class Holder : Component
    {
        public Holder? Peer;
        public Transform? Outside;
        public List<Holder> All = new();
        public Slot[] Slots = Array.Empty<Slot>();
        public int Awakes;
        /// <summary>
        /// Left at its default in a copy: 42 on the template becomes 0.
        /// </summary>
        [NotCopied] public int RuntimeOnly;
        /// <summary>
        /// A copy gets the list from its own initializer, so where the template holds 1 and 2 the
        /// copy holds just 1, in a separate list.
        /// </summary>
        [NotCopied] public List<int> Scratch = new() { 1 };
        protected internal override void Awake() => Awakes++;
    }

    /// <summary>
    /// Builds two holders, on a parent and its child, that point at each other, a cycle which
    /// copying has to get through without endless recursion. Of the references set on them, only
    /// Outside leads out of the tree.
    /// </summary>
    private static (SceneObject root, Holder a, Holder b) Build(Transform outside)
    {
        var root = SceneObject.CreateTemplate("tpl");
        var a = root.AddComponent<Holder>();
        var child = new SceneObject("child", root.Transform);
        var b = child.AddComponent<Holder>();
        a.Peer = b;
        b.Peer = a;
        a.Outside = outside;
        a.All = new List<Holder> { a, b };
        a.Slots = new[] { new Slot { Owner = b, Value = 7 } };
        a.RuntimeOnly = 42;
        a.Scratch.Add(2);
        return (root, a, b);
    }

    [Theory]
    [InlineData("at once")]
    [InlineData("switched off")]
    [InlineData("on a worker")]
    public void Copy_points_inner_references_into_the_copy_and_shares_outer_ones(string how)
    {
        var outside = new SceneObject("outside").Transform;
        var (root, a, b) = Build(outside);
        Assert.Equal(0, a.Awakes); // templates get no lifecycle

        SceneObject copy;
        if (how == "at once") copy = EngineObject.Instantiate(root);
        else
        {
            if (how == "switched off") copy = EngineObject.InstantiateInactive(root, Scene);
            else
            {
                var pending = EngineObject.CopyInBackground(root);
                // The limit of 10000 milliseconds turns a stuck worker into a failure. Until it is
                // placed, the finished copy belongs to no scene.
                Assert.True(SpinWait.SpinUntil(() => pending.IsDone, 10000));
                Assert.Null(pending.Root!.Scene);
                copy = pending.PlaceInactive(Scene);
                // A finished copy can be placed only once; a second placing would hand out the
                // same tree again.
                Assert.Throws<InvalidOperationException>(() => pending.PlaceInactive(Scene));
            }
            // In the scene, switched off: nothing of it has woken yet.
            Assert.Contains(copy, Scene.Roots);
            Assert.False(copy.ActiveInHierarchy);
            Assert.Equal(0, copy.GetComponent<Holder>()!.Awakes);
            copy.SetActive(true);
        }
        var ca = copy.GetComponent<Holder>()!;
        var cb = copy.Transform.Find("child")!.SceneObject.GetComponent<Holder>()!;

        Assert.NotSame(a, ca);
        Assert.Same(cb, ca.Peer);
        Assert.Same(ca, cb.Peer);
        Assert.Same(outside, ca.Outside);
        Assert.Equal(new[] { ca, cb }, ca.All);
        Assert.NotSame(a.All, ca.All);
        Assert.Same(cb, ca.Slots[0].Owner);
        Assert.NotSame(a.Slots[0], ca.Slots[0]);
        Assert.Equal(7, ca.Slots[0].Value);
        Assert.Equal(0, ca.RuntimeOnly);
        Assert.Equal(new[] { 1 }, ca.Scratch);
        Assert.NotSame(a.Scratch, ca.Scratch);
        // One wake for each component, whichever the route: SetActive causes it for the
        // switched-off copies, Instantiate itself for the other.
        Assert.Equal(1, ca.Awakes);
        Assert.Equal(1, cb.Awakes);
        // The template is untouched.
        Assert.Same(b, a.Peer);
        Assert.Equal(42, a.RuntimeOnly);
    }

    [Theory]
    [InlineData("at once")]
    [InlineData("switched off")]
    [InlineData("on a worker")]
    public void A_copy_stands_as_the_template_keeps_its_switched_off_components_off_and_runs_each_copy_hook_once(string how)
    {
        var root = SceneObject.CreateTemplate("tpl");
        root.Transform.LocalPosition = new System.Numerics.Vector3(3, 0, 5);
        root.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 90, 0);
        root.AddComponent<CopyCounter>();
        var child = new SceneObject("child", root.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        child.AddComponent<CopyCounter>();
        var off = child.AddComponent<Holder>();
        // The disabled holder sits in an active child, so switching the copy on must not enable it
        // as well.
        off.Enabled = false;

        SceneObject copy;
        if (how == "at once") copy = EngineObject.Instantiate(root);
        else
        {
            if (how == "switched off") copy = EngineObject.InstantiateInactive(root, Scene);
            else
            {
                var pending = EngineObject.CopyInBackground(root);
                Assert.True(SpinWait.SpinUntil(() => pending.IsDone, 10000));
                copy = pending.PlaceInactive(Scene);
            }
            copy.SetActive(true);
        }
        Host.Step();
        var copiedChild = copy.Transform.Find("child")!;
        Assert.Equal(root.Transform.LocalPosition, copy.Transform.LocalPosition);
        Assert.Equal(root.Transform.LocalRotation, copy.Transform.LocalRotation);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copiedChild.LocalPosition);
        Assert.Same(Scene, copiedChild.SceneObject.Scene);
        var copiedOff = copiedChild.SceneObject.GetComponent<Holder>()!;
        Assert.False(copiedOff.Enabled);
        // Copies is an ordinary field that is 0 on the template, so 1 means one hook call on the
        // copy. The template's counters stay 0, which shows that the hook runs on the copy and not
        // on its source.
        Assert.Equal([1, 1], new[] { copy.GetComponent<CopyCounter>()!.Copies, copiedChild.SceneObject.GetComponent<CopyCounter>()!.Copies });
        Assert.Equal([0, 0], new[] { root.GetComponent<CopyCounter>()!.Copies, child.GetComponent<CopyCounter>()!.Copies });
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy_under_the_parent()
    {
        var (_, a, b) = Build(new SceneObject("o").Transform);
        var parent = new SceneObject("parent").Transform;
        // The holder b sits on the child, so only that child is copied and hung under the parent,
        // not the root of the template.
        var cb = EngineObject.Instantiate(b, parent);
        Assert.Equal("child", cb.SceneObject.Name);
        Assert.Same(parent, cb.Transform.Parent);
    }

    [Fact]
    public void Library_builds_a_template_once_and_unknown_paths_fail_with_key_not_found()
    {
        var builds = 0;
        // The builder counts its runs, so a second Load that built again would give 2.
        Scene.Templates.Register("Prefabs/Thing", () => { builds++; return SceneObject.CreateTemplate("thing"); });
        var t1 = Scene.Templates.Load("Prefabs/Thing");
        var t2 = Scene.Templates.Load("Prefabs/Thing");
        Assert.Same(t1, t2);
        Assert.Equal(1, builds);
        Assert.Null(t1.Scene);
        Assert.Throws<KeyNotFoundException>(() => Scene.Templates.Load("Prefabs/Missing"));
    }

    /// <summary>Makes a copy of <see cref="Inner"/> when it wakes, in the middle of its own copy being made.</summary>
    public class Spawner : Component
    {
        public SceneObject? Inner;
        [NotCopied] public Holder? Made;
        protected internal override void Awake()
        {
            if (Inner is not null) Made = EngineObject.Instantiate(Inner).GetComponent<Holder>();
        }
    }

    /// <summary>
    /// The inner template lies outside the outer tree, so each copied spawner shares it and
    /// instantiates it from Awake. If both copies used one map of old to new objects, the
    /// references of one could end up in the other.
    /// </summary>
    [Fact]
    public void A_copy_made_while_a_copy_wakes_and_copies_made_one_after_another_keep_their_own_references()
    {
        var outside = new SceneObject("outside").Transform;
        var (inner, _, _) = Build(outside);
        var outer = SceneObject.CreateTemplate("outer");
        var spawner = outer.AddComponent<Spawner>();
        spawner.Inner = inner;
        var peer = new SceneObject("peer", outer.Transform).AddComponent<Holder>();
        peer.Peer = peer;

        var copies = Enumerable.Range(0, 3).Select(_ => EngineObject.Instantiate(outer)).ToList();
        var made = copies.Select(c => c.GetComponent<Spawner>()!.Made!).ToList();
        // Three outer copies must give three separate inner ones.
        Assert.Equal(3, made.Distinct().Count());
        foreach (var (copy, a) in copies.Zip(made))
        {
            // The outer copy's own reference points into itself, the inner copy's into the inner copy.
            var p = copy.Transform.GetChild(0).SceneObject.GetComponent<Holder>()!;
            Assert.Same(p, p.Peer);
            Assert.NotSame(peer, p);
            // In the inner copy the root's holder and the child's holder point at each other, so
            // two steps lead back to the start.
            Assert.Same(a, a.Peer!.Peer);
            Assert.NotSame(a.SceneObject, inner);
            Assert.Same(a.Peer, a.Slots[0].Owner);
            Assert.Same(outside, a.Outside);
        }
    }

    public class CopyCounter : Component
    {
        public int Copies;
        public Transform? Other;
        protected internal override void OnCopied() => Copies++;
    }

    /// <summary>
    /// If the reference map of the first copy survived into the second, Other would point at the
    /// first copy's transform. If its pending hooks survived, the first copy's counter would reach
    /// 2.
    /// </summary>
    [Fact]
    public void A_template_copied_after_another_shares_its_references_to_the_first_and_leaves_the_first_copy_alone()
    {
        var first = SceneObject.CreateTemplate("first");
        first.AddComponent<CopyCounter>();
        var second = SceneObject.CreateTemplate("second");
        // Outside the second tree, so shared by its copy rather than pointed at any copy.
        second.AddComponent<CopyCounter>().Other = first.Transform;

        var firstCopy = EngineObject.Instantiate(first).GetComponent<CopyCounter>()!;
        var secondCopy = EngineObject.Instantiate(second).GetComponent<CopyCounter>()!;

        Assert.Same(first.Transform, secondCopy.Other);
        Assert.Equal((1, 1), (firstCopy.Copies, secondCopy.Copies));
    }
}
