/*
 * Tests how the UI manager loads, places and keeps views, and which hooks a view runs as it is
 * created, shown, hidden and destroyed. RegisterTemplate supplies small templates whose view
 * writes its hooks into a shared recorder, and _builds counts how often a template is made.
 * NewManager wakes a manager, which registers itself as IUIManager in ServiceLocator, and the view
 * factory finds it there.
 */
using Core.DISimple;
using Core.Factories;
using Core.View;
using Core.View.Manager;
using Loopcatch.Engine;

namespace Game.Tests;

public sealed class UIManagerTests : UiFixture
{
    /// <summary>Shared by a template and its copies (a plain class is not copied).</summary>
    internal sealed class Recorder
    {
        public readonly List<string> Hooks = new();
    }

    /// <summary>A view that writes down its hooks.</summary>
    internal sealed class RecordingView : BaseView
    {
        /// <summary>
        /// Set on the template's view and carried to its copies as the same object, so hooks run on
        /// a copy still land in the list the test reads.
        /// </summary>
        public Recorder Recorder = null!;

        public override ViewType View => ViewType.Screen;

        protected override void OnAwake() => Recorder.Hooks.Add("OnAwake");

        protected override void OnStart() => Recorder.Hooks.Add("OnStart");

        protected override void OnShow() => Recorder.Hooks.Add("OnShow");

        protected override void OnHide() => Recorder.Hooks.Add("OnHide");

        protected override void OnDestroyInner() => Recorder.Hooks.Add("OnDestroyInner");
    }

    private readonly Recorder _recorder = new();
    /// <summary>
    /// Counts runs of the template delegate, not copies made from it, so a repeated load shows up
    /// as a number above 1.
    /// </summary>
    private int _builds;

    private UIManager NewManager(Transform? screenParent = null)
    {
        var so = new SceneObject("UIManager");
        so.SetActive(false);
        var manager = so.AddComponent<UIManager>();
        // Assigned while the object is still inactive, so it is in place when the manager wakes.
        // It may be null for tests that do not look at placement.
        manager._screenParent = screenParent;
        so.SetActive(true);
        return manager;
    }

    private void RegisterTemplate(string path, bool hideOnAwake = false)
    {
        Scene.Templates.Register(path, () =>
        {
            _builds++;
            var root = SceneObject.CreateTemplate(path);
            var view = root.AddComponent<RecordingView>();
            view.Recorder = _recorder;
            // Has to be set on the template, because a copy reads it as it awakes, before the test
            // can reach that copy.
            view._hideOnAwake = hideOnAwake;
            return root;
        });
    }

