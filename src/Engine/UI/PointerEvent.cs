using System.Numerics;

namespace Dogfight.Engine.UI;

/// <summary>
/// A pointer (a finger or the mouse) acting on a widget. Positions are window pixels, y down. A value, so a
/// finger dragging every frame costs no garbage.
/// </summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta, Vector2 ScreenSize)
{
    public Vector2 CanvasPosition => RectTransform.ScreenToCanvas(Position, ScreenSize);
}
