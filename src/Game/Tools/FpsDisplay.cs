using Loopcatch.Engine;
using Loopcatch.Engine.Rendering;
using Loopcatch.Engine.UI;

namespace Tools;

/// <summary>
/// Writes the <see cref="FpsCounter"/> on the same object into four labels every frame: average, highest and lowest
/// as "FPS NN", the lowest since restart as "Frame NN" (the prefixes from the text table), each value clamped to 0..99 and each label coloured by the
/// first threshold it reaches. The texts are made once, so a frame formats and allocates nothing.
/// </summary>
public sealed class FpsDisplay : Component
{

    /// <summary>A colour threshold: a value of at least <see cref="MinFPS"/> takes <see cref="Color"/>.</summary>
    [Serializable]
    public record struct FPSColor(Rgba Color, int MinFPS);

    private UiText _averageLabel = null!;
    private UiText _highestLabel = null!;
    private UiText _lowestLabel = null!;
    private UiText _minFpsFix = null!;
    private FPSColor[] _fpsColors = Array.Empty<FPSColor>();
    private FpsCounter? _fpsCounter;
    private readonly string[] _stringsFrom00To99;
    // Prefix and number joined once here; the display only picks them.
    private readonly string[] _fpsTexts;
    private readonly string[] _frameTexts;

    public FpsDisplay()
    {
        _stringsFrom00To99 = new string[100];
        _fpsTexts = new string[100];
        _frameTexts = new string[100];
        var fpsPrefix = Loopcatch.TextTables.Texts.Get(Loopcatch.TextTables.TextKey.FpsPrefix);
        var framePrefix = Loopcatch.TextTables.Texts.Get(Loopcatch.TextTables.TextKey.FpsLowestPrefix);
        for (var i = 0; i < 100; i++)
        {
            _stringsFrom00To99[i] = i.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            _fpsTexts[i] = fpsPrefix + _stringsFrom00To99[i];
            _frameTexts[i] = framePrefix + _stringsFrom00To99[i];
        }
    }

    /// <summary>The table of "00" to "99".</summary>
    public IReadOnlyList<string> StringsFrom00To99 => _stringsFrom00To99;

    /// <summary>Sets the editor data: the four labels and the thresholds, tried in the order given.</summary>
    public void Setup(UiText average, UiText highest, UiText lowest, UiText minFpsFix, IReadOnlyList<FPSColor> colors)
    {
        (_averageLabel, _highestLabel, _lowestLabel, _minFpsFix) = (average, highest, lowest, minFpsFix);
        _fpsColors = colors.ToArray();
    }

    protected override void Awake() => _fpsCounter = GetComponent<FpsCounter>();

    protected override void Update()
    {
        if (_fpsCounter is null) return;
        Display(_averageLabel, _fpsTexts, _fpsCounter.AverageFPS);
        Display(_highestLabel, _fpsTexts, _fpsCounter.HighestPFS);
        Display(_lowestLabel, _fpsTexts, _fpsCounter.LowersFPS);
        Display(_minFpsFix, _frameTexts, _fpsCounter.MinFpsFix);
    }

    private void Display(UiText label, string[] texts, int fps)
    {
        if (label is null) return;
        label.Text = texts[Math.Clamp(fps, 0, 99)];
        foreach (var c in _fpsColors)
        {
            if (c.MinFPS > fps) continue;
            label.Color = c.Color;
            break;
        }
    }
}
