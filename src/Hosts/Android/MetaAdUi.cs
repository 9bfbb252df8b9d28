using System.Numerics;
using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Hosts.Android;

/// <summary>The SDK's own look on top of the engine's widgets: its colour, its buttons and its tag.</summary>
internal static class MetaAdUi
{
    public static readonly Color Brand = new(255, 92, 54);

    public static Button Button(Transform parent, string name, string text, Color color, Action onClick, float fontSize = 26) =>
        UiFactory.Button(parent, name, text, color, Color.White, onClick, fontSize, 12);

    /// <summary>The platform's mark in a corner: whose advert this is.</summary>
    public static void HostTag(Transform parent, string text, Vector2 anchor, Vector2 offset)
    {
        var tag = UiFactory.Panel(parent, "HostTag", Brand, 8);
        tag.Rect.Place(anchor, offset, new Vector2(190, 34), anchor);
        UiFactory.Label(tag.Transform, "Label", text, 20, Color.White).Rect.Stretch();
    }
}
