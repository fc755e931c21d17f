namespace Loopcatch.Engine;

/// <summary>
/// Base of everything that lives in a scene or in a template: scene objects and their components.
/// Destruction is deferred to the end of the frame so that code running in the same frame
/// still sees a consistent world.
/// </summary>
public abstract class EngineObject
{
    private static int _nextId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref _nextId);
    }

    public int InstanceId { get; private set; }

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been destroyed (after the end of the frame it was destroyed in).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment <see cref="Destroy"/> is called.</summary>
    public bool IsDestroying { get; internal set; }

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a scene object (with its children) or a component at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.IsDestroying) return;
        obj.IsDestroying = true;
        switch (obj)
        {
            case SceneObject so:
                if (so.Scene is { } scene) scene.QueueDestroy(so);
                else so.DestroyTemplateNow();
                break;
            case Transform t:
                throw new InvalidOperationException("A transform is destroyed with its scene object.");
            case Component c:
                if (c.SceneObject.Scene is { } s) s.QueueDestroy(c);
                else c.SceneObject.RemoveComponentNow(c);
                break;
        }
    }

    /// <summary>
    /// Copies the whole tree of a scene object (or of the scene object a component sits on)
    /// under <paramref name="parent"/> in the parent's scene, or as a root of <see cref="Scene.Current"/>.
    /// References that point inside the copied tree point into the copy.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        var scene = parent?.SceneObject.Scene ?? Scene.Current
            ?? throw new InvalidOperationException($"Instantiate of '{original.Name}' has no scene to go to: enter one with scene.Enter(), pass the scene, or pass a parent in a scene.");
        return Templates.TemplateCopier.Instantiate(original, parent, scene);
    }

    /// <summary>Copies the tree as a root of <paramref name="scene"/>, whichever scene is current.</summary>
    public static T Instantiate<T>(T original, Scene scene) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        ArgumentNullException.ThrowIfNull(scene);
        return Templates.TemplateCopier.Instantiate(original, null, scene);
    }

    internal EngineObject ShallowCopy()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.InstanceId = Interlocked.Increment(ref _nextId);
        copy.IsDestroyed = false;
        copy.IsDestroying = false;
        return copy;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
