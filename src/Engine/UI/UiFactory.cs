namespace Dogfight.Engine.UI;

/// <summary>
/// Builds the common widgets in code: scenes and host overlays are written as code, not editor data. Each builder
/// gives back the widget itself, whose <see cref="Graphic.Rect"/> places it. Styled looks build on these.
/// </summary>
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
    public static Image Panel(Transform parent, string name, Color color, float cornerRadius = 0, bool catchesPointers = true)
    {
        var o = new GameObject(name, parent);
        o.AddComponent<RectTransform>();
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        image.RaycastTarget = catchesPointers;
        return image;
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

    /// <summary>The plain look of a <see cref="UI.Button"/>: a flat rounded panel with a centred label.</summary>
    public static Button Button(Transform parent, string name, string text, Color color, Color textColor, Action onClick, float fontSize, float cornerRadius)
    {
        var face = Panel(parent, name, color, cornerRadius);
        Label(face.Transform, "Label", text, fontSize, textColor).Rect.Stretch();
        var button = face.GameObject.AddComponent<Button>();
        button.OnClick += onClick;
        return button;
    }
}
