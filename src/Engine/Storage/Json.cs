using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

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

    /// <summary>As <see cref="ToJson(object?)"/> through a serializer made at build time (a source-generated context
    /// with the same options), which costs no reflection on first use.</summary>
    public static string ToJson<T>(T value, JsonTypeInfo<T> typeInfo) => JsonSerializer.Serialize(value, typeInfo);

    /// <inheritdoc cref="ToJson{T}(T, JsonTypeInfo{T})"/>
    public static T? FromJson<T>(string json, JsonTypeInfo<T> typeInfo) => JsonSerializer.Deserialize(json, typeInfo);
}
