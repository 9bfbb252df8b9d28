namespace Dogfight.Engine.UI;

/// <summary>Told while a pointer that went down on the widget moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}
