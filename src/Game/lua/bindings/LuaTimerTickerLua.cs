using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The timer service for scripts: <c>CS.LuaTimerTicker.Instance:onece(1.5, function() ... end)</c>.</summary>
public static class LuaTimerTickerLua
{
    public static HostType Binding { get; } = HostType.For<LuaTimerTicker>("LuaTimerTicker")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Property("isOpen", static (ref HostCall c, LuaTimerTicker s) => c.Return(s.isOpen), static (ref HostCall c, LuaTimerTicker s) => s.isOpen = c.Bool(1))
        .Method("onece", 2, static (ref HostCall c, LuaTimerTicker s) => s.onece(c.Float(1), c.Callback<Action>(2)))
        .Method("loop", 2, static (ref HostCall c, LuaTimerTicker s) => s.loop(c.Float(1), c.Callback<Action>(2)))
        .Method("remove", 1, static (ref HostCall c, LuaTimerTicker s) => s.remove(c.Callback<Action>(1)))
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(LuaTimerTicker.Instance))
        .Build();
}
