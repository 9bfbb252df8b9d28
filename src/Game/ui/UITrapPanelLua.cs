/*
 * Lets one script drive a panel that runs another: the calls here go to the UITrapPanel component,
 * which passes the caller's function on to the "Open" of the panel's own script.
 */
using Dogfight.Engine;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// Trap panels for scripts: <c>local trap = CS.UITrapPanel.Of(CS.GameObject.Find("Trap1"))</c>, then
/// <c>trap:Init()</c> to bind it to its script and <c>trap:Open(function() ... end)</c> to show it.
/// </summary>
public static class UITrapPanelLua
{
    /// <summary>
    /// IsBound tests the same OpenLua that Open needs, so it is also false for a panel whose script
    /// ran but has no "Open"; calling Open then throws InvalidOperationException. Of takes nil, so
    /// a failed Find gives nil here too.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<UITrapPanel>("UITrapPanel")
        .Summary("A trap panel: a panel a script opens over a screen.")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Method("Init", 0, static (ref HostCall c, UITrapPanel s) => s.Init())
        .Doc("Binds the panel's script if it is not bound yet.")
        .Method("Open", 1, static (ref HostCall c, UITrapPanel s) => s.Open(c.Callback<Action>(1)))
        .Doc("Opens the panel; the function is called when it closes.", "onClose: function()")
        .Property("IsBound", static (ref HostCall c, UITrapPanel s) => c.Return(s.OpenLua is not null))
        .Doc("Whether the panel's script is bound (and Open works).")
        .Returns("boolean")
        .StaticMethod("Of", 1, static (ref HostCall c) => c.ReturnObject(c.OptionalObject<GameObject>(1)?.GetComponent<UITrapPanel>()))
        .Doc("The trap panel behaviour of the object, or nil.", "object: GameObject or nil")
        .Returns("UITrapPanel?")
        .Build();
}
