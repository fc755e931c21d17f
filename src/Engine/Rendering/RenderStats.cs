namespace Loopcatch.Engine.Rendering;

/// <summary>What the renderer issued for the last frame it drew; counters start again each frame.</summary>
public sealed class RenderStats
{
    /// <summary>Mesh draw calls (one per mesh drawn by one camera).</summary>
    public int MeshDraws { get; internal set; }
    /// <summary>Batches of immediate geometry handed to the GPU: lines, ground shadows.</summary>
    public int BatchDraws { get; internal set; }
    /// <summary>Triangles of the meshes drawn.</summary>
    public int Triangles { get; internal set; }
    /// <summary>Meshes a camera skipped because they lay outside its view.</summary>
    public int Culled { get; internal set; }
    /// <summary>Seconds the frame took to reach the screen after it was drawn (the buffer swap, where a software
    /// rasteriser does most of its work); set by the window host.</summary>
    public double PresentSeconds { get; internal set; }
    /// <summary>Managed bytes the drawing of the frame allocated (0 once every mesh is uploaded and every text laid out).</summary>
    public long AllocatedBytes { get; internal set; }
    /// <summary>Frames drawn since the renderer was made.</summary>
    public long Frames { get; internal set; }

    /// <summary>Every draw call of the frame.</summary>
    public int DrawCalls => MeshDraws + BatchDraws;

    internal void BeginFrame()
    {
        MeshDraws = 0;
        Triangles = 0;
        BatchDraws = 0;
        Culled = 0;
        Frames++;
    }
}
