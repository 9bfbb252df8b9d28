namespace Dogfight.Game;

/// <summary>
/// The text of one Lua script and the name of the resource it came from; downloaded texts have none (empty),
/// packaged ones their resource path. The chunk name is derived from the resource name, or for a downloaded
/// script from its script name, so its errors and refusals say which script they come from.
/// </summary>
public sealed record ScriptText(string ResourceName, string Text)
{
    /// <summary>The script name a downloaded text was fetched under; empty when unknown.</summary>
    public string ScriptName { get; init; } = string.Empty;

    /// <summary>A downloaded script: no resource name.</summary>
    public static ScriptText Downloaded(string text) => new(string.Empty, text);

    /// <summary>A downloaded script fetched under <paramref name="name"/>.</summary>
    public static ScriptText Downloaded(string name, string text) => new(string.Empty, text) { ScriptName = name };

    /// <summary>The resource name with every ".lua" removed; for a named downloaded script, the name as it stands.</summary>
    public string ChunkName => ResourceName.Length == 0 && ScriptName.Length > 0
        ? "=" + ScriptName
        : ResourceName.Replace(".lua", string.Empty, StringComparison.Ordinal);
}
