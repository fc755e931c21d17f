namespace Loopcatch.Engine;

public sealed partial class Scene
{
    private static readonly AsyncLocal<Scene?> Ambient = new();

    /// <summary>Makes this scene <see cref="Current"/> until the scope is disposed, which brings back the one before.</summary>
    public SceneScope Enter() => new(this);

    /// <summary>Makes no scene current until the scope is disposed. Template builders run inside it, so that an object
    /// made there without a parent fails instead of landing in whichever scene was current.</summary>
    public static SceneScope EnterNone() => new(null);

    /// <summary>Enters this scene only when it is not current already: frames and lifecycle calls go through here,
    /// and a steady frame must not pay for switching.</summary>
    internal SceneScope EnsureCurrent() => ReferenceEquals(Ambient.Value, this) ? default : new SceneScope(this);

    internal static void SetCurrent(Scene? scene) => Ambient.Value = scene;

    /// <summary>Forgets the current scene of this flow; for tests that start from nothing.</summary>
    internal static void ClearCurrent() => Ambient.Value = null;
}

/// <summary>An entered scene (or none); disposing it restores the scene that was current before.</summary>
public readonly struct SceneScope : IDisposable
{
    private readonly Scene? _previous;
    private readonly bool _entered;

    internal SceneScope(Scene? scene)
    {
        _previous = Scene.Current;
        _entered = true;
        Scene.SetCurrent(scene);
    }

    public void Dispose()
    {
        if (_entered) Scene.SetCurrent(_previous);
    }
}
