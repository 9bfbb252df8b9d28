/*
 * Shows a full-screen advert whose countdown gives way to a close button once the service's delay
 * has passed. BuildPanel resets the timing and creates both widgets, Tick advances the time and
 * swaps them, and a click or Close ends the advert through OnCloseClicked. The widget fields are
 * shared by these steps, so Tick may run just between building and closing.
 */
using System.Globalization;
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.WeChat;

/// <summary>A full-screen advert; its close button appears after a short countdown. Closing fetches the next one.</summary>
public sealed class WeChatInterstitialAd : WeChatAd
{
    private float elapsed;
    /// <summary>
    /// The number last written to the countdown, so the text is rebuilt when the whole second
    /// changes and not at each tick. 0 means none yet: Tick compares it with counts of at least 1.
    /// </summary>
    private int shownCount;
    private Text? countdown;
    private GameObject? close;

    internal WeChatInterstitialAd(WeChatAdService service, int id, string unitId)
        : base(service, id, unitId)
    {
    }

    /// <summary>The player closed the advert.</summary>
    public event Action? Closed;

    public override WeChatAdKind Kind => WeChatAdKind.Interstitial;

    /// <summary>True once the close button is on offer.</summary>
    public bool CanClose => close is not null && close.ActiveSelf;

    /// <summary>Closes the advert as the player would, once the close button is on offer.</summary>
    public void Close()
    {
        if (CanClose)
        {
            OnCloseClicked();
        }
    }

    internal override void Tick(float seconds)
    {
        elapsed += seconds;
        // Read at each tick, so a changed delay also affects an advert already on screen.
        var delay = Service.InterstitialCloseDelaySeconds;
        if (elapsed >= delay)
        {
            countdown!.GameObject.SetActive(false);
            close!.SetActive(true);
            return;
        }

        // Rounded up so that the count does not reach 0 before the button appears: with a delay of
        // 3, an elapsed 1.2 shows 2.
        var left = (int)MathF.Ceiling(delay - elapsed);
        if (left != shownCount)
        {
            shownCount = left;
            countdown!.Content = left.ToString(CultureInfo.InvariantCulture);
        }
    }

    private protected override GameObject BuildPanel(Transform overlay)
    {
        elapsed = 0;
        shownCount = 0;
        var backdrop = UiFactory.Panel(overlay, "InterstitialAd" + Id, new Color(0, 0, 0, 170));
        backdrop.Rect.Stretch();
        var card = UiFactory.Panel(backdrop.Transform, "Card", new Color(252, 252, 255), 16);
        card.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 480));
        var picture = UiFactory.Panel(card.Transform, "Picture", new Color(255, 140, 66), 12);
        picture.Rect.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(720, 300), new Vector2(0.5f, 1));
        UiFactory.Label(picture.Transform, "Slogan", "深海垂钓 · 一竿到底", 46, Color.White).Rect.Stretch();
        var line = UiFactory.Label(card.Transform, "Line", "新手礼包已备好，点击立即领取", 28, new Color(60, 60, 70));
        line.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(700, 40));
        var action = UiFactory.Panel(card.Transform, "Action", new Color(7, 193, 96), 24);
        action.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(260, 56));
        UiFactory.Label(action.Transform, "Label", "立即体验", 28, Color.White).Rect.Stretch();
        WeChatOverlayUi.Badge(card.Transform, new Vector2(0, 0), new Vector2(10, 10));

        countdown = UiFactory.Label(card.Transform, "Countdown", string.Empty, 26, new Color(120, 120, 130));
        // Same place and size as the close button, since one replaces the other.
        countdown.Rect.Place(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(44, 44), new Vector2(0.5f, 0.5f));
        // Inside the card's corner, so it stays on screen in a narrow portrait window too.
        close = WeChatOverlayUi.Button(card.Transform, "AdClose", "×", new Color(90, 90, 100), OnCloseClicked, 30)
            .Rect.Place(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(44, 44), new Vector2(0.5f, 0.5f)).GameObject;
        close.SetActive(false);
        // Fills in the first number before any time passes, or offers the button at once if the
        // delay is zero. It needs both widgets assigned, and must follow the SetActive(false)
        // above, which would hide that button again.
        Tick(0);
        return backdrop.GameObject;
    }

    private protected override void ForgetCloseListeners() => Closed = null;

    private void OnCloseClicked()
    {
        // Cleared before the closing step and the listeners run: CanClose is then already false,
        // so a listener calling Close does not close twice, and a panel built during those calls
        // keeps its new widgets.
        countdown = null;
        close = null;
        ClosedByPlayer(reload: true);
        Raise(Closed, "close listener");
    }
}
