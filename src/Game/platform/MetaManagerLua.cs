using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The 233 adverts for scripts: <c>CS.MetaManager.ShowReward(function() ... end)</c> (paid on the main thread when
/// the video starts), <c>CS.MetaManager.ShowScreenVideo()</c>, <c>CS.MetaManager.ShowInsVideo()</c>, and
/// <c>CS.MetaManager.ScreenADTimer</c>, scaled seconds since the manager was made.
/// </summary>
public static class MetaManagerLua
{
    public static HostType Binding { get; } = HostType.ForStatic(typeof(MetaManager), "MetaManager")
        .Summary("The 233 platform's adverts.")
        .StaticProperty("ScreenADTimer", static (ref HostCall c) => c.Return(MetaManager.ScreenADTimer))
        .Doc("Scaled seconds since the manager was made.")
        .StaticMethod("ShowReward", 1, static (ref HostCall c) => MetaManager.ShowReward(c.Callback<Action>(1)))
        .Doc("Shows a rewarded video; the function is called (on the main thread) when the video starts.", "onReward: function()")
        .StaticMethod("ShowScreenVideo", 0, static (ref HostCall c) => MetaManager.ShowScreenVideo())
        .Doc("Shows a full-screen video advert.")
        .StaticMethod("ShowInsVideo", 0, static (ref HostCall c) => MetaManager.ShowInsVideo())
        .Doc("Shows an interstitial video advert.")
        .Build();
}
