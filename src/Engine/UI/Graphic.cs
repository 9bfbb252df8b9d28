namespace Dogfight.Engine.UI;

/// <summary>Something drawn on a canvas; when <see cref="RaycastTarget"/> is set it also catches pointers.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform? Rect => GetComponent<RectTransform>();
}
