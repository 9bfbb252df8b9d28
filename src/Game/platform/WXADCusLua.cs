/*
 * Lets scripts drive a grid advert slot by forwarding each call to the component, which runs the
 * matching function of its own script. One binding serves the four grid slots that WXManager
 * holds, and adtype tells a script which one it has.
 */
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>A grid slot for scripts: <c>self.adtype</c>, <c>CS.WXManager.Instance.WXCusAll:showGrid(false, "")</c>.</summary>
public static class WXADCusLua
{
    /// <summary>
    /// Arguments are read by position from 1: showGrid(false, "") takes false as Bool(1) and the
    /// empty text as String(2). The property adtype has a getter only, so scripts can't change it
    /// here, and the methods hand nothing back to the caller.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<WXADCus>("WXADCus")
        .Summary("A WeChat grid advert behaviour (its script: one of the WXCus scripts).")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Property("adtype", static (ref HostCall c, WXADCus s) => c.Return(s.adtype))
        .Doc("Which grid this is, as handed to the script's \"initCustomAd\".")
        .Returns("string")
        .Method("initCustomAd", 0, static (ref HostCall c, WXADCus s) => s.initCustomAd())
        .Doc("Runs the script's \"initCustomAd\" with the grid's type.")
        .Method("showGrid", 2, static (ref HostCall c, WXADCus s) => s.showGrid(c.Bool(1), c.String(2)))
        .Doc("Runs the script's \"showGrid\".", "ifloadshow: boolean", "ifshowgoName: string")
        .Method("hideGrid", 0, static (ref HostCall c, WXADCus s) => s.hideGrid())
        .Doc("Runs the script's \"hideGrid\".")
        .Method("showHide", 0, static (ref HostCall c, WXADCus s) => s.showHide())
        .Doc("Runs the script's \"showHideGrid\".")
        .Method("showHideShow", 0, static (ref HostCall c, WXADCus s) => s.showHideShow())
        .Doc("Runs the script's \"showHideGridShow\".")
        .Method("showHideHide", 0, static (ref HostCall c, WXADCus s) => s.showHideHide())
        .Doc("Runs the script's \"showHideGridHide\".")
        .Method("clearShowHide", 0, static (ref HostCall c, WXADCus s) => s.clearShowHide())
        .Doc("Runs the script's \"clearShowHideGrid\".")
        .Build();
}
