using System.Runtime.InteropServices;
using KeraLua;

namespace Dogfight.Scripting;

/// <summary>
/// The small native library of the native host-call route (built from native/scriptcalls.c where the build finds a C
/// compiler). It calls the managed dispatcher and raises the errors the dispatcher reports with Lua's own
/// <c>lua_error</c>, so a Lua error never unwinds a managed frame. Loaded once per process; the interpreter's entry
/// points it needs are looked up in the interpreter the game already uses and handed over then. Without it, machines
/// take the managed route (<see cref="ManagedHostCalls"/>).
/// </summary>
public static unsafe class ScriptCallLibrary
{
    /// <summary>File name of the library without its platform prefix and suffix.</summary>
    public const string Name = "dogfight_scriptcalls";

    private const string LuaLibrary = "lua54";
    private static readonly Lazy<Loaded> Library = new(Load);

    /// <summary>Null when the library is loaded and ready; else why not, in one line.</summary>
    public static string? Problem => Library.Value.Problem;

    /// <summary>The route a machine takes unless told otherwise: the native one where its library loaded, else the managed one.</summary>
    public static HostCallRoute DefaultRoute => Problem is null ? HostCallRoute.Native : HostCallRoute.Managed;

    /// <summary>The closures' functions of <paramref name="route"/>.</summary>
    /// <exception cref="InvalidOperationException">The native route without its library.</exception>
    internal static HostCallFunctions FunctionsOf(HostCallRoute route)
    {
        if (route == HostCallRoute.Managed)
        {
            return ManagedHostCalls.Functions;
        }

        var loaded = Library.Value;
        return loaded.Functions ?? throw new InvalidOperationException("Lua: " + loaded.Problem);
    }

    private static Loaded Load()
    {
        if (!NativeLibrary.TryLoad(Name, typeof(ScriptCallLibrary).Assembly, DllImportSearchPath.AssemblyDirectory, out var library))
        {
            return Loaded.Failed($"the native script-call library {Name} is not beside {typeof(ScriptCallLibrary).Assembly.GetName().Name}.dll (the build makes it only where it finds a C compiler)");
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
        entries[0] = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, IntPtr, int>)&HostBindings.NativeDispatch;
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

        return new Loaded(null, new HostCallFunctions(HostCallRoute.Native, call, index, newIndex, RaisedInLua: false));
    }

    private sealed record Loaded(string? Problem, HostCallFunctions? Functions)
    {
        public static Loaded Failed(string problem) => new(problem, null);
    }
}
