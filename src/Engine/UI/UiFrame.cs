using System.Numerics;
using Loopcatch.Engine.Rendering;

namespace Loopcatch.Engine.UI;

/// <summary>One element to draw or hit, with its rectangle in its canvas's units.</summary>
internal readonly record struct UiItem(UiElement Element, UiBox Rect, int Canvas);

/// <summary>One canvas of a frame, with its items as a range of <see cref="UiFrame.Items"/>.</summary>
internal readonly record struct UiCanvasEntry(Canvas Canvas, float Scale, UiBox Root, int First, int Count, float TextScale = 1f);

/// <summary>
/// The UI of a frame laid out: active, enabled canvases (screen ones sorted by sorting order, stable in hierarchy
/// order; world ones in hierarchy order then sorting order) and their active, enabled elements in draw order.
/// Pure math over <see cref="Scene.Screen"/> and the layout, shared by hit testing and drawing. Lists are reused.
/// </summary>
internal sealed class UiFrame
{
    // Sized for a game's screens at once (a window over the play screen has a few hundred elements), so that the first
    // press on a bigger screen than before does not grow them.
    public readonly List<UiCanvasEntry> Canvases = new(32);
    public readonly List<UiItem> Items = new(512);
    private readonly List<Canvas> _found = new(32);
    private ScreenInfo _screen = new();

    public void Build(Scene scene)
    {
        _screen = scene.Screen;
        Canvases.Clear();
        Items.Clear();
        _found.Clear();
        var uiTextScale = scene.GetSystem<UiSystem>()?.TextScale ?? 1f;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) FindCanvases(roots[i]);
        SortCanvases(_found);
        for (var i = 0; i < _found.Count; i++)
        {
            var c = _found[i];
            var first = Items.Count;
            var root = c.RootRect(_screen);
            var index = Canvases.Count;
            Canvases.Add(default);
            var textScale = c.TextScaleFor(uiTextScale);
            LayOut(c.SceneObject, root, index, isCanvasNode: true, textScale);
            Canvases[index] = new UiCanvasEntry(c, c.ScaleFactor(_screen), root, first, Items.Count - first, textScale);
        }
    }

    private void FindCanvases(SceneObject so)
    {
        if (!so.ActiveSelf || so.Gone) return;
        var canvas = so.GetComponent<Canvas>();
        if (canvas is { Enabled: true, Gone: false }) _found.Add(canvas);
        var t = so.Transform;
        for (var i = 0; i < t.ChildCount; i++) FindCanvases(t.GetChild(i).SceneObject);
    }

    private void LayOut(SceneObject so, UiBox parent, int canvasIndex, bool isCanvasNode, float textScale)
    {
        if (!so.ActiveSelf || so.Gone) return;
        // A nested canvas is laid out as its own root.
        if (!isCanvasNode && so.GetComponent<Canvas>() is not null) return;
        var rect = parent;
        var comps = so.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiRect r && !r.Gone && !isCanvasNode)
            {
                rect = r.Resolve(parent, textScale);
                r.LastRect = rect;
                break;
            }
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UiElement e && e.Enabled && !e.Gone) Items.Add(new UiItem(e, rect, canvasIndex));
        var t = so.Transform;
        for (var i = 0; i < t.ChildCount; i++) LayOut(t.GetChild(i).SceneObject, rect, canvasIndex, false, textScale);
    }

    /// <summary>Screen canvases first by sorting order (stable), then world canvases by sorting order (stable).</summary>
    private static void SortCanvases(List<Canvas> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && Before(c, list[j]))
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = c;
        }
    }

    private static bool Before(Canvas a, Canvas b)
    {
        var aw = a.RenderMode == CanvasRenderMode.WorldSpace;
        var bw = b.RenderMode == CanvasRenderMode.WorldSpace;
        if (aw != bw) return !aw;
        return a.SortingOrder < b.SortingOrder;
    }

    /// <summary>
    /// The element a press at <paramref name="screen"/> lands on: screen canvases from the top down, then world
    /// canvases bound to a camera (higher camera depth first), each element in reverse draw order.
    /// </summary>
    public UiElement? HitTest(Vector2 screen, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        for (var c = Canvases.Count - 1; c >= 0; c--)
        {
            var entry = Canvases[c];
            if (entry.Canvas.RenderMode != CanvasRenderMode.ScreenSpaceOverlay) continue;
            var p = screen / entry.Scale;
            if (HitIn(entry, p) is { } hit) { canvasPoint = p; return hit; }
        }
        // World canvases: the camera drawn last (highest depth) is on top.
        var bestDepth = float.NegativeInfinity;
        UiElement? best = null;
        for (var c = Canvases.Count - 1; c >= 0; c--)
        {
            var entry = Canvases[c];
            var canvas = entry.Canvas;
            if (canvas.RenderMode != CanvasRenderMode.WorldSpace) continue;
            var cam = canvas.WorldCamera;
            if (cam is null || !cam.IsActiveAndEnabled || (best is not null && cam.Depth <= bestDepth)) continue;
            if (!TryCanvasPoint(canvas, cam, screen, _screen, out var p)) continue;
            if (HitIn(entry, p) is { } hit)
            {
                best = hit;
                bestDepth = cam.Depth;
                canvasPoint = p;
            }
        }
        return best;
    }

    private UiElement? HitIn(UiCanvasEntry entry, Vector2 p)
    {
        for (var i = entry.First + entry.Count - 1; i >= entry.First; i--)
        {
            var item = Items[i];
            if (item.Element.RaycastTarget && item.Rect.Contains(p)) return item.Element;
        }
        return null;
    }

    /// <summary>Where the pointer's ray through <paramref name="cam"/> meets a world canvas's board, in canvas units.</summary>
    internal static bool TryCanvasPoint(Canvas canvas, Camera cam, Vector2 screenPoint, ScreenInfo screen, out Vector2 canvasPoint)
    {
        canvasPoint = default;
        var (x, y, w, h) = cam.PixelRect(screen);
        if (screenPoint.X < x || screenPoint.X > x + w || screenPoint.Y < y || screenPoint.Y > y + h) return false;
        var ray = cam.ScreenPointToRay(screenPoint, screen);
        var normal = canvas.Transform.Forward;
        var denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        var t = Vector3.Dot(canvas.Transform.Position - ray.Origin, normal) / denom;
        if (t < 0f) return false;
        canvasPoint = canvas.WorldToCanvas(ray.GetPoint(t));
        return true;
    }
}
