/*
 * Attaches components to a scene object and looks them up on it, below it or above it. The public
 * add methods share AddComponentInstance, which links and lists the component and then wakes it if
 * the object is live in a scene. Lookups test list entries with a type pattern, so T may be an
 * interface or base class, and they pass over destroyed components.
 */
namespace Loopcatch.Engine;

public sealed partial class SceneObject
{
    public IReadOnlyList<Component> Components => ComponentList;

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructors that build a full object already list one,
        // and the hierarchy runs through it.
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        // A non-public parameterless constructor is enough here; a type with none makes
        // CreateInstance throw.
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AddComponentInstance(c);
        return c;
    }

    private void AddComponentInstance(Component c)
    {
        c.AttachTo(this);
        ComponentList.Add(c);
        // In a template or under an inactive ancestor the component is only listed, with no
        // lifecycle call from here.
        if (Scene is not null && ActiveInHierarchy)
        {
            // Objects that the wake-up code makes without a parent then land in this scene.
            using var current = Scene.EnsureCurrent();
            Scene.AwakeAndEnable(c);
        }
    }

    /// <summary>
    /// Never wakes the component, even on an active object; that is left to the caller.
    /// </summary>
    internal void AddCopiedComponent(Component c)
    {
        c.AttachTo(this);
        ComponentList.Add(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// Appends without clearing, which Collect relies on to gather a whole tree into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first from this object; inactive objects are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Ancestors are checked only here, since the recursion reads just each node's own flag: an
        // active child of an inactive root yields null.
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(SceneObject so, bool includeInactive) where T : class
    {
        if (!includeInactive && !so._activeSelf) return null;
        var own = so.GetComponent<T>();
        if (own is not null) return own;
        var t = so.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var found = FindInChildren<T>(t.GetChild(i).SceneObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        Collect(this, results, includeInactive);
    }

    /// <summary>
    /// Parents come before their children, and an inactive node cuts off its whole subtree.
    /// </summary>
    private static void Collect<T>(SceneObject so, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !so._activeSelf) return;
        so.GetComponents(results);
        var t = so.Transform;
        for (var i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).SceneObject, results, includeInactive);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // No active check is made, so components on inactive objects are found too.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }
}
