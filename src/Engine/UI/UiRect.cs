using System.Numerics;

namespace Loopcatch.Engine.UI;

/// <summary>
/// Where a UI node sits in its parent's rectangle, in canvas units, y down. Anchors are fractions of the parent
/// ((0,0) top-left, (1,1) bottom-right); with both anchors equal the node has a fixed <see cref="SizeDelta"/>, with
/// them apart it stretches and <see cref="SizeDelta"/> is added to the stretched size. <see cref="Pivot"/> is the point
/// of the node (fraction of its own size) that <see cref="AnchoredPosition"/> moves from the anchors' reference point.
/// A node without a UiRect fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    /// <summary>Size added to the anchors' span; with equal anchors it is the size. Default 100x100.</summary>
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>A fixed-size node that holds text (a label, a button, a pill) and grows about its pivot with the
    /// UI's text scale (<see cref="UiSystem.TextScale"/>), no wider than its parent.</summary>
    public bool GrowsWithText { get; set; }

    /// <summary>Rectangle in canvas units as of the last layout pass (hit test or draw).</summary>
    public UiBox LastRect { get; internal set; }

    /// <summary>Offset of the node's top-left corner from the anchor-min point.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var delta = value - OffsetMin;
            SizeDelta -= delta;
            AnchoredPosition += delta * (Vector2.One - Pivot);
        }
    }

    /// <summary>Offset of the node's bottom-right corner from the anchor-max point.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var delta = value - OffsetMax;
            SizeDelta += delta;
            AnchoredPosition += delta * Pivot;
        }
    }

    /// <summary>This node's rectangle inside <paramref name="parent"/>.</summary>
    public UiBox Resolve(UiBox parent) => Resolve(parent, 1f);

    /// <summary>This node's rectangle inside <paramref name="parent"/> with text drawn <paramref name="textScale"/> times its size.</summary>
    public UiBox Resolve(UiBox parent, float textScale)
    {
        var minX = parent.X + parent.Width * AnchorMin.X;
        var maxX = parent.X + parent.Width * AnchorMax.X;
        var minY = parent.Y + parent.Height * AnchorMin.Y;
        var maxY = parent.Y + parent.Height * AnchorMax.Y;
        var grow = GrowsWithText && AnchorMin == AnchorMax ? textScale : 1f;
        var w = maxX - minX + SizeDelta.X * grow;
        var h = maxY - minY + SizeDelta.Y * grow;
        // Grown, it stays no wider than its parent (a title across a card keeps to the card).
        if (grow > 1f) w = MathF.Min(w, MathF.Max(parent.Width, SizeDelta.X));
        var px = minX + (maxX - minX) * Pivot.X + AnchoredPosition.X;
        var py = minY + (maxY - minY) * Pivot.Y + AnchoredPosition.Y;
        return new UiBox(px - w * Pivot.X, py - h * Pivot.Y, w, h);
    }

    /// <summary>Fills the parent, inset by the given margins (canvas units).</summary>
    public UiRect Stretch(float left = 0f, float top = 0f, float right = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
        return this;
    }

    /// <summary>A fixed-size node whose <paramref name="pivot"/> (default: the same point as the anchor) sits at
    /// <paramref name="anchor"/> of the parent, moved by <paramref name="position"/>.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Creates a child UI node with a UiRect, on the parent's layer.</summary>
    public static UiRect Create(string name, Transform parent)
    {
        var so = new SceneObject(name, parent) { Layer = parent.SceneObject.Layer };
        return so.AddComponent<UiRect>();
    }
}
