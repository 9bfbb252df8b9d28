/*
 * Describes the banner slot to the script engine. Each entry takes no arguments and forwards to
 * the WXADBanner method of the same name, which in turn runs a function of the slot's own script,
 * so a call goes from script to host and back into script. Entry names follow the C# methods, not
 * the script's functions: showHide ends in "showHideBanner".
 */
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The banner slot for scripts: <c>CS.WXManager.Instance.WXADBanner:showBanner()</c>.</summary>
public static class WXADBannerLua
{
    /// <summary>
    /// Built once, when the class is initialised; reading LuaBehaviourHttpLua.Binding in the chain
    /// has the base type built first.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<WXADBanner>("WXADBanner")
        .Summary("The WeChat banner advert behaviour (its script: WXADBanner).")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Method("initAD", 0, static (ref HostCall c, WXADBanner s) => s.initAD())
        .Doc("Runs the script's \"initAd\".")
        .Method("showBanner", 0, static (ref HostCall c, WXADBanner s) => s.showBanner())
        .Doc("Runs the script's \"showBanner\".")
        .Method("hideBanner", 0, static (ref HostCall c, WXADBanner s) => s.hideBanner())
        .Doc("Runs the script's \"hideBanner\".")
        .Method("showHide", 0, static (ref HostCall c, WXADBanner s) => s.showHide())
        .Doc("Runs the script's \"showHideBanner\".")
        .Method("showHideShow", 0, static (ref HostCall c, WXADBanner s) => s.showHideShow())
        .Doc("Runs the script's \"showHideBannerShow\".")
        .Method("showHideHide", 0, static (ref HostCall c, WXADBanner s) => s.showHideHide())
        .Doc("Runs the script's \"showHideBannerHide\".")
        .Method("clearShowHide", 0, static (ref HostCall c, WXADBanner s) => s.clearShowHide())
        .Doc("Runs the script's \"clearShowHideBanner\".")
        .Build();
}
