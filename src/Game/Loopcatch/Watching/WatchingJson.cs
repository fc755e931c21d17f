using System.Text.Json.Serialization;

namespace Loopcatch.Watching;

/// <summary>The watch hint record's JSON, made at build time with the same settings as the other stored records.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(WatchHintRecord.Record))]
internal sealed partial class WatchingJson : JsonSerializerContext
{
}
