namespace Loopcatch.App;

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
    /// <summary>With <see cref="ValidateLevels"/>: the built-in player plays each valid level once.</summary>
    public bool Solve { get; init; }
    /// <summary>With <see cref="ValidateLevels"/>: the built-in player, then the level critic on every fighting platform.</summary>
    public bool Critic { get; init; }
    /// <summary>With <see cref="ValidateLevels"/>: the ghost file the built-in player's first-appearance loops are written to.</summary>
    public string? GhostsPath { get; init; }
    /// <summary>With <see cref="ValidateLevels"/>: check that the world camera shows every figure.</summary>
    public bool LobbyShot { get; init; }
    /// <summary>With <see cref="Critic"/> and <see cref="LevelsDir"/>: write each platform's fewest winning ropes into
    /// the folder's files as its par.</summary>
    public bool WritePar { get; init; }
    public string? LevelsDir { get; init; }
    public bool Autoplay { get; init; }
    /// <summary>Stop after this many level results.</summary>
    public int? Levels { get; init; }
    /// <summary>Varies the built-in player's strokes; 0 draws each planned loop exactly.</summary>
    public int AutoplaySeed { get; init; }
    /// <summary>OTLP endpoint for analytics events; none keeps events in the local file and sends nothing.</summary>
    public string? AnalyticsEndpoint { get; init; }
    /// <summary>Show the frame-rate display from the start.</summary>
    public bool ShowFps { get; init; }
    /// <summary>Folder for the screenshot tour's pictures; set, the window plays the tour instead of waiting for a player.</summary>
    public string? TourDir { get; init; }
    /// <summary>A debug scene instead of the game ("curve": the curve construction).</summary>
    public string? DebugScene { get; init; }
    /// <summary>No audio device for this run; the stored sound choices are left as they are.</summary>
    public bool Mute { get; init; }
    /// <summary>Write the synthesised sounds as WAV files into this folder and exit instead of playing.</summary>
    public string? ExportSoundsDir { get; init; }
    /// <summary>Write a replay of the run here.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Play this replay headless instead of a run of its own.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Random pointer input from this seed drives the game (robustness runs).</summary>
    public int? MonkeySeed { get; init; }
    /// <summary>One JSON line per level start: memory and handler counts (soak runs).</summary>
    public string? LevelSamplesPath { get; init; }
    /// <summary>Code of the text table the game shows ("en", "de"); the command line fills it from --lang or the system.</summary>
    public string Language { get; init; } = Loopcatch.TextTables.Texts.DefaultLanguage;
    /// <summary>A level file to open in the level editor instead of playing.</summary>
    public string? EditPath { get; init; }
    /// <summary>With <see cref="EditPath"/>: start a new level there.</summary>
    public bool EditNew { get; init; }
    /// <summary>Where messages for the person at the terminal go.</summary>
    public TextWriter Error { get; init; } = Console.Error;
    public int Width { get; init; } = 720;
    public int Height { get; init; } = 1280;
}
