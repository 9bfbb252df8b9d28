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
            s.Closed += watched => (watched ? ended : cancelled)();
        })
        .Doc("On each close calls the first function when the video was watched to the end, else the second.", "ended: function()", "cancelled: function()")
        .Build();
}
