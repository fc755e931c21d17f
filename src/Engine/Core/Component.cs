using System.Collections;

namespace Loopcatch.Engine;

/// <summary>
/// A piece of behaviour on a scene object. Lifecycle, in order:
/// <see cref="Awake"/> (once, when the object is first active in a scene),
/// <see cref="OnEnable"/>, <see cref="Start"/> (before the first update; every component placed in the scene
/// together is awake before any starts), then each frame <see cref="FixedUpdate"/> (per physics step),
/// <see cref="Update"/>, <see cref="LateUpdate"/>; at the end <see cref="OnDisable"/> (at once when destroyed) and
/// <see cref="OnDestroy"/> (at the end of the frame it was destroyed in).
/// <see cref="OnApplicationPause"/> and <see cref="OnApplicationQuit"/> come from the host.
/// Components of templates get none of these until they are instantiated. Every call runs with the component's own
/// scene as <see cref="Scene.Current"/>.
/// </summary>
public abstract partial class Component : EngineObject
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    // In the scene's list of components waiting for Start (a look-up there was a walk of the whole list).
    internal bool PendingStart;
    internal bool EnabledCalled;
    internal bool Registered;

    public SceneObject SceneObject { get; private set; } = null!;

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => SceneObject?.Name ?? "";
        set { if (SceneObject is not null) SceneObject.Name = value; }
    }

    public Scene Scene => SceneObject.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{SceneObject.Name}' is not in a scene.");

    public GameTime Time => Scene.Time;

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject?.Scene is { } scene && Awoken && !Gone && SceneObject.ActiveInHierarchy)
            {
                using var current = scene.EnsureCurrent();
                if (value) scene.EnableComponent(this);
                else scene.DisableComponent(this);
            }
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Gone && SceneObject.ActiveInHierarchy;

    private protected override bool OwnerDestroying => SceneObject is { } so && so.IsDestroying;

    internal void AttachTo(SceneObject owner)
    {
        SceneObject = owner;
        Awoken = Started = EnabledCalled = Registered = PendingStart = false;
        _tasks = null;
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Called on the copy right after a template copy, before any lifecycle call; engine components
    /// drop runtime state here (physics bodies, GPU handles).</summary>
    protected internal virtual void OnCopied() { }
}
