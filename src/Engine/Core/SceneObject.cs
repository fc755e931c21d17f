namespace Loopcatch.Engine;

/// <summary>
/// An object placed in a scene (or in a template, when <see cref="Scene"/> is null), carrying a
/// <see cref="Transform"/> and any number of components.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;

    /// <summary>Creates an object under <paramref name="parent"/>, in the parent's scene or template; without a parent,
    /// a root of <see cref="Scene.Current"/>. Fails when there is neither: a template is made with
    /// <see cref="CreateTemplate"/>, an object of a given scene with <see cref="SceneObject(Scene, string)"/>.</summary>
    public SceneObject(string name = "SceneObject", Transform? parent = null)
        : this(name, parent is null ? Scene.Current ?? throw NoScene(name) : parent.SceneObject.Scene, parent)
    {
    }

    /// <summary>Creates a root object of <paramref name="scene"/>, whichever scene is current.</summary>
    public SceneObject(Scene scene, string name = "SceneObject")
        : this(name, scene ?? throw new ArgumentNullException(nameof(scene)), null)
    {
    }

    private SceneObject(string name, Scene? scene, Transform? parent)
    {
        Name = name;
        Transform = new Transform();
        Transform.AttachTo(this);
        ComponentList.Add(Transform);
        Scene = scene;
        if (parent is not null) Transform.SetParent(parent, false);
        else scene?.AddRoot(this);
    }

    /// <summary>For copies made by the template copier: no transform, no scene yet.</summary>
    internal SceneObject(string name, bool activeSelf, string tag, int layer)
    {
        Name = name;
        _activeSelf = activeSelf;
        Tag = tag;
        Layer = layer;
        Transform = null!;
    }

    /// <summary>Creates an object outside any scene: a template that gets no lifecycle calls until it is instantiated.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, (Scene?)null, null);

    private static InvalidOperationException NoScene(string name) => new(
        $"new SceneObject(\"{name}\") has no scene to go to: no scene is current and no parent was given. " +
        "Make it inside scene.Enter(), with new SceneObject(scene, name), under a parent, or as a template with SceneObject.CreateTemplate.");

    public Transform Transform { get; internal set; }

    /// <summary>The scene this object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public string Tag { get; set; } = Untagged;

    /// <summary>Render and ray-cast layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.SceneObject._activeSelf || t.SceneObject.Gone) return false;
            return true;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        var parentActive = Transform.Parent?.SceneObject.ActiveInHierarchy ?? true;
        _activeSelf = active;
        if (Scene is null || !parentActive || IsDestroying) return;
        if (active) Scene.ActivateTree(this);
        else Scene.DeactivateTree(this);
    }

    internal void SetActiveSilently(bool active) => _activeSelf = active;

    private protected override bool OwnerDestroying => Transform?.Parent is { } p && p.SceneObject.IsDestroying;

    internal void DestroyTemplateNow()
    {
        foreach (var child in Transform.ChildrenSnapshot()) child.SceneObject.DestroyTemplateNow();
        Transform.SetParentRaw(null);
        IsDestroyed = true;
        foreach (var c in ComponentList) c.IsDestroyed = true;
    }

    internal void RemoveComponentNow(Component c)
    {
        ComponentList.Remove(c);
        c.IsDestroyed = true;
    }
}
