namespace Dogfight.Game;

/// <summary>The Lua host's class-wide state in one place, so a new world (a test, a new run) starts clean.</summary>
public static class LuaStatics
{
    /// <summary>Forgets cached managers, every virtual machine and every shared environment.</summary>
    public static void Reset()
    {
        FrameLuaManager.ResetStatics();
        LuaTimerTicker.ResetStatics();
        LuaBehaviourHttp.ResetClassState();
        LuaBehaviourAddres.ResetClassState();
        LuaBehaviourAddresInit.ResetClassState();
        LuaBehaviourHttpAwake.ResetClassState();
        LuaBehaviourLocal.ResetClassState();
    }
}
