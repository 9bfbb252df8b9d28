using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Makes the virtual machine of one Lua-bound behaviour class, with the game's allowlist, limits and bindings.</summary>
internal static class LuaMachine
{
    public static ScriptVm Create()
    {
        var settings = GameSettings.Current;
        var vm = new ScriptVm(new ScriptVmOptions
        {
            Policy = ExampleGenConfig.Policy,
            InstructionBudget = settings.LuaInstructionBudget,
            TimeLimit = TimeSpan.FromSeconds(settings.LuaTimeBudgetSeconds),
            MemoryLimit = settings.LuaMemoryCapBytes,
            Log = EngineScriptLog.Instance,
        });
        foreach (var binding in LuaBindings.All)
        {
            vm.Register(binding);
        }

        return vm;
    }
}
