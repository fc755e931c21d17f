using System.Numerics;

namespace Loopcatch.Engine.UI;

public enum TextAlign { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>Which of the UI's fonts a label is drawn in.</summary>
public enum TextFace
{
    /// <summary>The body font: every text the player reads.</summary>
    Body,
    /// <summary>The display font, for titles; a text with a letter it lacks is drawn in the body font.</summary>
    Display,
}

/// <summary>
/// A text label drawn in its node's rectangle with a TrueType font (Latin and Cyrillic). Lines break at '\n', and at
/// spaces when <see cref="WordWrap"/> is on.
/// Not a raycast target by default: a label on a button lets the press through to the button.
/// </summary>
public sealed class UiText : UiElement
{
    /// <summary>Average advance of a character as a fraction of the font size, used for measuring without a font.</summary>
    public const float AverageAdvance = 0.55f;
    /// <summary>Distance between baselines as a fraction of the font size.</summary>
    public const float LineSpacing = 1.2f;

    private string _text = "";
    private int[] _codepoints = new int[16];
    private int _codepointCount;

    public UiText() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            Decode();
        }
    }

    /// <summary>Font size in canvas units (the height of a line before spacing); default 36.</summary>
    public float FontSize { get; set; } = 36f;
    public TextAlign Alignment { get; set; } = TextAlign.Center;
    public TextFace Face { get; set; } = TextFace.Body;
    /// <summary>Breaks lines at spaces to fit the rectangle's width when drawn (by the real font's widths; the
    /// font-free <see cref="Measure"/> does not wrap). Off by default.</summary>
    public bool WordWrap { get; set; }

    /// <summary>The text as Unicode code points, decoded once per change (drawing needs no allocation).</summary>
    internal ReadOnlySpan<int> Codepoints => _codepoints.AsSpan(0, _codepointCount);

    /// <summary>Size the text takes, in canvas units, by the approximate measure (same with and without a window).</summary>
    public Vector2 PreferredSize => Measure(_text, FontSize);

    /// <summary>
    /// Approximate size of a text at a font size: <see cref="AverageAdvance"/> × size per character of the longest line,
    /// <see cref="LineSpacing"/> × size per line. Deterministic and font-free, so layouts agree with and without a window.
    /// </summary>
    public static Vector2 Measure(string? text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return Vector2.Zero;
        int lines = 1, longest = 0, current = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { lines++; current = 0; continue; }
            if (rune.Value == '\r') continue;
            current++;
            if (current > longest) longest = current;
        }
        return new Vector2(longest * AverageAdvance * fontSize, (lines - 1) * LineSpacing * fontSize + fontSize);
    }

    /// <summary>As <see cref="Measure(string?, float)"/>, with lines broken at spaces to fit <paramref name="wrapWidth"/>
    /// by the same approximate advance (a word longer than the width stands on its own line).</summary>
    public static Vector2 Measure(string? text, float fontSize, float wrapWidth)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0f)) return Vector2.Zero;
        var perChar = AverageAdvance * fontSize;
        var maxChars = Math.Max(1, (int)MathF.Floor(wrapWidth / perChar));
        int lines = 0, longest = 0;
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            var current = 0;
            lines++;
            foreach (var word in paragraph.Split(' '))
            {
                var n = word.EnumerateRunes().Count();
                if (current == 0) current = n;
                else if (current + 1 + n <= maxChars) current += 1 + n;
                else { longest = Math.Max(longest, current); lines++; current = n; }
            }
            longest = Math.Max(longest, current);
        }
        return new Vector2(longest * perChar, (lines - 1) * LineSpacing * fontSize + fontSize);
    }

    private void Decode()
    {
        var n = 0;
        foreach (var rune in _text.EnumerateRunes())
        {
            if (rune.Value == '\r') continue;
            if (n == _codepoints.Length) Array.Resize(ref _codepoints, n * 2);
            _codepoints[n++] = rune.Value;
        }
        _codepointCount = n;
    }

    protected internal override void OnCopied()
    {
        // A copy must not share the decoded buffer with its template.
        _codepoints = (int[])_codepoints.Clone();
    }
}
