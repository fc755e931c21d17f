namespace Loopcatch.Engine.Rendering;

/// <summary>
/// A small animation controller: named bool parameters that game code sets and that visual components read or
/// react to (<see cref="BoolChanged"/>). While enabled it advances <see cref="PlaybackTime"/> by scaled game time
/// × <see cref="Speed"/>; a disabled animator keeps its parameters but its time stands still (a frozen pose).
/// </summary>
public sealed class Animator : Component
{
    // Few parameters per animator: a list keeps lookups cheap, ordered and allocation-free.
    private List<(string Name, bool Value)> _bools = new();

    /// <summary>Playback speed multiplier; default 1.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds of animation played while enabled.</summary>
    public float PlaybackTime { get; private set; }

    /// <summary>Raised with the parameter's name and new value when a bool parameter changes.</summary>
    public event Action<string, bool>? BoolChanged;

    /// <summary>Declares a parameter with its default value (as the editor would); keeps an existing value.</summary>
    public void AddBool(string name, bool defaultValue = false)
    {
        if (IndexOf(name) < 0) _bools.Add((name, defaultValue));
    }

    public bool HasParameter(string name) => IndexOf(name) >= 0;

    /// <summary>The parameter's value; false for a parameter never declared or set.</summary>
    public bool GetBool(string name)
    {
        var i = IndexOf(name);
        return i >= 0 && _bools[i].Value;
    }

    /// <summary>Sets a bool parameter (declaring it if needed); disabled animators store it too.</summary>
    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = IndexOf(name);
        if (i < 0) _bools.Add((name, value));
        else if (_bools[i].Value == value) return;
        else _bools[i] = (name, value);
        BoolChanged?.Invoke(name, value);
    }

    protected internal override void Update()
    {
        PlaybackTime += Time.DeltaTime * Speed;
    }

    protected internal override void OnCopied()
    {
        // A copy owns its own parameters and starts with no listeners of the template.
        _bools = new List<(string, bool)>(_bools);
        BoolChanged = null;
        PlaybackTime = 0f;
    }

    private int IndexOf(string name)
    {
        for (var i = 0; i < _bools.Count; i++)
            if (string.Equals(_bools[i].Name, name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
