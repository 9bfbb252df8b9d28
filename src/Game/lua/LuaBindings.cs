using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// Every game and engine type scripts may use, as code-built member tables. To open a class of yours to scripts:
/// write a small static class beside it (for UITrapPanel: ui/UITrapPanelLua.cs) with
/// <c>public static HostType Binding { get; } = HostType.For&lt;UITrapPanel&gt;("UITrapPanel").Inherit(LuaBehaviourHttpLua.Binding).Method(...).Build();</c>,
/// add its <c>Binding</c> to <see cref="All"/> and its type to <see cref="ExampleGenConfig.HostTypes"/>.
/// A binding whose type is not on that list is refused with a warning.
/// </summary>
public static class LuaBindings
{
    public static IReadOnlyList<HostType> All { get; } =
    [
        GameObjectLua.Binding,
        TransformLua.Binding,
        ComponentLua.Binding,
        GameClockLua.Binding,
        LuaBehaviourHttpLua.Binding,
        LuaTimerTickerLua.Binding,
        GameSceneManagerLua.Binding,
        FrameInitLua.Binding,
        COSDataManagerLua.Binding,
        ToolDataManagerLua.Binding,
        WXManagerLua.Binding,
        WXADBannerLua.Binding,
        WXADCusLua.Binding,
        WXADInsLua.Binding,
        WXADRewarLua.Binding,
        WXAdvertsLua.Binding,
        WXAdLua.Binding,
        WXBannerAdLua.Binding,
        WXCustomAdLua.Binding,
        WXInterstitialAdLua.Binding,
        WXRewardedVideoAdLua.Binding,
        MetaManagerLua.Binding,
        TextLua.Binding,
        ImageLua.Binding,
        ButtonLua.Binding,
        UIStartPanelLua.Binding,
        UIEndPanelLua.Binding,
        UITrapPanelLua.Binding,
        RoundManagerLua.Binding,
        ChooseRoleShowLua.Binding,
        PlayerPrefsManagerLua.Binding,
        OVManagerLua.Binding,
        SoundLua.Binding,
        GlobalResManagerLua.Binding,
        SpriteListLua.Binding,
        SpriteLua.Binding,
        UIManagerLua.Binding,
    ];
}
