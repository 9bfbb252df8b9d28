/*
 * Exposes a chosen part of OVManager to scripts as a static type. Calls without arguments go
 * straight to the manager, and the two that take a service name pass through a check here first.
 * The advert calls lean on what OVManager.Init has set up, the unit ids and the reward, box portal
 * and custom adverts; Init has no entry here, so the game itself must run it before a script shows
 * an advert.
 */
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
    /// <summary>
    /// The version gates stay in OVManager, so on a host that is too old a call such as ShowCustom
    /// returns without an error. An entry's argument count has to agree with the positions its
    /// lambda reads.
    /// </summary>
    public static HostType Binding { get; } = HostType.ForStatic(typeof(OVManager), "OVManager")
        .Summary("The OPPO and VIVO adverts, the home-screen shortcut and the privacy and vibration screens (each feature only from its minimum host version).")
        .StaticMethod("ShowReward", 1, static (ref HostCall c) => OVManager.ShowReward(c.Callback<Action>(1)))
        .Doc("Shows the rewarded video; the function is called only when the video is watched to its end. A newer call replaces a reward still waiting.", "onReward: function()")
        .StaticMethod("ShowBoxPortal", 0, static (ref HostCall c) => OVManager.ShowBoxPortal())
        .Doc("Shows the host's box portal of more games.")
        .StaticMethod("ShowCustom", 0, static (ref HostCall c) => OVManager.ShowCustom())
        .Doc("Shows the custom advert.")
        .StaticMethod("CreateBannerAD", 0, static (ref HostCall c) => OVManager.CreateBannerAD())
        .Doc("Makes the banner afresh and shows it along the bottom edge.")
        .StaticMethod("HideBanner", 0, static (ref HostCall c) => OVManager.HideBanner())
        .Doc("Takes the banner away (it is destroyed; CreateBannerAD brings a new one).")
        .StaticMethod("InstallShortCut", 0, static (ref HostCall c) => OVManager.InstallShortCut())
        .Doc("Offers to add the game to the home screen, unless it is there already.")
        .StaticMethod("Supports", 1, static (ref HostCall c) => c.Return(OVManager.Supports(Service(ref c))))
        .Doc("Whether this host's version gives a service (" + OVManager.ServiceNames + "); a screen greys or hides the button of one it does not.", "service: string")
        .StaticMethod("ShowUnsupported", 1, static (ref HostCall c) => OVManager.ShowUnsupported(Service(ref c)))
        .Doc("Shows the host's notice that its version does not give the service (for a press on a greyed button).", "service: string")
        .StaticMethod("CreateBtnPrivate", 0, static (ref HostCall c) => OVManager.CreateBtnPrivate())
        .Doc("Puts a privacy button on the scene's \"Canvas\" (top left); each press opens the privacy panel.")
        .StaticMethod("CreateBtnVib", 0, static (ref HostCall c) => OVManager.CreateBtnVib())
        .Doc("Puts the vibration switch on the scene's \"Canvas\" (top left, below the privacy button); white while on, grey while off.")
        .StaticMethod("CreatePirvatePanel", 0, static (ref HostCall c) => OVManager.CreatePirvatePanel())
        .Doc("Opens the privacy consent panel over the scene's \"Canvas\"; agreeing stores \"isNoMorePrivateQue\", disagreeing closes the game.")
        .Build();

    /// <summary>
    /// Reads argument 1 as a service name for Supports and ShowUnsupported. Both throw
    /// ArgumentException on an unknown name; checking first gives the script an error tied to its
    /// own argument, listing the accepted names.
    /// </summary>
    private static string Service(ref HostCall c)
    {
        var name = c.String(1, 64);
        // The match is exact: "Banner" yields the pair (1051, 1031) and is returned, while
        // "banner" yields null and throws.
        return OVManager.VersionGate(name) is null ? throw c.ArgumentError(1, $"one of {OVManager.ServiceNames} expected, got \"{name}\"") : name;
    }
}
