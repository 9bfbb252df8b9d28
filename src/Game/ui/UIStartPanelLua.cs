using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The start panel as its script's "self": what every downloaded-script behaviour offers.</summary>
public static class UIStartPanelLua
{
    public static HostType Binding { get; } = HostType.For<UIStartPanel>("UIStartPanel")
        .Summary("The start screen's behaviour; its script drives the screen.")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Build();
}
