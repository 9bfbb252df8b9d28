/*
 * Describes the rewarded slot to the script engine, with calls going two ways. The first two
 * entries run functions of the slot's script. The last two are for reporting back to WXManager,
 * where OnRewardFinished runs the waiting callback once and OnCloseVideo drops it; both throw when
 * there is no WXManager.
 */
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The rewarded slot for scripts; its own script ends a showing with <c>self:OnRewardFinished()</c> or <c>self:OnCloseVideo()</c>.</summary>
public static class WXADRewarLua
{
    public static HostType Binding { get; } = HostType.For<WXADRewar>("WXADRewar")
        .Summary("The WeChat rewarded video behaviour (its script: WXADRewar).")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Method("initAD", 0, static (ref HostCall c, WXADRewar s) => s.initAD())
        .Doc("Runs the script's \"initAd\".")
        .Method("showvidesAd", 0, static (ref HostCall c, WXADRewar s) => s.showvidesAd())
        .Doc("Runs the script's \"showVideoAd\".")
        .Method("OnRewardFinished", 0, static (ref HostCall c, WXADRewar s) => s.OnRewardFinished())
        .Doc("Reports the video watched to the end to the WeChat bridge.")
        .Method("OnCloseVideo", 0, static (ref HostCall c, WXADRewar s) => s.OnCloseVideo())
        .Doc("Reports the video closed early to the WeChat bridge.")
        .Build();
}
