using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.WeChat;

/// <summary>The host's own look on top of the engine's widgets: its canvas, its buttons and its advert badge.</summary>
internal static class WeChatOverlayUi
{
    public static readonly Color BadgeColor = new(250, 173, 20);

    /// <summary>A canvas above every scene canvas, on its own object that survives scene loads.</summary>
    public static GameObject Canvas(string name, int sortOrder)
    {
        var root = UiFactory.Canvas(name, sortOrder);
        root.KeepAcrossScenes();
        return root;
    }

    public static Button Button(Transform parent, string name, string text, Color color, Action onClick, float fontSize = 28) =>
        UiFactory.Button(parent, name, text, color, Color.White, onClick, fontSize, 12);

    /// <summary>The "advert" marker every advert carries in a corner, as the host's adverts do.</summary>
    public static void Badge(Transform parent, Vector2 anchor, Vector2 offset)
    {
        var badge = UiFactory.Panel(parent, "AdBadge", BadgeColor, 6);
        badge.Rect.Place(anchor, offset, new Vector2(64, 30), anchor);
        UiFactory.Label(badge.Transform, "Label", "广告", 20, Color.Black).Rect.Stretch();
    }
}
