using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The end panel as its script's "self": what every downloaded-script behaviour offers.</summary>
public static class UIEndPanelLua
{
    public static HostType Binding { get; } = HostType.For<UIEndPanel>("UIEndPanel")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Build();
}
