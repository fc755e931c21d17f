namespace Loopcatch.Engine;

/// <summary>Game clock of a scene. All times in seconds; <see cref="Time"/> and <see cref="DeltaTime"/> are scaled.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds since the scene started.</summary>
    public float Time { get; internal set; }
    /// <summary>Real seconds since the scene started, never capped.</summary>
    public float UnscaledTime { get; internal set; }
    /// <summary>Scaled duration of the current frame (the fixed step inside FixedUpdate).</summary>
    public float DeltaTime { get; internal set; }
    /// <summary>Real duration of the current frame, never capped.</summary>
    public float UnscaledDeltaTime { get; internal set; }
    /// <summary>Physics step length; default 0.02.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Most game time one frame may advance (a stall after a minimised window does not blow up physics); default
    /// 0.1. Unscaled time is not capped.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;
    /// <summary>0 stops game time (tweens, waits, delays, physics); 1 is real time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? throw new ArgumentOutOfRangeException(nameof(value), value, "Time scale must be 0 or more.") : value;
    }
    private int _stepsPerFrame = 1;

    /// <summary>Game frames run for each frame a host steps (1 to <see cref="MostStepsPerFrame"/>; default 1): every one
    /// a whole frame of the same length and input, only the last drawn. Faster watching that changes no frame of the
    /// game, so a run gives the same results at any setting. Read again after each of them, so a change takes effect
    /// within the host's frame.</summary>
    public int StepsPerFrame
    {
        get => _stepsPerFrame;
        set => _stepsPerFrame = value is < 1 or > MostStepsPerFrame
            ? throw new ArgumentOutOfRangeException(nameof(value), value, $"Steps per frame must be 1 to {MostStepsPerFrame}.")
            : value;
    }

    public const int MostStepsPerFrame = 8;

    /// <summary>Game frames run since the scene started (with <see cref="StepsPerFrame"/> above 1, more than the host's).</summary>
    public int FrameCount { get; internal set; }
    /// <summary>Frames per second the window host aims at; -1 for no cap.</summary>
    public int TargetFrameRate { get; set; } = -1;
    /// <summary>Vertical sync intervals per frame; 0 is off.</summary>
    public int VSyncCount { get; set; } = 1;
    public bool InFixedStep { get; internal set; }
    internal float FixedAccumulator;
    internal float FrameDeltaTime;
}
