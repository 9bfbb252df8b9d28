using System.Runtime.InteropServices;
using KeraLua;

namespace Dogfight.Scripting;

/// <summary>The two raw entry points the budget needs beyond KeraLua's wrappers.</summary>
internal static class NativeLua
{
    public const int MaskCount = (int)LuaHookMask.Count;
    private const string Library = "lua54";

    /// <summary>
    /// Lua's own <c>lua_error</c>, installed as the count hook once a budget is spent: the error is then
    /// raised by native code on the next instruction, so no Lua error ever unwinds a managed frame.
    /// </summary>
    public static readonly IntPtr RaiseError = NativeLibrary.GetExport(
        NativeLibrary.Load(Library, typeof(Lua).Assembly, null), "lua_error");

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    public static extern void lua_sethook(IntPtr state, IntPtr hook, int mask, int count);
}
