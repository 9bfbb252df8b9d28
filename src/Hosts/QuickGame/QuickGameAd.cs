using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.QuickGame;

/// <summary>
/// One advert of the quick-game host, named by a unique id. The desktop draws it as the host's overlay: the banner
/// along the bottom edge, the rewarded video over the whole screen (close early, or collect once it has played),
/// the box portal as a panel of game tiles, the custom advert as a card. Its answers (errors, closes) come back as
/// messages to the host manager on a later frame; once destroyed, answers naming it are dropped.
/// </summary>
public sealed class QuickGameAd
{
    // Stands for the countdown's text while the game is paused.
    private const int HeldMark = int.MinValue;

    private static readonly ImmutableArray<string> Games = ["星际塔防", "消消乐园", "极速赛车", "萌宠农场", "三国战纪", "深海探险"];
    private static readonly ImmutableArray<Color> Tiles = [new(255, 99, 71), new(52, 120, 230), new(0, 184, 169), new(144, 97, 249), new(250, 173, 20), new(46, 160, 67)];

    private readonly QuickGameHost host;
    /// <summary>
    /// Root object of the open overlay. Null means closed, and IsShown rests on nothing else.
    /// </summary>
    private GameObject? panel;
    /// <summary>
    /// Seconds played in the current showing. BuildVideo sets it back to 0, so a video closed
    /// halfway starts over when shown again.
    /// </summary>
    private float elapsed;
    /// <summary>
    /// The countdown value last written, kept so that Tick sets new text only when the value
    /// changes. -1 equals neither a countdown (0 or more) nor HeldMark, so a new showing gets its
    /// text written.
    /// </summary>
    private int shownSeconds = -1;
    /// <summary>
    /// Like the two fields below, set by BuildVideo and cleared by ClosePanel, so it is null for
    /// the other kinds. Tick uses them without null checks because it first tests the kind and
    /// IsShown.
    /// </summary>
    private Image? progress;
    private Text? remaining;
    private GameObject? collect;

    internal QuickGameAd(QuickGameHost host, int id, QuickGameAdKind kind, QuickGameAdParam param)
    {
        this.host = host;
        Id = id;
        Kind = kind;
        Param = param;
    }

    /// <summary>The box portal was closed by the player.</summary>
    public event Action? OnClose;

    /// <summary>The rewarded video was closed; the answer says whether it had played to its end.</summary>
    public event Action<QuickGameRewardedClose>? OnRewardedVideoClose;

    public int Id { get; }

    public QuickGameAdKind Kind { get; }

    public QuickGameAdParam Param { get; }

    public bool IsShown => panel is not null;

    public bool IsDestroyed { get; private set; }

    /// <summary>True once the rewarded video has played and can be collected.</summary>
    public bool CanCollect => collect is not null && collect.ActiveSelf;

    /// <summary>Shows the advert; <paramref name="fail"/> gets the host's error answer when it cannot be shown.</summary>
    public void Show(Action? success, Action<QuickGameAdError>? fail)
    {
        // A destroyed advert answers neither callback; the refusal is only logged.
        if (Refused("show"))
        {
            return;
        }

        // Checked before Open, so an unknown unit never puts a panel on the screen.
        if (!QuickGameHost.IsKnownUnit(Param.AdUnitId))
        {
            host.AnswerError(this, fail, $"unknown advert unit \"{QuickGameOverlay.Shorten(Param.AdUnitId)}\"");
            return;
        }

        // Showing an advert that is already open keeps its panel, and a video's progress with it,
        // but success is still answered below.
        if (!IsShown)
        {
            Open();
        }

        if (success is not null)
        {
            host.AnswerCall(this, success);
        }
    }

