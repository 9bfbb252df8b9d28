using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The end panel as its script's "self": what every downloaded-script behaviour offers.</summary>
public static class UIEndPanelLua
{
    public static HostType Binding { get; } = HostType.For<UIEndPanel>("UIEndPanel")
        .Summary("The end screen's behaviour; its script drives the screen.")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Build();
}
