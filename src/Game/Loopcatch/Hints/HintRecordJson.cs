namespace Loopcatch.Hints;

/// <summary>The stored hint record's JSON, made at build time.</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[System.Text.Json.Serialization.JsonSerializable(typeof(HintRecord.Record))]
internal sealed partial class HintRecordJson : System.Text.Json.Serialization.JsonSerializerContext
{
}
