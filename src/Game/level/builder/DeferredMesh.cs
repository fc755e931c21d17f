using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;

namespace Core.Level;

/// <summary>
/// A mesh made on a worker thread from the moment its level's template is built, handed to the renderer beside it
/// when a copy of the level comes alive. A level's scenery took most of the time to the first frame when all thirty
/// were made on the game thread before it; now only the level played first is waited for, if at all.
/// </summary>
public sealed class DeferredMesh : Component
{
    // Shared by every copy of the template: made once.
    private Task<MeshData>? _mesh;

    /// <summary>Starts making the mesh for <paramref name="renderer"/> now, off the calling thread.</summary>
    public static void Attach(MeshRenderer renderer, Func<MeshData> make) =>
        renderer.SceneObject.AddComponent<DeferredMesh>()._mesh = Task.Run(make);

    protected override void Awake()
    {
        if (_mesh is null || GetComponent<MeshRenderer>() is not { } renderer) return;
        renderer.Mesh = _mesh.GetAwaiter().GetResult();
    }
}
