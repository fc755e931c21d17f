using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Loopcatch.Engine.Templates;

/// <summary>
/// Copies a tree of scene objects with their components and field values. Fields that reference engine objects
/// inside the tree are pointed at the copies; arrays and lists are copied element by element; plain classes marked
/// <see cref="SerializableAttribute"/> are copied deeply; any other reference is shared.
/// </summary>
public static class TemplateCopier
{
    private static readonly ConcurrentDictionary<Type, FieldPlan[]> FieldsByType = new();

    internal static T Instantiate<T>(T original, Transform? parent, Scene scene, bool active = true) where T : EngineObject
    {
        var source = original switch
        {
            SceneObject so => so,
            Component c => c.SceneObject,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}.", nameof(original)),
        };
        var map = RentMap();
        try { return Copy(original, source, map, parent, scene, active); }
        finally { ReturnMap(map); }
    }

    /// <summary>The copy of a tree with its references fixed and its copy hooks run, outside any scene and with its
    /// root switched off: nothing in it touches a scene, so it may run on any thread while the template stays as it is.</summary>
    internal static SceneObject CopyDetached(SceneObject source)
    {
        var map = RentMap();
        try
        {
            var copyRoot = CopyObjects(source, map);
            copyRoot.SetActiveSilently(false);
            foreach (var (src, dst) in map)
                if (src is Component sc && src is not Transform) FixFields(sc, (Component)dst, map);
            foreach (var dst in map.Values)
                if (dst is Component c && dst is not Transform) c.OnCopied();
            return copyRoot;
        }
        finally { ReturnMap(map); }
    }

    /// <summary>Makes a copy from <see cref="CopyDetached"/> a root of <paramref name="scene"/>, still switched off.</summary>
    internal static void Place(SceneObject copyRoot, SceneObject source, Scene scene)
    {
        AssignScene(copyRoot, scene);
        copyRoot.Transform.SetParentRaw(null);
        copyRoot.Transform.CopyLocalPoseFrom(source.Transform);
    }

    // Copies are made often in play (a marker per stretch of stroke, a coin per flight), so the reference map is
    // reused; a stack of them because a copy's Awake may itself make a copy.
    [ThreadStatic] private static Stack<Dictionary<EngineObject, EngineObject>>? _freeMaps;

    private static Dictionary<EngineObject, EngineObject> RentMap() =>
        _freeMaps is { Count: > 0 } free ? free.Pop() : new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);

    private static void ReturnMap(Dictionary<EngineObject, EngineObject> map)
    {
        // A map grown by a whole level is not kept: it would pin that many entries' worth of memory for nothing.
        if (map.Count > 256) return;
        map.Clear();
        (_freeMaps ??= new Stack<Dictionary<EngineObject, EngineObject>>()).Push(map);
    }

    private static T Copy<T>(T original, SceneObject source, Dictionary<EngineObject, EngineObject> map, Transform? parent, Scene scene, bool active) where T : EngineObject
    {
        var copyRoot = CopyObjects(source, map);
        if (!active) copyRoot.SetActiveSilently(false);
        foreach (var (src, dst) in map)
            if (src is Component sc && src is not Transform) FixFields(sc, (Component)dst, map);

        AssignScene(copyRoot, scene);
        copyRoot.Transform.SetParentRaw(parent);
        if (parent is null) copyRoot.Transform.CopyLocalPoseFrom(source.Transform);

        foreach (var dst in map.Values)
            if (dst is Component c && dst is not Transform) c.OnCopied();

        if (copyRoot.ActiveInHierarchy) scene.ActivateTree(copyRoot);
        return (T)map[original];
    }

    private static SceneObject CopyObjects(SceneObject src, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new SceneObject(src.Name, src.ActiveSelf, src.Tag, src.Layer);
        map[src] = dst;
        foreach (var c in src.ComponentList)
        {
            if (c.IsDestroyed) continue;
            if (c is Transform st)
            {
                var t = new Transform();
                dst.Transform = t;
                dst.AddCopiedComponent(t);
                t.CopyLocalPoseFrom(st);
                map[st] = t;
            }
            else
            {
                var copy = (Component)c.ShallowCopy();
                copy.SetEnabledSilently(c.Enabled);
                dst.AddCopiedComponent(copy);
                map[c] = copy;
            }
        }
        var tr = src.Transform;
        for (var i = 0; i < tr.ChildCount; i++)
        {
            var childCopy = CopyObjects(tr.GetChild(i).SceneObject, map);
            childCopy.Transform.SetParentRaw(dst.Transform);
        }
        return dst;
    }

    private static void AssignScene(SceneObject so, Scene scene)
    {
        so.Scene = scene;
        var t = so.Transform;
        for (var i = 0; i < t.ChildCount; i++) AssignScene(t.GetChild(i).SceneObject, scene);
    }

    /// <summary>A field to look at in a copy: value-type fields come with the shallow copy and are left out.</summary>
    private readonly record struct FieldPlan(FieldInfo Field, bool NotCopied);

    // What to do with each field and which classes are copied deeply, worked out once per type: asking reflection
    // for attributes on every field of every copy was a third of building a level.
    private static FieldPlan[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var list = new List<FieldPlan>();
        for (var ty = t; ty is not null && ty != typeof(Component) && ty != typeof(object); ty = ty.BaseType)
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var notCopied = f.IsDefined(typeof(NotCopiedAttribute));
                if (notCopied || !f.FieldType.IsValueType) list.Add(new FieldPlan(f, notCopied));
            }
        return list.ToArray();
    });

    private static readonly ConcurrentDictionary<Type, bool> DeepCopied = new();

    private static bool IsDeepCopied(Type type) => DeepCopied.GetOrAdd(type, static t =>
        !t.IsValueType && t.IsDefined(typeof(SerializableAttribute), false) && !t.IsArray && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true);

    private static readonly ConcurrentDictionary<Type, bool> GenericLists = new();

    private static bool IsGenericList(Type type) => GenericLists.GetOrAdd(type, static t => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>));

    private static void FixFields(object src, object dst, Dictionary<EngineObject, EngineObject> map)
    {
        object? fresh = null;
        foreach (var (f, notCopied) in FieldsOf(src.GetType()))
        {
            if (notCopied)
            {
                // The value a newly made object has: field initialisers run again, nothing is shared with the template.
                fresh ??= Activator.CreateInstance(src.GetType(), nonPublic: true);
                f.SetValue(dst, f.GetValue(fresh));
                continue;
            }
            var value = f.GetValue(src);
            var copied = CopyValue(value, map);
            if (!ReferenceEquals(copied, value)) f.SetValue(dst, copied);
        }
    }

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case Delegate: return value;
            case Array arr:
            {
                var elem = arr.GetType().GetElementType()!;
                if (elem.IsValueType && elem.IsPrimitive) return arr.Clone();
                var copy = Array.CreateInstance(elem, arr.Length);
                for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when IsGenericList(value.GetType()):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        if (IsDeepCopied(value.GetType()))
        {
            var copy = RuntimeHelpersClone(value);
            FixFields(value, copy, map);
            return copy;
        }
        return value;
    }

    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static object RuntimeHelpersClone(object value) => MemberwiseCloneMethod.Invoke(value, null)!;
}
