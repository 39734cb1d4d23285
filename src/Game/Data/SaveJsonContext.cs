using System.Text.Json.Serialization;

namespace MergeDefense.Game.Data;

/// <summary>
/// Compiled JSON metadata of the two saved records: public fields in declaration order are the keys,
/// enums are numbers; get-only properties are never written and settable ones on a record are marked
/// [JsonIgnore]; unknown keys are skipped when reading. Writing goes through the generated fast path, so
/// a save does no reflection.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyProperties = true, WriteIndented = false)]
[JsonSerializable(typeof(PlayerData))]
[JsonSerializable(typeof(PublicData))]
internal sealed partial class SaveJsonContext : JsonSerializerContext
{
}
