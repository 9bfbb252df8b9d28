namespace Dogfight.Scripting;

/// <summary>
/// What a virtual machine may expose: the host types open to scripts, the delegate shapes the host
/// may make out of script functions, and members left out of binding (type full name, member name,
/// then optionally parameter type names, which are not needed to match since our bindings are not overloaded).
/// </summary>
public sealed class ScriptPolicy
{
    private readonly HashSet<Type> types;
    private readonly HashSet<Type> callbacks;
    private readonly HashSet<(string Type, string Member)> excluded;

    public ScriptPolicy(IEnumerable<Type> types, IEnumerable<Type> callbacks, IEnumerable<IReadOnlyList<string>> excludedMembers)
    {
        this.types = [.. types];
        this.callbacks = [.. callbacks];
        excluded = [];
        foreach (var entry in excludedMembers)
        {
            if (entry.Count < 2)
            {
                throw new ArgumentException("an excluded member needs a type name and a member name", nameof(excludedMembers));
            }

            excluded.Add((entry[0], entry[1]));
        }
    }

    public IReadOnlyCollection<Type> Types => types;

    public IReadOnlyCollection<Type> Callbacks => callbacks;

    public bool IsTypeAllowed(Type type) => types.Contains(type);

    public bool IsCallbackAllowed(Type delegateType) => callbacks.Contains(delegateType);

    public bool IsMemberExcluded(Type type, string member) => excluded.Contains((type.FullName ?? type.Name, member));
}
