namespace Dogfight.Scripting;

/// <summary>
/// The three C functions host members are closures of: a call (methods, callbacks, a type's fallback), a type's
/// <c>__index</c> and its <c>__newindex</c>. When <paramref name="RaisedInLua"/> is set they never raise: a failure
/// comes back as nil and the message, for a Lua wrapper to raise.
/// </summary>
internal sealed record HostCallFunctions(HostCallRoute Route, IntPtr Call, IntPtr Index, IntPtr NewIndex, bool RaisedInLua);
