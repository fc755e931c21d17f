namespace Loopcatch.Common;

/// <summary>
/// Copy-on-write handler lists shared by the event hub and the observable values.
/// A list is a plain array that is never changed once installed; null means "no handlers".
/// Changes install a new array with compare-and-swap, so a notification that already read
/// the old array finishes over it undisturbed, and no lock is ever taken.
/// </summary>
internal static class HandlerList
{
    /// <summary>Appends <paramref name="handler"/> at the end; a handler added twice is held twice.</summary>
    public static void Add<T>(ref T[]? location, T handler) where T : Delegate
    {
        if (handler is null) return;
        while (true)
        {
            var current = Volatile.Read(ref location);
            T[] next;
            if (current is null)
            {
                next = [handler];
            }
            else
            {
                next = new T[current.Length + 1];
                Array.Copy(current, next, current.Length);
                next[current.Length] = handler;
            }
            if (ReferenceEquals(Interlocked.CompareExchange(ref location, next, current), current)) return;
        }
    }

    /// <summary>
    /// Removes the last registration equal to <paramref name="handler"/> (same receiver and method).
    /// Nothing happens when none is equal; removing the only one leaves the list absent.
    /// </summary>
    public static void Remove<T>(ref T[]? location, T handler) where T : Delegate
    {
        if (handler is null) return;
        while (true)
        {
            var current = Volatile.Read(ref location);
            if (current is null) return;
            int index = Array.LastIndexOf(current, handler);
            if (index < 0) return;
            T[]? next = null;
            if (current.Length > 1)
            {
                next = new T[current.Length - 1];
                Array.Copy(current, 0, next, 0, index);
                Array.Copy(current, index + 1, next, index, current.Length - index - 1);
            }
            if (ReferenceEquals(Interlocked.CompareExchange(ref location, next, current), current)) return;
        }
    }
}
