using Loopcatch.Engine.Input;
using Loopcatch.Engine.Templates;
using Loopcatch.Engine.Tweening;

namespace Loopcatch.Engine;

/// <summary>
/// The world a host runs: root objects, the clock, input, frame tasks and engine systems.
/// Several scenes may exist in one process; <see cref="Current"/> is the one that objects made without a parent go to.
/// </summary>
public sealed partial class Scene
{
    private readonly List<SceneObject> _roots = new();
    private readonly List<ISceneSystem> _systems = new();

    public Scene()
    {
        Tasks = new FrameTaskRunner(this);
        Tweens = new TweenSystem(this);
        AddSystem(Tweens);
    }

    /// <summary>The scene objects made without a parent go to: the one being stepped, the one whose lifecycle call is
    /// running, or the innermost <see cref="Enter"/>. Null outside all of them. Each flow of execution (a thread and the
    /// tasks it starts) has its own, so scenes run side by side do not see each other's.</summary>
    public static Scene? Current => Ambient.Value;

    public GameTime Time { get; } = new();

    public PointerInput Input { get; } = new();

    /// <summary>Where pointer state comes from each frame (window mouse, or a script).</summary>
    public IPointerSource? PointerSource { get; set; }

    /// <summary>The keyboard as sampled at the start of the frame.</summary>
    public KeyInput Keys { get; } = new();

    /// <summary>Where key state comes from each frame (the window's keyboard, or a script).</summary>
    public IKeySource? KeySource { get; set; }

    /// <summary>Set by <see cref="RequestQuit"/>: the game asked to end the run; hosts stop after the frame and quit the scene.</summary>
    public bool QuitRequested { get; private set; }

    public ScreenInfo Screen { get; } = new();

    public TemplateLibrary Templates { get; } = new();

    public FrameTaskRunner Tasks { get; }

    public TweenSystem Tweens { get; }

    /// <summary>Drawn after LateUpdate; the window host puts its renderer here, the headless host nothing.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Where sounds go; the window host puts its device here for the run, everywhere else nothing is heard.</summary>
    public Audio.IAudioOutput Audio { get; set; } = Loopcatch.Engine.Audio.NullAudioOutput.Instance;

    /// <summary>Errors thrown by components, tasks or systems, caught by the loop and logged.</summary>
    public int UnhandledExceptions { get; private set; }

    /// <summary>Raised with true when the app is hidden (focus lost, minimised) and false when shown again.</summary>
    public event Action<bool>? VisibilityChanged;

    public IReadOnlyList<SceneObject> Roots => _roots;

    internal void AddRoot(SceneObject so) => _roots.Add(so);
    internal void RemoveRoot(SceneObject so) => _roots.Remove(so);

    /// <summary>Finds an active root object by name, or an object by a path like "root/child".</summary>
    public SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        foreach (var r in _roots)
        {
            if (r.Name != rootName || r.IsDestroying) continue;
            if (slash < 0) return r;
            var t = r.Transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.SceneObject;
        }
        return null;
    }

    public void AddSystem(ISceneSystem system)
    {
        _systems.Add(system);
        // Stable by insertion for equal orders.
        var sorted = _systems.OrderBy(s => s.Order).ToList();
        _systems.Clear();
        _systems.AddRange(sorted);
    }

    public T? GetSystem<T>() where T : class, ISceneSystem
    {
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }

    /// <summary>Tells every live component that the app was paused (true) or resumed (false).</summary>
    public void Pause(bool paused)
    {
        using var current = EnsureCurrent();
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            Guard(c, static (comp, p) => comp.OnApplicationPause(p), paused);
        }
    }

    public void Quit()
    {
        using var current = EnsureCurrent();
        for (var i = 0; i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.IsDestroyed || !c.IsActiveAndEnabled) continue;
            Guard(c, static (comp, _) => comp.OnApplicationQuit(), false);
        }
    }

    /// <summary>Asks the host to end the run after this frame, as closing the window does.</summary>
    public void RequestQuit() => QuitRequested = true;

    public void SetVisible(bool visible)
    {
        using var current = EnsureCurrent();
        VisibilityChanged?.Invoke(!visible);
    }

    internal void ReportException(Exception e, string where)
    {
        UnhandledExceptions++;
        Log.Error("Unhandled {0} in {1}: {2}", e.GetType().Name, where, e.ToString());
    }

    internal void Guard<TArg>(Component c, Action<Component, TArg> call, TArg arg)
    {
        try { call(c, arg); }
        catch (Exception e) { ReportException(e, $"{c.GetType().Name} on '{c.SceneObject.Name}'"); }
    }
}

public interface IFrameRenderer
{
    void Render(Scene scene);
}
