using System.Text.Json;

namespace Loopcatch.Levels.Files;

/// <summary>
/// Reads one level file (JSON; comments and trailing commas allowed) into a <see cref="LevelDefinition"/>, checking
/// every value a designer writes. Each problem names the file, the platform and the field; reading goes on after a
/// problem so that one pass reports them all.
/// </summary>
public static partial class LevelFileReader
{
    private static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    private static readonly string[] RootFields = ["levelNumber", "levelId", "coinsAmountForOnePizza", "camera", "platforms"];
    private static readonly string[] CameraFields = ["offset", "pitch", "panelSize"];
    private static readonly string[] PlatformFields = ["number", "z", "countRope", "par", "humans", "obstacles", "lessons"];
    private static readonly string[] LessonFields = ["mustLose", "because"];
    private static readonly string[] HumanFields = ["kind", "x", "z", "yaw"];
    private static readonly string[] ObstacleBaseFields = ["kind", "x", "z", "yaw"];

    /// <summary>Files larger than this are refused before parsing: no level needs more.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The definition, or null when there were problems (all of them added to <paramref name="problems"/>).</summary>
    public static LevelDefinition? Read(string fileName, string text, List<LevelProblem> problems) =>
        Read(fileName, text, problems, out _);

    /// <inheritdoc cref="Read(string, string, List{LevelProblem})"/>
    /// <param name="levelNumber">The level number when it could be read, even if other values are wrong.</param>
    public static LevelDefinition? Read(string fileName, string text, List<LevelProblem> problems, out int? levelNumber)
    {
        levelNumber = null;
        var before = problems.Count;
        var r = new Reader(fileName, problems);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, Options);
        }
        catch (JsonException e)
        {
            var line = e.LineNumber is { } l ? $" (line {l + 1}, column {(e.BytePositionInLine ?? 0) + 1})" : "";
            r.Add("", $"not valid JSON{line}: {FirstSentence(e.Message)}");
            return null;
        }
        using (doc)
        {
            var def = r.ReadLevel(doc.RootElement);
            levelNumber = r.LevelNumber;
            return problems.Count == before ? def : null;
        }
    }

    private static string FirstSentence(string message)
    {
        var cut = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd(' ', '.', '|');
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"\"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };
}
