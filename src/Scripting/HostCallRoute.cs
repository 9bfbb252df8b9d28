namespace Dogfight.Scripting;

/// <summary>How a machine's host members reach the game and raise the game's errors as Lua errors.</summary>
public enum HostCallRoute
{
    /// <summary>
    /// Closures of the small native library (<see cref="ScriptCallLibrary"/>), which raises the error with Lua's own
    /// <c>lua_error</c> once the managed side has returned. Only where that library was built.
    /// </summary>
    Native,

    /// <summary>
    /// Closures of managed functions that hand an error back as a second result, each wrapped in a small Lua function
    /// that raises it: a Lua call more per host call, and no native code of our own.
    /// </summary>
    Managed,
}
