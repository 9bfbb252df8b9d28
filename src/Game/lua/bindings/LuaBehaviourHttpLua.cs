using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>What every downloaded-script behaviour offers its script through "self"; derived bindings inherit it.</summary>
public static class LuaBehaviourHttpLua
{
    public static HostType Binding { get; } = HostType.For<LuaBehaviourHttp>("LuaBehaviourHttp")
        .Inherit(ComponentLua.Binding)
        .Property("LuaName", static (ref HostCall c, LuaBehaviourHttp s) => c.Return(s.LuaName))
        .Property("EnvName", static (ref HostCall c, LuaBehaviourHttp s) => c.Return(s.EnvName))
        .Build();
}
