using Dogfight.Hosts.WeChat;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// What every host advert offers scripts: <c>ad:Load()</c>, <c>ad:Show()</c>, <c>ad:Hide()</c>, <c>ad:Destroy()</c>,
/// <c>ad.IsLoaded</c>, <c>ad.IsShown</c>, <c>ad.IsDestroyed</c>, <c>ad.UnitId</c>, and the events
/// <c>ad:OnLoad(function() end)</c> and <c>ad:OnError(function(text) end)</c> (text: error code, a space, the message).
/// </summary>
public static class WXAdLua
{
    public static HostType Binding { get; } = HostType.For<WeChatAd>("WeChatAd")
        .Property("UnitId", static (ref HostCall c, WeChatAd s) => c.Return(s.UnitId))
        .Property("IsLoaded", static (ref HostCall c, WeChatAd s) => c.Return(s.IsLoaded))
        .Property("IsShown", static (ref HostCall c, WeChatAd s) => c.Return(s.IsShown))
        .Property("IsDestroyed", static (ref HostCall c, WeChatAd s) => c.Return(s.IsDestroyed))
        .Method("Load", 0, static (ref HostCall c, WeChatAd s) => s.Load())
        .Method("Show", 0, static (ref HostCall c, WeChatAd s) => s.Show())
        .Method("Hide", 0, static (ref HostCall c, WeChatAd s) => s.Hide())
        .Method("Destroy", 0, static (ref HostCall c, WeChatAd s) => s.Destroy())
        .Method("OnLoad", 1, static (ref HostCall c, WeChatAd s) => ScriptListeners.Add(s, "OnLoad", c.Callback<Action>(1), h => s.Loaded += h))
        .Method("OnError", 1, static (ref HostCall c, WeChatAd s) =>
            ScriptListeners.Add(s, "OnError", c.Callback<Action<string>>(1), h => s.Failed += (code, message) => h($"{code} {message}")))
        .Build();
}
