/*
 * Describes the interstitial slot to the script engine; both entries take no arguments and forward
 * to the component, which runs the matching function of the slot's own script, so they need the
 * slot bound.
 */
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The interstitial slot for scripts: <c>CS.WXManager.Instance.WXADIns:showInterAd()</c>.</summary>
public static class WXADInsLua
{
    public static HostType Binding { get; } = HostType.For<WXADIns>("WXADIns")
        .Summary("The WeChat interstitial advert behaviour (its script: WXADIns).")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Method("initAD", 0, static (ref HostCall c, WXADIns s) => s.initAD())
        .Doc("Runs the script's \"initAd\".")
        .Method("showInterAd", 0, static (ref HostCall c, WXADIns s) => s.showInterAd())
        .Doc("Runs the script's \"showInterAd\".")
        .Build();
}
