using System.Text.Json.Serialization;

namespace Loopcatch.Audio;

/// <summary>The stored audio choices' JSON, made at build time with the same settings as the other stored records
/// (the audio choices keep their own, so the store's records need not know of them).</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(AudioChoices.Record))]
internal sealed partial class AudioChoicesJson : JsonSerializerContext
{
}
