namespace Dogfight.Scripting;

/// <summary>
/// What a virtual machine may expose: the host types open to scripts, the delegate shapes the host
/// may make out of script functions, and members left out of binding (type full name, member name,
/// then optionally parameter type names, which are not needed to match since our bindings are not overloaded).
/// </summary>
public sealed class ScriptPolicy
{
    private readonly HashSet<Type> _types;
    private readonly HashSet<Type> _callbacks;
    private readonly HashSet<(string Type, string Member)> _excluded;

    public ScriptPolicy(IEnumerable<Type> types, IEnumerable<Type> callbacks, IEnumerable<IReadOnlyList<string>> excludedMembers)
    {
        _types = [.. types];
        _callbacks = [.. callbacks];
        _excluded = [];
        foreach (var entry in excludedMembers)
        {
            if (entry.Count < 2)
            {
                throw new ArgumentException("an excluded member needs a type name and a member name", nameof(excludedMembers));
            }

            _excluded.Add((entry[0], entry[1]));
        }
    }

    public IReadOnlyCollection<Type> Types => _types;

    public IReadOnlyCollection<Type> Callbacks => _callbacks;

    public bool IsTypeAllowed(Type type) => _types.Contains(type);

    public bool IsCallbackAllowed(Type delegateType) => _callbacks.Contains(delegateType);

    public bool IsMemberExcluded(Type type, string member) => _excluded.Contains((type.FullName ?? type.Name, member));
}
