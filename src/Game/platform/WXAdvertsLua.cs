using Dogfight.Engine;
using Dogfight.Hosts.WeChat;
using Dogfight.Scripting;

namespace Dogfight.Game;

/// <summary>
/// The WeChat host's advert service for scripts: <c>local ad = CS.WXAdverts.CreateBanner(unitId)</c>;
/// <c>CS.WXAdverts.CreateCustom(unitId, left, top, columns, rows)</c> places a grid from the screen's top left in
/// units of the 1280×720 screen; <c>CS.WXAdverts.FullScreenShown</c> is true while an interstitial or a rewarded
/// video covers the screen.
/// </summary>
public static class WXAdvertsLua
{
    public static HostType Binding { get; } = HostType.For<WeChatAdService>("WXAdverts")
        .Summary("The WeChat host's advert service: makes advert objects by unit identifier.")
        .StaticMethod("CreateBanner", 1, static (ref HostCall c) => c.ReturnObject(Owned(ref c, Service.CreateBannerAd(Unit(ref c)))))
        .Doc("A new banner advert; at most 4 alive per unit and 32 in all; one made by a screen's script goes with the screen.", "unitId: string")
        .Returns("WeChatBannerAd")
        .StaticMethod("CreateCustom", 5, static (ref HostCall c) =>
            c.ReturnObject(Owned(ref c, Service.CreateCustomAd(Unit(ref c), c.Float(2), c.Float(3), c.Int(4), c.Int(5)))))
        .Doc("A new grid advert of columns × rows tiles, its top left corner at (left, top) canvas units from the screen's top left; at most 4 alive per unit and 32 in all; one made by a screen's script goes with the screen.", "unitId: string", "left: number", "top: number", "columns: integer", "rows: integer")
        .Returns("WeChatCustomAd")
        .StaticMethod("CreateInterstitial", 1, static (ref HostCall c) => c.ReturnObject(Owned(ref c, Service.CreateInterstitialAd(Unit(ref c)))))
        .Doc("A new interstitial advert; at most 4 alive per unit and 32 in all; one made by a screen's script goes with the screen.", "unitId: string")
        .Returns("WeChatInterstitialAd")
        .StaticMethod("CreateRewardedVideo", 1, static (ref HostCall c) => c.ReturnObject(Owned(ref c, Service.CreateRewardedVideoAd(Unit(ref c)))))
        .Doc("A new rewarded video advert; at most 4 alive per unit and 32 in all; one made by a screen's script goes with the screen.", "unitId: string")
        .Returns("WeChatRewardedVideoAd")
        .StaticProperty("FullScreenShown", static (ref HostCall c) => c.Return(Service.FullScreenShown))
        .Doc("Whether a full-screen advert is on screen now.")
        .Returns("boolean")
        .Build();

    private static WeChatAdService Service => WeChatHost.Current.Adverts;

    /// <summary>
    /// Gives <paramref name="advert"/> to the scripted object whose script asked for it, so that it is destroyed with
    /// that object (a screen's with its scene); one asked for from anywhere else lives until a script destroys it.
    /// </summary>
    private static WeChatAd Owned(ref HostCall c, WeChatAd advert)
    {
        var behaviours = World.Current.FindComponents<LuaBehaviourHttp>(includeInactive: true);
        foreach (var behaviour in behaviours)
        {
            if (behaviour.Environment is { } environment && c.CalledFrom(environment))
            {
                behaviour.Own(advert);
                return advert;
            }
        }

        // A function that reads no globals carries no environment; the chunk it was defined in still tells.
        var chunk = c.CallerChunk;
        foreach (var behaviour in behaviours)
        {
            if (chunk is not null && LuaBehaviourHttp.luascs.TryGetValue(behaviour.EnvName, out var text) && text.ChunkName == chunk)
            {
                behaviour.Own(advert);
                break;
            }
        }

        return advert;
    }

    /// <summary>
    /// Argument 1 as a unit id, once its unit and the game are under their quotas of live adverts. A refusal is the
    /// script's error; the game's log says so the first time only, so a script retrying in a loop cannot flood it.
    /// </summary>
    private static string Unit(ref HostCall c)
    {
        string unit = c.String(1, ScriptQuotas.MaxKeyLength);
        var service = Service;
        int alive = 0;
        foreach (var ad in service.Adverts)
        {
            alive += ad.UnitId == unit ? 1 : 0;
        }

        try
        {
            ScriptQuotas.CheckAdvert(unit, alive, service.Adverts.Count);
        }
        catch (ScriptException refusal) when (!service.QuotaRefusalLogged)
        {
            service.QuotaRefusalLogged = true;
            Log.Warning($"WXAdverts: {refusal.Message}; later refusals are not logged");
            throw;
        }

        return unit;
    }
}
