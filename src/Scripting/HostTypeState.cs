namespace Dogfight.Scripting;

/// <summary>A host type as registered in one machine: its binding and the registry handle of its metatable.</summary>
internal sealed class HostTypeState(HostType type)
{
    public HostType Type { get; } = type;

    /// <summary>0 when the type has no instance members, so its objects cannot be handed to scripts.</summary>
    public int Metatable { get; set; }
}
