using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.WeChat;

/// <summary>
/// A rewarded video over the whole screen with a progress bar. "关闭" closes it without the reward at any time;
/// once the video has played, "领取奖励" closes it with the reward. Closing fetches the next video.
/// </summary>
public sealed class WeChatRewardedVideoAd : WeChatAd
{
    // Stands for the countdown's text while the game is paused.
    private const int HeldMark = int.MinValue;

    private static readonly ImmutableArray<Color> Scenes = [new(52, 120, 230), new(144, 97, 249), new(0, 184, 169), new(255, 99, 71)];

    private float elapsed;
    private int shownSeconds = -1;
    private Image? picture;
    private Image? progress;
    private Text? remaining;
    private GameObject? collect;

    internal WeChatRewardedVideoAd(WeChatAdService service, int id, string unitId)
        : base(service, id, unitId)
    {
    }

    /// <summary>The video was closed; the argument tells whether it had played to its end and was collected.</summary>
    public event Action<bool>? Closed;

    public override WeChatAdKind Kind => WeChatAdKind.RewardedVideo;

    /// <summary>Share of the video played so far, 0 to 1.</summary>
    public float Progress => IsShown ? Math.Clamp(elapsed / Math.Max(0.001f, Service.RewardedVideoSeconds), 0f, 1f) : 0f;

    /// <summary>True once the video has played to its end and the reward can be collected.</summary>
    public bool CanCollect => collect is not null && collect.ActiveSelf;

    /// <summary>Closes the video as the player would with "关闭": no reward.</summary>
    public void Close()
    {
        if (IsShown)
        {
            Finish(false);
        }
    }

    /// <summary>Collects the reward as the player would with "领取奖励", once the video has played.</summary>
    public void Collect()
    {
        if (CanCollect)
        {
            Finish(true);
        }
    }

    internal override void Tick(float seconds)
    {
        elapsed += seconds;
        var duration = Service.RewardedVideoSeconds;
        progress!.FillAmount = Progress;
        picture!.Color = Color.Lerp(Scenes[(int)(elapsed / 1.5f) % Scenes.Length], Scenes[((int)(elapsed / 1.5f) + 1) % Scenes.Length], elapsed / 1.5f % 1f);
        var left = Service.Held ? HeldMark : Math.Max(0, (int)MathF.Ceiling(duration - elapsed));
        if (left != shownSeconds)
        {
            shownSeconds = left;
            remaining!.Content = left == HeldMark ? "已暂停" : left > 0 ? string.Format(CultureInfo.InvariantCulture, "{0} 秒后可领取奖励", left) : "奖励已解锁";
        }

        if (elapsed >= duration && !collect!.ActiveSelf)
        {
            collect.SetActive(true);
        }
    }

    private protected override GameObject BuildPanel(Transform overlay)
    {
        elapsed = 0;
        shownSeconds = -1;
        var backdrop = UiFactory.Panel(overlay, "RewardedVideoAd" + Id, new Color(8, 8, 14, 240));
        backdrop.Rect.Stretch();
        var video = UiFactory.Panel(backdrop.Transform, "Video", Scenes[0], 10);
        video.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 460));
        picture = video;
        var slogan = UiFactory.Label(video.Transform, "Slogan", "守卫王城 · 三分钟一局", 52, Color.White);
        slogan.Rect.Stretch();
        var bar = UiFactory.Panel(backdrop.Transform, "ProgressBack", new Color(60, 60, 70), 6);
        bar.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -206), new Vector2(900, 14));
        var fill = UiFactory.Panel(bar.Transform, "ProgressFill", new Color(7, 193, 96), 6);
        fill.Rect.Stretch();
        progress = fill;
        progress!.FillMethod = FillMethod.Horizontal;
        progress.FillAmount = 0;
        remaining = UiFactory.Label(backdrop.Transform, "Remaining", string.Empty, 28, new Color(220, 220, 230), TextAlignment.MiddleLeft);
        remaining.Rect.Place(new Vector2(0, 1), new Vector2(110, -40), new Vector2(500, 44), new Vector2(0, 0.5f));
        WeChatOverlayUi.Badge(backdrop.Transform, new Vector2(0, 1), new Vector2(30, -25));
        var close = WeChatOverlayUi.Button(backdrop.Transform, "AdClose", "关闭", new Color(80, 80, 90), () => Finish(false));
        close.Rect.Place(new Vector2(1, 1), new Vector2(-30, -20), new Vector2(120, 50), new Vector2(1, 1));
        collect = WeChatOverlayUi.Button(backdrop.Transform, "AdCollect", "领取奖励", new Color(7, 193, 96), () => Finish(true), 32).Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(280, 70), new Vector2(0.5f, 0)).GameObject;
        collect.SetActive(false);
        Tick(0);
        return backdrop.GameObject;
    }

    private protected override void ForgetCloseListeners() => Closed = null;

    private void Finish(bool ended)
    {
        picture = null;
        progress = null;
        remaining = null;
        collect = null;
        ClosedByPlayer(reload: true);
        HostListeners.Raise(World.Current, Site("close listener"), Closed, ended);
    }
}
