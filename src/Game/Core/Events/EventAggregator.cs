using System.Collections.Concurrent;
using Loopcatch.Common;
using Loopcatch.Engine;

namespace Core.Events;

/// <summary>
/// Static publish/subscribe hub, one handler list per event type. Handlers run synchronously,
/// in subscription order, on the posting thread. A post walks the list as it was when the post
/// began, so handlers may subscribe or unsubscribe (themselves included) while it runs.
/// Failures raised by a handler are not caught: later handlers of that post are skipped. Handlers of components
/// being destroyed are skipped. Tests give each case a hub of its own (<see cref="ResetForTests"/>).
/// </summary>
public static class EventAggregator
{
    // Null in the game: every list is the process's own, in EventHolder. A test case gets a hub of its own here.
    private static readonly ProcessShared<IsolatedHub?> Isolated = new(null);
    private static readonly List<(string Name, Func<int> Count)> Counters = new();

    /// <summary>Appends <paramref name="handler"/> to the list of <typeparamref name="TEvent"/>; not idempotent.</summary>
    public static void Subscribe<TEvent>(Action<object, TEvent> handler) => EventHolder<TEvent>.Event += handler;

    /// <summary>Removes the last registration equal to <paramref name="handler"/> (same receiver and method), if any.</summary>
    public static void Unsubscribe<TEvent>(Action<object, TEvent> handler) => EventHolder<TEvent>.Event -= handler;

    /// <summary>Calls every handler of <typeparamref name="TEvent"/> with (<paramref name="sender"/>, <paramref name="eventData"/>).</summary>
    public static void Post<TEvent>(object sender, TEvent eventData) => EventHolder<TEvent>.Post(sender, eventData);

    /// <summary>Number of registrations for <typeparamref name="TEvent"/>; for leak checks and diagnostics.</summary>
    public static int HandlerCount<TEvent>() => EventHolder<TEvent>.Count;

    /// <summary>Handler counts of every event type subscribed to so far, by type name, in name order.</summary>
    public static SortedDictionary<string, int> HandlerCounts()
    {
        var counts = new SortedDictionary<string, int>(StringComparer.Ordinal);
        lock (Counters)
            foreach (var (name, count) in Counters) counts[name] = count();
        return counts;
    }

    /// <summary>Gives the calling flow (a test case) an empty hub of its own.</summary>
    internal static void ResetForTests() => Isolated.Isolate(new IsolatedHub());

    /// <summary>Where one event type's handler array lives.</summary>
    private sealed class Slot<T>
    {
        public Action<object, T>[]? Handlers;
    }

    private sealed class IsolatedHub
    {
        private readonly ConcurrentDictionary<Type, object> _slots = new();

        public Slot<T> SlotOf<T>() => (Slot<T>)_slots.GetOrAdd(typeof(T), static _ => new Slot<T>());
    }

    /// <summary>The handler list of one event type; absent until the first subscription.</summary>
    private static class EventHolder<T>
    {
        private static readonly Slot<T> Shared = new();

        static EventHolder()
        {
            lock (Counters) Counters.Add((typeof(T).Name, () => Count));
        }

        private static Slot<T> Current => Isolated.Value is { } hub ? hub.SlotOf<T>() : Shared;

        public static event Action<object, T> Event
        {
            add => HandlerList.Add(ref Current.Handlers, value);
            remove => HandlerList.Remove(ref Current.Handlers, value);
        }

        public static int Count => Volatile.Read(ref Current.Handlers)?.Length ?? 0;

        public static void Post(object sender, T eventData)
        {
            var handlers = Volatile.Read(ref Current.Handlers);
            if (handlers is null) return;
            for (int i = 0; i < handlers.Length; i++)
            {
                // A component being destroyed this frame hears nothing more; it unsubscribes when it is taken apart.
                if (handlers[i].Target is EngineObject { IsDestroying: true }) continue;
                handlers[i](sender, eventData);
            }
        }
    }
}
