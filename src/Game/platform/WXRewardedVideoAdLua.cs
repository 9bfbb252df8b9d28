using Dogfight.Hosts.WeChat;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// A host rewarded video for scripts: the advert's members and <c>ad:OnClose(onEnded, onCancelled)</c>, two
/// functions without arguments: the first runs when the video was watched to its end, the second when it was closed early.
/// </summary>
public static class WXRewardedVideoAdLua
{
    public static HostType Binding { get; } = HostType.For<WeChatRewardedVideoAd>("WeChatRewardedVideoAd")
        .Summary("A WeChat rewarded video advert.")
        .Inherit(WXAdLua.Binding)
        .Method("OnClose", 2, static (ref HostCall c, WeChatRewardedVideoAd s) =>
        {
            var ended = c.Callback<Action>(1);
            var cancelled = c.Callback<Action>(2);
            ScriptListeners.Add<bool>(s, "OnClose", watched => (watched ? ended : cancelled)(), h => s.Closed += h);
        })
        .Doc("On each close calls the first function when the video was watched to the end, else the second; at most 16 pairs per advert, all run on one budget per close.", "ended: function()", "cancelled: function()")
        .Build();
}
