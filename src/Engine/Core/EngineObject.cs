namespace Loopcatch.Engine;

/// <summary>
/// Base of everything that lives in a scene or in a template: scene objects and their components.
/// A destroyed object leaves everything at once but is taken apart only at the end of the frame, so that code
/// running in the same frame can still read it.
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

    /// <summary>True from the moment <see cref="Destroy"/> is called on this object or on one it belongs to (a scene
    /// object above it, or a component's scene object). From then on it takes part in nothing: no lifecycle calls,
    /// tasks, tweens, physics, ropes, queries, touches, drawing or presses, although it stays readable until the end
    /// of the frame.</summary>
    public bool IsDestroying => DestroyRequested || IsDestroyed || OwnerDestroying;

    /// <summary>Set by <see cref="Destroy"/> on the object it was called on.</summary>
    internal bool DestroyRequested;

    /// <summary>Whether this object itself is gone or going, without looking at what it belongs to.</summary>
    internal bool Gone => DestroyRequested || IsDestroyed;

    private protected virtual bool OwnerDestroying => false;

    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys a scene object (with its children) or a component: it takes part in nothing from now on and is
    /// taken apart (OnDestroy) at the end of the frame.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed || obj.DestroyRequested) return;
        if (obj is Transform) throw new InvalidOperationException("A transform is destroyed with its scene object.");
        obj.DestroyRequested = true;
        switch (obj)
        {
            case SceneObject so:
                if (so.Scene is { } scene) scene.QueueDestroy(so);
                else so.DestroyTemplateNow();
                break;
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

    /// <summary>
    /// Copies the tree as a root of <paramref name="scene"/> with that root switched off: the copy is in the scene
    /// but in none of its systems (no lifecycle calls, physics, drawing or presses) until <c>SetActive(true)</c>,
    /// which then costs only the activation. A heavy copy can so be made on a frame of its own, ahead of need.
    /// </summary>
    public static SceneObject InstantiateInactive(SceneObject original, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(original);
        ArgumentNullException.ThrowIfNull(scene);
        return Templates.TemplateCopier.Instantiate(original, null, scene, active: false);
    }

    /// <summary>
    /// Starts copying the tree on a worker thread, outside any scene; <see cref="PendingCopy.PlaceInactive"/> later
    /// puts it into a scene switched off, as <see cref="InstantiateInactive"/> would have made it. The template must
    /// not change until then. A heavy copy so costs its frame nothing but the placing.
    /// </summary>
    public static PendingCopy CopyInBackground(SceneObject original)
    {
        ArgumentNullException.ThrowIfNull(original);
        return new PendingCopy(original, Task.Run(() => Templates.TemplateCopier.CopyDetached(original)));
    }

    internal EngineObject ShallowCopy()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.InstanceId = Interlocked.Increment(ref _nextId);
        copy.IsDestroyed = false;
        copy.DestroyRequested = false;
        return copy;
    }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
