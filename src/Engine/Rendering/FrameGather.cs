namespace Loopcatch.Engine.Rendering;

/// <summary>
/// Collects what a frame draws, in hierarchy order (roots in order, depth first): active and enabled cameras,
/// mesh and line renderers, the first light, and anything else a caller asks for. Lists are reused; no allocation per frame.
/// </summary>
internal sealed class FrameGather
{
    public readonly List<Camera> Cameras = new();
    public readonly List<MeshRenderer> Meshes = new();
    public readonly List<LineRenderer> Lines = new();
    public Light? Light;

    public void Collect(Scene scene)
    {
        Cameras.Clear();
        Meshes.Clear();
        Lines.Clear();
        Light = null;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i]);
        SortByDepth(Cameras);
    }

    private void Visit(SceneObject so)
    {
        if (!so.ActiveSelf || so.Gone) return;
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.Gone) continue;
            switch (c)
            {
                case MeshRenderer m: Meshes.Add(m); break;
                case LineRenderer l: if (l.PositionCount >= 2) Lines.Add(l); break;
                case Camera cam: Cameras.Add(cam); break;
                case Light light: Light ??= light; break;
            }
        }
        var t = so.Transform;
        for (var i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i).SceneObject);
    }

    /// <summary>Stable insertion sort: cameras of equal depth keep hierarchy order.</summary>
    internal static void SortByDepth(List<Camera> cams)
    {
        for (var i = 1; i < cams.Count; i++)
        {
            var c = cams[i];
            var j = i - 1;
            while (j >= 0 && cams[j].Depth > c.Depth)
            {
                cams[j + 1] = cams[j];
                j--;
            }
            cams[j + 1] = c;
        }
    }
}
