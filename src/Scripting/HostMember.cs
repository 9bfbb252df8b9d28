namespace Dogfight.Scripting;

internal delegate void HostInvoker(ref HostCall call, object? self);

internal enum HostMemberKind
{
    Method,
    Getter,
    Setter,
    StaticMethod,
    StaticGetter,
    StaticSetter,
}

/// <summary>One bound member, written in code: the name scripts use, its argument count and its body.</summary>
internal sealed class HostMember(Type declaringType, string name, HostMemberKind kind, int minArguments, int maxArguments, HostInvoker invoker, Func<object, bool>? selfCheck)
{
    public Type DeclaringType { get; } = declaringType;

    public string Name { get; } = name;

    public HostMemberKind Kind { get; } = kind;

    public int MinArguments { get; } = minArguments;

    public int MaxArguments { get; } = maxArguments;

    public HostInvoker Invoker { get; } = invoker;

    /// <summary>Tests the receiver's type; null for static members.</summary>
    public Func<object, bool>? SelfCheck { get; } = selfCheck;

    public bool HasSelf => SelfCheck is not null;

    /// <summary>Whether <paramref name="self"/> may receive this instance member; an object of the very type is the quick case.</summary>
    public bool Accepts(object self) => self.GetType() == DeclaringType || SelfCheck!(self);

    /// <summary>One line for the script API reference; null until the binding describes the member.</summary>
    public string? Description { get; set; }

    /// <summary>What the member gives the script (see <see cref="HostTypeBuilder{T}.Returns"/>); null for nothing.</summary>
    public string? Returns { get; set; }

    /// <summary>"name: type" per argument, for the reference.</summary>
    public IReadOnlyList<string> Parameters { get; set; } = [];
}
