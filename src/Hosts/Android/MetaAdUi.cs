using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.Android;

/// <summary>Builds the SDK's overlay widgets in code, each marked as the platform's with its tag.</summary>
internal static class MetaAdUi
{
    public static readonly Color Brand = new(255, 92, 54);

    public static GameObject Panel(Transform parent, string name, Color color, float cornerRadius = 0) =>
        UiFactory.Panel(parent, name, color, cornerRadius);

    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        UiFactory.Label(parent, name, text, size, color, alignment);

    public static GameObject Button(Transform parent, string name, string text, Color color, Action onClick, float fontSize = 26)
    {
        var o = Panel(parent, name, color, 12);
        Label(o.Transform, "Label", text, fontSize, Color.White).GetComponent<RectTransform>()!.Stretch();
        o.AddComponent<Button>().OnClick += onClick;
        return o;
    }

    /// <summary>The platform's mark in a corner: whose advert this is.</summary>
    public static void HostTag(Transform parent, string text, Vector2 anchor, Vector2 offset)
    {
        var tag = Panel(parent, "HostTag", Brand, 8);
        tag.GetComponent<RectTransform>()!.Place(anchor, offset, new Vector2(190, 34), anchor);
        Label(tag.Transform, "Label", text, 20, Color.White).GetComponent<RectTransform>()!.Stretch();
    }

    public static RectTransform Rect(GameObject o) => o.GetComponent<RectTransform>()!;

    public static RectTransform Rect(Component c) => c.GetComponent<RectTransform>()!;
}
