using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dogfight.Game;

/// <summary>
/// The settings file's reader, generated at build time: reading it needs no reflection over the serializer's
/// converters, which at start-up compiled hundreds of methods.
/// </summary>
[JsonSerializable(typeof(GameSettings))]
[JsonSourceGenerationOptions(ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, WriteIndented = true)]
internal sealed partial class GameSettingsContext : JsonSerializerContext
{
}
