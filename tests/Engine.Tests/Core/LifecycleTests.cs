/*
 * Checks when a scene calls the lifecycle methods of its components, by stepping the headless host
 * and comparing what the components wrote down. Most tests read the journal of a Probe, whose
 * entries are its label, a dot and the method name; the tree test uses TreeProbe, whose journal
 * object is shared between a template and its copies. On an active object Awake has already run
 * when AddComponent returns, so a test that needs it held back deactivates the object first or
 * builds a template. Asserts placed between steps tell what happens inside a call from what waits
 * for the frame.
 */
using Loopcatch.Engine;

namespace Loopcatch.Engine.Tests.Core;

public class LifecycleTests : SceneTest
{
    [Fact]
    public void Every_component_of_a_batch_is_awake_before_any_starts_and_start_precedes_update()
    {
        var journal = new List<string>();
        var a = new SceneObject("a").AddComponent<Probe>();
        a.Journal = journal; a.Label = "a";
        // Awake already ran with the old list; record from here on.
        journal.Clear();
        var b = new SceneObject("b");
        var pb = b.AddComponent<Probe>();
        // The Awake and OnEnable of b went into the list its Probe was built with, so the shared
        // journal receives only what the step below causes.
        pb.Journal = journal; pb.Label = "b";
        Host.Step();
        // Starting and updating one object at a time would give a.Start, a.Update, b.Start,
        // b.Update and fail here.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.Update", "b.Update" }, journal);
    }

    /// <summary>Per-frame code inherited from a base class, and a method that hides the engine's instead of
    /// overriding it.</summary>
    private abstract class Ticking : Component
    {
        public readonly List<string> Calls = new();
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
    }

    private sealed class Inheriting : Ticking
    {
        // Not the engine's Update: a method of the same name that nothing calls.
        public new void Update() => Calls.Add("hidden Update");
    }

    [Fact]
    public void Per_frame_calls_reach_code_a_component_inherits_and_skip_what_it_only_hides()
    {
        var c = new SceneObject("x").AddComponent<Inheriting>();
        Host.Run(3);
        Assert.Contains("FixedUpdate", c.Calls);
        // LateUpdate is expected once a frame, so three frames give exactly 3. For FixedUpdate the
        // test asks only that it ran, without tying it to the number of frames.
        Assert.Equal(3, c.Calls.Count(call => call == "LateUpdate"));
        Assert.DoesNotContain("hidden Update", c.Calls);
    }

