using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The rewarded slot for scripts; its own script ends a showing with <c>self:OnRewardFinished()</c> or <c>self:OnCloseVideo()</c>.</summary>
public static class WXADRewarLua
{
    public static HostType Binding { get; } = HostType.For<WXADRewar>("WXADRewar")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Method("initAD", 0, static (ref HostCall c, WXADRewar s) => s.initAD())
        .Method("showvidesAd", 0, static (ref HostCall c, WXADRewar s) => s.showvidesAd())
        .Method("OnRewardFinished", 0, static (ref HostCall c, WXADRewar s) => s.OnRewardFinished())
        .Method("OnCloseVideo", 0, static (ref HostCall c, WXADRewar s) => s.OnCloseVideo())
        .Build();
}
