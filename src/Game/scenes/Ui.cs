using Dogfight.Engine;
using Dogfight.Engine.UI;

namespace Dogfight.Game;

/// <summary>Small helpers for building UI objects in scene code.</summary>
public static class Ui
{
    public static GameObject Panel(Transform parent, string name, Color color, float cornerRadius = 0)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return o;
    }

    public static GameObject Label(Transform parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>();
        var t = o.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return o;
    }
}
