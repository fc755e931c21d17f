using Loopcatch.Engine;

namespace Core.DISimple;

/// <summary>
/// Static registry of services keyed by the type named at registration (an object registered
/// under an interface is found only by that interface). Misses are logged at error level, never thrown.
/// Main thread only; no lock.
/// </summary>
public static class ServiceLocator
{
#pragma warning disable IDE1006 // an established name, used as it stands across the code and docs
    private static readonly Dictionary<Type, object?> _services = new();
#pragma warning restore IDE1006

    /// <summary>Stores <paramref name="service"/> (null included) under <typeparamref name="TService"/> unless the key is taken.</summary>
    public static void Register<TService>(TService service) where TService : class
    {
        if (!_services.TryAdd(typeof(TService), service))
            Log.Error("Service {0} already exist", NameOf(typeof(TService)));
    }

    /// <summary>Removes the service under <typeparamref name="TService"/>; logs an error when there is none.</summary>
    public static void Unregister<TService>() where TService : class
    {
        if (!_services.Remove(typeof(TService)))
            Log.Error("Service {0} did not exist", NameOf(typeof(TService)));
    }

    public static bool IsServiceExist<TService>() where TService : class => _services.ContainsKey(typeof(TService));

    /// <summary>The service under <typeparamref name="TService"/>, or null (with an error line) when the key is absent.</summary>
    public static TService? Resolve<TService>() where TService : class
    {
        if (_services.TryGetValue(typeof(TService), out var service)) return (TService?)service;
        Log.Error("Service {0} did not exist", NameOf(typeof(TService)));
        return null;
    }

    /// <summary>Empties the registry so each test starts clean.</summary>
    internal static void ResetForTests() => _services.Clear();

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
