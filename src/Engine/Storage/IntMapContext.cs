using System.Text.Json.Serialization;

namespace Dogfight.Engine;

[JsonSerializable(typeof(SortedDictionary<string, int>))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class IntMapContext : JsonSerializerContext
{
}
