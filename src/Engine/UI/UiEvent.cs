namespace Loopcatch.Engine.UI;

/// <summary>
/// A small list of listeners called in the order they were added. A listener added or removed while the event runs
/// takes effect from the next call. Serializable so that a template copy gets its own list.
/// An exception in one listener is logged and does not stop the others.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    private List<Action> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>Removes the last added occurrence of <paramref name="listener"/>.</summary>
    public bool RemoveListener(Action listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i < 0) return false;
        _listeners.RemoveAt(i);
        return true;
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        var count = _listeners.Count;
        if (count == 0) return;
        // Run over a snapshot so listeners may change the list.
        var snapshot = count == 1 ? null : _listeners.ToArray();
        for (var i = 0; i < count; i++)
        {
            var l = snapshot is null ? _listeners[0] : snapshot[i];
            try { l(); }
            catch (Exception e) { Log.Error("UI listener failed: {0}", e.ToString()); }
        }
    }
}

/// <summary>A <see cref="UiEvent"/> carrying a value (a toggle's new state, a pointer event).</summary>
[Serializable]
public sealed class UiEvent<T>
{
    private List<Action<T>> _listeners = new();

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public bool RemoveListener(Action<T> listener)
    {
        var i = _listeners.LastIndexOf(listener);
        if (i < 0) return false;
        _listeners.RemoveAt(i);
        return true;
    }

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        var count = _listeners.Count;
        if (count == 0) return;
        var snapshot = count == 1 ? null : _listeners.ToArray();
        for (var i = 0; i < count; i++)
        {
            var l = snapshot is null ? _listeners[0] : snapshot[i];
            try { l(value); }
            catch (Exception e) { Log.Error("UI listener failed: {0}", e.ToString()); }
        }
    }
}
