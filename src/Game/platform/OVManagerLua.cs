using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The OPPO/VIVO advert manager for scripts, all static: <c>CS.OVManager.CreateBannerAD()</c> (makes and shows the
/// banner), <c>CS.OVManager.HideBanner()</c>, <c>CS.OVManager.ShowReward(function() ... end)</c> (runs only for a video
/// watched to its end), <c>CS.OVManager.ShowBoxPortal()</c>, <c>CS.OVManager.ShowCustom()</c>,
/// <c>CS.OVManager.InstallShortCut()</c> (offers the home-screen shortcut unless it is there), and the screens
/// <c>CS.OVManager.CreateBtnPrivate()</c>, <c>CreateBtnVib()</c>, <c>CreatePirvatePanel()</c> (on the scene's "Canvas").
/// </summary>
public static class OVManagerLua
{
    public static HostType Binding { get; } = HostType.For<OVManager>("OVManager")
        .StaticMethod("ShowReward", 1, static (ref HostCall c) => OVManager.ShowReward(c.Callback<Action>(1)))
        .StaticMethod("ShowBoxPortal", 0, static (ref HostCall c) => OVManager.ShowBoxPortal())
        .StaticMethod("ShowCustom", 0, static (ref HostCall c) => OVManager.ShowCustom())
        .StaticMethod("CreateBannerAD", 0, static (ref HostCall c) => OVManager.CreateBannerAD())
        .StaticMethod("HideBanner", 0, static (ref HostCall c) => OVManager.HideBanner())
        .StaticMethod("InstallShortCut", 0, static (ref HostCall c) => OVManager.InstallShortCut())
        .StaticMethod("CreateBtnPrivate", 0, static (ref HostCall c) => OVManager.CreateBtnPrivate())
        .StaticMethod("CreateBtnVib", 0, static (ref HostCall c) => OVManager.CreateBtnVib())
        .StaticMethod("CreatePirvatePanel", 0, static (ref HostCall c) => OVManager.CreatePirvatePanel())
        .Build();
}