    [Fact]
    public void The_manager_registers_when_created_and_unregisters_when_destroyed()
    {
        var manager = NewManager();
        Assert.Same(manager, ServiceLocator.Resolve<IUIManager>());
        EngineObject.Destroy(manager.SceneObject);
        // Destroy is followed by a step before checking, so the engine has a frame in which to
        // carry out the removal.
        Scene.Step(0.016f);
        Assert.False(ServiceLocator.IsServiceExist<IUIManager>());
        Assert.DoesNotContain(Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_second_manager_refused_by_the_registry_leaves_the_first_registered_when_destroyed()
    {
        var first = NewManager();
        var second = NewManager();
        // The second manager is refused with one error line, and the first keeps its registration.
        Assert.Single(Log.Lines, l => l.Level == LogLevel.Error && l.Message == "Service IUIManager already exist");

        EngineObject.Destroy(second.SceneObject);
        Scene.Step(0.016f);

        // A manager must withdraw only its own registration. If it removed the entry by type
        // alone, destroying the refused one would leave the game without a UI manager.
        Assert.Same(first, ServiceLocator.Resolve<IUIManager>());
        EngineObject.Destroy(first.SceneObject);
        Scene.Step(0.016f);
        Assert.False(ServiceLocator.IsServiceExist<IUIManager>());
    }

    [Fact]
    public void The_same_kind_gives_the_same_copy_loaded_and_placed_once()
    {
        RegisterTemplate("Prefabs/UI/Lobby");
        var parent = new SceneObject("Screens").Transform;
        var manager = NewManager(parent);

        var first = manager.GetScreen(ScreenType.Lobby);
        var second = manager.GetScreen(ScreenType.Lobby);
        var typed = manager.GetScreen<RecordingView>(ScreenType.Lobby)!;

        Assert.Same(first, second);
        Assert.Same(first, typed.SceneObject);
        Assert.Same(parent, first.Transform.Parent);
        Assert.Same(Scene, first.Scene);
        Assert.Equal(1, _builds);
        // One OnAwake for three requests means that a single copy awoke, and that the template it
        // was made from ran no hook.
        Assert.Equal(["OnAwake"], _recorder.Hooks);
    }

    [Fact]
    public void A_kind_without_a_template_path_fails_and_is_not_stored()
    {
        RegisterTemplate("Prefabs/UI/Lobby");
        var manager = NewManager();
        var roots = Scene.Roots.Count;

        var error = Assert.Throws<KeyNotFoundException>(() => manager.GetScreen(ScreenType.Loading));
        Assert.Contains("Loading", error.Message);
        // An unchanged number of roots shows that the failed request left no half-made object
        // behind in the scene.
        Assert.Equal(roots, Scene.Roots.Count);
        // Still fails the second time: nothing was stored for it.
        Assert.Throws<KeyNotFoundException>(() => manager.GetScreen(ScreenType.Loading));
        // A failed request does not harm the manager, and other kinds still load.
        Assert.NotNull(manager.GetScreen(ScreenType.Lobby));
    }

    [Fact]
    public void A_path_with_no_template_fails_and_a_root_without_the_view_gives_null()
    {
        var manager = NewManager();
        // Here the kind does have a path, but nothing is registered under it. The exception type
        // is the same as for a kind without a path.
        Assert.Throws<KeyNotFoundException>(() => manager.GetScreen(ScreenType.Win));
        Scene.Templates.Register("Prefabs/UI/Failed", () => SceneObject.CreateTemplate("empty"));
        // A template without the wanted view is not an error at this level: the typed request
        // answers null and leaves it to the caller to react.
        Assert.Null(manager.GetScreen<ILobbyScreenView>(ScreenType.Failed));
    }

    [Fact]
    public void Windows_are_kept_apart_from_screens()
    {
        RegisterTemplate("Prefabs/UI/Settings");
        var windows = new SceneObject("Windows").Transform;
        var manager = NewManager();
        // The window parent is set after the manager is awake and is still used, so it is read
        // when a window is placed and not stored at start-up.
        manager._windowParent = windows;
        var window = manager.GetWindow(WindowType.Settings);
        Assert.Same(window, manager.GetWindow(WindowType.Settings));
        Assert.Same(windows, window.Transform.Parent);
    }

    [Fact]
    public void View_factory_names_what_is_missing()
    {
        // No manager has been created yet. The view factory turns that into an exception naming
        // the UI manager, rather than passing a null view on to a presenter.
        var noManager = Assert.Throws<InvalidOperationException>(() => Factory.View.CreateLobbyScreenView());
        Assert.Contains("UI manager", noManager.Message);

        NewManager();
        Scene.Templates.Register("Prefabs/UI/Game", () => SceneObject.CreateTemplate("empty"));
        var noView = Assert.Throws<InvalidOperationException>(() => Factory.View.CreateGameplayScreenView());
        // The manager would answer null for this root. The factory instead throws and names both
        // the template path and the interface it looked for, which is what someone repairing a
        // template needs.
        Assert.Contains("Prefabs/UI/Game", noView.Message);
        Assert.Contains(nameof(IGameplayScreenView), noView.Message);
    }

    [Fact]
    public void A_view_hidden_on_awake_runs_on_hide_before_on_awake_and_ends_inactive()
    {
        RegisterTemplate("Prefabs/UI/Win", hideOnAwake: true);
        var screen = NewManager().GetScreen(ScreenType.Win);
        // Hiding happens as part of waking and comes first, so code in OnHide cannot count on
        // anything that OnAwake prepares.
        Assert.Equal(["OnHide", "OnAwake"], _recorder.Hooks);
        Assert.False(screen.ActiveSelf);
    }

    [Fact]
    public void Show_and_hide_toggle_the_object_and_run_their_hook_every_time()
    {
        RegisterTemplate("Prefabs/UI/Game");
        var view = NewManager().GetScreen<RecordingView>(ScreenType.Game)!;
        // This frame lets OnStart run while the view is still active, which fixes its place before
        // OnHide in the expected list.
        Scene.Step(0.016f);
        view.Hide();
        Assert.False(view.SceneObject.ActiveSelf);
        view.Show();
        // The view is already visible, yet OnShow runs again. A hook must therefore tolerate being
        // called twice in a row.
        view.Show();
        Assert.True(view.SceneObject.ActiveSelf);
        EngineObject.Destroy(view.SceneObject);
        Scene.Step(0.016f);
        // The view was active when destroyed, and the list ends with OnDestroyInner and no second
        // OnHide. Clean-up that must happen on destruction cannot be left to OnHide.
        Assert.Equal(["OnAwake", "OnStart", "OnHide", "OnShow", "OnShow", "OnDestroyInner"], _recorder.Hooks);
    }
}
