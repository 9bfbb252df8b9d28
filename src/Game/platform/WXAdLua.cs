/*
 * Gives scripts the controls and events shared by the adverts that CS.WXAdverts creates. Calls and
 * state reads go directly to the host advert, while event listeners are first turned into
 * delegates and registered through ScriptListeners. An advert owned by a scripted object is
 * destroyed with it, so a script elsewhere that kept the advert should check IsDestroyed before
 * using it.
 */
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
    /// <summary>
    /// OnLoad and OnError pass ScriptListeners.Add the object, the event's name and a step that
    /// subscribes the handler to the host event. OnError's step also joins the two host values into
    /// one text: code 5 with message "no fill" reaches the script as "5 no fill". No member here
    /// removes a listener, so a script that adds one before each Show gets several calls per event.
    /// </summary>
    public static HostType Binding { get; } = HostType.For<WeChatAd>("WeChatAd")
        .Summary("A WeChat advert made by CS.WXAdverts.")
        .Property("UnitId", static (ref HostCall c, WeChatAd s) => c.Return(s.UnitId))
        .Doc("The advert unit's identifier.")
        .Returns("string")
        .Property("IsLoaded", static (ref HostCall c, WeChatAd s) => c.Return(s.IsLoaded))
        .Doc("Whether the advert has loaded.")
        .Returns("boolean")
        .Property("IsShown", static (ref HostCall c, WeChatAd s) => c.Return(s.IsShown))
        .Doc("Whether the advert is on screen.")
        .Returns("boolean")
        .Property("IsDestroyed", static (ref HostCall c, WeChatAd s) => c.Return(s.IsDestroyed))
        .Doc("Whether the advert has been destroyed (it cannot be used again).")
        .Returns("boolean")
        .Method("Load", 0, static (ref HostCall c, WeChatAd s) => s.Load())
        .Doc("Asks the host to load the advert.")
        .Method("Show", 0, static (ref HostCall c, WeChatAd s) => s.Show())
        .Doc("Shows the advert (loading it first if needed).")
        .Method("Hide", 0, static (ref HostCall c, WeChatAd s) => s.Hide())
        .Doc("Takes the advert off the screen.")
        .Method("Destroy", 0, static (ref HostCall c, WeChatAd s) => s.Destroy())
        .Doc("Destroys the advert.")
        .Method("OnLoad", 1, static (ref HostCall c, WeChatAd s) => ScriptListeners.Add(s, "OnLoad", c.Callback<Action>(1), h => s.Loaded += h))
        .Doc("Calls the function each time the advert has loaded; at most 16 per object, all run on one budget per event.", "listener: function()")
        .Method("OnError", 1, static (ref HostCall c, WeChatAd s) =>
            ScriptListeners.Add(s, "OnError", c.Callback<Action<string>>(1), h => s.Failed += (code, message) => h($"{code} {message}")))
        .Doc("Calls the function with \"CODE message\" each time the advert fails; at most 16 per object, all run on one budget per event.", "listener: function(error: string)")
        .Build();
}
