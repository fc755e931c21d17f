using System.Text.Json;
using System.Text.Json.Serialization;

namespace Loopcatch.Engine.Storage;

/// <summary>JSON of plain records: public fields and properties in declaration order, enums as numbers, compact.</summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.Strict,
    };

    public static string ToJson(object? value) => JsonSerializer.Serialize(value, value?.GetType() ?? typeof(object), Options);

    /// <summary>Parses <paramref name="json"/>; malformed text fails with <see cref="JsonException"/>.</summary>
    public static T? FromJson<T>(string json) => JsonSerializer.Deserialize<T>(json, Options);
}
