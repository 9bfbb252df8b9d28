namespace Dogfight.Game;

/// <summary>
/// The text of one Lua script and the name of the resource it came from; downloaded texts have none (empty),
/// packaged ones their resource path. The chunk name is derived from the resource name.
/// </summary>
public sealed record ScriptText(string ResourceName, string Text)
{
    /// <summary>A downloaded script: no resource name.</summary>
    public static ScriptText Downloaded(string text) => new(string.Empty, text);

    /// <summary>The resource name with every ".lua" removed.</summary>
    public string ChunkName => ResourceName.Replace(".lua", string.Empty, StringComparison.Ordinal);
}
