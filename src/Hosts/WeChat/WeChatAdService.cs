using System.Numerics;
using System.Text.RegularExpressions;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.WeChat;

/// <summary>
/// The host's advert service. Adverts are made by unit id and load on their own; the desktop draws each one as
/// an overlay on a canvas above every scene. A unit id the host does not know answers every load with an error.
/// </summary>
public sealed partial class WeChatAdService
{
    public const string OverlayObjectName = "WeChatAdverts";
    public const int OverlaySortOrder = 1000;

    private readonly List<WeChatAd> adverts = [];
    private int nextId = 1;
    private const float NoticeSeconds = 2f;

    private WeChatAdOverlay? overlay;
    private Image? notice;
    private string? noticeText;
    private float noticeLeft;

    /// <summary>How long a rewarded video plays before it can be collected, in real seconds.</summary>
    public float RewardedVideoSeconds { get; set; } = 5f;

    /// <summary>How long an interstitial stays up before its close button appears, in real seconds.</summary>
    public float InterstitialCloseDelaySeconds { get; set; } = 3f;

    /// <summary>True once the game has logged refusing an advert past its quotas; it says so once a run.</summary>
    public bool QuotaRefusalLogged { get; set; }

    /// <summary>Adverts made and not destroyed, oldest first.</summary>
    public IReadOnlyList<WeChatAd> Adverts => adverts;

    /// <summary>True while an interstitial or a rewarded video covers the screen.</summary>
    public bool FullScreenShown
    {
        get
        {
            foreach (var ad in adverts)
            {
                if (ad.IsShown && ad.Kind is WeChatAdKind.Interstitial or WeChatAdKind.RewardedVideo)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Unit ids are "adunit-" and sixteen lowercase hexadecimal digits; the host knows no other.</summary>
    public static bool IsKnownUnit(string? unitId) => unitId is not null && UnitIdPattern().IsMatch(unitId);

    public WeChatBannerAd CreateBannerAd(string unitId) => Add(new WeChatBannerAd(this, nextId++, unitId));

    /// <summary>A grid of <paramref name="columns"/> × <paramref name="rows"/> tiles whose top left corner sits at (<paramref name="left"/>, <paramref name="top"/>) canvas units from the screen's top left.</summary>
    public WeChatCustomAd CreateCustomAd(string unitId, float left, float top, int columns, int rows) =>
        Add(new WeChatCustomAd(this, nextId++, unitId, left, top, columns, rows));

    public WeChatInterstitialAd CreateInterstitialAd(string unitId) => Add(new WeChatInterstitialAd(this, nextId++, unitId));

    public WeChatRewardedVideoAd CreateRewardedVideoAd(string unitId) => Add(new WeChatRewardedVideoAd(this, nextId++, unitId));

    internal void Forget(WeChatAd ad) => adverts.Remove(ad);

    /// <summary>The overlay canvas, made again when a new world has replaced the one it lived in.</summary>
    internal Transform OverlayRoot()
    {
        if (!Component.Alive(overlay) || overlay!.GameObject.World != World.Current)
        {
            var root = WeChatOverlayUi.Canvas(OverlayObjectName, OverlaySortOrder);
            overlay = new WeChatAdOverlay(this);
            root.AddComponent(overlay);
        }

        return overlay.Transform;
    }

    /// <summary>True while the player has paused the game: the shown adverts stand still and say so.</summary>
    internal bool Held { get; private set; }

    /// <summary>The text of the host's notice on screen, or null while none shows.</summary>
    public string? NoticeText => Component.Alive(notice) ? noticeText : null;

    /// <summary>
    /// A press on an advert's game: on a phone the host opens it; here it shows a short notice naming the game
    /// (over every advert, for two seconds) and logs it.
    /// </summary>
    internal void WouldOpen(WeChatAd ad, string game)
    {
        notice?.GameObject.Destroy();
        notice = UiFactory.Panel(OverlayRoot(), "Notice", new Color(30, 30, 36, 225), 16, catchesPointers: false);
        notice.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -120), new Vector2(460, 64));
        UiFactory.Label(notice.Transform, "Label", noticeText = $"即将打开「{game}」", 28, Color.White).Rect.Stretch();
        noticeLeft = NoticeSeconds;
        Log.Info($"WeChat host: {ad} pressed, would open \"{game}\"");
    }

    internal void Tick(float seconds, bool held)
    {
        Held = held;
        if (notice is not null && (noticeLeft -= seconds) <= 0)
        {
            notice.GameObject.Destroy();
            notice = null;
        }

        for (var i = adverts.Count - 1; i >= 0; i--)
        {
            if (i < adverts.Count && adverts[i].IsShown)
            {
                adverts[i].Tick(seconds);
            }
        }
    }

    private T Add<T>(T ad)
        where T : WeChatAd
    {
        adverts.Add(ad);
        ad.Load();
        return ad;
    }

    [GeneratedRegex("^adunit-[0-9a-f]{16}$", RegexOptions.CultureInvariant)]
    private static partial Regex UnitIdPattern();
}
