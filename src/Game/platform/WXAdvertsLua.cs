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
        .StaticMethod("CreateBanner", 1, static (ref HostCall c) => c.ReturnObject(Service.CreateBannerAd(Unit(ref c))))
        .Doc("A new banner advert; at most 4 alive per unit and 32 in all.", "unitId: string")
        .StaticMethod("CreateCustom", 5, static (ref HostCall c) =>
            c.ReturnObject(Service.CreateCustomAd(Unit(ref c), c.Float(2), c.Float(3), c.Int(4), c.Int(5))))
        .Doc("A new grid advert of columns × rows tiles, its top left corner at (left, top) canvas units from the screen's top left; at most 4 alive per unit and 32 in all.", "unitId: string", "left: number", "top: number", "columns: integer", "rows: integer")
        .StaticMethod("CreateInterstitial", 1, static (ref HostCall c) => c.ReturnObject(Service.CreateInterstitialAd(Unit(ref c))))
        .Doc("A new interstitial advert; at most 4 alive per unit and 32 in all.", "unitId: string")
        .StaticMethod("CreateRewardedVideo", 1, static (ref HostCall c) => c.ReturnObject(Service.CreateRewardedVideoAd(Unit(ref c))))
        .Doc("A new rewarded video advert; at most 4 alive per unit and 32 in all.", "unitId: string")
        .StaticProperty("FullScreenShown", static (ref HostCall c) => c.Return(Service.FullScreenShown))
        .Doc("Whether a full-screen advert is on screen now.")
        .Build();

    private static WeChatAdService Service => WeChatHost.Current.Adverts;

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
