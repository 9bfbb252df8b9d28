/*
 * Adds the close event to the shared advert members for banners; Closed is subscribed here on
 * WeChatBannerAd, as the inherited binding works on WeChatAd and offers only the load and error
 * events.
 */
using Dogfight.Hosts.WeChat;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>A host banner for scripts: the advert's members and <c>ad:OnClose(function() end)</c>.</summary>
public static class WXBannerAdLua
{
    public static HostType Binding { get; } = HostType.For<WeChatBannerAd>("WeChatBannerAd")
        .Summary("A WeChat banner advert.")
        .Inherit(WXAdLua.Binding)
        .Method("OnClose", 1, static (ref HostCall c, WeChatBannerAd s) => ScriptListeners.Add(s, "OnClose", c.Callback<Action>(1), h => s.Closed += h))
        .Doc("Calls the function when the player closes the banner; at most 16 per object, all run on one budget per event.", "listener: function()")
        .Build();
}
