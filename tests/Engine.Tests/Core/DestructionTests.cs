/*
 * Tests the span between Destroy and the end of the frame, when an object is marked but not yet
 * taken apart. Busy counts its own calls, so a test can note the counters, destroy something, step
 * the host and expect the same numbers. Where the destruction has to fall in the middle of a
 * frame, Destroyer does it from its Update. The last test makes Capture the scene's renderer, to
 * record by name what a frame would draw.
 */
using System.Collections;
using System.Numerics;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.Tweening;
using Loopcatch.Engine.UI;

namespace Loopcatch.Engine.Tests.Core;

/// <summary>
/// An object marked for destruction takes part in nothing from that moment on, although it is only taken apart at
/// the end of the frame: its components get no more calls, its tasks, delayed calls and tweens stop, it is not drawn
/// and not hit. A level copy destroyed when the next is built must not act in the frame both exist.
/// </summary>
public class DestructionTests : SceneTest
{
    /// <summary>Counts the calls a component gets and runs a task and a delayed call that count too.</summary>
    private sealed class Busy : Component
    {
        public int Updates, LateUpdates, FixedUpdates, TaskSteps, Invoked;

        protected internal override void Start()
        {
            StartTask(Tick());
            Invoke(nameof(Ring), 0f);
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                TaskSteps++;
                yield return null;
            }
        }

