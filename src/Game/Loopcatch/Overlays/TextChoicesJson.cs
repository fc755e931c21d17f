using System.Text.Json.Serialization;

namespace Loopcatch.Overlays;

/// <summary>The stored text choices' JSON, made at build time with the same settings as the other stored records
/// (the text choices keep their own, so the store's records need not know of them).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(TextChoices.Record))]
internal sealed partial class TextChoicesJson : JsonSerializerContext
{
}
