/*
 * Adds the close event to the shared advert members for grids, registering the script's function
 * through ScriptListeners under the name "OnClose", in the same way as the inherited OnLoad entry
 * does for Loaded.
 */
using Dogfight.Hosts.WeChat;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>A host grid advert for scripts: the advert's members and <c>ad:OnClose(function() end)</c>.</summary>
public static class WXCustomAdLua
{
    public static HostType Binding { get; } = HostType.For<WeChatCustomAd>("WeChatCustomAd")
        .Summary("A WeChat custom (grid) advert.")
        .Inherit(WXAdLua.Binding)
        .Method("OnClose", 1, static (ref HostCall c, WeChatCustomAd s) => ScriptListeners.Add(s, "OnClose", c.Callback<Action>(1), h => s.Closed += h))
        .Doc("Calls the function when the player closes the grid; at most 16 per object, all run on one budget per event.", "listener: function()")
        .Build();
}
