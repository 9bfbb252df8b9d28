using Dogfight.Game;
using Dogfight.Scripting;

namespace Dogfight.Desktop;

/// <summary>
/// Opens one Lua machine with the game's allowlist and bindings, runs a line in it and closes it, on another core
/// while the window opens: the interpreter's library is loaded and the bridge's native-call stubs are compiled there,
/// not in the loading frame where the game makes its first machine (about 15 ms of a first start).
/// </summary>
internal static class ScriptWarmUp
{
    public static void Start() => _ = Task.Run(Run);

    private static void Run()
    {
        try
        {
            using var vm = new ScriptVm(new ScriptVmOptions { Policy = ExampleGenConfig.Policy });
            foreach (var binding in LuaBindings.All)
            {
                vm.Register(binding);
            }

            using var environment = vm.NewEnvironment();
            vm.Run("local t = { 'a', 'b' } return #t .. t[1]", "=warm-up", environment);
        }
        catch (Exception)
        {
            // Whatever stops it (it would escape this thread and end the game), the game's own first machine does
            // the same work, only later.
        }
    }
}
