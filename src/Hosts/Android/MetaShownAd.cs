using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.Android;

/// <summary>
/// One advert the SDK has on screen. A rewarded video plays at once with a close and a skip on offer throughout;
/// a full-screen video offers its skip after a short countdown; either ends on an end card with a close. An
/// interstitial is a card with a close. Skipping jumps to the end card. Its listener hears every step.
/// </summary>
public sealed class MetaShownAd
{
    // Stands for the countdown's text while the game is paused.
    private const int HeldMark = int.MinValue;

    private static readonly ImmutableArray<Color> Scenes = [new(255, 120, 60), new(46, 160, 255), new(120, 86, 240), new(20, 184, 140)];

    private readonly MetaAdSdk sdk;
    private readonly MetaShowListener listener;
    private readonly MetaVideoListener? video;
    private GameObject? panel;
    private Image? picture;
    private Image? progress;
    private Text? remaining;
    private Text? slogan;
    private GameObject? skip;
    private GameObject? close;
    private int shownSeconds = -1;

    internal MetaShownAd(MetaAdSdk sdk, MetaAdKind kind, int positionId, MetaShowListener listener)
    {
        this.sdk = sdk;
        this.listener = listener;
        video = listener as MetaVideoListener;
        Kind = kind;
        PositionId = positionId;
    }

    public MetaAdKind Kind { get; }

    public int PositionId { get; }

    /// <summary>True until the player closes it.</summary>
    public bool IsOpen => panel is not null;

    /// <summary>True once its shown event has been raised.</summary>
    public bool Announced { get; private set; }

    /// <summary>Real seconds of video played.</summary>
    public float Elapsed { get; private set; }

    /// <summary>True once the video has ended or been skipped and the end card shows.</summary>
    public bool OnEndCard { get; private set; }

    public bool CanSkip => IsOpen && skip is not null && skip.ActiveSelf;

    public bool CanClose => IsOpen && close!.ActiveSelf;

    /// <summary>The panel's root object, while open.</summary>
    public GameObject? Panel => panel;

    /// <summary>Closes the advert as the player would, when its close is on offer.</summary>
    public void Close()
    {
        if (!CanClose)
        {
            return;
        }

        panel!.Destroy();
        panel = null;
        sdk.Closed(this);
        Log.Info($"233 advert SDK: {this} closed");
        sdk.Raise(listener.RaiseClosed);
    }

    /// <summary>Skips the video to its end card, as the player would, when the skip is on offer.</summary>
    public void Skip()
    {
        if (CanSkip)
        {
            sdk.Raise(video!.RaiseSkipClicked);
            ShowEndCard();
        }
    }

    /// <summary>Clicks the advert's call to action.</summary>
    public void Click()
    {
        if (IsOpen)
        {
            Log.Info($"233 advert SDK: {Kind} at position {PositionId} clicked");
            sdk.Raise(listener.RaiseClicked);
        }
    }

    public override string ToString() => $"{Kind} at position {PositionId}";

    internal void Open(Transform overlay)
    {
        panel = Kind == MetaAdKind.Interstitial ? BuildInterstitial(overlay) : BuildVideo(overlay);
    }

    /// <summary>The advert is on screen: its shown event goes out once.</summary>
    internal void Announce()
    {
        if (!Announced)
        {
            Announced = true;
            sdk.Raise(listener.RaiseShown);
        }
    }

    /// <summary>Plays the video on by <paramref name="seconds"/>; while <paramref name="held"/> (the game is paused) it says so.</summary>
    internal void Tick(float seconds, bool held)
    {
        if (Kind == MetaAdKind.Interstitial || OnEndCard || !IsOpen)
        {
            return;
        }

        Elapsed += seconds;
        var duration = sdk.VideoSeconds;
        var phase = Elapsed / 1.5f;
        picture!.Color = Color.Lerp(Scenes[(int)phase % Scenes.Length], Scenes[((int)phase + 1) % Scenes.Length], phase % 1f);
        progress!.FillAmount = Math.Clamp(Elapsed / Math.Max(0.001f, duration), 0f, 1f);
        if (Elapsed >= duration)
        {
            sdk.Raise(video!.RaiseCompleted);
            if (Kind == MetaAdKind.RewardedVideo)
            {
                sdk.Raise(video.RaiseRewarded);
            }

            ShowEndCard();
            return;
        }

        var left = held ? HeldMark : (int)MathF.Ceiling(Kind == MetaAdKind.RewardedVideo ? duration - Elapsed : sdk.SkipDelaySeconds - Elapsed);
        if (left == shownSeconds)
        {
            return;
        }

        shownSeconds = left;
        if (left == HeldMark)
        {
            remaining!.Content = "已暂停";
        }
        else if (Kind == MetaAdKind.RewardedVideo)
        {
            remaining!.Content = string.Format(CultureInfo.InvariantCulture, "视频剩余 {0} 秒", left);
        }
        else if (left > 0)
        {
            remaining!.Content = string.Format(CultureInfo.InvariantCulture, "{0} 秒后可跳过", left);
        }
        else
        {
            remaining!.Content = string.Empty;
            skip!.SetActive(true);
        }
    }

