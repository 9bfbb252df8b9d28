using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>How the WeChat units hold and call their script functions.</summary>
internal static class WXScript
{
    /// <summary>Replaces a held function with the environment's current one of that name (none when absent).</summary>
    public static void Take(ref ScriptFunction? slot, ScriptTable env, string name)
    {
        slot?.Dispose();
        slot = env.GetFunction(name);
    }

    /// <summary>The function, or the error of a call made before binding or to a function the script lacks.</summary>
    public static ScriptFunction Required(ScriptFunction? function, LuaBehaviourHttp unit, string name) =>
        function ?? throw new InvalidOperationException(
            $"{unit.GetType().Name}: the script \"{unit.LuaName}\" has no \"{name}\" (or the unit is not bound)");
}
