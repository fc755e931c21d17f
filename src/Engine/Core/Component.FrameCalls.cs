using System.Collections.Concurrent;
using System.Reflection;

namespace Loopcatch.Engine;

/// <summary>The per-frame calls a component's type has its own code for.</summary>
[Flags]
internal enum FrameCalls : byte
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

public abstract partial class Component
{
    private static readonly ConcurrentDictionary<Type, FrameCalls> CallsByType = new();

    // Most components (renderers, colliders, UI parts) have no per-frame code; the scene skips them instead of
    // calling three empty methods on each every frame.
    protected Component() => PerFrameCalls = CallsByType.GetOrAdd(GetType(), FindCalls);

    /// <summary>Which of <see cref="FixedUpdate"/>, <see cref="Update"/> and <see cref="LateUpdate"/> the scene calls.</summary>
    internal FrameCalls PerFrameCalls { get; }

    private static FrameCalls FindCalls(Type type)
    {
        var calls = FrameCalls.None;
        if (Overrides(type, nameof(FixedUpdate))) calls |= FrameCalls.FixedUpdate;
        if (Overrides(type, nameof(Update))) calls |= FrameCalls.Update;
        if (Overrides(type, nameof(LateUpdate))) calls |= FrameCalls.LateUpdate;
        return calls;
    }

    private static bool Overrides(Type type, string name)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, declared, Type.EmptyTypes);
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
