/*
 * Describes MetaManager to scripts as a static type with one number and three calls. Each entry is
 * a static lambda that hands straight over to MetaManager, so no state is held here and a change
 * to how an advert behaves belongs in that class.
 */
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The 233 adverts for scripts: <c>CS.MetaManager.ShowReward(function() ... end)</c> (paid on the main thread when
/// the video starts), <c>CS.MetaManager.ShowScreenVideo()</c>, <c>CS.MetaManager.ShowInsVideo()</c>, and
/// <c>CS.MetaManager.ScreenADTimer</c>, scaled seconds since the manager was made.
/// </summary>
public static class MetaManagerLua
{
    /// <summary>
    /// The number after a method's name is how many arguments the script passes, and arguments
    /// count from 1: ShowReward takes 1 and reads it with Callback(1). Doc and Returns describe the
    /// entry just before them.
    /// </summary>
    public static HostType Binding { get; } = HostType.ForStatic(typeof(MetaManager), "MetaManager")
        .Summary("The 233 platform's adverts. On other kinds the SDK is not initialised and every show fails with a short notice.")
        .StaticProperty("ScreenADTimer", static (ref HostCall c) => c.Return(MetaManager.ScreenADTimer))
        .Doc("Scaled game seconds since the manager was made; it never resets, so keep the value at a showing and compare.")
        .Returns("number")
        .StaticMethod("ShowReward", 1, static (ref HostCall c) => MetaManager.ShowReward(c.Callback<Action>(1)))
        .Doc("Shows the rewarded video. The function is called once, on the main thread, as the video starts, so closing it early still pays; a video that fails to show pays nothing, and a later call replaces the waiting function.", "onReward: function()")
        .StaticMethod("ShowScreenVideo", 0, static (ref HostCall c) => MetaManager.ShowScreenVideo())
        .Doc("Shows a full-screen video advert.")
        .StaticMethod("ShowInsVideo", 0, static (ref HostCall c) => MetaManager.ShowInsVideo())
        .Doc("Shows the interstitial advert.")
        .Build();
}