    private void ShowEndCard()
    {
        OnEndCard = true;
        skip!.SetActive(false);
        close!.SetActive(true);
        progress!.FillAmount = 1;
        remaining!.Content = "播放完毕";
        slogan!.Content = "感谢观看";
        picture!.Color = new Color(40, 44, 60);
    }

    private GameObject BuildVideo(Transform overlay)
    {
        var rewarded = Kind == MetaAdKind.RewardedVideo;
        var backdrop = UiFactory.Panel(overlay, (rewarded ? "MetaRewardVideo" : "MetaScreenVideo") + PositionId, new Color(6, 6, 12));
        backdrop.Rect.Stretch();
        var screen = UiFactory.Panel(backdrop.Transform, "Video", Scenes[0], 10);
        screen.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(980, 520));
        picture = screen;
        slogan = UiFactory.Label(screen.Transform, "Slogan", rewarded ? "星际牧场 · 开局送神兽" : "极速赛车 · 漂移到底", 56, Color.White);
        slogan.Rect.Stretch();
        var action = MetaAdUi.Button(screen.Transform, "AdAction", "立即下载", MetaAdUi.Brand, Click, 28);
        action.Rect.Place(new Vector2(1, 0), new Vector2(-24, 24), new Vector2(200, 60), new Vector2(1, 0));

        var bar = UiFactory.Panel(backdrop.Transform, "ProgressBack", new Color(60, 60, 72), 5);
        bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -270), new Vector2(980, 10));
        var fill = UiFactory.Panel(bar.Transform, "ProgressFill", MetaAdUi.Brand, 5);
        fill.Rect.Stretch();
        progress = fill;
        progress.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0;

        MetaAdUi.HostTag(backdrop.Transform, rewarded ? "233 · 激励视频" : "233 · 全屏视频", new Vector2(0, 1), new Vector2(30, -20));
        remaining = UiFactory.Label(backdrop.Transform, "Remaining", string.Empty, 26, new Color(225, 225, 235), TextAlignment.MiddleLeft);
        remaining.Rect.Place(new Vector2(0, 1), new Vector2(240, -20), new Vector2(520, 34), new Vector2(0, 1));
        skip = MetaAdUi.Button(backdrop.Transform, "AdSkip", "跳过", new Color(70, 70, 84), Skip).Rect.Place(new Vector2(1, 1), new Vector2(rewarded ? -170 : -30, -18), new Vector2(120, 44), new Vector2(1, 1)).GameObject;
        close = MetaAdUi.Button(backdrop.Transform, "AdClose", "关闭", new Color(70, 70, 84), Close).Rect.Place(new Vector2(1, 1), new Vector2(-30, -18), new Vector2(120, 44), new Vector2(1, 1)).GameObject;
        skip.SetActive(rewarded);
        close.SetActive(rewarded);
        Elapsed = 0;
        shownSeconds = -1;
        return backdrop.GameObject;
    }

    private GameObject BuildInterstitial(Transform overlay)
    {
        var backdrop = UiFactory.Panel(overlay, "MetaInterstitial" + PositionId, new Color(0, 0, 0, 180));
        backdrop.Rect.Stretch();
        var card = UiFactory.Panel(backdrop.Transform, "Card", new Color(250, 250, 252), 18);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 500));
        var art = UiFactory.Panel(card.Transform, "Picture", new Color(46, 160, 255), 14);
        art.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -64), new Vector2(680, 280), new Vector2(0.5f, 1));
        UiFactory.Label(art.Transform, "Slogan", "萌宠消消乐 · 每日签到", 46, Color.White).Rect.Stretch();
        var line = UiFactory.Label(card.Transform, "Line", "三消闯关，连签七天送限定皮肤", 26, new Color(60, 60, 72));
        line.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 118), new Vector2(680, 40));
        var action = MetaAdUi.Button(card.Transform, "AdAction", "立即体验", MetaAdUi.Brand, Click, 28);
        action.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(260, 58));
        MetaAdUi.HostTag(card.Transform, "233 · 插屏广告", new Vector2(0, 1), new Vector2(16, -14));
        close = MetaAdUi.Button(card.Transform, "AdClose", "×", new Color(90, 90, 104), Close, 30).Rect.Place(new Vector2(1, 1), new Vector2(-14, -12), new Vector2(46, 46), new Vector2(1, 1)).GameObject;
        return backdrop.GameObject;
    }
}
