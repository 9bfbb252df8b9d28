/*
 * Lets scripts ask the UI manager for a panel by name, on top of the members taken from
 * ComponentLua.
 */
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>Panel names for scripts: <c>CS.UIManager.Instance:ShowPanel("Start")</c>; a known name changes nothing, an unknown one is logged.</summary>
public static class UIManagerLua
{
    /// <summary>
    /// ShowPanel only passes the name on and returns nothing, so a script cannot tell from the call
    /// whether the name was known.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<UIManager>("UIManager")
        .Summary("The panel switch kept for scripts that name panels; every screen shows its own panel.")
        .Inherit(ComponentLua.Binding)
        .Method("ShowPanel", 1, static (ref HostCall c, UIManager s) => s.ShowPanel(c.String(1)))
        .Doc("Asks for a panel by its scene name: a known one changes nothing, an unknown one is logged.", "scenename: string")
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(UIManager.Instance))
        .Doc("The manager on \"Main\".")
        .Returns("UIManager")
        .Build();
}
