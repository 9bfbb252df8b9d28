using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Dogfight.Scripting;

/// <summary>
/// The managed route of host calls: the same three closures as the native library, written as managed functions the
/// interpreter calls directly. A Lua error raised here would unwind managed frames with longjmp, so they never raise:
/// a failure returns nil and the message, and the small Lua wrapper every closure is given (<see cref="Wrapper"/>)
/// raises it once this side has returned. One difference shows: a host call in tail position (<c>return self:Fail()</c>)
/// replaces the caller's frame with the wrapper, so its error cannot say the caller's "chunk:line:".
/// </summary>
internal static unsafe class ManagedHostCalls
{
    /// <summary>Lua that wraps one closure: a second result is the error to raise, as it stands (level 0: the message already says where).</summary>
    public const string Wrapper = """
        local f = ...
        local error = error
        return function(...)
          local r, e = f(...)
          if e == nil then return r end
          error(e, 0)
        end
        """;

    public static readonly HostCallFunctions Functions = new(
        HostCallRoute.Managed,
        (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&CallEntry,
        (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&IndexEntry,
        (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&NewIndexEntry,
        RaisedInLua: true);

    private const int TypeNumber = 3;
    private const int TypeFunction = 6;

    private static int Upvalue(int i) => NativeLua.RegistryIndex - i;

    /// <summary>A method, a callback's call, or a type's fallback. Upvalues: member id, machine.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CallEntry(IntPtr state) => Run(state, NativeLua.lua_tointegerx(state, Upvalue(1), IntPtr.Zero));

    /// <summary>
    /// __index of a type with properties. Upvalues: fallback member id, machine, the type's table of names: a method
    /// is answered from it at once; a property's getter id goes to the host with the receiver only; any other name to
    /// the fallback, which says there is no such member.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int IndexEntry(IntPtr state)
    {
        long member;
        NativeLua.lua_settop(state, 2);
        NativeLua.lua_pushvalue(state, 2);
        switch (NativeLua.lua_rawget(state, Upvalue(3)))
        {
            case TypeFunction:
                return 1;
            case TypeNumber:
                member = NativeLua.lua_tointegerx(state, -1, IntPtr.Zero);
                break;
            default:
                member = NativeLua.lua_tointegerx(state, Upvalue(1), IntPtr.Zero);
                break;
        }

        NativeLua.lua_settop(state, 2);
        return Run(state, member);
    }

    /// <summary>__newindex. Upvalues: fallback member id, machine, table of setter ids by name.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int NewIndexEntry(IntPtr state)
    {
        NativeLua.lua_settop(state, 3);
        NativeLua.lua_pushvalue(state, 2);
        long member = NativeLua.lua_rawget(state, Upvalue(3)) == TypeNumber
            ? NativeLua.lua_tointegerx(state, -1, IntPtr.Zero)
            : NativeLua.lua_tointegerx(state, Upvalue(1), IntPtr.Zero);
        NativeLua.lua_settop(state, 3);
        return Run(state, member);
    }

    private static int Run(IntPtr state, long member)
    {
        int results = HostBindings.Dispatch(state, member, NativeLua.lua_touserdata(state, Upvalue(2)));
        if (results >= 0)
        {
            return results;
        }

        // The message is alone on the stack: nil goes below it, so the wrapper sees it as the second result.
        NativeLua.lua_pushnil(state);
        NativeLua.lua_rotate(state, 1, 1);
        return 2;
    }
}
