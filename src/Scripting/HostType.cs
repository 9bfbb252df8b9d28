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

    /// <summary>The members as scripts see them, one entry per name and place (a property's getter and setter are one).</summary>
    public IReadOnlyList<HostMemberInfo> Describe()
    {
        var infos = new List<HostMemberInfo>();
        foreach (var m in Members)
        {
            bool isStatic = !m.HasSelf;
            switch (m.Kind)
            {
                case HostMemberKind.Method or HostMemberKind.StaticMethod:
                    infos.Add(new HostMemberInfo(m.Name, isStatic, false, false, m.MinArguments, m.MaxArguments));
                    break;
                case HostMemberKind.Getter or HostMemberKind.StaticGetter:
                    var setter = m.Kind == HostMemberKind.Getter ? HostMemberKind.Setter : HostMemberKind.StaticSetter;
                    infos.Add(new HostMemberInfo(m.Name, isStatic, true, Members.Any(s => s.Kind == setter && s.Name == m.Name), 0, 0));
                    break;
            }
        }

        return infos;
    }

    internal bool HasInstanceMembers => Members.Any(static m => m.HasSelf);

    internal bool HasStaticMembers => Members.Any(static m => !m.HasSelf);

    public static HostTypeBuilder<T> For<T>(string name)
        where T : class => new(typeof(T), name);

    /// <summary>For static classes, which cannot be type arguments.</summary>
    public static HostTypeBuilder<object> ForStatic(Type type, string name) => new(type, name);
}
