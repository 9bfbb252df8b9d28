namespace Dogfight.Scripting;

/// <summary>Body of a static member reached as <c>CS.TypeName.Member</c>.</summary>
public delegate void HostStaticMethod(ref HostCall call);
