namespace Dogfight.Scripting;

/// <summary>
/// The script-visible face of one host type: a name and a member table written in code.
/// Scripts reach nothing else of the type; nothing is looked up by reflection from a name a script passes.
/// </summary>
public sealed class HostType
{
    internal HostType(Type clrType, string name, IReadOnlyList<HostMember> members)
    {
        ClrType = clrType;
        Name = name;
        Members = members;
    }

    public Type ClrType { get; }

    /// <summary>The name under <c>CS</c> and in error messages.</summary>
    public string Name { get; }

    internal IReadOnlyList<HostMember> Members { get; }

    public static HostTypeBuilder<T> For<T>(string name)
        where T : class => new(typeof(T), name);

    /// <summary>For static classes, which cannot be type arguments.</summary>
    public static HostTypeBuilder<object> ForStatic(Type type, string name) => new(type, name);
}
