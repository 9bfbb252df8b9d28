/*
 * Lets scripts start, repeat, cancel and pause timers by passing each call on to the
 * LuaTimerTicker component. Script functions are turned into Action delegates by c.Callback before
 * the service sees them. Members of LuaBehaviourHttpLua, and through it ComponentLua, are
 * inherited.
 */
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The timer service for scripts: <c>CS.LuaTimerTicker.Instance:onece(1.5, function() ... end)</c>.</summary>
public static class LuaTimerTickerLua
{
    /// <summary>
    /// onece(1.5, f) reads 1.5 as argument 1 and f as argument 2, and gives the script no handle
    /// back. remove(f) therefore converts f again, and finding the timer rests on that Action
    /// matching the stored one. Scripts call members by these exact strings, odd spelling included.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<LuaTimerTicker>("LuaTimerTicker")
        .Summary("The timer service: callbacks after a delay or at an interval, in game seconds.")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Property("isOpen", static (ref HostCall c, LuaTimerTicker s) => c.Return(s.isOpen), static (ref HostCall c, LuaTimerTicker s) => s.isOpen = c.Bool(1))
        .Doc("Whether timers run; false pauses them all.")
        .Returns("boolean")
        .Method("onece", 2, static (ref HostCall c, LuaTimerTicker s) => s.onece(c.Float(1), c.Callback<Action>(2)))
        .Doc("Calls the function once after the delay (0 or more; at most 256 timers); a failing callback is removed.", "delay: number (seconds)", "callback: function()")
        .Method("loop", 2, static (ref HostCall c, LuaTimerTicker s) => s.loop(c.Float(1), c.Callback<Action>(2)))
        .Doc("Calls the function every interval until removed (0 or more); a failing callback is removed.", "interval: number (seconds)", "callback: function()")
        .Method("remove", 1, static (ref HostCall c, LuaTimerTicker s) => s.remove(c.Callback<Action>(1)))
        .Doc("Cancels the timer made with this same function.", "callback: function()")
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(LuaTimerTicker.Instance))
        .Doc("The timer service on \"LuaTimerTicker\".")
        .Returns("LuaTimerTicker")
        .Build();
}
