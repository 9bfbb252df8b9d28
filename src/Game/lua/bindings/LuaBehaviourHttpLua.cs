/*
 * Adds the script name and environment name to the component members, for behaviours that run a
 * downloaded script.
 */
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>What every downloaded-script behaviour offers its script through "self"; derived bindings inherit it.</summary>
public static class LuaBehaviourHttpLua
{
    /// <summary>
    /// This is the middle of an inheritance chain: it takes in ComponentLua.Binding and is itself
    /// inherited by LuaTimerTickerLua, so members added here show up there as well.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<LuaBehaviourHttp>("LuaBehaviourHttp")
        .Summary("A behaviour that runs a downloaded script; every script's `self` is one.")
        .Inherit(ComponentLua.Binding)
        .Property("LuaName", static (ref HostCall c, LuaBehaviourHttp s) => c.Return(s.LuaName))
        .Doc("Name of the script the behaviour runs.")
        .Returns("string")
        .Property("EnvName", static (ref HostCall c, LuaBehaviourHttp s) => c.Return(s.EnvName))
        .Doc("Name of the environment the script runs in (empty: the script's name).")
        .Returns("string")
        .Build();
}
