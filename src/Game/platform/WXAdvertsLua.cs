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
        .StaticMethod("CreateBanner", 1, static (ref HostCall c) => c.ReturnObject(Service.CreateBannerAd(c.String(1))))
        .StaticMethod("CreateCustom", 5, static (ref HostCall c) =>
            c.ReturnObject(Service.CreateCustomAd(c.String(1), c.Float(2), c.Float(3), c.Int(4), c.Int(5))))
        .StaticMethod("CreateInterstitial", 1, static (ref HostCall c) => c.ReturnObject(Service.CreateInterstitialAd(c.String(1))))
        .StaticMethod("CreateRewardedVideo", 1, static (ref HostCall c) => c.ReturnObject(Service.CreateRewardedVideoAd(c.String(1))))
        .StaticProperty("FullScreenShown", static (ref HostCall c) => c.Return(Service.FullScreenShown))
        .Build();

    private static WeChatAdService Service => WeChatHost.Current.Adverts;
}
