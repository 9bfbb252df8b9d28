using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.WeChat;

/// <summary>Builds the host's overlay widgets in code; the host has no scene of its own.</summary>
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

    public static GameObject Panel(Transform parent, string name, Color color, float cornerRadius = 0) =>
        UiFactory.Panel(parent, name, color, cornerRadius);

    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        UiFactory.Label(parent, name, text, size, color, alignment);

    public static Button Button(Transform parent, string name, string text, Color color, Action onClick, float fontSize = 28)
    {
        var o = Panel(parent, name, color, 12);
        var label = Label(o.Transform, "Label", text, fontSize, Color.White);
        label.GetComponent<RectTransform>()!.Stretch();
        var button = o.AddComponent<Button>();
        button.OnClick += onClick;
        return button;
    }

    /// <summary>The "advert" marker every advert carries in a corner, as the host's adverts do.</summary>
    public static void Badge(Transform parent, Vector2 anchor, Vector2 offset)
    {
        var badge = Panel(parent, "AdBadge", BadgeColor, 6);
        badge.GetComponent<RectTransform>()!.Place(anchor, offset, new Vector2(64, 30), anchor);
        Label(badge.Transform, "Label", "广告", 20, Color.Black).GetComponent<RectTransform>()!.Stretch();
    }

    public static RectTransform Rect(GameObject o) => o.GetComponent<RectTransform>()!;

    public static RectTransform Rect(Component c) => c.GetComponent<RectTransform>()!;
}
