using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>The banner slot for scripts: <c>CS.WXManager.Instance.WXADBanner:showBanner()</c>.</summary>
public static class WXADBannerLua
{
    public static HostType Binding { get; } = HostType.For<WXADBanner>("WXADBanner")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Method("initAD", 0, static (ref HostCall c, WXADBanner s) => s.initAD())
        .Method("showBanner", 0, static (ref HostCall c, WXADBanner s) => s.showBanner())
        .Method("hideBanner", 0, static (ref HostCall c, WXADBanner s) => s.hideBanner())
        .Method("showHide", 0, static (ref HostCall c, WXADBanner s) => s.showHide())
        .Method("showHideShow", 0, static (ref HostCall c, WXADBanner s) => s.showHideShow())
        .Method("showHideHide", 0, static (ref HostCall c, WXADBanner s) => s.showHideHide())
        .Method("clearShowHide", 0, static (ref HostCall c, WXADBanner s) => s.clearShowHide())
        .Build();
}
