namespace Dogfight.Scripting;

/// <summary>What scripts see of one bound member: its name, whether it hangs off <c>CS</c> or an object, and how it is called.</summary>
/// <param name="IsProperty">Read as <c>x.Name</c> (and set as <c>x.Name = v</c> when <paramref name="IsSettable"/>) rather than called.</param>
public sealed record HostMemberInfo(string Name, bool IsStatic, bool IsProperty, bool IsSettable, int MinArguments, int MaxArguments);
