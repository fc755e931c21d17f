/*
 * Chooses which UI element gets the focus ring and draws that ring as two rounded outlines.
 * PickFocus stores the choice in _ringOn, which DrawFocusRing then looks for among each canvas
 * entry's items.
 */
using Loopcatch.Engine.UI;
using Raylib_cs;

namespace Loopcatch.Engine.Hosting.Window;

internal sealed unsafe partial class RaylibRenderer
{
    // A light ring with a dark edge reads on the white cards and on the dark pills alike.
    private static readonly Color RingLight = new(255, 214, 64, 255);
    private static readonly Color RingDark = new(20, 22, 32, 220);
    private UiElement? _ringOn;

    private void PickFocus(Scene scene)
    {
        var ui = scene.GetSystem<UiSystem>();
        _ringOn = ui is { FocusVisible: true } ? ui.Focused : null;
        // An element can hand its ring to another object, provided that object has a UiElement to
        // outline.
        if (_ringOn?.GetComponent<UiFocusRing>()?.Around is { } around && around.GetComponent<UiElement>() is { } shown) _ringOn = shown;
    }

    /// <summary>The focus ring round the focused element, over the rest of its canvas.</summary>
    private void DrawFocusRing(UiCanvasEntry entry, float scale)
    {
        if (_ringOn is null) return;
        var items = _ui.Items;
        for (var i = entry.First; i < entry.First + entry.Count; i++)
        {
            if (!ReferenceEquals(items[i].Element, _ringOn)) continue;
            var box = items[i].Rect.Scaled(scale);
            var radius = (_ringOn is UiImage image ? image.CornerRadius : 0f) * scale;
            // The wider dark ring goes first so that the light one lies over it.
            Ring(box, radius, 10f * scale, 9f * scale, RingDark);
            Ring(box, radius, 7f * scale, 6f * scale, RingLight);
            return;
        }
    }

    private static void Ring(UiBox b, float radius, float outset, float thickness, Color c)
    {
        var rect = new Rectangle(b.X - outset, b.Y - outset, b.Width + 2f * outset, b.Height + 2f * outset);
        // raylib takes roundness as a share of half the shorter side: a 100 by 40 box with radius
        // 8 and outset 10 becomes 120 by 60, giving 2 * 18 / 60 = 0.6.
        var roundness = Math.Min(1f, 2f * (radius + outset) / MathF.Max(1f, MathF.Min(rect.Width, rect.Height)));
        Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 8, thickness, c);
    }
}
