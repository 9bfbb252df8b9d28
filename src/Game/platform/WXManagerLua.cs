using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The WeChat bridge for scripts: <c>CS.WXManager.VirbShort()</c>, <c>CS.WXManager.ShowReward(function() ... end)</c>,
/// <c>CS.WXManager.Instance.WXADBanner:showBanner()</c> (check <c>CS.WXManager.Instance</c> for nil first), and on
/// "self" in its own script <c>self.isOnHideShow</c>; <c>CS.WXManager.Instance:CanTouch()</c> asks the bridge's script.
/// </summary>
public static class WXManagerLua
{
    public static HostType Binding { get; } = HostType.For<WXManager>("WXManager")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Property("ShowDEBUG", static (ref HostCall c, WXManager s) => c.Return(s.ShowDEBUG))
        .Property("isOnHideShow", static (ref HostCall c, WXManager s) => c.Return(s.isOnHideShow))
        .Property("WXADBanner", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXADBanner))
        .Property("WXCusAll", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXCusAll))
        .Property("WXCusSingle", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXCusSingle))
        .Property("WXCusDuiLian", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXCusDuiLian))
        .Property("WXCusGame", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXCusGame))
        .Property("WXADReward", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXADReward))
        .Property("WXADIns", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXADIns))
        .Method("OnRewardFinished", 0, static (ref HostCall c, WXManager s) => s.OnRewardFinished())
        .Method("OnCloseVideo", 0, static (ref HostCall c, WXManager s) => s.OnCloseVideo())
        .Method("CanTouch", 0, static (ref HostCall c, WXManager s) => c.Return(s.CanTouch()))
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(WXManager.Instance))
        .StaticMethod("VirbShort", 0, static (ref HostCall c) => WXManager.VirbShort())
        .StaticMethod("VirbLong", 0, static (ref HostCall c) => WXManager.VirbLong())
        .StaticMethod("ShowReward", 1, static (ref HostCall c) => WXManager.ShowReward(c.Callback<Action>(1)))
        .Build();
}