    /// <summary>Fetches the next video for the next show; a unit the host does not know fails quietly, as no callback waits.</summary>
    public void Load()
    {
        if (!Refused("load") && !QuickGameHost.IsKnownUnit(Param.AdUnitId))
        {
            host.AnswerError(this, null, $"unknown advert unit \"{QuickGameOverlay.Shorten(Param.AdUnitId)}\"");
        }
    }

    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Goes through ClosePanel and not Close, so destroying an open advert sends no close
        // answer.
        ClosePanel();
        IsDestroyed = true;
        // Lets go of the game's handlers. A Raise already under way is not cut short, as it walks
        // the delegate it was given.
        OnClose = null;
        OnRewardedVideoClose = null;
        host.Forget(this);
    }

    /// <summary>Closes the rewarded video as the player does with "关闭" (not watched to the end), or any other advert.</summary>
    public void Close()
    {
        if (!IsShown)
        {
            return;
        }

        // Taken down before the answer goes out: IsShown and CanCollect turn false at once, so a
        // second press returns early and one showing sends at most one close answer.
        ClosePanel();
        // Banners and custom adverts have no case here, so they close without a message.
        switch (Kind)
        {
            case QuickGameAdKind.RewardedVideo:
                // The doubled braces print as single ones: advert 7 sends
                // {"adId":7,"isEnded":false}. The flag follows from the button pressed, not from
                // the time played; Collect is what sends true.
                host.Answer("OnRewardedVideoClose", $"{{\"adId\":{Id},\"isEnded\":false}}");
                break;
            case QuickGameAdKind.BoxPortal:
                host.Answer("OnAdClose", $"{{\"adId\":{Id}}}");
                break;
        }
    }

    /// <summary>Collects the reward as the player does with "领取奖励", once the video has played.</summary>
    public void Collect()
    {
        if (CanCollect)
        {
            ClosePanel();
            host.Answer("OnRewardedVideoClose", $"{{\"adId\":{Id},\"isEnded\":true}}");
        }
    }

    public override string ToString() => $"{Kind} advert {Id}";

    private ListenerSite CloseSite => new(QuickGameHost.LogName, this, "close handler");

    internal void RaiseClose() => HostListeners.Raise(host.GameObject.World, CloseSite, OnClose);

    internal void RaiseRewardedClose(bool isEnded) =>
        HostListeners.Raise(host.GameObject.World, CloseSite, OnRewardedVideoClose, new QuickGameRewardedClose(isEnded));

    /// <summary>Plays a rewarded video on by <paramref name="seconds"/>; while <paramref name="held"/> (the game is paused) it says so.</summary>
    internal void Tick(float seconds, bool held)
    {
        if (Kind != QuickGameAdKind.RewardedVideo || !IsShown)
        {
            return;
        }

        // held changes only the text below. The time grows by whatever seconds the caller passes,
        // paused or not.
        elapsed += seconds;
        var duration = host.RewardedVideoSeconds;
        // The floor of 0.001 keeps a duration of 0 from dividing by zero, and the clamp holds the
        // bar full once the time has run past the end.
        progress!.FillAmount = Math.Clamp(elapsed / Math.Max(0.001f, duration), 0f, 1f);
        // Rounds up, so the count reaches 0 only when the video is over: with 15 seconds to play,
        // 14.2 played leaves 0.8 and shows 1. The lower bound of 0 covers ticks after the end.
        var left = held ? HeldMark : Math.Max(0, (int)MathF.Ceiling(duration - elapsed));
        if (left != shownSeconds)
        {
            shownSeconds = left;
            remaining!.Content = left == HeldMark ? "已暂停" : left > 0 ? string.Format(CultureInfo.InvariantCulture, "{0} 秒后可领取奖励", left) : "奖励已解锁";
        }

        // The ActiveSelf test makes this happen once per showing; the ticks that follow find the
        // button already active.
        if (elapsed >= duration && !collect!.ActiveSelf)
        {
            collect.SetActive(true);
        }
    }

    private void Open()
    {
        var root = host.OverlayRoot;
        // Banner has no arm of its own: it takes the default, as would a value outside the enum.
        panel = Kind switch
        {
            QuickGameAdKind.RewardedVideo => BuildVideo(root),
            QuickGameAdKind.BoxPortal => BuildPortal(root),
            QuickGameAdKind.Custom => BuildCustom(root),
            _ => BuildBanner(root),
        };
    }

    private void ClosePanel()
    {
        // The video's widgets are dropped together with the panel they sit in, so CanCollect
        // cannot report a button from a closed showing.
        panel?.Destroy();
        panel = null;
        progress = null;
        remaining = null;
        collect = null;
    }

    private bool Refused(string operation)
    {
        if (!IsDestroyed)
        {
            return false;
        }

        Log.Warning($"Quick-game host: {operation} on destroyed {this} ignored");
        return true;
    }

    private GameObject BuildBanner(Transform root)
    {
        var banner = UiFactory.Panel(root, "BannerAd" + Id, QuickGameOverlay.Card, 10);
        var width = Param.BannerWidth > 0 ? Param.BannerWidth : 760;
        banner.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(width, 104), new Vector2(0.5f, 0));
        var icon = UiFactory.Panel(banner.Transform, "Icon", Tiles[Id % Tiles.Length], 14, catchesPointers: false);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(22, 0), new Vector2(76, 76), new Vector2(0, 0.5f));
        var game = Games[Id % Games.Length];
        UiFactory.Label(banner.Transform, "Title", game + " · 点击立即试玩", 30, QuickGameOverlay.Ink, TextAlignment.MiddleLeft).Rect.Stretch(120, 0, 150, 0);
        QuickGameOverlay.Mark(banner.Transform, "广告", new Vector2(1, 1), new Vector2(-8, -8));
        OpensGame(banner.GameObject, game);
        return banner.GameObject;
    }

    private void OpensGame(GameObject face, string game) => face.AddComponent<Button>().OnClick += () => WouldOpen(game);

    // Pressing the advertised game takes the player to it on a phone; here the host says where it would go.
    private void WouldOpen(string game)
    {
        host.ShowNotice($"即将打开「{game}」");
        Log.Info($"Quick-game host: {this} pressed, would open \"{game}\"");
    }

    private GameObject BuildVideo(Transform root)
    {
        // Both values must start afresh, since the same advert can be shown again after it was
        // closed.
        elapsed = 0;
        shownSeconds = -1;
        var backdrop = UiFactory.Panel(root, "RewardedVideoAd" + Id, new Color(8, 8, 14, 245));
        backdrop.Rect.Stretch();
        var video = UiFactory.Panel(backdrop.Transform, "Video", Tiles[Id % Tiles.Length], 10, catchesPointers: false);
        video.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 440));
        UiFactory.Label(video.Transform, "Slogan", Games[Id % Games.Length] + " · 好玩停不下来", 52, Color.White).Rect.Stretch();
        var bar = UiFactory.Panel(backdrop.Transform, "ProgressBack", new Color(60, 60, 70), 6, catchesPointers: false);
        bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(900, 14));
        var fill = UiFactory.Panel(bar.Transform, "ProgressFill", QuickGameOverlay.HostBlue, 6, catchesPointers: false);
        fill.Rect.Stretch();
        progress = fill;
        // The fill spans the whole bar, and Tick reveals it by setting FillAmount between 0 and 1,
        // with no resizing.
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0;
        remaining = UiFactory.Label(backdrop.Transform, "Remaining", string.Empty, 28, new Color(220, 220, 230), TextAlignment.MiddleLeft);
        remaining.Rect.Place(new Vector2(0, 1), new Vector2(110, -40), new Vector2(500, 44), new Vector2(0, 0.5f));
        QuickGameOverlay.Mark(backdrop.Transform, "广告", new Vector2(0, 1), new Vector2(30, -25));
        var close = QuickGameOverlay.Button(backdrop.Transform, "AdClose", "关闭", new Color(80, 80, 90), Color.White, Close);
        close.Rect.Place(new Vector2(1, 1), new Vector2(-30, -20), new Vector2(120, 50), new Vector2(1, 1));
        // Built hidden: CanCollect reads the button's active state, so Collect does nothing until
        // Tick has switched it on.
        collect = QuickGameOverlay.Button(backdrop.Transform, "AdCollect", "领取奖励", QuickGameOverlay.HostBlue, Color.White, Collect, 32).Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(280, 70), new Vector2(0.5f, 0)).GameObject;
        collect.SetActive(false);
        Tick(0, false);
        return backdrop.GameObject;
    }

    private GameObject BuildPortal(Transform root)
    {
        var backdrop = UiFactory.Panel(root, "BoxPortalAd" + Id, QuickGameOverlay.Dim);
        backdrop.Rect.Stretch();
        var card = UiFactory.Panel(backdrop.Transform, "Portal", QuickGameOverlay.Card, 22);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -Param.PortalMarginTop / 2), new Vector2(820, 520));
        UiFactory.Label(card.Transform, "Title", "更多好玩的游戏", 36, QuickGameOverlay.Ink).Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -44), new Vector2(600, 60));
        for (var i = 0; i < Games.Length; i++)
        {
            var tile = UiFactory.Panel(card.Transform, "Game" + i, Tiles[i], 18);
            var column = i % 3;
            var row = i / 3;
            tile.Rect.Place(new Vector2(0.5f, 1), new Vector2((column - 1) * 250, -170 - (row * 170)), new Vector2(220, 140));
            UiFactory.Label(tile.Transform, "Name", Games[i], 30, Color.White).Rect.Stretch();
            OpensGame(tile.GameObject, Games[i]);
        }

        QuickGameOverlay.Mark(card.Transform, "广告", new Vector2(0, 1), new Vector2(16, -16));
        var close = QuickGameOverlay.Button(card.Transform, "AdClose", "关闭", new Color(80, 80, 90), Color.White, Close);
        close.Rect.Place(new Vector2(1, 1), new Vector2(-16, -16), new Vector2(110, 50), new Vector2(1, 1));
        return backdrop.GameObject;
    }

    private GameObject BuildCustom(Transform root)
    {
        var card = UiFactory.Panel(root, "CustomAd" + Id, QuickGameOverlay.Card, 18);
        card.Rect.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(300, 330), new Vector2(1, 0.5f));
        var picture = UiFactory.Panel(card.Transform, "Picture", Tiles[(Id + 2) % Tiles.Length], 12, catchesPointers: false);
        picture.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(260, 170), new Vector2(0.5f, 1));
        var game = Games[(Id + 2) % Games.Length];
        UiFactory.Label(picture.Transform, "Name", game, 34, Color.White).Rect.Stretch();
        UiFactory.Label(card.Transform, "Pitch", "全新玩法 立即体验", 26, QuickGameOverlay.Ink).Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 96), new Vector2(280, 40));
        var play = QuickGameOverlay.Button(card.Transform, "AdPlay", "去玩", QuickGameOverlay.HostBlue, Color.White, () =>
        {
            WouldOpen(game);
            Close();
        });
        play.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(160, 52), new Vector2(0.5f, 0));
        QuickGameOverlay.Mark(card.Transform, "广告", new Vector2(0, 1), new Vector2(10, -10));
        var close = QuickGameOverlay.Button(card.Transform, "AdClose", "×", new Color(80, 80, 90, 200), Color.White, Close, 30);
        close.Rect.Place(new Vector2(1, 1), new Vector2(-8, -8), new Vector2(44, 44), new Vector2(1, 1));
        return card.GameObject;
    }
}
