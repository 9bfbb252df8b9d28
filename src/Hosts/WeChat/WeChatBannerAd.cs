/*
 * Draws a banner advert near the bottom edge of the overlay handed to BuildPanel and reports what
 * the player does with it. A click on the panel goes to the service's WouldOpen with the
 * advertised game. The close button runs the base class's closing step and then raises Closed.
 */
using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.WeChat;

/// <summary>A banner along the bottom edge of the screen, with a small close button.</summary>
public sealed class WeChatBannerAd : WeChatAd
{
    internal WeChatBannerAd(WeChatAdService service, int id, string unitId)
        : base(service, id, unitId)
    {
    }

    /// <summary>The player closed the banner.</summary>
    public event Action? Closed;

    public override WeChatAdKind Kind => WeChatAdKind.Banner;

    /// <summary>The game the banner advertises.</summary>
    public string Game => "像素农场";

    private protected override GameObject BuildPanel(Transform overlay)
    {
        var panel = UiFactory.Panel(overlay, "BannerAd" + Id, new Color(248, 248, 250), 10);
        // Anchor and pivot are both bottom centre, so the banner's lower edge sits 6 units above
        // the overlay's.
        panel.Rect.Place(new Vector2(0.5f, 0), new Vector2(0, 6), new Vector2(660, 112), new Vector2(0.5f, 0));
        var icon = UiFactory.Panel(panel.Transform, "Icon", new Color(64, 158, 255), 14);
        icon.Rect.Place(new Vector2(0, 0.5f), new Vector2(58, 0), new Vector2(84, 84));
        panel.GameObject.AddComponent<Button>().OnClick += () => Service.WouldOpen(this, Game);
        var title = UiFactory.Label(panel.Transform, "Title", Game + " · 今日上新", 30, new Color(30, 30, 40), Dogfight.Engine.UI.TextAlignment.MiddleLeft);
        // The text boxes are centred on their offsets: the title covers 2 below to 38 above the
        // middle, the line under it 7 to 37 below, so they don't overlap.
        title.Rect.Place(new Vector2(0, 0.5f), new Vector2(116, 18), new Vector2(440, 40), new Vector2(0, 0.5f));
        var line = UiFactory.Label(panel.Transform, "Line", "点击体验，免费畅玩", 22, new Color(110, 110, 120), Dogfight.Engine.UI.TextAlignment.MiddleLeft);
        line.Rect.Place(new Vector2(0, 0.5f), new Vector2(116, -22), new Vector2(440, 30), new Vector2(0, 0.5f));
        WeChatOverlayUi.Badge(panel.Transform, new Vector2(1, 0), new Vector2(-8, 8));
        var close = WeChatOverlayUi.Button(panel.Transform, "AdClose", "×", new Color(150, 150, 160), OnCloseClicked, 26);
        close.Rect.Place(new Vector2(1, 1), new Vector2(-6, -6), new Vector2(36, 36), new Vector2(1, 1));
        return panel.GameObject;
    }

    /// <summary>
    /// An event can be cleared just from the class that declares it, hence the override here.
    /// </summary>
    private protected override void ForgetCloseListeners() => Closed = null;

    private void OnCloseClicked()
    {
        ClosedByPlayer(reload: false);
        Raise(Closed, "close listener");
    }
}
