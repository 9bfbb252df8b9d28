using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>A grid slot for scripts: <c>self.adtype</c>, <c>CS.WXManager.Instance.WXCusAll:showGrid(false, "")</c>.</summary>
public static class WXADCusLua
{
    public static HostType Binding { get; } = HostType.For<WXADCus>("WXADCus")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Property("adtype", static (ref HostCall c, WXADCus s) => c.Return(s.adtype))
        .Method("initCustomAd", 0, static (ref HostCall c, WXADCus s) => s.initCustomAd())
        .Method("showGrid", 2, static (ref HostCall c, WXADCus s) => s.showGrid(c.Bool(1), c.String(2)))
        .Method("hideGrid", 0, static (ref HostCall c, WXADCus s) => s.hideGrid())
        .Method("showHide", 0, static (ref HostCall c, WXADCus s) => s.showHide())
        .Method("showHideShow", 0, static (ref HostCall c, WXADCus s) => s.showHideShow())
        .Method("showHideHide", 0, static (ref HostCall c, WXADCus s) => s.showHideHide())
        .Method("clearShowHide", 0, static (ref HostCall c, WXADCus s) => s.clearShowHide())
        .Build();
}
