using Loopcatch.Engine;

namespace Core.DISimple;

/// <summary>
/// Static registry of services keyed by the type named at registration (an object registered
/// under an interface is found only by that interface). Misses are logged at error level, never thrown.
/// Main thread only; no lock. Tests give each case a registry of its own (<see cref="ResetForTests"/>).
/// </summary>
public static class ServiceLocator
{
#pragma warning disable IDE1006 // an established name, used as it stands across the code and docs
    private static readonly ProcessShared<Dictionary<Type, object?>> _services = new(new());
#pragma warning restore IDE1006

    private static Dictionary<Type, object?> Services => _services.Value;

    /// <summary>Stores <paramref name="service"/> (null included) under <typeparamref name="TService"/> unless the key is taken.</summary>
    public static void Register<TService>(TService service) where TService : class
    {
        if (!Services.TryAdd(typeof(TService), service))
            Log.Error("Service {0} already exist", NameOf(typeof(TService)));
    }

    /// <summary>Removes the service under <typeparamref name="TService"/>; logs an error when there is none.</summary>
    public static void Unregister<TService>() where TService : class
    {
        if (!Services.Remove(typeof(TService)))
            Log.Error("Service {0} did not exist", NameOf(typeof(TService)));
    }

    public static bool IsServiceExist<TService>() where TService : class => Services.ContainsKey(typeof(TService));

    /// <summary>The service under <typeparamref name="TService"/>, or null (with an error line) when the key is absent.</summary>
    public static TService? Resolve<TService>() where TService : class
    {
        if (Services.TryGetValue(typeof(TService), out var service)) return (TService?)service;
        Log.Error("Service {0} did not exist", NameOf(typeof(TService)));
        return null;
    }

    /// <summary>Gives the calling flow (a test case) an empty registry of its own.</summary>
    internal static void ResetForTests() => _services.Isolate(new());

    /// <summary>Simple name without namespace; generic keys read as IStateMachine&lt;GameplayStates&gt;.</summary>
    private static string NameOf(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        return name + "<" + string.Join(", ", type.GetGenericArguments().Select(NameOf)) + ">";
    }
}