        /// <summary>
        /// Called by name only, from Start and from the first test, which cannot use nameof on a
        /// private member.
        /// </summary>
        private void Ring() => Invoked++;
        protected internal override void Update() => Updates++;
        protected internal override void LateUpdate() => LateUpdates++;
        protected internal override void FixedUpdate() => FixedUpdates++;
    }

    /// <summary>Destroys its target from its own Update, the way a level is replaced in the middle of a frame.</summary>
    private sealed class Destroyer : Component
    {
        public EngineObject? Target;
        public Action? Then;

        protected internal override void Update()
        {
            if (Target is null) return;
            Destroy(Target);
            // Cleared so that the destruction and Then happen once, in the same Update.
            Target = null;
            Then?.Invoke();
        }
    }

    [Fact]
    public void A_destroyed_tree_gets_no_more_calls_tasks_or_delayed_calls_in_the_frame_of_its_destruction()
    {
        // The destroyer runs first, so the rest of this frame would still reach the child below the destroyed root.
        var destroyer = new SceneObject("destroyer").AddComponent<Destroyer>();
        var root = new SceneObject("level");
        var busy = new SceneObject("busy", root.Transform).AddComponent<Busy>();
        Host.Step();
        // Leaves a call waiting when the tree is destroyed; if it survived, it would raise Invoked
        // later.
        busy.Invoke("Ring", 0.5f);
        var (updates, late, steps, invoked) = (busy.Updates, busy.LateUpdates, busy.TaskSteps, busy.Invoked);
        // Proves the component was live before, otherwise unchanged counters would mean nothing.
        Assert.Equal((1, 1), (updates, late));

        destroyer.Target = root;
        Host.Step();
        Assert.True(root.IsDestroyed);
        Assert.Equal((updates, late, steps, invoked), (busy.Updates, busy.LateUpdates, busy.TaskSteps, busy.Invoked));
        // Read after the destroying frame, so fixed updates in that frame are left out of the
        // check and only later ones would fail it.
        var fixedUpdates = busy.FixedUpdates;
        Host.Run(60);
        Assert.Equal((updates, late, fixedUpdates, steps, invoked), (busy.Updates, busy.LateUpdates, busy.FixedUpdates, busy.TaskSteps, busy.Invoked));
        // Unchanged counters could also come from work that is kept but idle; empty queues rule
        // that out.
        Assert.Equal(0, Scene.Tasks.RunningCount);
        Assert.Equal(0, Scene.Tasks.PendingInvokeCount);
    }

    [Fact]
    public void Everything_below_a_destroyed_object_counts_as_destroying_at_once()
    {
        var root = new SceneObject("level");
        var child = new SceneObject("platform", root.Transform);
        var busy = child.AddComponent<Busy>();
        var other = new SceneObject("lobby").AddComponent<Busy>();
        EngineObject.Destroy(root);
        Assert.True(root.IsDestroying && child.IsDestroying && busy.IsDestroying);
        Assert.False(child.ActiveInHierarchy || busy.IsActiveAndEnabled);
        // No frame has been stepped, so the objects are marked but not yet destroyed.
        Assert.False(root.IsDestroyed || busy.IsDestroyed);
        Assert.False(other.IsDestroying);
    }

    [Fact]
    public void A_destroyed_component_alone_stops_at_once_and_its_object_goes_on()
    {
        var so = new SceneObject("figure");
        var busy = so.AddComponent<Busy>();
        var other = so.AddComponent<Busy>();
        Host.Step();
        EngineObject.Destroy(busy);
        var updates = busy.Updates;
        Assert.False(busy.IsActiveAndEnabled);
        // Switching it on again must not revive a component marked for destruction.
        busy.Enabled = true;
        Host.Run(3);
        Assert.Equal(updates, busy.Updates);
        Assert.True(other.IsActiveAndEnabled);
        // One update from the first step and three from Run(3).
        Assert.Equal(4, other.Updates);
        Assert.False(so.IsDestroying);
    }

    [Fact]
    public void Tweens_of_a_destroyed_tree_stop_without_their_callback_in_the_same_frame()
    {
        var destroyer = new SceneObject("destroyer").AddComponent<Destroyer>();
        var root = new SceneObject("level");
        var mover = new SceneObject("mover", root.Transform).Transform;
        var done = 0;
        // Short enough to end in the frame of the destruction if it were still advanced.
        Tweens.MoveX(mover, 5f, 0.02f).SetEase(Ease.Linear).OnComplete(() => done++);
        Host.Step();
        destroyer.Target = root;
        Host.Step();
        Host.Run(5);
        Assert.Equal(0, done);
        // Exactly 0 rules out both a partial move and a jump to the end value 5.
        Assert.Equal(0f, mover.Position.X);
    }

    [Fact]
    public void Work_started_on_a_destroyed_object_in_its_last_frame_does_nothing()
    {
        var so = new SceneObject("old");
        var busy = so.AddComponent<Busy>();
        Host.Step();
        var steps = busy.TaskSteps;
        EngineObject.Destroy(so);
        // Adds 100 a step, so even a single one would stand out; Forever steps before its first
        // yield, so merely starting it would count.
        var task = busy.StartTask(Forever(() => busy.TaskSteps += 100));
        Assert.False(task.IsRunning);
        so.SetActive(false);
        so.SetActive(true);
        Assert.False(so.ActiveInHierarchy);
        Host.Run(3);
        Assert.Equal(steps, busy.TaskSteps);
    }

    private static IEnumerator Forever(Action step)
    {
        while (true)
        {
            step();
            yield return null;
        }
    }

    private sealed class Capture : IFrameRenderer
    {
        public readonly List<string> Meshes = new();
        public readonly List<string> UiItems = new();
        private readonly FrameGather _gather = new();
        private readonly UiFrame _ui = new();

        public void Render(Scene scene)
        {
            Meshes.Clear();
            UiItems.Clear();
            _gather.Collect(scene);
            // The mesh objects made by Copy are all called "body", so the parent's name tells the
            // copies apart; a mesh without a parent would throw here.
            foreach (var m in _gather.Meshes) Meshes.Add(m.SceneObject.Transform.Parent!.SceneObject.Name);
            _ui.Build(scene);
            foreach (var item in _ui.Items) UiItems.Add(item.Element.SceneObject.Name);
        }
    }

    private static SceneObject Copy(string name, Vector2 button)
    {
        var root = new SceneObject(name);
        new SceneObject("body", root.Transform).AddComponent<MeshRenderer>();
        var canvas = new SceneObject(name + " menu", root.Transform).AddComponent<Canvas>();
        // The button covers 100 by 100 from the given point: (400, 100) reaches to (500, 200).
        UiRect.Create(name + " button", canvas.Transform).Place(Vector2.Zero, button, new Vector2(100, 100)).SceneObject.AddComponent<UiImage>();
        return root;
    }

    [Fact]
    public void The_frame_that_replaces_a_copy_draws_only_the_new_one_and_presses_reach_only_it()
    {
        var capture = new Capture();
        Scene.Renderer = capture;
        var old = Copy("old", new Vector2(100, 100));
        Host.Step();
        Assert.Equal(["old"], capture.Meshes);

        var destroyer = new SceneObject("destroyer").AddComponent<Destroyer>();
        destroyer.Target = old;
        var ui = Scene.GetSystem<UiSystem>()!;
        UiElement? oldHit = null, newHit = null;
        // Runs in the destroyer's Update, when the old copy is marked and not yet taken apart, so
        // both copies are there for the hit tests.
        destroyer.Then = () =>
        {
            Copy("new", new Vector2(400, 100));
            // The centre of the old button, and outside the new one, so a hit could only come from
            // the old copy.
            oldHit = ui.HitTest(new Vector2(150, 150));
            newHit = ui.HitTest(new Vector2(450, 150));
        };
        Host.Step();
        // Rendering comes after the updates of the same step, so this is the very frame of the
        // replacement.
        Assert.Equal(["new"], capture.Meshes);
        Assert.Equal(["new button"], capture.UiItems);
        Assert.Null(oldHit);
        Assert.Equal("new button", newHit!.SceneObject.Name);
    }
}
