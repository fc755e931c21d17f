namespace Loopcatch.Engine;

/// <summary>A copy of a tree being made on a worker thread (see <see cref="EngineObject.CopyInBackground"/>).</summary>
public sealed class PendingCopy
{
    private readonly SceneObject _original;
    private readonly Task<SceneObject> _copy;
    private bool _placed;

    internal PendingCopy(SceneObject original, Task<SceneObject> copy)
    {
        _original = original;
        _copy = copy;
    }

    /// <summary>Whether the copy is made (placing it then does not wait).</summary>
    public bool IsDone => _copy.IsCompleted;

    /// <summary>The copy's root once made (outside any scene until placed), or null.</summary>
    public SceneObject? Root => _copy.IsCompletedSuccessfully ? _copy.Result : null;

    /// <summary>Waits for the copy if need be and makes it a root of <paramref name="scene"/>, switched off. Once.</summary>
    public SceneObject PlaceInactive(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_placed) throw new InvalidOperationException($"The copy of '{_original.Name}' is placed already.");
        var root = _copy.GetAwaiter().GetResult();
        Templates.TemplateCopier.Place(root, _original, scene);
        _placed = true;
        return root;
    }
}
