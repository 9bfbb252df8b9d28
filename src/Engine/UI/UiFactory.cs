namespace Dogfight.Engine.UI;

/// <summary>Builds the common widgets in code: scenes and host overlays are written as code, not editor data.</summary>
public static class UiFactory
{
    /// <summary>A full-screen canvas on its own object.</summary>
    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        root.AddComponent<RectTransform>().Stretch();
        return root;
    }

    /// <summary>A plain-colour panel; <paramref name="catchesPointers"/> false lets presses through to what is beneath.</summary>
    public static GameObject Panel(Transform parent, string name, Color color, float cornerRadius = 0, bool catchesPointers = true)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = catchesPointers;
        return o;
    }

    public static Text Label(Transform parent, string name, string text, float size, Color color, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>();
        var t = o.AddComponent<Text>();
        t.Content = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = alignment;
        return t;
    }
}
