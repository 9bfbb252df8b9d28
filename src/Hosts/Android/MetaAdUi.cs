using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.Android;

/// <summary>The SDK's own look on top of the shared overlay widgets: its colour, its buttons and its tag.</summary>
internal static class MetaAdUi
{
    public static readonly Color Brand = new(255, 92, 54);

    public static GameObject Button(Transform parent, string name, string text, Color color, Action onClick, float fontSize = 26) =>
        HostOverlayUi.Button(parent, name, text, color, Color.White, onClick, fontSize, 12).GameObject;

    /// <summary>The platform's mark in a corner: whose advert this is.</summary>
    public static void HostTag(Transform parent, string text, Vector2 anchor, Vector2 offset)
    {
        var tag = HostOverlayUi.Panel(parent, "HostTag", Brand, 8);
        tag.GetComponent<RectTransform>()!.Place(anchor, offset, new Vector2(190, 34), anchor);
        HostOverlayUi.Label(tag.Transform, "Label", text, 20, Color.White).GetComponent<RectTransform>()!.Stretch();
    }
}
