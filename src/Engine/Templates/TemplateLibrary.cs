namespace Loopcatch.Engine.Templates;

/// <summary>
/// Templates that code loads by path ("Prefabs/UI/Lobby"). A template is built once, on first load, by the
/// builder registered for its path, and kept; instantiate it to place a copy in a scene.
/// </summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, Func<SceneObject>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneObject> _built = new(StringComparer.Ordinal);

    public void Register(string path, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _builders[path] = build ?? throw new ArgumentNullException(nameof(build));
        _built.Remove(path);
    }

    /// <summary>Registers a template that already exists.</summary>
    public void Register(string path, SceneObject template)
    {
        if (template.Scene is not null) throw new ArgumentException("Only templates (objects outside any scene) can be registered.", nameof(template));
        _builders[path] = () => template;
        _built[path] = template;
    }

    public bool Contains(string path) => _builders.ContainsKey(path);

    /// <summary>The template at <paramref name="path"/>; a path nobody registered fails with a key-not-found error.</summary>
    public SceneObject Load(string path)
    {
        if (_built.TryGetValue(path, out var t)) return t;
        if (!_builders.TryGetValue(path, out var build))
            throw new KeyNotFoundException($"No template at path '{path}'.");
        using (Scene.EnterNone()) t = build();
        if (t.Scene is not null) throw new InvalidOperationException($"Template builder for '{path}' returned an object in a scene.");
        _built[path] = t;
        return t;
    }

    public T Load<T>(string path) where T : class
    {
        var so = Load(path);
        return so.GetComponent<T>() ?? throw new InvalidCastException($"Template '{path}' has no {typeof(T).Name}.");
    }
}
