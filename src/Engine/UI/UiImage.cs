namespace Loopcatch.Engine.UI;

public enum FillMethod
{
    /// <summary>The whole rectangle.</summary>
    None,
    /// <summary>A part of the width, growing from <see cref="FillOrigin.Start"/> (left) or End (right).</summary>
    Horizontal,
    /// <summary>A part of the height, growing from Start (bottom) or End (top).</summary>
    Vertical,
    /// <summary>A pie slice clockwise from the top (Start) or anticlockwise (End), in the largest circle that fits.</summary>
    Radial,
}

public enum FillOrigin { Start, End }

/// <summary>What a <see cref="UiImage"/> draws in its rectangle.</summary>
public enum UiShape
{
    /// <summary>The rectangle, its corners rounded by <see cref="UiImage.CornerRadius"/>.</summary>
    Box,
    /// <summary>A five-pointed star, point up, in the largest circle that fits (fill and corners play no part).</summary>
    Star,
}

/// <summary>A coloured rectangle, optionally with rounded corners and partly filled (an ink bar).</summary>
public class UiImage : UiElement
{
    private float _fillAmount = 1f;

    /// <summary>Corner radius in canvas units; 0 is square.</summary>
    public float CornerRadius { get; set; }
    public UiShape Shape { get; set; } = UiShape.Box;
    public FillMethod FillMethod { get; set; } = FillMethod.None;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Start;

    /// <summary>Part shown, 0 (nothing) to 1 (all); values outside are clamped, NaN counts as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of <paramref name="rect"/> shown for a horizontal or vertical fill (the whole rect otherwise).</summary>
    public UiBox FilledRect(UiBox rect)
    {
        var f = _fillAmount;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var w = rect.Width * f;
                return FillOrigin == FillOrigin.Start ? rect with { Width = w } : new UiBox(rect.Right - w, rect.Y, w, rect.Height);
            }
            case FillMethod.Vertical:
            {
                var h = rect.Height * f;
                return FillOrigin == FillOrigin.Start ? new UiBox(rect.X, rect.Bottom - h, rect.Width, h) : rect with { Height = h };
            }
            default:
                return rect;
        }
    }
}

/// <summary>A background image for a group of elements; by default a translucent white.</summary>
public sealed class UiPanel : UiImage
{
    public UiPanel() => Color = new Rendering.Rgba(1f, 1f, 1f, 0.4f);
}
