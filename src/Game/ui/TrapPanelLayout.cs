using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>
/// Scene data for a trap panel: a canvas above the screen's own with the panel object (its script's behaviour)
/// and, hidden under it, the overlay the script shows: a dimmer that catches every press, and a card with a
/// title, a message, a claim button and a close button.
/// </summary>
public static class TrapPanelLayout
{
    public static UITrapPanel Build(string name)
    {
        var canvas = UiFactory.Canvas(name + "Canvas", sortOrder: 10);
        var panel = new GameObject(name, canvas.Transform);
        panel.AddComponent<RectTransform>().Stretch();
        var trap = panel.AddComponent<UITrapPanel>();
        trap.LuaName = "UITrapPanel";

        var overlay = new GameObject("Overlay", panel.Transform);
        overlay.AddComponent<RectTransform>().Stretch();
        var dim = overlay.AddComponent<Image>();
        dim.Color = new Color(8, 12, 30, 170);

        var card = ScreenWidgets.Panel(overlay.Transform, "Card", new Color(255, 250, 240), 36);
        card.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(640, 420));
        var band = ScreenWidgets.Panel(card.Transform, "Band", ScreenWidgets.Sky, 36);
        band.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0, -50), new Vector2(640, 100));
        var title = ScreenWidgets.Label(band.Transform, "Title", string.Empty, 44, Color.White);
        title.Rect.Stretch();
        var message = ScreenWidgets.Label(card.Transform, "Message", string.Empty, 32, ScreenWidgets.Ink);
        message.GetComponent<Outline>()!.Enabled = false;
        message.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(560, 130));

        ScreenWidgets.Button(card.Transform, "ClaimButton", "领取", ScreenWidgets.Gold, ScreenWidgets.Ink, 40, new Vector2(0.5f, 0f), new Vector2(0, 80), new Vector2(280, 96));
        ScreenWidgets.Button(card.Transform, "CloseButton", "X", ScreenWidgets.Danger, Color.White, 36, new Vector2(1f, 1f), new Vector2(-10, -10), new Vector2(72, 72));
        overlay.SetActive(false);
        return trap;
    }
}
