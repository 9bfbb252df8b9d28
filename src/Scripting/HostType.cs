namespace Dogfight.Scripting;

/// <summary>
/// The script-visible face of one host type: a name and a member table written in code.
/// Scripts reach nothing else of the type; nothing is looked up by reflection from a name a script passes.
/// </summary>
public sealed class HostType
{
    internal HostType(Type clrType, string name, IReadOnlyList<HostMember> members, string? summary, HostType? baseType)
    {
        ClrType = clrType;
        Name = name;
        Members = members;
        Summary = summary;
        BaseType = baseType;
    }

    /// <summary>What the type is, for the script API reference.</summary>
    public string? Summary { get; }

    /// <summary>The binding whose instance members this one inherits, if any.</summary>
    public HostType? BaseType { get; }

    /// <summary>The members this binding declares itself (not inherited), as the script API reference lists them.</summary>
    public IReadOnlyList<HostMemberDoc> DeclaredMembers => [.. Members
        .Where(m => m.DeclaringType == ClrType && m.Kind is not (HostMemberKind.Setter or HostMemberKind.StaticSetter))
        .Select(m => new HostMemberDoc(
            m.DeclaringType,
            m.Name,
            !m.HasSelf,
            m.Kind is HostMemberKind.Method or HostMemberKind.StaticMethod,
            Members.Any(o => o.Name == m.Name && o.Kind == (m.HasSelf ? HostMemberKind.Setter : HostMemberKind.StaticSetter)),
            m.MinArguments,
            m.MaxArguments,
            m.Parameters,
            m.Description,
            m.Returns))];

    public Type ClrType { get; }

    /// <summary>The name under <c>CS</c> and in error messages.</summary>
    public string Name { get; }

    internal IReadOnlyList<HostMember> Members { get; }

    public static HostTypeBuilder<T> For<T>(string name)
        where T : class => new(typeof(T), name);

    /// <summary>For static classes, which cannot be type arguments.</summary>
    public static HostTypeBuilder<object> ForStatic(Type type, string name) => new(type, name);
}
