using System.Numerics;

namespace Dogfight.Engine.UI;

/// <summary>A pointer (a finger or the mouse) acting on a widget. Positions are window pixels, y down.</summary>
public sealed record PointerEvent(int PointerId, Vector2 Position, Vector2 Delta, Vector2 ScreenSize)
{
    public Vector2 CanvasPosition => RectTransform.ScreenToCanvas(Position, ScreenSize);
}
