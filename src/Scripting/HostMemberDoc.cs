namespace Dogfight.Scripting;

/// <summary>One member of a binding as the script API reference shows it.</summary>
/// <param name="IsWritable">For a property: scripts may assign it.</param>
/// <param name="Parameters">"name: type" per argument, as the binding describes them.</param>
/// <param name="Description">One line written beside the binding; null when it has none.</param>
/// <param name="Returns">What it gives the script, as lua-language-server writes a type; null for nothing.</param>
public sealed record HostMemberDoc(
    Type DeclaringType,
    string Name,
    bool IsStatic,
    bool IsMethod,
    bool IsWritable,
    int MinArguments,
    int MaxArguments,
    IReadOnlyList<string> Parameters,
    string? Description,
    string? Returns);
