using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// Trap panels for scripts: <c>local trap = CS.UITrapPanel.Of(CS.GameObject.Find("Trap1"))</c>, then
/// <c>trap:Init()</c> to bind it to its script and <c>trap:Open(function() ... end)</c> to show it.
/// </summary>
public static class UITrapPanelLua
{
    public static HostType Binding { get; } = HostType.For<UITrapPanel>("UITrapPanel")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Method("Init", 0, static (ref HostCall c, UITrapPanel s) => s.Init())
        .Method("Open", 1, static (ref HostCall c, UITrapPanel s) => s.Open(c.Callback<Action>(1)))
        .Property("IsBound", static (ref HostCall c, UITrapPanel s) => c.Return(s.OpenLua is not null))
        .StaticMethod("Of", 1, static (ref HostCall c) => c.ReturnObject(c.OptionalObject<GameObject>(1)?.GetComponent<UITrapPanel>()))
        .Build();
}
