using System.Runtime.InteropServices;
using KeraLua;

namespace Dogfight.Scripting;

/// <summary>
/// The small native library every host member is a closure of (built from native/scriptcalls.c with the project). It
/// calls the managed dispatcher and raises the errors the dispatcher reports with Lua's own <c>lua_error</c>, so a Lua
/// error never unwinds a managed frame. Loaded once per process; the interpreter's entry points it needs are looked
/// up in the interpreter the game already uses and handed over then.
/// </summary>
public static unsafe class ScriptCallLibrary
{
    /// <summary>File name of the library without its platform prefix and suffix.</summary>
    public const string Name = "dogfight_scriptcalls";

    private const string LuaLibrary = "lua54";
    private static readonly Lazy<Loaded> Library = new(Load);

    /// <summary>Null when the library is loaded and ready; else what went wrong, in one line.</summary>
    public static string? Problem => Library.Value.Problem;

    internal static IntPtr Call => Ready().Call;

    internal static IntPtr Index => Ready().Index;

    internal static IntPtr NewIndex => Ready().NewIndex;

    private static Loaded Ready()
    {
        var loaded = Library.Value;
        return loaded.Problem is null ? loaded : throw new InvalidOperationException(loaded.Problem);
    }

    private static Loaded Load()
    {
        if (!NativeLibrary.TryLoad(Name, typeof(ScriptCallLibrary).Assembly, DllImportSearchPath.AssemblyDirectory, out var library))
        {
            return Loaded.Failed($"the native script-call library {Name} was not found beside {typeof(ScriptCallLibrary).Assembly.GetName().Name}.dll (the build compiles it with the C compiler cc; build again with one installed)");
        }

        if (!NativeLibrary.TryLoad(LuaLibrary, typeof(Lua).Assembly, null, out var lua))
        {
            return Loaded.Failed($"the Lua library {LuaLibrary} could not be loaded");
        }

        if (!NativeLibrary.TryGetExport(library, "scriptcalls_init", out var init)
            || !NativeLibrary.TryGetExport(library, "scriptcalls_call", out var call)
            || !NativeLibrary.TryGetExport(library, "scriptcalls_index", out var index)
            || !NativeLibrary.TryGetExport(library, "scriptcalls_newindex", out var newIndex))
        {
            return Loaded.Failed($"the native script-call library {Name} lacks an entry point (an old build? build again)");
        }

        string[] names = ["lua_error", "lua_tointegerx", "lua_touserdata", "lua_rawget", "lua_pushvalue", "lua_settop"];
        var entries = new IntPtr[names.Length + 1];
        entries[0] = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, IntPtr, int>)&ScriptVm.Dispatch;
        for (int i = 0; i < names.Length; i++)
        {
            if (!NativeLibrary.TryGetExport(lua, names[i], out entries[i + 1]))
            {
                return Loaded.Failed($"the Lua library {LuaLibrary} has no {names[i]}");
            }
        }

        fixed (IntPtr* first = entries)
        {
            if (((delegate* unmanaged[Cdecl]<int, IntPtr*, int>)init)(entries.Length, first) != 0)
            {
                return Loaded.Failed($"the native script-call library {Name} refused its entry points (a build of another version? build again)");
            }
        }

        return new Loaded(null, call, index, newIndex);
    }

    private sealed record Loaded(string? Problem, IntPtr Call, IntPtr Index, IntPtr NewIndex)
    {
        public static Loaded Failed(string problem) => new(problem, 0, 0, 0);
    }
}
