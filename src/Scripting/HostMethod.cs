namespace Dogfight.Scripting;

/// <summary>Body of an instance member: read arguments from <paramref name="call"/>, act on <paramref name="self"/>, set a result.</summary>
public delegate void HostMethod<in T>(ref HostCall call, T self);
