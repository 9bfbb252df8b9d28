using System.Diagnostics.CodeAnalysis;

namespace Dogfight.Engine.UI;

/// <summary>Something drawn on a canvas; when <see cref="RaycastTarget"/> is set it also catches pointers.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The rectangle it is drawn in: every widget <see cref="UiFactory"/> builds has one.</summary>
    public RectTransform Rect =>
        GetComponent<RectTransform>() ?? throw new InvalidOperationException($"Graphic on '{Name}' has no RectTransform.");

    /// <summary>The rectangle, if its object has one; a graphic without one is neither drawn nor hit.</summary>
    public bool TryGetRect([NotNullWhen(true)] out RectTransform? rect)
    {
        rect = GetComponent<RectTransform>();
        return rect is not null;
    }
}
