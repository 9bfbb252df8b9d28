using System.Runtime.CompilerServices;

namespace Dogfight.Scripting;

/// <summary>
/// Builds a <see cref="HostType"/> member by member. A member's receiver is checked against its type before its body
/// runs (<see cref="HostMember.Accepts"/>), so the bodies take it without another cast.
/// </summary>
public sealed class HostTypeBuilder<T>
    where T : class
{
    private static readonly Func<object, bool> IsT = static o => o is T;
    private readonly Type type;
    private readonly string name;
    private readonly List<HostMember> members = [];
    private string? summary;
    private HostType? baseType;
    private HostMember? last;

    internal HostTypeBuilder(Type type, string name)
    {
        this.type = type;
        this.name = name;
    }

    /// <summary>Takes the instance members of a base type's binding (declared members of the same name win).</summary>
    public HostTypeBuilder<T> Inherit(HostType baseType)
    {
        if (!baseType.ClrType.IsAssignableFrom(type))
        {
            throw new ArgumentException($"{baseType.Name} is not a base of {name}", nameof(baseType));
        }

        this.baseType = baseType;

        foreach (var member in baseType.Members)
        {
            if (member.HasSelf && !members.Any(m => m.Name == member.Name && m.Kind == member.Kind))
            {
                members.Add(member);
            }
        }

        return this;
    }

    /// <summary>What the type is, in one line, for the script API reference.</summary>
    public HostTypeBuilder<T> Summary(string text)
    {
        summary = text;
        return this;
    }

    /// <summary>
    /// Describes the member declared just before, for the script API reference: one line, and "name: type" per
    /// argument (a property's setter takes its value and needs none).
    /// </summary>
    public HostTypeBuilder<T> Doc(string description, params string[] parameters)
    {
        if (last is null)
        {
            throw new InvalidOperationException($"{name}: Doc describes the member declared before it; there is none");
        }

        // Its getter and setter; never an inherited member, which the base binding shares.
        foreach (var member in members.Where(m => m.DeclaringType == type && m.Name == last.Name && m.HasSelf == last.HasSelf))
        {
            member.Description = description;
            member.Parameters = parameters;
        }

        return this;
    }

    /// <summary>
    /// What the member declared just before gives the script, for the reference and the editor types: a type as
    /// lua-language-server writes it, binding names bare ("boolean", "string?", "Text?", "Transform"). A method
    /// without one gives nothing.
    /// </summary>
    public HostTypeBuilder<T> Returns(string luaType)
    {
        if (last is null)
        {
            throw new InvalidOperationException($"{name}: Returns describes the member declared before it; there is none");
        }

        foreach (var member in members.Where(m => m.DeclaringType == type && m.Name == last.Name && m.HasSelf == last.HasSelf && m.Kind is not (HostMemberKind.Setter or HostMemberKind.StaticSetter)))
        {
            member.Returns = luaType;
        }

        return this;
    }

    public HostTypeBuilder<T> Method(string name, int arguments, HostMethod<T> body) => Method(name, arguments, arguments, body);

    public HostTypeBuilder<T> Method(string name, int minArguments, int maxArguments, HostMethod<T> body)
    {
        return Add(new HostMember(type, name, HostMemberKind.Method, minArguments, maxArguments, (ref HostCall c, object? s) => body(ref c, Unsafe.As<T>(s!)), IsT));
    }

    /// <summary>A property; the setter reads the new value as argument 1.</summary>
    public HostTypeBuilder<T> Property(string name, HostMethod<T> get, HostMethod<T>? set = null)
    {
        Add(new HostMember(type, name, HostMemberKind.Getter, 0, 0, (ref HostCall c, object? s) => get(ref c, Unsafe.As<T>(s!)), IsT));
        if (set is not null)
        {
            Add(new HostMember(type, name, HostMemberKind.Setter, 1, 1, (ref HostCall c, object? s) => set(ref c, Unsafe.As<T>(s!)), IsT));
        }

        return this;
    }

    public HostTypeBuilder<T> StaticMethod(string name, int arguments, HostStaticMethod body) => StaticMethod(name, arguments, arguments, body);

    public HostTypeBuilder<T> StaticMethod(string name, int minArguments, int maxArguments, HostStaticMethod body)
    {
        return Add(new HostMember(type, name, HostMemberKind.StaticMethod, minArguments, maxArguments, (ref HostCall c, object? _) => body(ref c), null));
    }

    public HostTypeBuilder<T> StaticProperty(string name, HostStaticMethod get, HostStaticMethod? set = null)
    {
        Add(new HostMember(type, name, HostMemberKind.StaticGetter, 0, 0, (ref HostCall c, object? _) => get(ref c), null));
        if (set is not null)
        {
            Add(new HostMember(type, name, HostMemberKind.StaticSetter, 1, 1, (ref HostCall c, object? _) => set(ref c), null));
        }

        return this;
    }

    public HostType Build() => new(type, name, [.. members], summary, baseType);

    private HostTypeBuilder<T> Add(HostMember member)
    {
        members.RemoveAll(m => m.Name == member.Name && m.Kind == member.Kind);
        members.Add(member);
        if (member.Kind is not (HostMemberKind.Setter or HostMemberKind.StaticSetter))
        {
            last = member;
        }

        return this;
    }
}
