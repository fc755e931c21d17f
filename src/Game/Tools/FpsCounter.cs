using Loopcatch.Engine;
using Loopcatch.Engine.UI;

namespace Tools;

/// <summary>
/// Frame rates of the last <see cref="FrameRange"/> frames in a ring buffer, with their average, highest and lowest,
/// and the lowest complete-window rate since the restart button was last pressed. A frame's rate is 1 over its
/// unscaled length, truncated; slots not yet written count as 0.
/// </summary>
public sealed class FpsCounter : Component
{
    /// <summary>What the lowest-since-restart value starts from and returns to.</summary>
    public const int MinFpsFixStart = 100;

    private int _frameRange = 60;
    private UiButton? _restartFrame;
    private int[]? _fpsBuffer;
    private int _fpsBufferIndex;
    private int _starMinFpsFix = MinFpsFixStart;

    public int AverageFPS { get; private set; }
    public int HighestPFS { get; private set; }
    public int LowersFPS { get; private set; }
    public int MinFpsFix => _starMinFpsFix;

    /// <summary>Frames in the window (editor data, default 60); 0 or less becomes 1 on the next frame.</summary>
    public int FrameRange
    {
        get => _frameRange;
        set => _frameRange = value;
    }

    /// <summary>The button whose click restarts the lowest-since-restart value (editor data).</summary>
    public void Setup(UiButton restartFrame, int frameRange = 60)
    {
        _restartFrame = restartFrame;
        _frameRange = frameRange;
    }

    protected override void Awake() => _restartFrame?.OnClick.AddListener(OnRestarFrameButtonHandler);

    public void OnRestarFrameButtonHandler() => _starMinFpsFix = MinFpsFixStart;

    protected override void Update()
    {
        if (_fpsBuffer is null || _fpsBuffer.Length != _frameRange) InitBuffer();
        // A zero-length frame saturates to int.MaxValue rather than wrapping.
        _fpsBuffer[_fpsBufferIndex++] = (int)(1f / Time.UnscaledDeltaTime);
        if (_fpsBufferIndex >= _frameRange) _fpsBufferIndex = 0;
        CalculateFps();
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_fpsBuffer))]
    private void InitBuffer()
    {
        if (_frameRange <= 0) _frameRange = 1;
        _fpsBuffer = new int[_frameRange];
        _fpsBufferIndex = 0;
    }

    private void CalculateFps()
    {
        if (_fpsBuffer is null) return;
        // A long sum: sixty very fast frames would overflow an int and show a negative average.
        long sum = 0;
        var highest = 0;
        var lowest = int.MaxValue;
        for (var i = 0; i < _frameRange; i++)
        {
            var fps = _fpsBuffer[i];
            sum += fps;
            if (fps > highest) highest = fps;
            if (fps < lowest) lowest = fps;
        }
        AverageFPS = (int)(sum / _frameRange);
        HighestPFS = highest;
        LowersFPS = lowest;
        if (lowest != 0 && lowest < _starMinFpsFix) _starMinFpsFix = lowest;
    }
}