    [Fact]
    public void Inactive_object_is_created_at_first_activation_and_not_updated_while_inactive()
    {
        var so = new SceneObject("x");
        // Must come before AddComponent: on an active object Awake and OnEnable would run at once
        // and the journal would not be empty below.
        so.SetActive(false);
        var p = so.AddComponent<Probe>();
        Host.Run(2);
        Assert.Empty(p.Journal);
        so.SetActive(true);
        // Both calls happen inside SetActive, with no step between; Start waits for the next
        // frame. The label is empty, so entries begin with the dot.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, p.Journal);
        Host.Step();
        Assert.Equal(new[] { ".Awake", ".OnEnable", ".Start", ".Update" }, p.Journal);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_children_included()
    {
        var parent = new SceneObject("p");
        var child = new SceneObject("c", parent.Transform);
        var p = child.AddComponent<Probe>();
        Host.Step();
        EngineObject.Destroy(parent);
        // Destroy only marks the object for the end of a frame, so until the next step it still
        // counts as alive.
        Assert.False(parent.IsDestroyed);
        Assert.DoesNotContain(".OnDestroy", p.Journal);
        Host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.True(p.IsDestroyed);
        // Only the last two entries are compared, so the test does not depend on how many updates
        // came before the destruction.
        Assert.Equal(new[] { ".OnDisable", ".OnDestroy" }, p.Journal.Skip(p.Journal.Count - 2));
        Assert.DoesNotContain(parent, Scene.Roots);
    }

    [Fact]
    public void An_exception_in_update_is_counted_and_logged_and_other_components_still_run()
    {
        using var cap = Log.Capture();
        new SceneObject("bad").AddComponent<Thrower>();
        var ok = new SceneObject("ok").AddComponent<Probe>();
        Host.Run(2);
        // One throw in each of two frames gives 2, which also shows that a component that throws
        // is still updated in the next frame.
        Assert.Equal(2, Scene.UnhandledExceptions);
        Assert.Contains(cap.Messages(LogLevel.Error), m => m.Contains("InvalidOperationException"));
        Assert.Equal(2, ok.Journal.Count(j => j == ".Update"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Component_lookup_on_children_skips_inactive_unless_asked()
    {
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden", root.Transform);
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Probe>());
        Assert.NotNull(root.GetComponentInChildren<Probe>(includeInactive: true));
        Assert.Single(root.GetComponentsInChildren<Probe>(true));
        var leaf = new SceneObject("leaf", hidden.Transform);
        // The search upwards takes no flag here and still finds the Probe on the inactive parent,
        // unlike the search through children above.
        Assert.NotNull(leaf.GetComponentInParent<Probe>());
    }

    /// <summary>A plain object, so a template and its copies share it (lists are copied).</summary>
    public sealed class Journal
    {
        public readonly List<string> Lines = new();
    }

    /// <summary>Notes its Awake and Start in a journal shared by the whole tree and its copies.</summary>
    public class TreeProbe : Component
    {
        public Journal Journal = null!;
        public string Label = "";
        protected internal override void Awake() => Journal.Lines.Add("awake " + Label);
        protected internal override void Start() => Journal.Lines.Add("start " + Label);
    }

    /// <summary>Places a copy of <see cref="Template"/> from its Start or its first Update.</summary>
    public class Placer : Component
    {
        public SceneObject? Template;
        public bool InUpdate;
        /// <summary>
        /// Update runs every frame, so without this flag the three frames of the test would place a
        /// copy each and break its count of 8 lines.
        /// </summary>
        private bool _placed;

        protected internal override void Start()
        {
            if (!InUpdate) Place();
        }

        protected internal override void Update()
        {
            if (InUpdate) Place();
        }

        private void Place()
        {
            if (_placed) return;
            _placed = true;
            EngineObject.Instantiate(Template!);
        }
    }

    [Theory]
    [InlineData("between frames")]
    [InlineData("from a Start")]
    [InlineData("from an Update")]
    public void Every_component_of_a_placed_tree_is_awake_before_any_of_them_starts(string when)
    {
        var journal = new Journal();
        var root = SceneObject.CreateTemplate("root");
        var child = new SceneObject("child", root.Transform);
        var grandchild = new SceneObject("grandchild", child.Transform);
        // The root carries two probes, so the order is checked between components of one object as
        // well as between levels of the tree.
        var labels = new[] { "root", "root 2", "child", "grandchild" };
        var owners = new[] { root, root, child, grandchild };
        for (var i = 0; i < labels.Length; i++)
        {
            var p = owners[i].AddComponent<TreeProbe>();
            p.Journal = journal;
            p.Label = labels[i];
        }

        if (when == "between frames") EngineObject.Instantiate(root);
        else
        {
            var placer = new SceneObject("placer");
            // Kept inactive while its fields are filled, so neither Start nor Update can run
            // before Template and InUpdate are set.
            placer.SetActive(false);
            var p = placer.AddComponent<Placer>();
            p.Template = root;
            p.InUpdate = when == "from an Update";
            placer.SetActive(true);
        }
        Host.Run(3);

        // Four probes, each with one Awake and one Start, make 8 lines. The template must add none
        // of its own. The order inside each half of four is left open.
        Assert.Equal(8, journal.Lines.Count);
        Assert.All(journal.Lines.Take(4), e => Assert.StartsWith("awake ", e));
        Assert.All(journal.Lines.Skip(4), e => Assert.StartsWith("start ", e));
    }
}
