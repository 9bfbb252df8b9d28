/*
 * Builds the table through which scripts reach the WeChat bridge. Each entry pairs a script-side
 * name with a static lambda that reads or calls the matching WXManager member and, where there is
 * a result, hands it back through the HostCall. Instance entries are given the bridge as s, so a
 * script needs the object first; Instance, VirbShort, VirbLong and ShowReward are static and are
 * called on the class itself. The members of LuaBehaviourHttpLua.Binding are inherited, and Build
 * closes the chain into the one shared Binding.
 */
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The WeChat bridge for scripts: <c>CS.WXManager.VirbShort()</c>, <c>CS.WXManager.ShowReward(function() ... end)</c>,
/// <c>CS.WXManager.Instance.WXADBanner:showBanner()</c> (check <c>CS.WXManager.Instance</c> for nil first), and on
/// "self" in its own script <c>self.isOnHideShow</c>; <c>CS.WXManager.Instance:CanTouch()</c> asks the bridge's script.
/// </summary>
public static class WXManagerLua
{
    /// <summary>
    /// The initialiser runs once, when the class is initialised, and reads
    /// LuaBehaviourHttpLua.Binding, which must be built by then. Names, return types and parameter
    /// texts are plain strings, so renaming a C# member leaves them behind without a compiler
    /// error. The number after a method name is its argument count, and callback arguments are
    /// counted from 1: ShowReward declares 1 and fetches its function with Callback(1). Booleans go
    /// back through Return and behaviours through ReturnObject; a question mark in the type text
    /// marks a value that may be nil.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<WXManager>("WXManager")
        .Summary("The WeChat bridge on \"WXManager\": the advert behaviours, vibration and the rewarded video.")
        .Inherit(LuaBehaviourHttpLua.Binding)
        .Property("ShowDEBUG", static (ref HostCall c, WXManager s) => c.Return(s.ShowDEBUG))
        .Doc("Whether the host's performance overlay is open.")
        .Returns("boolean")
        .Property("isOnHideShow", static (ref HostCall c, WXManager s) => c.Return(s.isOnHideShow))
        .Doc("True once a shown event has reached the script and no hidden event has followed.")
        .Returns("boolean")
        .Property("WXADBanner", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXADBanner))
        .Doc("The banner advert behaviour.")
        .Returns("WXADBanner?")
        .Property("WXCusAll", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXCusAll))
        .Doc("The grid advert behaviour \"WXCusAll\".")
        .Returns("WXADCus?")
        .Property("WXCusSingle", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXCusSingle))
        .Doc("The grid advert behaviour \"WXCusSingle\".")
        .Returns("WXADCus?")
        .Property("WXCusDuiLian", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXCusDuiLian))
        .Doc("The grid advert behaviour \"WXCusDuiLian\".")
        .Returns("WXADCus?")
        .Property("WXCusGame", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXCusGame))
        .Doc("The grid advert behaviour \"WXCusGame\".")
        .Returns("WXADCus?")
        .Property("WXADReward", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXADReward))
        .Doc("The rewarded video advert behaviour.")
        .Returns("WXADRewar?")
        .Property("WXADIns", static (ref HostCall c, WXManager s) => c.ReturnObject(s.WXADIns))
        .Doc("The interstitial advert behaviour.")
        .Returns("WXADIns?")
        .Method("OnRewardFinished", 0, static (ref HostCall c, WXManager s) => s.OnRewardFinished())
        .Doc("Reports a rewarded video watched to the end: the waiting reward is given.")
        .Method("OnCloseVideo", 0, static (ref HostCall c, WXManager s) => s.OnCloseVideo())
        .Doc("Reports a rewarded video closed early: the waiting reward is dropped.")
        .Method("CanTouch", 0, static (ref HostCall c, WXManager s) => c.Return(s.CanTouch()))
        .Doc("Whether the player may touch the screen now, as the bridge's script answers (its \"CanTouch\").")
        .Returns("boolean")
        .StaticProperty("Instance", static (ref HostCall c) => c.ReturnObject(WXManager.Instance))
        .Doc("The WeChat bridge, or nil outside WeChat builds.")
        .Returns("WXManager?")
        .StaticMethod("VirbShort", 0, static (ref HostCall c) => WXManager.VirbShort())
        .Doc("A short vibration (when the player allows vibration).")
        .StaticMethod("VirbLong", 0, static (ref HostCall c) => WXManager.VirbLong())
        .Doc("A long vibration (when the player allows vibration).")
        .StaticMethod("ShowReward", 1, static (ref HostCall c) => WXManager.ShowReward(c.Callback<Action>(1)))
        .Doc("Shows the rewarded video; the function is called when the reward is earned.", "onReward: function()")
        .Build();
}
