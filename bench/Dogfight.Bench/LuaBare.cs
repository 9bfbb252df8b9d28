using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KeraLua;

namespace Dogfight.Bench;

/// <summary>
/// The bare interpreter the bridge is measured against: a plain Lua state with no hook, no budget and no sandbox,
/// and one host function as a plain C function reached from a metatable's table, reading its arguments straight
/// from the stack through the same raw entry points the bridge uses. The C function is a managed function the
/// interpreter calls directly (no delegate, no trampoline): every host call must end in managed code, so this is the
/// least any bridge can pay for one, and the bridge's ratio to it is what the bridge adds.
/// </summary>
public sealed unsafe class LuaBare : IDisposable
{
    private const string Library = "lua54";
    private const int RegistryIndex = -1000000 - 1000;
    private static readonly LuaBenchTarget Target = new();
    private readonly Lua lua = new();
    private readonly int update;
    private readonly int calls;

    public LuaBare(string script)
    {
        lua.OpenLibs();
        lua.NewTable();
        lua.NewTable();
        lua_pushcclosure(lua.Handle, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Add, 0);
        lua.SetField(-2, "Add");
        lua.SetField(-2, "__index");
        lua.NewUserData(sizeof(int));
        lua.PushCopy(-2);
        lua.SetMetaTable(-2);
        lua.SetGlobal("target");
        lua.Pop(1);
        if (lua.DoString(script))
        {
            throw new InvalidOperationException(lua.ToString(-1));
        }

        lua.GetGlobal("update");
        update = lua.Ref(LuaRegistry.Index);
        lua.GetGlobal("calls");
        calls = lua.Ref(LuaRegistry.Index);
    }

    public void CallUpdate()
    {
        _ = lua_rawgeti(lua.Handle, RegistryIndex, update);
        lua.PCall(0, 0, 0);
    }

    public void CallCalls(int count)
    {
        _ = lua_rawgeti(lua.Handle, RegistryIndex, calls);
        lua_pushinteger(lua.Handle, count);
        lua.PCall(1, 0, 0);
    }

    public void Dispose() => lua.Dispose();

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern int lua_rawgeti(IntPtr state, int index, long key);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern long lua_tointegerx(IntPtr state, int index, IntPtr isNumber);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl), SuppressGCTransition]
    private static extern void lua_pushinteger(IntPtr state, long value);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void lua_pushcclosure(IntPtr state, IntPtr function, int upvalues);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Add(IntPtr state)
    {
        int total = Target.Add((int)lua_tointegerx(state, 2, IntPtr.Zero), (int)lua_tointegerx(state, 3, IntPtr.Zero));
        lua_pushinteger(state, total);
        return 1;
    }
}
