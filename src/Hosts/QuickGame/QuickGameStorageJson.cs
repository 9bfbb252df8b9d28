using System.Text.Json.Serialization;

namespace Dogfight.Hosts.QuickGame;

[JsonSerializable(typeof(SortedDictionary<string, int>))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class QuickGameStorageJson : JsonSerializerContext
{
}
