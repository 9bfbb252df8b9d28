using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The per-frame "update" call shared by the behaviour classes.</summary>
internal static class LuaUpdateCall
{
    /// <summary>
    /// Calls <paramref name="update"/>; its error goes on to the frame, which logs it. After
    /// <see cref="LuaBehaviourHttp.MaxUpdateFailures"/> failures the function is dropped, so a broken script
    /// stops costing a failed call every frame.
    /// </summary>
    public static void Run(ref ScriptFunction? update, ref int failures, Component owner)
    {
        if (update is null)
        {
            return;
        }

        try
        {
            update.Call();
        }
        catch (ScriptException)
        {
            if (++failures >= LuaBehaviourHttp.MaxUpdateFailures)
            {
                Log.Error($"{owner.GetType().Name} on '{owner.Name}': \"update\" failed {failures} times; it is no longer called");
                update.Dispose();
                update = null;
            }

            throw;
        }
    }
}
