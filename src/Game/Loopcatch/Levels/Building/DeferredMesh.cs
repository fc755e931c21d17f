using Core;
using Core.Level;
using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Levels.Building;

/// <summary>
/// A mesh made the first time a copy of its level's template is made (on the thread that copies: the game's for
/// the first level, the worker that copies the next level behind the result window for the others) and handed to
/// the renderer beside it when the copy comes alive. A level's scenery took most of the time to the first frame
/// when all thirty were made on the game thread before it; now only the first level's are made by then.
/// </summary>
public sealed class DeferredMesh : Component
{
    // Shared by every copy of the template: made once.
    private Lazy<MeshData>? _mesh;

    /// <summary>Gives <paramref name="renderer"/> the mesh <paramref name="make"/> makes, once a copy is made.</summary>
    public static void Attach(MeshRenderer renderer, Func<MeshData> make) =>
        renderer.SceneObject.AddComponent<DeferredMesh>()._mesh = new Lazy<MeshData>(make, LazyThreadSafetyMode.ExecutionAndPublication);

    protected override void OnCopied() => _ = _mesh?.Value;

    protected override void Awake()
    {
        if (_mesh is null || GetComponent<MeshRenderer>() is not { } renderer) return;
        renderer.Mesh = _mesh.Value;
    }
}
