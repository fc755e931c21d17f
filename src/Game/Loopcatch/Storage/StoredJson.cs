using System.Text.Json.Serialization;
using Core.PlayerModule;

namespace Loopcatch.Storage;

/// <summary>
/// The stored records' JSON, made at build time. It writes the same text as <see cref="Loopcatch.Engine.Storage.Json"/>'s
/// reflection (public fields in declaration order, enums as numbers, compact), without the reflection's set-up on first
/// use, which used to cost the frame of the first save.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(TutorDate))]
[JsonSerializable(typeof(WalletStorageData))]
[JsonSerializable(typeof(StarsData))]
internal sealed partial class StoredJson : JsonSerializerContext
{
}
