namespace Core.App;

/// <summary>What the command line asked for; validated before anything starts.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }
    /// <summary>Stop after this many frames; null runs until the window closes (or, headless, until other limits end the run).</summary>
    public int? Frames { get; init; }
    public string? SaveDir { get; init; }
    public string? ReportPath { get; init; }
    public string? ScreenshotPath { get; init; }
    public int? ScreenshotEvery { get; init; }
    public string? ScreenshotDir { get; init; }
    public string? Bench { get; init; }
    public bool ValidateLevels { get; init; }
    public string? LevelsDir { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Stop after this many level results.</summary>
    public int? Levels { get; init; }
    /// <summary>OTLP endpoint for analytics events; none keeps events in the local file and sends nothing.</summary>
    public string? AnalyticsEndpoint { get; init; }
    /// <summary>Show the frame-rate display from the start.</summary>
    public bool ShowFps { get; init; }
    /// <summary>Folder for the screenshot tour's pictures; set, the window plays the tour instead of waiting for a player.</summary>
    public string? TourDir { get; init; }
    /// <summary>A debug scene instead of the game ("curve": the curve construction).</summary>
    public string? DebugScene { get; init; }
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
}
