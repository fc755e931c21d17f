using System.Text.Json;
using System.Text.Json.Serialization;
using Loopcatch.Engine.Storage;

namespace Loopcatch.App;

/// <summary>One level result, as the built-in player or a test sees it.</summary>
public sealed class LevelResultEntry
{
    [JsonPropertyName("level")] public int Level { get; set; }
    [JsonPropertyName("template")] public string Template { get; set; } = "";
    [JsonPropertyName("won")] public bool Won { get; set; }
    [JsonPropertyName("coinsEarned")] public int CoinsEarned { get; set; }
    [JsonPropertyName("frames")] public int Frames { get; set; }
    [JsonPropertyName("simSeconds")] public double SimSeconds { get; set; }
    /// <summary>Where every physical body stood at the level's end, as a digest (see PhysicsWorld.PoseDigest): two
    /// runs that played the level alike agree on it to the last bit.</summary>
    [JsonPropertyName("poses")] public string Poses { get; set; } = "";
    /// <summary>Ropes fired on the level, all platforms together.</summary>
    [JsonPropertyName("ropesUsed")] public int RopesUsed { get; set; }
    /// <summary>The level's par, its platforms' together.</summary>
    [JsonPropertyName("par")] public int Par { get; set; }
    /// <summary>Stars earned: 1 … 3 for a win, 0 for a loss.</summary>
    [JsonPropertyName("stars")] public int Stars { get; set; }
    /// <summary>An earlier level played again from the map (then <see cref="Level"/> is that level).</summary>
    [JsonPropertyName("replay")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool Replay { get; set; }
}

/// <summary>The JSON written by --report at exit.</summary>
public sealed class RunReport
{
    [JsonPropertyName("frames")] public int Frames { get; set; }
    [JsonPropertyName("level")] public int Level { get; set; }
    [JsonPropertyName("coins")] public int Coins { get; set; }
    [JsonPropertyName("exceptions")] public int Exceptions { get; set; }
    [JsonPropertyName("startupMs")] public double StartupMs { get; set; }
    [JsonPropertyName("simSeconds")] public double SimSeconds { get; set; }
    [JsonPropertyName("results")] public List<LevelResultEntry> Results { get; set; } = new();

    public void Write(string path) => AtomicFile.WriteAllText(path, ToJson());

    /// <summary>Writes the report where --report asked, if it did; a report that cannot be written is said on
    /// <paramref name="error"/> and fails the run, whatever <paramref name="code"/> it would have ended with.</summary>
    public int WriteTo(string? path, TextWriter error, int code)
    {
        if (path is null) return code;
        try { Write(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"loopcatch: the report could not be written to '{path}': {e.Message}");
            return ExitCodes.Failure;
        }
        return code;
    }

    /// <summary>The report's text: indented, the property names above.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, ReportJson.Default.RunReport);
}

/// <summary>The run report's JSON made at build time, so that writing it at exit does not first set up the
/// reflection serializer (tens of milliseconds in a process that has not used it).</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(RunReport))]
internal sealed partial class ReportJson : JsonSerializerContext
{
}
