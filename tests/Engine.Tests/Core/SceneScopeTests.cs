/*
 * Checks how the current scene is chosen and restored, and how ProcessShared values are kept apart
 * between flows of execution. The first class starts each test with the fixture's scene already
 * entered and makes a second one to tell the two apart. Scopes from Enter and EnterNone are held
 * in using blocks, so they close in reverse order and each restores what was current before it.
 * The second class enters no scene and uses threads and a task as the separate flows.
 */
using Loopcatch.Engine;
using Loopcatch.Engine.Storage;

namespace Loopcatch.Engine.Tests.Core;

public class SceneScopeTests : SceneTest
{
    [Fact]
    public void Scopes_nest_and_each_brings_back_the_scene_that_was_current_before()
    {
        var other = new Scene();
        // Scene alone is the fixture's property, while Scene.Current is the static member of the
        // type that has the same name.
        Assert.Same(Scene, Scene.Current);
        using (other.Enter())
        {
            Assert.Same(other, Scene.Current);
            using (Scene.EnterNone()) Assert.Null(Scene.Current);
            Assert.Same(other, Scene.Current);
            Assert.Same(other, new SceneObject("b").Scene);
        }
        Assert.Same(Scene, Scene.Current);
        Assert.Same(Scene, new SceneObject("a").Scene);
    }

    [Fact]
    public void An_object_made_without_scene_or_parent_fails_and_names_itself_and_the_ways_to_make_it()
    {
        using (Scene.EnterNone())
        {
            var e = Assert.Throws<InvalidOperationException>(() => new SceneObject("Loose"));
            Assert.Contains("\"Loose\"", e.Message);
            Assert.Contains("CreateTemplate", e.Message);
            // A template can be made with no current scene, but a copy of it needs one, so
            // Instantiate without a scene fails like the constructor does.
            Assert.Throws<InvalidOperationException>(() => EngineObject.Instantiate(SceneObject.CreateTemplate("t")));

            // The explicit ways still work without a current scene.
            var template = SceneObject.CreateTemplate("template");
            // A child takes the scene of its parent, and a template belongs to none, so null is
            // the expected result here and not a failure.
            Assert.Null(new SceneObject("child", template.Transform).Scene);
            Assert.Same(Scene, new SceneObject(Scene, "root").Scene);
            Assert.Same(Scene, EngineObject.Instantiate(template, Scene).Scene);
        }
    }

    private sealed class MakesARoot : Component
    {
        public SceneObject? Made;
        public Scene? SeenInStart;

        /// <summary>
        /// Names no scene or parent, so the new object lands in whichever scene is current while
        /// Awake runs.
        /// </summary>
        protected internal override void Awake() => Made = new SceneObject("made in Awake");

        protected internal override void Start() => SeenInStart = Scene.Current;
    }

    [Fact]
    public void Lifecycle_calls_run_in_their_own_scene_whichever_scene_is_current()
    {
        var other = new Scene();
        var template = SceneObject.CreateTemplate("maker");
        template.AddComponent<MakesARoot>();

        // The fixture's scene is current during this call, so Made would end up there if Awake did
        // not run under the copy's own scene.
        var copy = EngineObject.Instantiate(template, other).GetComponent<MakesARoot>()!;
        other.Step(1f / 60f);

        Assert.Same(other, copy.Made!.Scene);
        Assert.Same(other, copy.SeenInStart);
        Assert.DoesNotContain(copy.Made, Scene.Roots);
        Assert.Same(Scene, Scene.Current);
    }

    [Fact]
    public void A_step_leaves_the_current_scene_as_it_found_it()
    {
        var other = new Scene();
        other.Step(1f / 60f);
        Assert.Same(Scene, Scene.Current);
        using (Scene.EnterNone())
        {
            // With no scene current, the step must put back null and not leave its own scene
            // behind.
            other.Step(1f / 60f);
            Assert.Null(Scene.Current);
        }
    }

    [Fact]
    public void A_scene_entered_on_another_thread_is_not_current_here_nor_the_other_way_round()
    {
        var other = new Scene();
        using var entered = new ManualResetEventSlim();
        using var lookedHere = new ManualResetEventSlim();
        Scene? seenThere = null;
        var there = new Thread(() =>
        {
            using (other.Enter())
            {
                // The two events fix the order: this thread enters its scene, the test looks while
                // that scope is open, and only then does this thread look, while the test has no
                // scene. With one value for the whole process, seenHere would be the other scene
                // and seenThere null.
                entered.Set();
                lookedHere.Wait();
                seenThere = Scene.Current;
            }
        });
        there.Start();
        entered.Wait();
        var seenHere = Scene.Current;
        using (Scene.EnterNone())
        {
            lookedHere.Set();
            there.Join();
        }
        Assert.Same(Scene, seenHere);
        Assert.Same(other, seenThere);
    }
}

public class ProcessSharedTests
{
    [Fact]
    public void An_isolated_flow_sees_and_changes_its_own_value_and_the_process_keeps_its_own()
    {
        var shared = new ProcessShared<string>("process");
        string? inFlow = null, afterSet = null;
        var flow = new Thread(() =>
        {
            shared.Isolate("flow");
            inFlow = shared.Value;
            shared.Value = "changed in flow";
            afterSet = shared.Value;
        });
        flow.Start();
        // Joining first makes the captured locals complete before they are read.
        flow.Join();
        Assert.Equal(("flow", "changed in flow"), (inFlow, afterSet));
        Assert.Equal("process", shared.Value);
        Assert.False(shared.IsIsolated);
    }

    [Fact]
    public async Task A_value_set_in_an_isolated_flow_reaches_the_tasks_it_started_and_theirs_reach_it()
    {
        var shared = new ProcessShared<string>("process");
        shared.Isolate("mine");
        // The task reads the value isolated by its caller, and its write must be visible after the
        // await. An assignment to an AsyncLocal inside the task would not flow back, so both sides
        // have to share one holder.
        var seenByTask = await Task.Run(() => { var seen = shared.Value; shared.Value = "set by task"; return seen; });
        Assert.Equal(("mine", "set by task"), (seenByTask, shared.Value));
    }

    [Fact]
    public void The_preferences_store_of_an_isolated_flow_is_its_own()
    {
        EngineStatics.ResetForTests();
        Preferences.SetInt("Here", 1);
        // Starts at -1 so that a thread that never read the store cannot be mistaken for one that
        // got the default 0.
        var seenThere = -1;
        var there = new Thread(() =>
        {
            // Gives this thread a store of its own, so the 1 written by the test is absent and
            // GetInt returns its default.
            EngineStatics.ResetForTests();
            seenThere = Preferences.GetInt("Here", 0);
        });
        there.Start();
        there.Join();
        Assert.Equal(0, seenThere);
        Assert.Equal(1, Preferences.GetInt("Here"));
    }
}
