using System.Runtime.InteropServices;
using KeraLua;

namespace Dogfight.Scripting;

/// <summary>
/// Raw entry points beyond KeraLua's wrappers. The leaf functions below never allocate, never run a metamethod and
/// never call back into managed code, so they skip the managed-to-native transition: they are the per-call hot path.
/// Anything that may allocate (and so reach the allocator) or raise an error must not be added here.
/// </summary>
internal static class NativeLua
{
    public const int MaskCount = (int)LuaHookMask.Count;
    public const int RegistryIndex = -1000000 - 1000;
    private const string Library = "lua54";

    /// <summary>
    /// Lua's own <c>lua_error</c>, installed as the count hook once a budget is spent: the error is then
    /// raised by native code on the next instruction, so no Lua error ever unwinds a managed frame.
    /// </summary>
    public static readonly IntPtr RaiseError = NativeLibrary.GetExport(
        NativeLibrary.Load(Library, typeof(Lua).Assembly, null), "lua_error");

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_sethook(IntPtr state, IntPtr hook, int mask, int count);

    /// <summary>Allocates: never inside the leaf entry points below.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_pushcclosure(IntPtr state, IntPtr function, int upvalues);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_copy(IntPtr state, int from, int to);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr state);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_settop(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_type(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr state, int index, IntPtr isNumber);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern unsafe long lua_tointegerx(IntPtr state, int index, int* isNumber);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr state, int index, IntPtr isNumber);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_touserdata(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern ulong lua_rawlen(IntPtr state, int index);

    /// <summary>Only for values already known to be strings: a number would be converted in place, which allocates.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern IntPtr lua_tolstring(IntPtr state, int index, out ulong length);

    /// <summary>Copies the bytes into a new Lua string; Lua may collect meanwhile, so the call keeps its GC transition.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern unsafe IntPtr lua_pushlstring(IntPtr state, byte* bytes, nuint length);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr state, double value);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr state, long value);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr state, int value);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr state);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr state, int index, int count);

    /// <summary>Only on tables without a metatable's say: a raw read runs no metamethod.</summary>
    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr state, int index);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr state, int index, long key);
}
